using System.Globalization;
using Checkpoint.Game.Level;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Paths;
using Checkpoint.Platform.Kits.Tween;
using Checkpoint.Platform.Kits.Walking;

namespace Checkpoint.Game.Checkpoint;

/// <summary>
/// A queued car at the checkpoint: the driver's true document values and number, the wheels
/// that spin while it drives, the door the player opens at the inspection point, and its
/// removal once it has driven off (or its driver was jailed, shot or skipped).
/// </summary>
public class InspectionCar_Manager : Component
{
    public SceneObject? Driver;
    public int DriverNo;
    public ActivateInteractable? CarDoorInteract;
    public WaypointPath? CheckPointPath;
    public WaypointPath? CarCleardPath;
    public string DriverName = "";
    public string Passport_ID = "";
    public string Valid_Till = "";
    public string Nationality = "";
    public SceneObject?[] Tyres = Array.Empty<SceneObject?>();

    public static InspectionCar_Manager? instance;

    public PathMover? Mover => GetComponent<PathMover>();

    protected override void OnStart()
    {
        instance = this;
        LogLine();
        Invoke(nameof(PublishDriverNo), 2f);
    }

    // The log's line for this car's driver, made at the start so publishing it later makes no text.
    private string _logLine = "";
    private int _logLineFor = -1;

    private string LogLine()
    {
        if (_logLineFor != DriverNo)
        {
            _logLineFor = DriverNo;
            _logLine = "Driver No = " + DriverNo.ToString(CultureInfo.InvariantCulture);
        }
        return _logLine;
    }

    /// <summary>
    /// The car's own publication 2 s after it started. While a checkpoint level runs, only the car
    /// being checked publishes, so a car waiting in the queue never replaces the number of the
    /// driver whose documents are open.
    /// </summary>
    private void PublishDriverNo()
    {
        var level = Level_3_Manager.instance;
        if (level != null && !level.IsDestroyed && level.CurrentCar != this) return;
        ShowDriverNo();
    }

    public void ShowDriverNo()
    {
        GamePlayManager.DriverNo = DriverNo;
        Engine.Log.Info(LogLine());
    }

    public void CarMoving() => SetWheels(true);

    public void CarStop() => SetWheels(false);

    private void SetWheels(bool spinning)
    {
        foreach (var tyre in Tyres)
        {
            var spinner = tyre?.GetComponent<Spinner>();
            if (spinner != null) spinner.Enabled = spinning;
        }
    }

    /// <summary>At the end of a path: at the inspection point the door becomes usable; at the end of the exit path the car goes.</summary>
    public void CarDoor_CanOpen()
    {
        var path = Mover?.Path;
        if (path == null) return;
        if (path == CheckPointPath)
        {
            if (CarDoorInteract != null)
            {
                CarDoorInteract.Enabled = true;
                SetDoorCollider(true);
            }
        }
        else if (path == CarCleardPath)
        {
            Engine.Log.Info("Killed");
            Destroy(Object);
        }
    }

    public void ShowSittingDriver() => Driver?.SetActive(true);

    public void HideSittingDriver() => Driver?.SetActive(false);

    public void CarOpenDoor()
    {
        SetDoorCollider(false);
        IntPanelManager.Show(5);
    }

    public void CarDoorAllowedToPress()
    {
        SetDoorCollider(true);
        IntPanelManager.Show(7);
    }

    public void CarCloseDoor()
    {
        SetDoorCollider(false);
        GamePlayManager.instance?.ShowFootStep(4);
        IntPanelManager.Show(8);
    }

    public void RemoveCar()
    {
        Engine.Log.Info("Killed");
        Destroy(Object);
    }

    private void SetDoorCollider(bool on)
    {
        var collider = CarDoorInteract?.Collider;
        if (collider != null) collider.Enabled = on;
    }
}
