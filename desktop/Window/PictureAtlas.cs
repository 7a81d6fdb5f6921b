using System.Numerics;
using Checkpoint.Platform.Ui;
using Raylib_cs;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Small pictures shown once over a face (number plates, shop signs, doors, the word on a police
/// car) put side by side into one texture, so the still and moving batches that show them can be
/// one mesh per cell or object instead of a draw for every picture. Each picture sits in a slot of
/// whole blocks of <see cref="Block"/> texels with its edge texels repeated at least
/// <see cref="Pad"/> deep around it (over the whole slot), so sampling it (its smaller levels included, down to level <see cref="Levels"/>)
/// never reaches a neighbour: down to there each texel of a level averages texels of one slot only,
/// and the padding reaches past where the sampling reads at a picture's edge. Farther off than
/// that the texture stops at that level (the pictures are then a few pixels on screen). Pictures that are laid in tiles
/// or are too large keep textures of their own, as do all pictures once the atlas is full.
/// </summary>
internal sealed unsafe class PictureAtlas : IDisposable
{
    public const int Width = 1024, Height = 512, Block = 16, Pad = 8, Levels = 4;
    /// <summary>The largest picture an atlas slot takes (the padding comes round it).</summary>
    public const int MaxPictureWidth = 480, MaxPictureHeight = 112;

    private sealed class Slot
    {
        public int X, Y, Width, Height, Version;
    }

    private readonly Dictionary<Picture, Slot> _slots = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Picture Picture, Slot Slot)> _placed = new();
    private byte[]? _pixels;
    private int _shelfX, _shelfY, _shelfHeight;
    private bool _changed;
    private Texture2D _texture;

    /// <summary>The picture batches of atlas pictures are keyed by (it is never drawn itself).</summary>
    public readonly Picture Key = new("picture atlas", 1, 1);

    /// <summary>
    /// Where <paramref name="p"/> lies in the atlas (offset and size, in texture coordinates), placing
    /// it first if it is new; false for a picture too large or when there is no room left.
    /// </summary>
    public bool TryPlace(Picture p, out Vector4 rect)
    {
        rect = default;
        if (!_slots.TryGetValue(p, out var slot))
        {
            if (p.Width > MaxPictureWidth || p.Height > MaxPictureHeight) return false;
            int w = RoundUp(p.Width + 2 * Pad), h = RoundUp(p.Height + 2 * Pad);
            if (_shelfX + w > Width) { _shelfX = 0; _shelfY += _shelfHeight; _shelfHeight = 0; }
            if (_shelfY + h > Height) return false;
            slot = new Slot { X = _shelfX, Y = _shelfY, Width = w, Height = h, Version = -1 };
            _shelfX += w;
            _shelfHeight = Math.Max(_shelfHeight, h);
            _slots[p] = slot;
            _placed.Add((p, slot));
            _changed = true;
        }
        rect = new Vector4((slot.X + Pad) / (float)Width, (slot.Y + Pad) / (float)Height, p.Width / (float)Width, p.Height / (float)Height);
        return true;
    }

    private static int RoundUp(int v) => (v + Block - 1) / Block * Block;

    /// <summary>Copies the placed pictures that are new or were painted again into the atlas's pixels; true when any was.</summary>
    public bool Refresh()
    {
        bool any = _changed;
        _changed = false;
        foreach (var (p, slot) in _placed)
        {
            int version = p.Version;
            if (slot.Version == version) continue;
            slot.Version = version;
            Copy(p, slot);
            any = true;
        }
        return any;
    }

    /// <summary>The picture into its slot, its edge texels repeated over the rest of the slot round it.</summary>
    private void Copy(Picture p, Slot slot)
    {
        _pixels ??= new byte[MipChain.Bytes(Width, Height)];
        var src = p.Pixels;
        for (int y = -Pad; y < slot.Height - Pad; y++)
        {
            int sy = Math.Clamp(y, 0, p.Height - 1);
            int row = ((slot.Y + Pad + y) * Width + slot.X) * 4;
            for (int x = -Pad; x < slot.Width - Pad; x++)
            {
                int sx = Math.Clamp(x, 0, p.Width - 1);
                int from = (sy * p.Width + sx) * 4, to = row + (Pad + x) * 4;
                _pixels[to] = src[from]; _pixels[to + 1] = src[from + 1]; _pixels[to + 2] = src[from + 2]; _pixels[to + 3] = src[from + 3];
            }
        }
    }

    /// <summary>The atlas's texels, its smaller levels after the first one after <see cref="BuildLevels"/>.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels ??= new byte[MipChain.Bytes(Width, Height)];

    /// <summary>Makes the smaller levels from the first (over the whole atlas: a slot's blocks average only its own texels).</summary>
    public void BuildLevels()
    {
        _pixels ??= new byte[MipChain.Bytes(Width, Height)];
        MipChain.Build(_pixels, Width, Height, _pixels);
    }

    /// <summary>The atlas's texture, made again with its smaller levels when a picture in it is new or changed.</summary>
    public Texture2D Texture()
    {
        var work = FrameTally.Stretch.Begin();
        if (!Refresh() && _texture.Id != 0) return _texture;
        FrameTally.Now.Uploads++;
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        BuildLevels();
        fixed (byte* px = _pixels)
        {
            var img = new Raylib_cs.Image { Data = px, Width = Width, Height = Height, Mipmaps = MipChain.Levels(Width, Height), Format = PixelFormat.UncompressedR8G8B8A8 };
            _texture = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        // Sampling stops at the smallest level whose slots hold only their own picture.
        var texParameter = GlFunctions.TexParameter();
        if (texParameter != null)
        {
            Rlgl.EnableTexture(_texture.Id);
            texParameter(0x0DE1 /* 2D texture */, 0x813D /* its highest level */, Levels);
            Rlgl.DisableTexture();
        }
        work.End(ref FrameTally.Now.UploadTicks, ref FrameTally.Now.UploadBytes);
        return _texture;
    }

    /// <summary>A scene was let go: its pictures leave the atlas.</summary>
    public void Clear()
    {
        _slots.Clear();
        _placed.Clear();
        _shelfX = _shelfY = _shelfHeight = 0;
        if (_pixels != null) Array.Clear(_pixels);
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
        _changed = false;
    }

    public void Dispose() => Clear();
}
