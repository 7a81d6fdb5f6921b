using System.Collections;
using Checkpoint.Game.Frontend;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Vehicle;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Time;

namespace Checkpoint.Game.Level;

/// <summary>
/// The first level: the objective and the opening cut-scene (ended after 20 s of play or by
/// Skip), then the walk to the police car, whose door starts the drive; the parking bay at the
/// end of the drive completes the level.
/// </summary>
public class Level_1_Manager : Component
{
    public const float CutSceneSeconds = 20f;

    public string StartObjective_Txt = "";
    public SceneObject? Cutscene;
    public SceneObject? FPEController;
    public SceneObject? FootIndications;
    public SceneObject? CarDoor;
    public SceneObject? DoorVFX;
    public SceneObject? CarControlles;
    public CarController? Car;
    public SceneObject? PoliceDriver;
    public Routine? CutSceneEnd;

    protected override void OnStart()
    {
        LevelScript.ShowObjective(StartObjective_Txt);
        FPEController?.SetActive(false);
        CutSceneEnd = StartRoutine(CutSceneEnds());
        Time.TimeScale = 0;
        if (GamePlayManager.instance != null) GamePlayManager.instance.CarCanvas = LevelScript.FirstChild(CarControlles);
        BgSoundController.instance?.GamplayBGMusic(1);
    }

    public IEnumerator CutSceneEnds()
    {
        yield return new WaitSeconds(CutSceneSeconds);
        SkipBtn();
    }

    public void SkipBtn()
    {
        GamePlayManager.PlaySound(GamePlayManager.instance?.click);
        Cutscene?.SetActive(false);
        FPEController?.SetActive(true);
        var door = CarDoor?.GetComponent<ActivateInteractable>();
        if (door != null) door.Enabled = true;
        DoorVFX?.SetActive(true);
        FootIndications?.SetActive(true);
        StopRoutine(CutSceneEnd);
    }

    public void CarDriveBtn()
    {
        DoorVFX?.SetActive(false);
        StartRoutine(CarDriveStarts());
    }

    public IEnumerator CarDriveStarts()
    {
        yield return new WaitSeconds(0.5f);
        CarControlles?.SetActive(true);
        GamePlayManager.PlaySound(GamePlayManager.instance?.SirenSound);
        if (Car != null) Car.canControl = true;
        FPEController?.SetActive(false);
        PoliceDriver?.SetActive(true);
        LevelScript.Fade();
    }
}
