using System.Collections;
using Checkpoint.Game.Checkpoint;
using Checkpoint.Platform.Time;

namespace Checkpoint.Game.Level;

/// <summary>The two jail verdicts: a driver jailed from the documents panel, and a truck driver jailed after the cash was found.</summary>
public partial class GamePlayManager
{
    /// <summary>Fail text of a driver with true documents jailed from the documents panel.</summary>
    public const int InnocentJailedFromDocumentsText = 2;

    /// <summary>Seconds before the cash cut-scene, and how long it runs.</summary>
    public const float BlackMoneyDelay = 1.5f, BlackMoneySeconds = 7f;

    public void SentJailFromDocuments()
    {
        if (IsDestroyed) return;
        ShiftRecorder.Current?.Call(CallKind.Jailed);
        var level = Level_3_Manager.instance;
        int car = Level_3_Manager.CarNoToCheck;
        bool terrorist = level != null && !level.IsDestroyed && car >= 0 && car < level.Terrorist.Length && level.Terrorist[car];
        if (terrorist) Level_3_Manager.GoodInspection = true;
        else
        {
            Level_3_Manager.GoodInspection = false;
            FailTextNo = InnocentJailedFromDocumentsText;
        }
    }

    public void SentJailFromTruckInspection()
    {
        if (IsDestroyed) return;
        var recorder = ShiftRecorder.Current;
        if (recorder != null)
        {
            recorder.Call(CallKind.Jailed);
            recorder.CarJailed();
        }
        StartRoutine(Start_BlackMoney_CutScene());
    }

    public IEnumerator Start_BlackMoney_CutScene()
    {
        yield return new WaitSeconds(BlackMoneyDelay);
        FadeOutEffect?.Play("FadeOutEffect");
        Level_3_Manager.instance?.FPEController?.SetActive(false);
        BlackMoneyCutScene?.SetActive(true);
        yield return new WaitSeconds(BlackMoneySeconds);
        FadeOutEffect?.Play("FadeOutEffect");
        BlackMoneyCutScene?.SetActive(false);
        BlackMoneyBOX?.SetActive(false);
        JailCutScene?.SetActive(true);
        Level_3_Manager.GoodInspection = true;
    }
}
