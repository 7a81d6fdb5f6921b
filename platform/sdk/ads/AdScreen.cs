/*
 * Builds ad overlays from scene objects and tracks the one full-screen ad that may be up at a
 * time. `OpenFullScreen` makes a modal canvas, has a `FullScreenView` build its contents there and
 * remembers that view in `FullScreen`; until the view closes, further requests get null. The view
 * counts down a rewarded ad in `OnFrame`, and its `Close` hands the slot back through
 * `FullScreenClosed` before reporting the result. Banners share one canvas made on first use, and
 * the static builders assemble the rectangles, images, labels and buttons of the overlays.
 */
using System.Globalization;
using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Sdk.Ads;

/// <summary>
/// Where the ad networks and the consent form draw: a banner canvas above the game's interface
/// and modal canvases for full-screen ads and forms, which take the input while they are up. All
/// of it lives on objects that survive scene loads, so an ad stays on screen across a load.
/// </summary>
public sealed class AdScreen
{
    /// <summary>
    /// The gaps keep the layers apart: forms sort after full-screen ads, which sort after banners.
    /// </summary>
    public const int BannerSortOrder = 900, FullScreenSortOrder = 1000, FormSortOrder = 1100;

    private readonly Engine _engine;
    private SceneObject? _banners;

    internal AdScreen(Engine engine) { _engine = engine; }

    /// <summary>The full-screen ad on screen now, or null.</summary>
    public FullScreenView? FullScreen { get; private set; }

    internal SceneObject BannerCanvas
    {
        get
        {
            // Covers both the first use and a canvas destroyed since: either way a new one is
            // built, so callers should read this property each time rather than hold on to the
            // object.
            if (_banners is { IsDestroyed: false }) return _banners;
            _banners = new SceneObject(_engine, "AdBanners");
            _banners.AddComponent<Canvas>().SortOrder = BannerSortOrder;
            _banners.AddComponent<BannerPlacer>();
            _engine.KeepAcrossLoads(_banners);
            return _banners;
        }
    }

    /// <summary>A new modal canvas that survives scene loads; destroy it to take it down.</summary>
    internal SceneObject NewModalCanvas(string name, int sortOrder)
    {
        // No reference is kept here, so the canvas belongs to the caller. For a full-screen ad,
        // the view destroys it in `Close`.
        var o = new SceneObject(_engine, name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.Modal = true;
        _engine.KeepAcrossLoads(o);
        return o;
    }

    /// <summary>Puts a full-screen ad on screen; null when another one is up.</summary>
    internal FullScreenView? OpenFullScreen(string network, FullScreenKind kind, string unit, float rewardSeconds)
    {
        if (FullScreen != null) return null;
        var root = NewModalCanvas("AdFullScreen", FullScreenSortOrder);
        var view = root.AddComponent<FullScreenView>();
        // Only a rewarded ad gets a countdown; for other kinds `SecondsLeft` reads 0 from the
        // start.
        view.Build(this, network, kind, unit, kind == FullScreenKind.Rewarded ? rewardSeconds : 0);
        FullScreen = view;
        return view;
    }

    /// <summary>
    /// Frees the slot only if this view still holds it, so a late call from an older view cannot
    /// drop a newer ad.
    /// </summary>
    internal void FullScreenClosed(FullScreenView view)
    {
        if (FullScreen == view) FullScreen = null;
    }

    // ---------- small builders ----------

    internal static readonly Color Ink = new(0.96f, 0.97f, 1f);
    internal static readonly Color Dim = new(0.72f, 0.76f, 0.84f);
    internal static readonly Color AdYellow = new(0.98f, 0.78f, 0.16f);

    /// <summary>
    /// Base of the other positioned builders. Without a pivot the rectangle is centred on its
    /// anchored position; pass one to line up a corner or an edge instead.
    /// </summary>
    internal static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(parent.Engine, name, parent);
        var r = o.AddComponent<UiRect>();
        r.Anchor(anchor.X, anchor.Y);
        r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = position;
        r.Size = size;
        return o;
    }

    internal static SceneObject Fill(SceneObject parent, string name, Color color, float inset = 0)
    {
        var o = new SceneObject(parent.Engine, name, parent);
        o.AddComponent<UiRect>().Stretch(inset);
        o.AddComponent<Image>().Color = color;
        return o;
    }

    /// <summary>
    /// Adds the image to an existing object, unlike `Fill`, which makes a child for it. An outline
    /// without a colour is black.
    /// </summary>
    internal static Image Face(SceneObject o, Color color, float corner = 10, float outline = 0, Color? outlineColor = null)
    {
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = corner;
        img.Outline = outline;
        img.OutlineColor = outlineColor ?? Color.Black;
        return img;
    }

    internal static Text Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, Color color, bool bold = false, TextAlign align = TextAlign.Center)
    {
        var o = Rect(parent, name, anchor, position, size);
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Bold = bold;
        t.Align = align;
        return t;
    }

    internal static Button Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Color face, Color textColor, Action onClick, float fontSize = 24)
    {
        var o = Rect(parent, name, anchor, position, size);
        // Capping the corner at half the height keeps the rounding within a low button: 54 high
        // gives 12, 20 high gives 10.
        Face(o, face, Math.Min(12, size.Y / 2), 2, new Color(0, 0, 0, 0.35f));
        var b = o.AddComponent<Button>();
        b.OnClick(onClick);
        var lo = new SceneObject(parent.Engine, "Label", o);
        lo.AddComponent<UiRect>().Stretch(4);
        var t = lo.AddComponent<Text>();
        t.Value = label; t.FontSize = fontSize; t.Bold = true; t.Color = textColor;
        return b;
    }

    /// <summary>
    /// Rounds up, so 4.2 shows "5" and 0.1 still shows "1"; "0" appears only when no time is left.
    /// Negative input counts as 0.
    /// </summary>
    internal static string Seconds(float s) => Math.Ceiling(Math.Max(0, s)).ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// A full-screen ad on screen: the ad over a dark backdrop with a close button. A rewarded ad
/// counts down in real time and earns its reward when the count reaches zero; closing it earlier
/// forfeits the reward. Clicking the ad itself reports a click.
/// </summary>
public sealed class FullScreenView : Component
{
    private AdScreen _screen = null!;
    private Text? _countdown;
    /// <summary>
    /// Real seconds left; falls only while a rewarded ad is open and unearned.
    /// </summary>
    private float _left;

    public FullScreenKind Kind { get; private set; }
    public string Network { get; private set; } = "";
    public string Unit { get; private set; } = "";
    public bool RewardEarned { get; private set; }
    public bool IsClosed { get; private set; }
    /// <summary>Seconds still to watch before the reward is earned (rewarded ads).</summary>
    public float SecondsLeft => _left;

    internal Action? Earned;
    internal Action? Clicked;
    /// <summary>
    /// Receives `RewardEarned` as it stands at closing, so it gets false for a rewarded ad closed
    /// early and for the other kinds.
    /// </summary>
    internal Action<bool>? ClosedHandler;

    /// <summary>
    /// Must run before the view is used: `_screen` is null until then, and `Close` needs it.
    /// </summary>
    internal void Build(AdScreen screen, string network, FullScreenKind kind, string unit, float rewardSeconds)
    {
        _screen = screen;
        Kind = kind;
        Network = network;
        Unit = unit;
        _left = rewardSeconds;
        var root = Object;
        AdScreen.Fill(root, "Backdrop", new Color(0.02f, 0.03f, 0.06f, 0.94f));

        var card = AdScreen.Rect(root, "Ad", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(760, 470));
        card.GetComponent<UiRect>()!.FitOnScreen = true;
        AdScreen.Face(card, new Color(0.12f, 0.2f, 0.36f), 18, 3, AdScreen.AdYellow);
        // The lambda reads `Clicked` at the moment of the click, so a handler assigned after the
        // card is built is still called.
        card.AddComponent<Button>().OnClick(() => Clicked?.Invoke());
        var badge = AdScreen.Rect(card, "Badge", new Vector2(0, 0), new Vector2(16, 16), new Vector2(64, 34), new Vector2(0, 0));
        AdScreen.Face(badge, AdScreen.AdYellow, 6);
        AdScreen.Label(badge, "Text", "Ad", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 34), 22, new Color(0.1f, 0.08f, 0.02f), true);
        string title = kind switch
        {
            FullScreenKind.Rewarded => "Rewarded test ad",
            FullScreenKind.AppOpen => "Welcome back: test ad",
            _ => "Test ad",
        };
        AdScreen.Label(card, "Title", title, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(700, 70), 46, AdScreen.Ink, true);
        AdScreen.Label(card, "Network", $"{network} · {KindName(kind)}", new Vector2(0.5f, 0.48f), Vector2.Zero,
            new Vector2(700, 40), 26, AdScreen.Dim);
        AdScreen.Label(card, "Unit", unit, new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(700, 30), 18, AdScreen.Dim);
        if (kind == FullScreenKind.Rewarded)
            _countdown = AdScreen.Label(card, "Countdown", CountdownText(), new Vector2(0.5f, 0.8f), Vector2.Zero,
                new Vector2(700, 44), 30, AdScreen.AdYellow, true);

        // Anchor and pivot are the same corner, so the offset of 24 is the gap between the button
        // and both screen edges.
        AdScreen.Button(root, "Close", "Close", new Vector2(1, 0), new Vector2(-24, 24), new Vector2(130, 54),
            new Color(0.9f, 0.92f, 0.96f), new Color(0.08f, 0.1f, 0.16f), Close, 24)
            .Rect.Pivot = new Vector2(1, 0);
        if (kind == FullScreenKind.Rewarded && _left <= 0) Earn();
    }

    private static string KindName(FullScreenKind k) => k switch
    {
        FullScreenKind.Rewarded => "rewarded",
        FullScreenKind.AppOpen => "app open",
        _ => "interstitial",
    };

    private string CountdownText() => RewardEarned ? "Reward earned: you can close the ad" : $"Reward in {AdScreen.Seconds(_left)} s";

    protected internal override void OnFrame()
    {
        // Once the reward is earned the count stops, which keeps `Earn` from running again on
        // later frames.
        if (IsClosed || Kind != FullScreenKind.Rewarded || RewardEarned) return;
        _left -= Time.RealDelta;
        // With 0.01 s left, a frame of 0.016 s would give -0.006; resetting to 0 keeps
        // `SecondsLeft` from going negative. `Earn` writes the final text itself, hence the else.
        if (_left <= 0) { _left = 0; Earn(); }
        else if (_countdown != null) _countdown.Value = CountdownText();
    }

    private void Earn()
    {
        // Set first because `CountdownText` picks its wording by this flag, and so that an
        // `Earned` handler already sees the reward as earned.
        RewardEarned = true;
        if (_countdown != null) _countdown.Value = CountdownText();
        Earned?.Invoke();
    }

    /// <summary>Clicks the ad (what a player's click on it does).</summary>
    public void ClickAd() { if (!IsClosed) Clicked?.Invoke(); }

    /// <summary>Closes the ad, as its close button does.</summary>
    public void Close()
    {
        // A second call does nothing, so `ClosedHandler` runs at most once per view.
        if (IsClosed) return;
        IsClosed = true;
        Object.SetActive(false);
        Destroy(Object);
        // The slot is freed before the handler runs, so the handler can open the next full-screen
        // ad; in the reverse order `OpenFullScreen` would return null to it.
        _screen.FullScreenClosed(this);
        ClosedHandler?.Invoke(RewardEarned);
    }
}
