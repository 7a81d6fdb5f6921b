using Checkpoint.Platform.Ui;
using Raylib_cs;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Textures of the game's pictures, uploaded on first use and again when a picture changes.
/// Textures not drawn for a while are released, so pictures of unloaded scenes do not pile up.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
        public bool Mipmapped;
        public bool Repeat;
    }

    private readonly Dictionary<Picture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> _stale = new();
    private long _frame;

    /// <summary>The picture's texture; <paramref name="repeat"/> for one laid in tiles (it wraps round at its edges instead of stopping at them).</summary>
    public Texture2D Get(Picture p, bool mipmaps, bool repeat = false)
    {
        if (!_entries.TryGetValue(p, out var e))
        {
            int version = p.Version;
            e = new Entry { Texture = Upload(p, mipmaps), Version = version, Mipmapped = mipmaps, Repeat = false };
            _entries[p] = e;
        }
        else if (e.Version != p.Version || (mipmaps && !e.Mipmapped))
        {
            Raylib.UnloadTexture(e.Texture);
            e.Texture = Upload(p, mipmaps || e.Mipmapped);
            e.Version = p.Version;
            e.Mipmapped |= mipmaps;
            e.Repeat = false;
        }
        if (e.Repeat != repeat)
        {
            Raylib.SetTextureWrap(e.Texture, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            e.Repeat = repeat;
        }
        e.LastUsed = _frame;
        return e.Texture;
    }

    private static Texture2D Upload(Picture p, bool mipmaps)
    {
        var work = FrameTally.Stretch.Begin();
        var tex = UploadNow(p, mipmaps);
        FrameTally.Now.Uploads++;
        work.End(ref FrameTally.Now.UploadTicks, ref FrameTally.Now.UploadBytes);
        return tex;
    }

    private static Texture2D UploadNow(Picture p, bool mipmaps)
    {
        Texture2D tex;
        if (mipmaps)
        {
            // The smaller levels are made here (see MipChain) and uploaded with the picture. The
            // chain lives only for the upload: outside the managed heap, so it is given back at
            // once (a pooled array stayed in the heap for the rest of the scene, megabytes for
            // the biggest pictures).
            int bytes = MipChain.Bytes(p.Width, p.Height);
            var chain = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes);
            try
            {
                MipChain.Build(p.Pixels, p.Width, p.Height, new Span<byte>(chain, bytes));
                var img = new Raylib_cs.Image { Data = chain, Width = p.Width, Height = p.Height, Mipmaps = MipChain.Levels(p.Width, p.Height), Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
            }
            finally { System.Runtime.InteropServices.NativeMemory.Free(chain); }
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else
        {
            fixed (byte* px = p.Pixels)
            {
                var img = new Raylib_cs.Image { Data = px, Width = p.Width, Height = p.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
            }
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        }
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>
    /// A new scene was built: every texture is let go before it draws, so the last scene's
    /// pictures are gone before the new ones arrive (what is still shown is uploaded again).
    /// </summary>
    public void ReleaseAll()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }

    /// <summary>Called once a frame: drops textures unused for ten seconds or so.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 600 == 0) DropUsedBefore(_frame - 600);
    }

    private void DropUsedBefore(long frame)
    {
        _stale.Clear();
        foreach (var (p, e) in _entries) if (e.LastUsed < frame) _stale.Add(p);
        foreach (var p in _stale) { Raylib.UnloadTexture(_entries[p].Texture); _entries.Remove(p); }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}
