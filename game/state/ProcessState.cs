using Checkpoint.Game.Ads;
using Checkpoint.Game.Analytics;
using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Frontend;
using Checkpoint.Game.Level;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Kits.Vehicle;

namespace Checkpoint.Game.State;

/// <summary>
/// Puts every class-wide field of the game back to its value in a fresh process, so a host
/// (a test, the scenario runner) can start the game again inside one process.
/// </summary>
public static class ProcessState
{
    public static void Reset()
    {
        GameManager.ResetForNewProcess();
        GamePlayManager.instance = null;
        GamePlayManager.FailTextNo = 0;
        GamePlayManager.DriverNo = 0;
        GamePlayManager.WrongvalueShowed = 0;
        MobAdsNetwork.instance = null;
        ByteBrewAnalytics.instance = null;
        ByteBrewConnection.instance = null;
        BgSoundController.instance = null;
        MenuScript.instance = null;
        Level_7_Manager.instance = null;
        VehicleRegistry.Reset();
        MenuScript.isPress = false;
        Level_3_Manager.instance = null;
        Level_3_Manager.Value1Checked = Level_3_Manager.Value2Checked = false;
        Level_3_Manager.Value3Checked = Level_3_Manager.Value4Checked = false;
        Level_3_Manager.CarNoToCheck = 0;
        Level_3_Manager.GoodInspection = false;
        Level_3_Manager.RightDecision = false;
        Level_3_Manager.CarPapers = PapersVerdict.None;
        InspectionCar_Manager.instance = null;
        IntPanelManager.instance = null;
        ShiftRecorder.instance = null;
        iTweenMoveHelper.playTweenForOnce = true;
    }
}
