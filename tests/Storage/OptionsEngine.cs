using Checkpoint.Platform.Core;
using Checkpoint.Platform.Storage;

namespace Checkpoint.Tests.Storage;

/// <summary>Engines started with a player's options file and one build setting, as a game on this computer starts.</summary>
internal static class OptionsEngine
{
    /// <summary>
    /// An engine whose data folder <paramref name="dir"/> holds <paramref name="optionsFile"/> as
    /// options.json (when given) and whose build setting <paramref name="key"/> is <paramref name="setting"/> (when given).
    /// </summary>
    public static Checkpoint.Platform.Core.Engine With(string key, string? setting, string? optionsFile, string dir)
    {
        if (optionsFile != null) File.WriteAllText(Path.Combine(dir, PlayerOptions.FileName), optionsFile);
        var values = new Dictionary<string, string>();
        if (setting != null) values[key] = setting;
        return new Checkpoint.Platform.Core.Engine(new EngineOptions { DataDir = dir, Settings = new GameSettings(values) });
    }
}
