/*
 * Checks how a banner yields to interface elements in its wanted place: it takes another place,
 * narrows, or is set aside, and returns when room comes back. Block puts an element on the shared
 * canvas and Banner shows an ad; a test then changes the layout, steps the host so that the
 * placement is worked out again, and reads SetAside, Placed and Narrowed from the frame. xUnit
 * creates the class anew for each test case, so blocks never carry over.
 */
using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Sdk.Ads;
using Checkpoint.Platform.Sdk;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Tests.Ads;

public class BannerPlacementTests
{
    private readonly HeadlessHost _host = new(new EngineOptions { Seed = 3 });
    private Checkpoint.Platform.Core.Engine E => _host.Engine;

    public BannerPlacementTests() { _host.Boot(e => e.Scenes.Register("Empty", _ => new SceneObject("Canvas").AddComponent<Canvas>()), "Empty"); }

    /// <summary>
    /// Anchor and pivot get the same value, so the block lies flush inside that corner or edge: (0,
    /// 1) is bottom left, as y grows downwards. Without a button, KeepClearOfAds is what makes the
    /// banner avoid it.
    /// </summary>
    private SceneObject Block(string name, Vector2 anchor, Vector2 size, bool button = true)
    {
        var canvas = E.Find("Canvas", includeInactive: false)!;
        var o = new SceneObject(E, name, canvas);
        var r = o.AddComponent<UiRect>().Anchor(anchor.X, anchor.Y);
        r.Pivot = anchor;
        r.Size = size;
        o.AddComponent<Image>();
        if (button) o.AddComponent<Button>(); else r.KeepClearOfAds = true;
        return o;
    }

    private BannerFrame Banner(AdSize size, BannerPosition at)
    {
        var b = E.Sdk.Ads.CreateBanner("unit", size, at);
        b.LoadAd(new AdRequest());
        b.Show();
        // Drawn is read only after this simulated time has passed, since the frame is taken from
        // it without a null check.
        _host.Advance(2.2f);
        return b.Drawn!.GetComponent<BannerFrame>()!;
    }

    [Fact]
    public void A_banner_leaves_a_control_under_its_place_and_goes_back_once_the_control_is_gone()
    {
        var button = Block("Corner", new Vector2(0, 1), new Vector2(200, 80));
        var frame = Banner(AdSize.MediumRectangle, BannerPosition.BottomLeft);
        Assert.Equal((false, BannerPosition.Right), (frame.SetAside, frame.Placed));
        Assert.Null(E.Ui.WhyUnreachable(button));
        button.SetActive(false);
        _host.Step();
        Assert.Equal(BannerPosition.BottomLeft, frame.Placed);
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("canvas made modal")]
    public void A_banner_goes_back_to_its_place_once_the_control_there_leaves_it_without_being_hidden(string how)
    {
        var button = Block("Corner", new Vector2(0, 1), new Vector2(200, 80));
        var frame = Banner(AdSize.MediumRectangle, BannerPosition.BottomLeft);
        _host.Step(3);
        Assert.Equal(BannerPosition.Right, frame.Placed);
        switch (how)
        {
            // The offset counts from the bottom-left anchor, so the button goes 600 right and 500
            // up while staying shown.
            case "moved": button.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(600, -500); break;
            // Here the button neither moves nor hides; only the canvas's modal state changes, and
            // the banner must still return.
            default: button.Parent!.GetComponent<Canvas>()!.Modal = true; break;
        }
        _host.Step();
        Assert.Equal((false, BannerPosition.BottomLeft), (frame.SetAside, frame.Placed));
    }

    [Fact]
    public void A_control_scaled_up_over_the_banner_pushes_it_away()
    {
        var button = Block("Middle", new Vector2(0.5f, 0.5f), new Vector2(200, 80));
        var frame = Banner(AdSize.MediumRectangle, BannerPosition.BottomLeft);
        _host.Step(3);
        Assert.Equal((false, BannerPosition.BottomLeft), (frame.SetAside, frame.Placed));
        // Only the scale changes: 200 by 80 becomes 1200 by 640 around the centre, reaching into
        // the banner's corner.
        button.Transform.LocalScale = new Vector3(6, 8, 1);
        _host.Step();
        Assert.True(frame.SetAside || frame.Placed != BannerPosition.BottomLeft, $"still at {frame.Placed}");
    }

    [Fact]
    public void A_full_width_banner_takes_the_other_edge_then_the_standard_size_and_with_no_room_is_set_aside()
    {
        Block("TopBar", new Vector2(0.5f, 0), new Vector2(200, 60));
        var frame = Banner(AdSize.SmartBanner, BannerPosition.Top);
        Assert.Equal((BannerPosition.Bottom, false), (frame.Placed, frame.Narrowed));
        var bottom = Block("BottomBar", new Vector2(0.5f, 1), new Vector2(200, 60));
        _host.Step();
        // Both edges are now taken, so the full-width banner gives up its width to fit at the
        // right.
        Assert.Equal((BannerPosition.Right, true), (frame.Placed, frame.Narrowed));
        Assert.Equal(AdSize.Banner.Width * AdSize.CanvasUnitsPerPoint, frame.Object.GetComponent<UiRect>()!.Screen.Width, 1);

        // A panel over the whole screen leaves no room: the banner is not drawn and takes no clicks.
        var panel = Block("Panel", new Vector2(0.5f, 0.5f), new Vector2(1280, 720), button: false);
        _host.Step();
        Assert.True(frame.SetAside);
        // HitTest walks this same list, so an object missing from it cannot take the pointer.
        Assert.DoesNotContain(E.Ui.BuildDrawList(), c => c.Object == frame.Object);
        panel.SetActive(false);
        bottom.SetActive(false);
        _host.Step();
        // TopBar is still shown, so the banner regains its full width at the bottom, not at the
        // top it asked for.
        Assert.Equal((false, BannerPosition.Bottom, false), (frame.SetAside, frame.Placed, frame.Narrowed));
    }
}
