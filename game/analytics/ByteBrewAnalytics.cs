using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Sdk.Analytics;
using Checkpoint.Platform.Sdk;

namespace Checkpoint.Game.Analytics;

/// <summary>
/// The analytics reporter: turns game moments (menu buttons, level start, completion, failure
/// and restart, ads shown, quitting) into analytics events with a fixed vocabulary, and writes
/// one log line for each. Reached through <see cref="instance"/>; a call made while it is absent
/// does nothing. Level numbers are the 0-based level index as decimal text.
/// </summary>
public class ByteBrewAnalytics : Component
{
    public static ByteBrewAnalytics? instance;

    /// <summary>Set in the scene; chooses the name of the level events.</summary>
    public GameType myType = GameType.Game3D;
    /// <summary>Name of the level events, fixed when the reporter starts.</summary>
    public string eventName = "";

    private AnalyticsService Sdk => Engine.Sdk.Analytics;

    protected override void OnCreated()
    {
        // The latest reporter is the registered one; an earlier one keeps living and reporting quits.
        instance = this;
        Engine.KeepAcrossLoads(Object);
    }

    protected override void OnStart()
    {
        switch (myType)
        {
            case GameType.Game3D:
                eventName = "Level";
                Engine.Log.Info("ByteBrew game type : 3D Game with event " + "Level");
                break;
            case GameType.Game2D:
                eventName = "Scene";
                Engine.Log.Info("ByteBrew game type : 2D Game with event " + "Scene");
                break;
        }
    }

    protected override void OnAppQuit() => Custom("Game_Quit", "Game_Quit");

    public void PlayBtnPress() => Custom("Play_Pressed", "Play_Pressed");
    public void Rateus() => Custom("Rateus_Pressed", "Rateus_Pressed");
    public void ExtraCustomEvent(string eventName) => Custom(eventName, eventName);

    public void LevelStarted(string levelNumber) => Level(ProgressionStatus.Started, levelNumber);
    public void LevelCompleted(string levelNumber) => Level(ProgressionStatus.Completed, levelNumber);
    public void LevelFailed(string levelNumber) => Level(ProgressionStatus.Failed, levelNumber);

    public void LevelRestarted(string levelNumber)
    {
        Sdk.CustomEvent(eventName, Params(("Character", levelNumber), ("Number", levelNumber), ("Status", "Restarted")));
        Engine.Log.Info("ByteBrew event : " + eventName + " Restarted number " + levelNumber);
    }

    public void LevelStarted(string modeName, string levelNumber) => Level(ProgressionStatus.Started, modeName, levelNumber);
    public void LevelCompleted(string modeName, string levelNumber) => Level(ProgressionStatus.Completed, modeName, levelNumber);
    public void LevelFailed(string modeName, string levelNumber) => Level(ProgressionStatus.Failed, modeName, levelNumber);

    public void LevelRestarted(string modeName, string levelNumber)
    {
        Sdk.CustomEvent(eventName, Params(("Mode", modeName), ("Number", levelNumber), ("Status", "Restarted")));
        Engine.Log.Info("ByteBrew event : " + eventName + " Restarted in " + modeName + " level number " + levelNumber);
    }

    /// <summary>A completed level's rating: custom event "Level_Rating" with "Number", "Stars" (1 to 3) and "Seconds" (whole seconds of play).</summary>
    public void LevelRated(string levelNumber, int stars, double seconds)
    {
        string starsText = stars.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string secondsText = ((int)Math.Round(seconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Sdk.CustomEvent("Level_Rating", Params(("Number", levelNumber), ("Stars", starsText), ("Seconds", secondsText)));
        Engine.Log.Info("ByteBrew event : Level_Rating number " + levelNumber + " stars " + starsText + " seconds " + secondsText);
    }

    public void OpenAppAdmobShown() => Custom("Admob_OpenApp_Displayed", "Admob OpenApp Displayed ");
    public void OpenAppApplovinShown() => Custom("Applovin_OpenApp_Displayed", "Applovin OpenApp Displayed ");

    public void IntersititalAdmobShown(string adLocation) => Ad(AdEventType.Interstitial, adLocation, "Admob", "Interstitial");
    public void IntersititalUnityShown(string adLocation) => Ad(AdEventType.Interstitial, adLocation, "Unity", "Interstitial");
    public void IntersititalApplovinShown(string adLocation) => Ad(AdEventType.Interstitial, adLocation, "Applovin", "Interstitial");
    public void RewardedAdmobShown(string adLocation) => Ad(AdEventType.Reward, adLocation, "Admob", "Reward");
    public void RewardedUnityShown(string adLocation) => Ad(AdEventType.Reward, adLocation, "Unity", "Reward");
    public void RewardedApplovinShown(string adLocation) => Ad(AdEventType.Reward, adLocation, "Applovin", "Reward");

    // ---------- the shapes of the events ----------

    private void Custom(string name, string logText)
    {
        Sdk.CustomEvent(name);
        Engine.Log.Info("ByteBrew event : " + logText);
    }

    private void Level(ProgressionStatus status, string levelNumber)
    {
        Sdk.ProgressionEvent(status, eventName, levelNumber);
        Sdk.CustomEvent(eventName, Params(("Number", levelNumber), ("Status", status.ToString())));
        Engine.Log.Info("ByteBrew event : " + eventName + " " + status + " number " + levelNumber);
    }

    private void Level(ProgressionStatus status, string modeName, string levelNumber)
    {
        Sdk.ProgressionEvent(status, eventName, modeName + "_" + levelNumber);
        Sdk.CustomEvent(eventName, Params(("Mode", modeName), ("Number", levelNumber), ("Status", status.ToString())));
        Engine.Log.Info("ByteBrew event : " + eventName + " " + status + " in " + modeName + " level number " + levelNumber);
    }

    private void Ad(AdEventType type, string adLocation, string provider, string kind)
    {
        Sdk.AdEvent(type, adLocation, "0", provider);
        Engine.Log.Info("ByteBrew event : " + provider + " " + kind + " at " + adLocation + " Displayed ");
    }

    private static List<KeyValuePair<string, string>> Params(params (string Key, string Value)[] pairs)
        => pairs.Select(p => new KeyValuePair<string, string>(p.Key, p.Value)).ToList();
}
