using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Sdk.Ads;

/// <summary>
/// A banner of the primary network at an anchor position. Once a load completes the banner is on
/// the banner canvas and <see cref="Loaded"/> is raised; it is on screen while the last call was
/// <see cref="Show"/> (made before or after the load) and off after <see cref="Hide"/> or none;
/// after <see cref="Destroy"/> it is gone and further calls do nothing.
/// </summary>
public sealed class BannerView
{
    private readonly PrimaryAdNetwork _network;
    private SceneObject? _drawn;
    // A loaded banner stays off screen until it is shown.
    private bool _hidden = true;
    private int _loadGeneration;

    internal BannerView(PrimaryAdNetwork network, string unitId, AdSize size, BannerPosition position)
    {
        _network = network;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public string UnitId { get; }
    public AdSize Size { get; }
    public BannerPosition Position { get; }

    public event Action? Loaded;
    public event Action<LoadAdError>? LoadFailed;
    public event Action? Clicked;

    public bool IsLoaded { get; private set; }
    public bool IsDestroyed { get; private set; }
    /// <summary>True while the banner is drawn.</summary>
    public bool IsVisible => _drawn is { ActiveSelf: true, IsDestroyed: false };
    /// <summary>The banner on the canvas once loaded (tests and tools).</summary>
    public SceneObject? Drawn => _drawn;
    public int LoadCount { get; private set; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        LoadCount++;
        int generation = ++_loadGeneration;
        var error = string.IsNullOrWhiteSpace(UnitId)
            ? new LoadAdError(AdError.InvalidRequest, "Invalid request: the ad unit identifier is empty")
            : _network.Simulation.NextLoadOutcome();
        _network.NoteRequest(UnitId, request);
        _network.Engine.MainThread.PostAfter(_network.Simulation.LoadSeconds, () =>
        {
            if (IsDestroyed || generation != _loadGeneration) return;
            if (error != null) { LoadFailed?.Invoke(error); return; }
            IsLoaded = true;
            Draw();
            Loaded?.Invoke();
        });
    }

    public void Show()
    {
        if (IsDestroyed) return;
        _hidden = false;
        _drawn?.SetActive(true);
    }

    public void Hide()
    {
        if (IsDestroyed) return;
        _hidden = true;
        _drawn?.SetActive(false);
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        if (_drawn is { IsDestroyed: false }) { _drawn.SetActive(false); Component.Destroy(_drawn); }
        _drawn = null;
    }

    private void Draw()
    {
        if (_drawn is { IsDestroyed: false }) { _drawn.SetActive(!_hidden); return; }
        var canvas = _network.Screen.BannerCanvas;
        var o = new SceneObject(canvas.Engine, $"Banner {Size.Name}", canvas);
        var r = o.AddComponent<UiRect>();
        BannerPlacer.Apply(r, Position, Size.FullWidth, Size);
        var frame = o.AddComponent<BannerFrame>();
        frame.Preferred = frame.Placed = Position;
        frame.Size = Size;
        AdScreen.Face(o, new Color(0.93f, 0.95f, 0.98f), 6, 2, new Color(0.3f, 0.35f, 0.45f));
        var button = o.AddComponent<Button>();
        button.OnClick(() => Clicked?.Invoke());
        button.TakesFocus = false;
        var badge = AdScreen.Rect(o, "Badge", new Vector2(0, 0), new Vector2(6, 6), new Vector2(40, 24), new Vector2(0, 0));
        AdScreen.Face(badge, AdScreen.AdYellow, 4);
        AdScreen.Label(badge, "Text", "Ad", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 24), 16, new Color(0.1f, 0.08f, 0.02f), true);
        bool large = Size.Height >= 200;
        var text = AdScreen.Label(o, "Text", large ? "Test ad\nmedium rectangle" : "Test ad · your message here",
            new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, large ? 34 : 24, new Color(0.1f, 0.14f, 0.24f), true);
        // The text fills the banner, whatever size the banner takes where it is placed.
        var tr = text.Object.GetComponent<UiRect>()!;
        tr.Stretch(8);
        tr.Size = new Vector2(-16 - 40, -16);
        tr.AnchoredPosition = new Vector2(20, 0);
        o.SetActive(!_hidden);
        _drawn = o;
    }

    internal static (Vector2 Anchor, Vector2 Pivot) Placement(BannerPosition p) => p switch
    {
        BannerPosition.Top => (new(0.5f, 0), new(0.5f, 0)),
        BannerPosition.Bottom => (new(0.5f, 1), new(0.5f, 1)),
        BannerPosition.TopLeft => (new(0, 0), new(0, 0)),
        BannerPosition.TopRight => (new(1, 0), new(1, 0)),
        BannerPosition.BottomLeft => (new(0, 1), new(0, 1)),
        BannerPosition.BottomRight => (new(1, 1), new(1, 1)),
        BannerPosition.Left => (new(0, 0.5f), new(0, 0.5f)),
        BannerPosition.Right => (new(1, 0.5f), new(1, 0.5f)),
        _ => (new(0.5f, 0.5f), new(0.5f, 0.5f)),
    };
}
