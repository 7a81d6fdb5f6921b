using Checkpoint.Platform.Core;

namespace Checkpoint.Game.Frontend;

/// <summary>
/// The web pages the menu opens: the privacy policy on the maker's site and this game's page in
/// the app store. The hosts are build settings; the paths are the game's own.
/// </summary>
public static class WebAddresses
{
    public const string PrivacyHostKey = "privacy_policy_host";
    public const string StoreHostKey = "store_host";
    public const string DefaultPrivacyHost = "https://checkpoint-game.example";
    public const string DefaultStoreHost = "https://play.google.com";
    public const string PrivacyPath = "/privacy-policy.html";
    public const string StorePath = "/store/apps/details";

    public static string? PrivacyPolicy(Engine engine)
        => Build(engine, PrivacyHostKey, DefaultPrivacyHost, PrivacyPath, null);

    public static string? StorePage(Engine engine)
        => Build(engine, StoreHostKey, DefaultStoreHost, StorePath, "id=" + Uri.EscapeDataString(engine.Device.AppIdentifier));

    /// <summary>
    /// The address on the configured host, or null (logged) when the setting is not an http or
    /// https host. Only the scheme, host, port and base path of the setting are used, so a setting
    /// cannot smuggle in a query or fragment.
    /// </summary>
    private static string? Build(Engine engine, string key, string fallback, string path, string? query)
    {
        var host = engine.Settings.GetString(key, fallback).Trim();
        if (!Uri.TryCreate(host, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(u.Host) || !string.IsNullOrEmpty(u.Query) || !string.IsNullOrEmpty(u.Fragment)
            || !string.IsNullOrEmpty(u.UserInfo))
        {
            engine.Log.Error($"Setting {key} is not a web host ('{host}'); the page cannot be opened");
            return null;
        }
        var b = new UriBuilder(u.Scheme, u.Host, u.IsDefaultPort ? -1 : u.Port, u.AbsolutePath.TrimEnd('/') + path);
        if (query != null) b.Query = query;
        return b.Uri.AbsoluteUri;
    }

    /// <summary>Opens the address through the device's safe opener; false when it could not (a missing address was already logged).</summary>
    public static bool Open(Engine engine, string? address) => address != null && engine.Device.OpenUrl(address);
}
