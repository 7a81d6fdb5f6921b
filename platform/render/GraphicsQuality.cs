namespace Checkpoint.Platform.Render;

/// <summary>How much the 3D view draws: high casts the sun's shadows, low leaves them out for slow machines.</summary>
public enum GraphicsQuality { Low, High }

/// <summary>Reading the graphics quality from a build setting or the player's options file.</summary>
public static class GraphicsQualities
{
    /// <summary>The build setting that gives the quality a player has not chosen on the options screen.</summary>
    public const string SettingKey = "graphics_quality";
    public const GraphicsQuality Default = GraphicsQuality.High;

    /// <summary>"low" or "high" (any case, spaces around allowed); anything else is null.</summary>
    public static GraphicsQuality? Read(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "low" => GraphicsQuality.Low,
        "high" => GraphicsQuality.High,
        _ => null,
    };

    /// <summary>The build setting's value: missing gives the default quietly, a bad value the default and a problem to log.</summary>
    public static GraphicsQuality FromSetting(string? text, out string? problem)
    {
        problem = null;
        if (text == null || text.Trim().Length == 0) return Default;
        if (Read(text) is { } q) return q;
        problem = $"Setting {SettingKey} is \"{text}\": it takes \"low\" or \"high\"; using {Name(Default)}";
        return Default;
    }

    public static string Name(GraphicsQuality q) => q == GraphicsQuality.Low ? "low" : "high";
}
