using Raylib_cs;

namespace Checkpoint.Desktop.Window;

/// <summary>Writes pictures to PNG files through the window library's encoder.</summary>
public static class ImageExport
{
    /// <summary>Writes 8-bit RGBA pixels, row by row from the top, as a PNG; false when it could not be written.</summary>
    public static unsafe bool WriteRgba(string path, int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException("pixels do not match the size", nameof(pixels));
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(image, path);
        }
    }
}
