using System.Globalization;

namespace Checkpoint.Platform.Render;

/// <summary>
/// How large the 3D view is drawn against the window (the interface is always drawn at the
/// window's resolution). The build setting "render_scale" is "auto" or a percentage from 50 to
/// 100; the player's choice on the options screen, once made, wins over it. Automatic keeps the
/// full resolution up to 1920x1080 and above that draws about as many pixels as a 1280x720
/// window has, so a large window costs no more than a small one.
/// </summary>
public sealed record RenderScale
{
    /// <summary>What the options screen steps through: automatic, then full size down to half.</summary>
    public static readonly RenderScale[] Choices = [new(), new(1f), new(0.85f), new(0.7f), new(0.5f)];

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

    /// <summary>
    /// The choice <paramref name="by"/> steps from this one, going round; a percentage that is not
    /// one of the choices steps from the nearest.
    /// </summary>
    public RenderScale Step(int by)
    {
        int at = 0;
        if (Fixed is { } f)
        {
            at = 1;
            for (int i = 2; i < Choices.Length; i++)
                if (MathF.Abs(Choices[i].Fixed!.Value - f) < MathF.Abs(Choices[at].Fixed!.Value - f)) at = i;
        }
        int n = Choices.Length;
        return Choices[(((at + by) % n) + n) % n];
    }

    /// <summary>How the setting is written: "auto" or a whole percentage.</summary>
    public string SettingText => Fixed is { } f ? $"{MathF.Round(f * 100):0}" : "auto";

    /// <summary>The scale for a window of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public float For(int width, int height) => Fixed ?? Auto(width, height);

    /// <summary>The 3D view's size in pixels for a window of <paramref name="width"/> by <paramref name="height"/>.</summary>
    public (int Width, int Height) ViewSize(int width, int height)
    {
        float scale = For(width, height);
        return (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));
    }

    public static float Auto(int width, int height)
    {
        float pixels = (float)Math.Max(1, width) * Math.Max(1, height);
        if (pixels <= FullUpTo) return 1f;
        return Math.Clamp(MathF.Sqrt(Budget / pixels), Least, 1f);
    }
}
