using System.Collections;
using Checkpoint.Game.Level;
using Checkpoint.Game.State;
using Checkpoint.Platform.Animation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Paths;
using Checkpoint.Platform.Time;

namespace Checkpoint.Game.Checkpoint;

/// <summary>
/// The hit zone of a running driver. The first bullet that strikes it kills the runner: the
/// figure plays "dead" and stops, the siren gives way to the kill sound, the next car is called
/// 2 s later and the figure is hidden 4 s later. Further hits do nothing more.
/// </summary>
public class BulletHit : Component
{
    public int BulletsHitCount;

    public const float HideAfter = 4f;

    public void BulletHitToRunner()
    {
        BulletsHitCount++;
        if (BulletsHitCount > 1) return;
        ShiftRecorder.Current?.RunnerStopped();
        GetComponentInParent<Animator>()?.Play("dead");
        GetComponentInParent<NavMover>()?.Stop();
        var gpm = GamePlayManager.instance is { IsDestroyed: false } g ? g : null;
        if (gpm?.SirenSound != null && GameManager.Instance.isSound) gpm.SirenSound.Stop();
        GamePlayManager.PlaySound(gpm?.KillSound);
        Level_3_Manager.instance?.NewVehicleAfterShooting();
        StartRoutine(HideGameObject());
    }

    public IEnumerator HideGameObject()
    {
        yield return new WaitSeconds(HideAfter);
        Object.Parent?.SetActive(false);
    }
}
