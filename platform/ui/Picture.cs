namespace Checkpoint.Platform.Ui;

/// <summary>
/// A generated picture (icons, photographs, marks): RGBA bytes, row by row from the top. The
/// window host uploads it as a texture and uploads again when <see cref="Version"/> changes.
/// A picture made with a painter is painted the first time anything reads or writes its pixels,
/// so a scene's surfaces that are never drawn (a headless run, a level that is not played) cost
/// neither the painting nor the memory.
/// </summary>
public sealed class Picture
{
    private byte[]? _pixels;
    private Action<Picture>? _painter;
    private int _version;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    public byte[] Pixels => _pixels ?? Realise();

    public int Version
    {
        get
        {
            if (_pixels == null) Realise();
            return _version;
        }
    }

    /// <summary>Whether the pixels exist yet (a painter's picture stays unpainted until it is first used).</summary>
    public bool Painted => _pixels != null;

    public Picture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Name = name; Width = width; Height = height;
    }

    /// <summary>A picture that <paramref name="painter"/> paints when its pixels are first needed.</summary>
    public Picture(string name, int width, int height, Action<Picture> painter) : this(name, width, height) => _painter = painter;

    private byte[] Realise()
    {
        _pixels = new byte[Width * Height * 4];
        var painter = _painter;
        _painter = null;
        painter?.Invoke(this);
        return _pixels;
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var px = Pixels;
        int i = (y * Width + x) * 4;
        px[i] = ToByte(c.R); px[i + 1] = ToByte(c.G); px[i + 2] = ToByte(c.B); px[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        var px = Pixels;
        int i = (y * Width + x) * 4;
        return Color.Bytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    public void Fill(Color c) { for (int y = 0; y < Height; y++) for (int x = 0; x < Width; x++) SetPixel(x, y, c); Touch(); }

    /// <summary>Paints every pixel from a function of (x, y) in 0..1 (y down).</summary>
    public Picture Paint(Func<float, float, Color> shader)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                SetPixel(x, y, shader((x + 0.5f) / Width, (y + 0.5f) / Height));
        Touch();
        return this;
    }

    /// <summary>Marks the pixels as changed so the host uploads them again.</summary>
    public void Touch()
    {
        if (_pixels == null) Realise();
        _version++;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
