using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Checkpoint;

/// <summary>
/// The body scanner's verdict on the play screen, so it is never told by colour alone: a cross on
/// a square and "WEAPON FOUND", or a tick on a disc and "NO WEAPON", while the driver stands in
/// the scanner.
/// </summary>
public sealed class ScanVerdictSign : Component
{
    public const string WeaponWord = "WEAPON FOUND", ClearWord = "NO WEAPON";

    public SceneObject? Badge;
    public Image? Icon;
    public Text? Word;
    public Picture? Clear, Weapon;

    /// <summary>The sign of this level, or null in a level without a scanner.</summary>
    public static ScanVerdictSign? Of(Engine engine) => engine.FindComponent<ScanVerdictSign>();

    public void Show(bool armed)
    {
        if (Icon != null) Icon.Picture = armed ? Weapon : Clear;
        if (Word != null) Word.Value = armed ? WeaponWord : ClearWord;
        Badge?.SetActive(true);
    }

    public void Hide() => Badge?.SetActive(false);
}
