using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Content.Checkpoint;
using Checkpoint.Game.Level;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Paths;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Inspection;

/// <summary>A checkpoint level of the real gameplay scene, with shortcuts to its cars and controls.</summary>
public sealed class CheckpointFixture
{
    public GameFixture Game { get; }
    public GamePlayManager Gpm { get; }
    public Level_3_Manager Level { get; }

    /// <param name="beforeStart">runs on the fresh game state before the level starts (to arrange what outlives a level)</param>
    public CheckpointFixture(int levelNo, bool online = false, Action? beforeStart = null)
    {
        Game = new GameFixture(online: online);
        beforeStart?.Invoke();
        Gpm = Game.StartLevel(levelNo);
        Level = Level_3_Manager.instance!;
    }

    public global::Checkpoint.Platform.Core.Engine Engine => Game.Engine;

    public InspectionCar_Manager Car(int n) => Level.Checking_Cars[n]!.GetComponent<InspectionCar_Manager>()!;
    public PathMover Mover(int n) => Car(n).Mover!;

    public bool Collider(SceneObject? control) => control!.GetComponent<BoxCollider>()!.Enabled;

    public string Objective => IntPanelManager.instance!.InfoText!.GetComponent<Text>()!.Value;

    public int ActiveTrail => Array.FindIndex(Gpm.FootSteps, t => t!.ActiveSelf);

    public Scanner_Manager Scanner => Level.Object.GetComponentInChildren<Scanner_Manager>(includeInactive: true)!;
    public CheckpointHud Hud => CheckpointHud.Of(Gpm);

    /// <summary>Opens the documents panel as its control does, and lets the panel's labels show.</summary>
    public void OpenDocuments()
    {
        Hud.DocumentsPanel.SetActive(true);
        Game.Step();
    }

    public void CloseDocuments()
    {
        Hud.DocumentsPanel.SetActive(false);
        Game.Step();
    }

    /// <summary>The text of value label <paramref name="n"/> (1 to 4) and of the record beside it.</summary>
    public (string Value, string Record) Row(int n)
        => (Hud.Documents.Labels[n - 1].GetComponent<Text>()!.Value, Hud.Documents.Records[n - 1].Value);

    /// <summary>Level 5 with its runner's car (number 2) at the bay and the runner off.</summary>
    public static (CheckpointFixture C, SceneObject Runner) RunnerLoose()
    {
        var c = new CheckpointFixture(5);
        Level_3_Manager.CarNoToCheck = 2;
        c.LetInAndArrive();
        c.Scanner.Show_PreScan_Driver();
        return (c, c.Scanner.RunningDriver[2]!);
    }

    /// <summary>Lets the current car in and runs until it stands at the inspection point.</summary>
    public InspectionCar_Manager LetInAndArrive()
    {
        int n = Level_3_Manager.CarNoToCheck;
        Level.AllowIN_ForChecking();
        Assert.True(Game.Host.StepUntil(() => !Mover(n).IsMoving, 15));
        return Car(n);
    }
}
