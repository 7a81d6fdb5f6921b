using Checkpoint.Game.Analytics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Sdk;
using Checkpoint.Tests.Sdk;

namespace Checkpoint.Tests.Analytics;

/// <summary>The remote ad switches: start-up of the analytics service, the fetch cycle and the switch rules.</summary>
public class RemoteSwitchTests
{
    private static ByteBrewConnection Connector(SdkWorld w)
    {
        var c = new SceneObject(w.Engine, "ByteBrew").AddComponent<ByteBrewConnection>();
        w.Host.Step();
        return c;
    }

    private static bool[] Switches(ByteBrewConnection c)
        => [c.returnBannerState(), c.returnCustomBannerState(), c.returnInterstitial(), c.returnOpenApp()];

    [Theory]
    [InlineData("{}", true, new[] { true, true, true, true })]
    [InlineData("{\"interstitialDisplay\":\"false\"}", true, new[] { true, true, false, true })]
    [InlineData("{\"bannerDisplay\":\"True\",\"openAppDisplay\":\"1\"}", true, new[] { false, true, true, false })]
    [InlineData("{\"customBannerDisplay\":\"\",\"bannerDisplay\":\"true\"}", true, new[] { true, false, true, true })]
    [InlineData("{\"bannerDisplay\":false,\"interstitialDisplay\":true}", true, new[] { false, true, true, true })]
    [InlineData("{\"bannerDisplay\":\"no\",\"customBannerDisplay\":\"no\",\"interstitialDisplay\":\"no\",\"openAppDisplay\":\"no\"}", false, new[] { true, true, true, true })]
    public void Switches_read_the_fetched_texts_exactly_unless_the_master_switch_is_off(string config, bool useRemote, bool[] expected)
    {
        using var server = new LoopbackServer(body: config);
        using var w = new SdkWorld(new() { ["remote_config_url"] = server.Url });
        w.SettleConsent();
        var c = Connector(w);
        c.isUsingRemoteConfig = useRemote;
        Assert.Equal(new[] { true, true, true, true }, Switches(c));   // nothing fetched yet
        w.Pump(2.2f);
        Assert.True(c.connectionBuild);
        Assert.Equal(expected, Switches(c));
        Assert.Equal(1, server.Requests);
        w.Pump(20f);
        Assert.Equal(1, server.Requests);                               // the cycle ended with the fetch
    }

    [Fact]
    public void The_service_starts_when_the_device_comes_online()
    {
        using var w = new SdkWorld(online: false);
        Connector(w);
        w.Pump(1f);
        Assert.False(w.Engine.Sdk.Analytics.IsInitialized);
        w.Engine.Device.OverrideReachability(true);
        w.Pump(0.1f);
        Assert.True(w.Engine.Sdk.Analytics.IsInitialized);
    }

    [Fact]
    public void Fetch_attempts_come_2_s_after_start_then_every_17_s_of_game_time()
    {
        using var server = new LoopbackServer(ServerMode.Garbage);
        using var w = new SdkWorld(new() { ["remote_config_url"] = server.Url });
        w.SettleConsent();
        var c = Connector(w);
        w.Pump(1.9f);
        Assert.Equal(0, server.Requests);
        w.Pump(0.2f);
        Assert.Equal(1, server.Requests);
        w.Pump(16.8f);                                  // 18.9 s
        Assert.Equal(1, server.Requests);
        w.Pump(0.2f);                                   // 19.1 s
        Assert.Equal(2, server.Requests);

        w.Engine.Time.TimeScale = 0;                    // a paused level pauses the cycle
        w.Pump(40f);
        Assert.Equal(2, server.Requests);
        w.Engine.Time.TimeScale = 1;
        w.Pump(17f);
        Assert.Equal(3, server.Requests);
        Assert.False(c.connectionBuild);
        Assert.Equal(new[] { true, true, true, true }, Switches(c));

        server.Mode = ServerMode.Ok;
        server.Body = "{\"openAppDisplay\":\"false\"}";
        w.Pump(17f);
        Assert.Equal(4, server.Requests);
        Assert.Equal(new[] { true, true, true, false }, Switches(c));
        Assert.Single(w.Errors());                      // one line for the failing service
    }

    [Fact]
    public void A_later_connector_removes_itself()
    {
        using var w = new SdkWorld();
        var first = Connector(w);
        var second = Connector(w);
        w.Host.Step();
        Assert.Same(first, ByteBrewConnection.instance);
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
    }
}
