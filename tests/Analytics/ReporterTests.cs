using Checkpoint.Game.Analytics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Sdk;
using Checkpoint.Tests.Sdk;

namespace Checkpoint.Tests.Analytics;

/// <summary>The analytics reporter: the events each operation sends, in order, and its log line.</summary>
public class ReporterTests
{
    private static (SdkWorld, ByteBrewAnalytics) Reporter(GameType type = GameType.Game3D)
    {
        var w = new SdkWorld();
        var o = new SceneObject(w.Engine, "ByteBrew");
        var r = o.AddComponent<ByteBrewAnalytics>();
        r.myType = type;
        w.Host.Step();
        w.Mark = w.Engine.Log.NextSeq;
        return (w, r);
    }

    public static TheoryData<string, Action<ByteBrewAnalytics>, string[], string> Operations => new()
    {
        { "play", r => r.PlayBtnPress(), ["Play_Pressed"], "ByteBrew event : Play_Pressed" },
        { "rate", r => r.Rateus(), ["Rateus_Pressed"], "ByteBrew event : Rateus_Pressed" },
        { "extra", r => r.ExtraCustomEvent("Shop_Open"), ["Shop_Open"], "ByteBrew event : Shop_Open" },
        { "started", r => r.LevelStarted("0"),
            ["progression status=Started environment=Level stage=0", "Level Number=0 Status=Started"], "ByteBrew event : Level Started number 0" },
        { "completed", r => r.LevelCompleted("0"),
            ["progression status=Completed environment=Level stage=0", "Level Number=0 Status=Completed"], "ByteBrew event : Level Completed number 0" },
        { "failed", r => r.LevelFailed("9"),
            ["progression status=Failed environment=Level stage=9", "Level Number=9 Status=Failed"], "ByteBrew event : Level Failed number 9" },
        { "restarted", r => r.LevelRestarted("4"),
            ["Level Character=4 Number=4 Status=Restarted"], "ByteBrew event : Level Restarted number 4" },
        { "mode started", r => r.LevelStarted("Night", "2"),
            ["progression status=Started environment=Level stage=Night_2", "Level Mode=Night Number=2 Status=Started"],
            "ByteBrew event : Level Started in Night level number 2" },
        { "mode completed", r => r.LevelCompleted("Night", "2"),
            ["progression status=Completed environment=Level stage=Night_2", "Level Mode=Night Number=2 Status=Completed"],
            "ByteBrew event : Level Completed in Night level number 2" },
        { "mode failed", r => r.LevelFailed("Night", "2"),
            ["progression status=Failed environment=Level stage=Night_2", "Level Mode=Night Number=2 Status=Failed"],
            "ByteBrew event : Level Failed in Night level number 2" },
        { "mode restarted", r => r.LevelRestarted("Night", "2"),
            ["Level Mode=Night Number=2 Status=Restarted"], "ByteBrew event : Level Restarted in Night level number 2" },
        { "rated", r => r.LevelRated("3", 2, 94.6),
            ["Level_Rating Number=3 Stars=2 Seconds=95"], "ByteBrew event : Level_Rating number 3 stars 2 seconds 95" },
        { "open app admob", r => r.OpenAppAdmobShown(), ["Admob_OpenApp_Displayed"], "ByteBrew event : Admob OpenApp Displayed " },
        { "open app applovin", r => r.OpenAppApplovinShown(), ["Applovin_OpenApp_Displayed"], "ByteBrew event : Applovin OpenApp Displayed " },
        { "inter admob", r => r.IntersititalAdmobShown("Level Complete"),
            ["ad type=Interstitial location=\"Level Complete\" id=0 provider=Admob"], "ByteBrew event : Admob Interstitial at Level Complete Displayed " },
        { "inter unity", r => r.IntersititalUnityShown("Pause"),
            ["ad type=Interstitial location=Pause id=0 provider=Unity"], "ByteBrew event : Unity Interstitial at Pause Displayed " },
        { "inter applovin", r => r.IntersititalApplovinShown("Pause"),
            ["ad type=Interstitial location=Pause id=0 provider=Applovin"], "ByteBrew event : Applovin Interstitial at Pause Displayed " },
        { "reward admob", r => r.RewardedAdmobShown("Coins Adding Reward"),
            ["ad type=Reward location=\"Coins Adding Reward\" id=0 provider=Admob"], "ByteBrew event : Admob Reward at Coins Adding Reward Displayed " },
        { "reward unity", r => r.RewardedUnityShown("Skip Car Checking"),
            ["ad type=Reward location=\"Skip Car Checking\" id=0 provider=Unity"], "ByteBrew event : Unity Reward at Skip Car Checking Displayed " },
        { "reward applovin", r => r.RewardedApplovinShown("Skip Car Checking"),
            ["ad type=Reward location=\"Skip Car Checking\" id=0 provider=Applovin"], "ByteBrew event : Applovin Reward at Skip Car Checking Displayed " },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_sends_its_events_in_order_then_logs_its_line(string _, Action<ByteBrewAnalytics> op, string[] events, string line)
    {
        var (w, r) = Reporter();
        using (w)
        {
            long at = w.Engine.AnalyticsLog.NextSeq;
            op(r);
            Assert.Equal(events, w.Engine.AnalyticsLog.Since(at).Select(e => e.ToString()));
            Assert.Equal(new[] { line }, w.Lines());
            Assert.Equal(events.Length, w.Engine.Sdk.Analytics.QueuedCount);
        }
    }

    [Theory]
    [InlineData(GameType.Game3D, "Level", "ByteBrew game type : 3D Game with event Level")]
    [InlineData(GameType.Game2D, "Scene", "ByteBrew game type : 2D Game with event Scene")]
    [InlineData((GameType)7, "", null)]
    public void The_game_type_names_the_level_events(GameType type, string name, string? line)
    {
        using var w = new SdkWorld();
        var r = new SceneObject(w.Engine, "ByteBrew").AddComponent<ByteBrewAnalytics>();
        r.myType = type;
        w.Host.Step();
        Assert.Equal(name, r.eventName);
        Assert.Equal(line == null ? Array.Empty<string>() : [line], w.Lines().Where(l => l.StartsWith("ByteBrew game type", StringComparison.Ordinal)));
        if (type != GameType.Game2D) return;
        long at = w.Engine.AnalyticsLog.NextSeq;
        r.LevelCompleted("1");
        Assert.Equal("Scene Number=1 Status=Completed", w.Engine.AnalyticsLog.Since(at)[^1].ToString());
    }

    [Fact]
    public void Every_reporter_ever_created_reports_the_quit_and_the_latest_is_registered()
    {
        using var w = new SdkWorld();
        var first = new SceneObject(w.Engine, "A").AddComponent<ByteBrewAnalytics>();
        var second = new SceneObject(w.Engine, "B").AddComponent<ByteBrewAnalytics>();
        w.Host.Step();
        w.Engine.Scenes.LoadNow("Empty");
        Assert.Same(second, ByteBrewAnalytics.instance);
        Assert.False(first.IsDestroyed);
        long at = w.Engine.AnalyticsLog.NextSeq;
        w.Engine.Quit();
        Assert.Equal(new[] { "Game_Quit", "Game_Quit" }, w.Engine.AnalyticsLog.Since(at).Select(e => e.Name));
        // The quit events reach the queue file before the game ends.
        Assert.Equal(2, File.ReadAllLines(Path.Combine(w.DataDir, "analytics.jsonl")).Length);
    }
}
