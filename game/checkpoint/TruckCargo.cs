using Checkpoint.Game.Level;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;

namespace Checkpoint.Game.Checkpoint;

/// <summary>
/// A cash truck's cargo. Scanning it finds the box of undeclared cash: the box is brought out
/// beside the truck, the alarm sounds and the control that arrests the driver comes up.
/// </summary>
public class TruckCargo : Component
{
    /// <summary>The control that arrests the driver (it calls the truck jailing).</summary>
    public SceneObject? ArrestBtn;
    public AudioSource? FoundSound;
    /// <summary>Where the cash box is put down when it is found (world position).</summary>
    public System.Numerics.Vector3 BoxSpot;

    public const int CashFoundObjective = 11;

    public bool Scanned { get; private set; }

    public void Scan()
    {
        if (Scanned) return;
        Scanned = true;
        var gpm = GamePlayManager.instance is { IsDestroyed: false } g ? g : null;
        var box = gpm?.BlackMoneyBOX;
        if (box != null)
        {
            box.Transform.Position = BoxSpot;
            box.SetActive(true);
        }
        GamePlayManager.PlaySound(FoundSound);
        IntPanelManager.Show(CashFoundObjective);
        ArrestBtn?.SetActive(true);
    }
}
