using System.Collections;
using Checkpoint.Game.Frontend;
using Checkpoint.Platform.Animation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Vehicle;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Time;

namespace Checkpoint.Game.Level;

/// <summary>
/// The police-van level: the objective, the prisoners loaded into the van (the van's door zone
/// seats them and ends the loading scene), the walk to the van, the drive to the prison, and the
/// final cut-scene that completes the level once the parking zone reports the van's arrival.
/// </summary>
public class Level_7_Manager : Component
{
    public string StartObjective_Txt = "";
    public SceneObject? FPEController;
    public Transform? FPE_StartPos;
    public SceneObject? CutScene1;
    public SceneObject? CutScene2;
    public Animator? BusBackDoor;
    public SceneObject? FootSteps;
    public BoxCollider? MainDoor;
    public SceneObject? CarController;
    public CarController? PoliceVan;
    public SceneObject?[] InBusPriosner = Array.Empty<SceneObject?>();

    public static Level_7_Manager? instance;

    protected override void OnStart()
    {
        Time.TimeScale = 0;
        instance = this;
        LevelScript.ShowObjective(StartObjective_Txt);
        FPEController?.SetActive(false);
        LevelScript.PlaceWalker(FPEController, FPE_StartPos);
        if (GamePlayManager.instance != null) GamePlayManager.instance.CarCanvas = LevelScript.FirstChild(CarController);
        BgSoundController.instance?.GamplayBGMusic(2);
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Ends the loading scene 2 s after the last prisoner sat down and lets the player walk to the van.</summary>
    public IEnumerator EndCutScene1()
    {
        yield return new WaitSeconds(2f);
        LevelScript.Fade();
        CutScene1?.SetActive(false);
        FPEController?.SetActive(true);
        if (BusBackDoor != null) BusBackDoor.Enabled = true;
        FootSteps?.SetActive(true);
        if (MainDoor != null) MainDoor.Enabled = true;
    }

    public void vanDoorOpen() => StartRoutine(StartPoliceVanDriving());

    public IEnumerator StartPoliceVanDriving()
    {
        yield return new WaitSeconds(0.6f);
        LevelScript.Fade();
        GamePlayManager.PlaySound(GamePlayManager.instance?.SirenSound);
        FPEController?.SetActive(false);
        if (MainDoor != null) MainDoor.Enabled = false;
        CarController?.SetActive(true);
        if (PoliceVan != null) PoliceVan.canControl = true;
    }

    public void PoliceVanReachedPrison()
    {
        Engine.Log.Info("Collided");
        StartRoutine(StartFinalCutScene());
        CarController?.SetActive(true);
        if (PoliceVan != null) PoliceVan.canControl = false;
    }

    public IEnumerator StartFinalCutScene()
    {
        yield return new WaitSeconds(1.6f);
        GamePlayManager.PlaySound(GamePlayManager.instance?.SirenSound);
        LevelScript.Fade();
        if (PoliceVan != null) PoliceVan.canControl = false;
        CarController?.SetActive(false);
        VehicleRegistry.ActiveCamera?.Object.SetActive(false);
        yield return new WaitSeconds(0.3f);
        CutScene2?.SetActive(true);
        yield return new WaitSeconds(8f);
        GamePlayManager.instance?.LevelComplete(0);
    }
}
