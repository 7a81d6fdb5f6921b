using Checkpoint.Game.Frontend;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Storage;

namespace Checkpoint.Tests.Frontend;

public class WebAddressTests
{
    private static Checkpoint.Platform.Core.Engine EngineWith(params (string Key, string Value)[] settings)
        => new(new EngineOptions { Settings = new GameSettings(settings.ToDictionary(s => s.Key, s => s.Value)) });

    [Theory]
    [InlineData("https://maker.example.org", "https://maker.example.org/privacy-policy.html")]
    [InlineData("https://maker.example.org/", "https://maker.example.org/privacy-policy.html")]
    [InlineData("https://maker.example.org/games/", "https://maker.example.org/games/privacy-policy.html")]
    [InlineData("http://localhost:8080", "http://localhost:8080/privacy-policy.html")]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("https://maker.example.org/?next=evil", null)]
    [InlineData("https://user:secret@maker.example.org", null)]
    [InlineData("maker.example.org", null)]
    public void The_policy_page_is_built_only_on_a_web_host(string host, string? expected)
    {
        var e = EngineWith((WebAddresses.PrivacyHostKey, host));
        Assert.Equal(expected, WebAddresses.PrivacyPolicy(e));
        Assert.Equal(expected == null, e.Log.All().Any(l => l.IsError && l.Text.Contains(WebAddresses.PrivacyHostKey)));
    }

    [Fact]
    public void The_store_page_carries_the_app_identifier_escaped_as_its_id()
    {
        var e = EngineWith((WebAddresses.StoreHostKey, "https://store.example.org"), ("app_identifier", "com.game&x=1 #2"));
        Assert.Equal("https://store.example.org/store/apps/details?id=com.game%26x%3D1%20%232", WebAddresses.StorePage(e));
    }
}
