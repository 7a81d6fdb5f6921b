using System.Numerics;
using Checkpoint.Game.Content.Checkpoint;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Level;
using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Gameplay;

/// <summary>
/// The gameplay scene: the level controller with the ten level objects (inactive; the controller
/// keeps the stored one, the only one filled), the shared interface (pause button, objective panel, popups, loading
/// screens, the full-screen fade), the shared sounds, and the sky.
/// </summary>
public static class GamplayScene
{
    public const string Name = "Gamplay";

    /// <summary>Fills a level object with its content; the level builders register here.</summary>
    public static readonly Action<SceneObject, GamePlayManager>?[] LevelBuilders = new Action<SceneObject, GamePlayManager>?[10];

    /// <summary>
    /// The fail texts by index: 0 a terrorist's car released, 1 an armed driver released, 2 a
    /// driver with true papers jailed from the documents, 3 an unarmed driver forbidden at the
    /// scanner, 4 the officer killed, 5 a runner who got away, 6 a driver with valid papers judged
    /// false and let through anyway, 7 a terrorist judged false and let through anyway, 8 a
    /// terrorist let through without a verdict on his papers.
    /// </summary>
    public static readonly string[] FailTexts =
    {
        "You let a terrorist through the checkpoint. His papers were false: the values did not match the border record.",
        "You let an armed driver through. The scanner's frame was red: he carried a weapon.",
        "You sent a driver with valid papers to jail. Every value matched the border record.",
        "You arrested a driver who carried no weapon. The scanner's frame was green.",
        "You were killed. Keep moving and shoot first.",
        "The runner got away. Draw your weapon and stop him before he escapes.",
        "You called valid papers false, then let the car through anyway. Every value matched the border record: judge them valid.",
        "You found his papers false, then let the terrorist through anyway. False papers mean jail: send the driver to jail from the documents.",
        "You let a terrorist through without judging his papers. Check every value against the border record before you open the exit barrier.",
    };

    public static void Build(Engine engine)
    {
        World.CameraAndSun(engine, new Vector3(0, 6f, 14f), new Vector3(0, 0, 0));
        World.Shape(null, "Ground", Shape.Plane, Vector3.Zero, new Vector3(400, 1, 400), Color.White, solid: true).Tiled(SurfaceSet.Grass, SurfaceSet.GrassTile);

        var manager = new SceneObject("GamePlayManager");
        var gpm = manager.AddComponent<GamePlayManager>();
        manager.AddComponent<PauseKey>();

        CheckpointLevels.Register(LevelBuilders);
        CheckpointHud.Build(gpm);

        // The controller keeps the stored level (put into range) and destroys the other nine before
        // the first frame, so only that one is filled: building the others would be thrown away unseen.
        int kept = Math.Clamp(engine.Store.GetInt("LevelNo"), 0, StoredProgress.LastLevel);
        var levelsRoot = new SceneObject("Levels");
        for (int i = 0; i < gpm.levels.Length; i++)
        {
            var level = new SceneObject($"Level_{i}", levelsRoot);
            level.SetActive(false);
            gpm.levels[i] = level;
            if (i == kept) LevelBuilders[i]?.Invoke(level, gpm);
        }

        var trails = new SceneObject("FootSteps");
        gpm.FootSteps = new SceneObject?[5];
        for (int i = 0; i < gpm.FootSteps.Length; i++)
        {
            var trail = new SceneObject($"FootSteps_{i}", trails);
            trail.SetActive(false);
            gpm.FootSteps[i] = trail;
        }
        CheckpointTrails.Fill(gpm.FootSteps);

        BuildSounds(manager, gpm);
        WorldSounds.Add(levelsRoot, gpm);
        GamplayInterface.Build(gpm);
        gpm.FailTextToShow = (string[])FailTexts.Clone();
    }

    private static void BuildSounds(SceneObject manager, GamePlayManager gpm)
    {
        var s = new SceneObject("Sounds", manager);
        gpm.click = Sounds.Source(s, "click", Sounds.Click);
        gpm.GameWinSound = Sounds.Source(s, "GameWinSound", Sounds.Win);
        gpm.CoinsSound = Sounds.Source(s, "CoinsSound", Sounds.Coins, volume: 0.7f);
        gpm.levelfailsound = Sounds.Source(s, "levelfailsound", Sounds.Fail);
        gpm.KillSound = Sounds.Source(s, "KillSound", Sounds.Kill, vary: Sounds.Repeated);
        gpm.SirenSound = Sounds.Source(s, "SirenSound", Sounds.Siren, loop: true, volume: 0.6f);
        gpm.interactionSound = Sounds.Source(s, "interactionSound", Sounds.Interaction);
        gpm.interactionSound_2 = Sounds.Source(s, "interactionSound_2", Sounds.Interaction2, volume: 0.8f, vary: Sounds.Repeated / 2);
        gpm.OkSound = Sounds.Source(s, "OkSound", Sounds.Ok, volume: 0.7f);
        gpm.BarrierOpenSound = Sounds.Source(s, "BarrierOpenSound", Sounds.Barrier, volume: 0.7f);
        gpm.CarDoorOpenSound = Sounds.Source(s, "CarDoorOpenSound", Sounds.DoorOpen, volume: 0.6f);
        gpm.CarDoorClosedSound = Sounds.Source(s, "CarDoorClosedSound", Sounds.DoorClose, volume: 0.45f);
        gpm.FalseDocSound = Sounds.Source(s, "FalseDocSound", Sounds.FalseDocument, volume: 0.7f);
    }
}
