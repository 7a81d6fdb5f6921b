using System.Collections;
using Checkpoint.Game.Frontend;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Time;

namespace Checkpoint.Game.Level;

/// <summary>
/// The second level: the player reports at the attendance point, two short cut-scenes follow,
/// and the end of the second completes the level while the closing cut-scene plays.
/// </summary>
public class Level_2_Manager : Component
{
    public string StartObjective_Txt = "";
    public SceneObject? FPEController;
    public Transform? FPE_StartPos;
    public SceneObject? CutScene0;
    public SceneObject? CutScene;
    public SceneObject? CutScene2;

    protected override void OnStart()
    {
        LevelScript.ShowObjective(StartObjective_Txt);
        LevelScript.PlaceWalker(FPEController, FPE_StartPos);
        FPEController?.SetActive(true);
        BgSoundController.instance?.GamplayBGMusic(1);
    }

    public void AttendanceBtn() => StartRoutine(ShowCutScene());

    public IEnumerator ShowCutScene()
    {
        yield return new WaitSeconds(0.1f);
        LevelScript.Fade();
        FPEController?.SetActive(false);
        CutScene0?.SetActive(true);
        yield return new WaitSeconds(2f);
        LevelScript.Fade();
        FPEController?.SetActive(false);
        CutScene0?.SetActive(false);
        CutScene?.SetActive(true);
    }

    public void CutSceneEnds()
    {
        Engine.Log.Info("Level Complete");
        FPEController?.SetActive(false);
        LevelScript.Fade();
        CutScene?.SetActive(false);
        CutScene2?.SetActive(true);
        GamePlayManager.instance?.LevelComplete(8);
    }
}
