using System.Globalization;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// How large the 3D view is drawn against the window (the interface is always drawn at the
/// window's resolution). The build setting "render_scale" is "auto" or a percentage from 50 to
/// 100. Automatic keeps the full resolution up to 1920x1080 and above that draws about as many
/// pixels as a 1280x720 window has, so a large window costs no more than a small one.
/// </summary>
public sealed class RenderScale
{
    public const string SettingKey = "render_scale";
    public const float Least = 0.5f;
    private const float FullUpTo = 1920f * 1080f, Budget = 1280f * 720f;

    /// <summary>The chosen scale, or null for automatic.</summary>
    public float? Fixed { get; }

    public RenderScale(float? fixedScale = null)
    {
        Fixed = fixedScale is { } f ? Math.Clamp(f, Least, 1f) : null;
    }

    /// <summary>Reads the setting's text; a value that is not "auto" or a percentage in range gives automatic and a problem to log.</summary>
    public static RenderScale Parse(string? text, out string? problem)
    {
        problem = null;
        var t = text?.Trim() ?? "";
        if (t.Length == 0 || t.Equals("auto", StringComparison.OrdinalIgnoreCase)) return new RenderScale();
        if (t.EndsWith('%')) t = t[..^1];
        if (float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float percent)
            && float.IsFinite(percent) && percent >= Least * 100f && percent <= 100f)
            return new RenderScale(percent / 100f);
        problem = $"Setting {SettingKey} is \"{text}\": it takes \"auto\" or a percentage from {Least * 100:0} to 100; using auto";
        return new RenderScale();
    }

    /// <summary>The scale for a window of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public float For(int width, int height) => Fixed ?? Auto(width, height);

    public static float Auto(int width, int height)
    {
        float pixels = (float)Math.Max(1, width) * Math.Max(1, height);
        if (pixels <= FullUpTo) return 1f;
        return Math.Clamp(MathF.Sqrt(Budget / pixels), Least, 1f);
    }
}
