using Checkpoint.Game.Content.Frontend;
using Raylib_cs;

namespace Checkpoint.Desktop.Window;

/// <summary>The program's icon: the title's police badge, painted by the game's own code at any size.</summary>
public static unsafe class ProgramIcon
{
    /// <summary>The sizes a desktop's icon theme takes.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>Writes the icon of <paramref name="size"/> pixels as a PNG; null when written, else why not.</summary>
    public static string? Write(int size, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var picture = MenuArt.BadgeIcon(size);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            return ImageExport.WriteRgba(full, size, size, picture.Pixels) && File.Exists(full) ? null : $"the icon could not be written to {full}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the icon could not be written to {path}: {e.Message}";
        }
    }

    /// <summary>Gives the open window the icon (the window library copies the pixels).</summary>
    public static void SetOnWindow()
    {
        var picture = MenuArt.BadgeIcon(64);
        fixed (byte* p = picture.Pixels)
            Raylib.SetWindowIcon(new Image { Data = p, Width = 64, Height = 64, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }
}
