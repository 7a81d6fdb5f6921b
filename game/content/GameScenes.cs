using Checkpoint.Game.Content.Frontend;
using Checkpoint.Game.Content.Gameplay;
using Checkpoint.Game.Content.Levels;
using Checkpoint.Game.Content.Startup;
using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Vehicle;

namespace Checkpoint.Game.Content;

/// <summary>Registers every scene of the game in build order (the first one starts the game).</summary>
public static class GameScenes
{
    public static void Register(Engine engine)
    {
        // Whatever the host, the game starts here: the stored progress is checked first.
        StoredProgress.Check(engine);
        DriveTo.Register(engine);
        GamplayScene.LevelBuilders[0] = FirstLevel.Build;
        GamplayScene.LevelBuilders[1] = SecondLevel.Build;
        GamplayScene.LevelBuilders[8] = PoliceVanLevel.Build;
        engine.Scenes.Register(StartupScene.Name, StartupScene.Build);
        engine.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        engine.Scenes.Register(LevelSelectionScene.Name, LevelSelectionScene.Build);
        engine.Scenes.Register(GamplayScene.Name, GamplayScene.Build);
        engine.Scenes.Register(GarageScenes.CustomizeName, GarageScenes.BuildCustomize);
        engine.Scenes.Register(GarageScenes.VehiclesName, GarageScenes.BuildVehicles);
        engine.Scenes.Register(FixtureScene.Name, FixtureScene.Build);
        engine.Scenes.Register(LineupScene.Name, LineupScene.Build);
    }
}
