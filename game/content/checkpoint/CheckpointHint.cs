using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Content.Levels;
using Checkpoint.Game.Level;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Checkpoint;

/// <summary>
/// The checkpoint's hint line beside the objective: it follows what is happening now, where the
/// objective text waits for the next step of the check (the car has stopped while the objective
/// still says it is driving in; the driver stands in the scanner and the desk is where to go).
/// </summary>
public static class CheckpointHint
{
    public const string CarStopped = "The car has stopped at the bay. Open the driver's door (E).";
    public const string DriverWalking = "The driver walks to the body scanner. Go to the scanner desk beside it.";
    public const string DriverInScanner = "The driver stands in the scanner. At the desk: round green button allows, square red button forbids (E).";
    public const string DriverWalkingBack = "The driver walks back to his car. Close its door once he is in (E).";

    public static ObjectiveHint Build(SceneObject level, Level_3_Manager manager, Scanner_Manager scanner)
    {
        var hint = LevelHud.Hint(level);
        InspectionCar_Manager? Car()
        {
            int n = Level_3_Manager.CarNoToCheck;
            return n >= 0 && n < manager.Checking_Cars.Length ? manager.Checking_Cars[n]?.GetComponent<InspectionCar_Manager>() : null;
        }
        bool Shown(SceneObject?[] figures)
        {
            int n = GamePlayManager.DriverNo;
            return n >= 0 && n < figures.Length && figures[n] is { ActiveSelf: true };
        }
        bool ObjectiveIs(int index) => IntPanelManager.Live?.InfoText?.GetComponent<Text>()?.Value == CheckpointHud.Objectives[index];
        // The first shifts' tutorial pointer at the scanner says what to do there: the line does not say it twice.
        bool PointerUp() => GamePlayManager.instance is { } gpm
            && (gpm.ScanArrowInd1 is { ActiveInHierarchy: true } || gpm.ScanArrowInd2 is { ActiveInHierarchy: true });
        hint.Step(() => manager.DocumentsPanel is { ActiveSelf: true }, "")
            .Step(PointerUp, "")
            .Step(() => Shown(scanner.Drivers), DriverInScanner)
            .Step(() => Shown(scanner.ScanedDrivers), DriverWalkingBack)
            .Step(() => Shown(scanner.PreScan_Drivers), DriverWalking)
            .Step(() => ObjectiveIs(4) && Car() is { } car && car.Mover is { IsMoving: false } && car.CarDoorInteract is { CanUse: true }, CarStopped);

        // While nothing can be used yet the guide shows where the next thing will be: the car
        // driving in, the desk while the driver walks to the scanner, the car while he walks back.
        var guide = manager.FPEController?.GetComponentInChildren<GuideMarker>(includeInactive: true);
        if (guide != null)
            guide.Goal = () =>
            {
                if (Shown(scanner.PreScan_Drivers)) return scanner.ScanAllowBtn;
                var car = Car();
                if (car == null) return null;
                if (Shown(scanner.ScanedDrivers) || (ObjectiveIs(4) && car.Mover is { IsMoving: true })) return car.CarDoorInteract?.Object;
                return null;
            };
        return hint;
    }
}
