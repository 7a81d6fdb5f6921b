namespace Checkpoint.Platform.Ui;

/// <summary>
/// A generated picture (icons, photographs, marks): RGBA bytes, row by row from the top. The
/// window host uploads it as a texture and uploads again when <see cref="Version"/> changes.
/// Painting waits until the pixels are first needed (read, changed, or their version asked),
/// so a run without a window never paints the pictures its scenes hold.
/// </summary>
public sealed class Picture
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    private byte[]? _pixels;
    private Action<Picture>? _pending;
    private volatile bool _ready;
    private int _version;
    // A picture may be shared by engines on several threads (tests): painting happens once, under this.
    private readonly object _gate = new();

    public Picture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Name = name; Width = width; Height = height;
    }

    /// <summary>A picture that <paramref name="paint"/> paints when its pixels are first needed.</summary>
    public static Picture Painted(string name, int width, int height, Action<Picture> paint)
        => new Picture(name, width, height).Later(paint);

    public byte[] Pixels => Ready();

    public int Version { get { Ready(); return _version; } }

    /// <summary>True once the pixels exist (painted, or read or changed since the picture was made).</summary>
    public bool IsPainted => _ready;

    /// <summary>
    /// Adds a painting step that runs, after the steps added before it, when the pixels are first
    /// needed; at once when they already are.
    /// </summary>
    public Picture Later(Action<Picture> step)
    {
        lock (_gate)
        {
            if (!_ready)
            {
                var before = _pending;
                _pending = before == null ? step : p => { before(p); step(p); };
                return this;
            }
        }
        step(this);
        return this;
    }

    private byte[] Ready()
    {
        if (_ready) return _pixels!;
        lock (_gate)
        {
            // The painting thread comes back here from its own steps: it sees the pixels made.
            if (_pixels != null) return _pixels;
            _pixels = new byte[Width * Height * 4];
            var steps = _pending;
            _pending = null;
            steps?.Invoke(this);
            _ready = true;
            return _pixels;
        }
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var px = Ready();
        int i = (y * Width + x) * 4;
        px[i] = ToByte(c.R); px[i + 1] = ToByte(c.G); px[i + 2] = ToByte(c.B); px[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        var px = Ready();
        int i = (y * Width + x) * 4;
        return Color.Bytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    public void Fill(Color c) { for (int y = 0; y < Height; y++) for (int x = 0; x < Width; x++) SetPixel(x, y, c); Touch(); }

    /// <summary>Paints every pixel from a function of (x, y) in 0..1 (y down), when the pixels are first needed.</summary>
    public Picture Paint(Func<float, float, Color> shader) => Later(p =>
    {
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
                p.SetPixel(x, y, shader((x + 0.5f) / p.Width, (y + 0.5f) / p.Height));
        p.Touch();
    });

    /// <summary>Marks the pixels as changed so the host uploads them again.</summary>
    public void Touch() => _version++;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
