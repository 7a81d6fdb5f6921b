using Checkpoint.Game.Level;
using Checkpoint.Platform.Animation;
using Checkpoint.Platform.Core;

namespace Checkpoint.Game.Checkpoint;

/// <summary>
/// Sits on a jail cut-scene beside its timeline: shows the current driver's figure in it each
/// time it plays, rewinds the timeline when taken down, and at the end of the jail judges the
/// jailing and calls the next car.
/// </summary>
public class JailCutScene_Manager : Component
{
    /// <summary>The driver figures inside the cut-scene, by driver number.</summary>
    public SceneObject?[] Drivers = Array.Empty<SceneObject?>();

    protected override void OnEnabled()
    {
        var timeline = GetComponent<Timeline>();
        timeline?.Evaluate();
        foreach (var d in Drivers) d?.SetActive(false);
        int n = GamePlayManager.DriverNo;
        if (n >= 0 && n < Drivers.Length && Drivers[n] != null) Drivers[n]!.SetActive(true);
        else Engine.Log.Error($"No driver figure {n} in the cut-scene {Name}");
    }

    protected override void OnDisabled()
    {
        var timeline = GetComponent<Timeline>();
        if (timeline == null) return;
        timeline.Time = 0;
        timeline.Stop();
    }

    /// <summary>The end of the jail: a right jailing goes on to the next car, a wrong one fails the level.</summary>
    public void EndJailCutscene()
    {
        var gpm = GamePlayManager.instance is { IsDestroyed: false } g ? g : null;
        bool failed = !Level_3_Manager.GoodInspection;
        if (failed)
        {
            Level_3_Manager.RightDecision = false;
            gpm?.LevelFailcall(GamePlayManager.FailTextNo);
        }
        else Level_3_Manager.RightDecision = true;

        var level = Level_3_Manager.instance is { IsDestroyed: false } l ? l : null;
        level?.FPEController?.SetActive(true);
        Object.SetActive(false);
        level?.CurrentCar?.RemoveCar();
        // A failed level stays failed: no next car is called behind the fail popup, so neither
        // the completion nor a between-cars advertisement can come after it.
        if (!failed) level?.CheckingNewCar();
    }
}
