/*
 * Checks which rectangles of the view ViewOccluders reports as hidden by UI pieces, so that
 * nothing visible is ever left out. Find walks a draw list and collects rectangles in Rects, Add
 * turns a single piece with rounded corners into rectangles, and InView converts a window
 * rectangle to view pixels. The tests follow that path and check at each stage that the result
 * errs on the small side. Window coordinates run down from the top, view pixels up from the
 * bottom.
 */
using System.Numerics;
using Checkpoint.Desktop.Window;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Render;

public class ViewOccludersTests
{
    /// <summary>
    /// Anchors and pivot at zero make position and size plain canvas units, so the numbers in the
    /// test can be compared with the 1280x720 window.
    /// </summary>
    private static Image Piece(SceneObject canvas, string name, Vector2 at, Vector2 size, float alpha = 1f)
    {
        var o = new SceneObject(name, canvas);
        var r = o.AddComponent<UiRect>();
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = at;
        r.Size = size;
        var img = o.AddComponent<Image>();
        img.Color = new Color(0.2f, 0.4f, 0.8f, alpha);
        return img;
    }

    /// <summary>
    /// Touching edges count as within, so a rectangle exactly at the margin passes.
    /// </summary>
    private static bool Within(ScreenRect inner, ScreenRect outer)
        => inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;

    [Fact]
    public void Only_opaque_plain_pieces_over_the_view_hide_it_and_only_inside_their_edges()
    {
        var (w, canvas) = TestWorld.WithCanvas();
        Piece(canvas, "Shade", Vector2.Zero, new Vector2(1280, 720));
        var gas = Piece(canvas, "Gas", new Vector2(1100, 500), new Vector2(130, 170));
        // A button that can be pressed still hides the view; the one below with Interactable off
        // does not.
        gas.Object.AddComponent<Button>();
        var off = Piece(canvas, "Disabled", new Vector2(100, 500), new Vector2(130, 130));
        off.Object.AddComponent<Button>().Interactable = false;
        Piece(canvas, "SeeThrough", new Vector2(300, 300), new Vector2(200, 100), 0.78f);
        Piece(canvas, "Picture", new Vector2(600, 100), new Vector2(200, 200)).Picture = new Picture("Map", 2, 2);
        var bar = Piece(canvas, "Bar", new Vector2(600, 400), new Vector2(300, 40));
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 0.5f;
        var panel = Piece(canvas, "Panel", new Vector2(20, 20), new Vector2(200, 60));
        var list = w.Engine.Ui.BuildDrawList();
        var occluders = new ViewOccluders();
        // The first piece is blended into the view itself (as a shade would be): it is not drawn over it.
        occluders.Find(list, first: 1, 1280, 720);

        var rects = occluders.Rects;
        // The rectangles come in draw order, Gas before Panel, and the loop below pairs them by
        // index.
        Assert.Equal(2, rects.Count);
        foreach (var (piece, rect) in new[] { (gas, rects[0]), (panel, rects[1]) })
        {
            var edge = piece.Object.GetComponent<UiRect>()!.Screen;
            float m = ViewOccluders.Margin;
            Assert.True(Within(rect, new ScreenRect(edge.X + m, edge.Y + m, edge.Width - 2 * m, edge.Height - 2 * m)), $"{piece.Object.Name}: {rect} outside {edge}");
            // Without this lower bound a tiny rectangle would pass the margin check while hiding
            // almost nothing.
            Assert.True(rect.Width * rect.Height > 0.8f * edge.Width * edge.Height, $"{piece.Object.Name} mostly covered");
        }

        // The bar filled to its end counts, and so does the first piece drawn over the view.
        bar.FillAmount = 1f;
        // The list is not rebuilt after the bar changes, so Find has to read the fill from the
        // image itself. The counts 2, 3 and 4 also show that each call replaces the earlier
        // rectangles instead of adding to them.
        occluders.Find(list, first: 1, 1280, 720);
        Assert.Equal(3, occluders.Rects.Count);
        occluders.Find(list, first: 0, 1280, 720);
        Assert.Equal(4, occluders.Rects.Count);
        Assert.Contains(occluders.Rects, r => r.Width > 1200 && r.Height > 700);
    }

    [Theory]
    [InlineData(130, 130, 12)]
    [InlineData(200, 64, 10)]
    [InlineData(120, 60, 40)]
    [InlineData(300, 90, 0)]
    public void A_rounded_piece_hides_only_what_its_rounded_outline_covers(float width, float height, float corner)
    {
        var r = new ScreenRect(40, 50, width, height);
        var rects = new List<ScreenRect>();
        ViewOccluders.Add(r, corner, rects);
        Assert.NotEmpty(rects);
        // A radius cannot exceed half the shorter side: corner 40 on a 120x60 piece becomes 30.
        float c = MathF.Min(corner, MathF.Min(width, height) / 2);
        foreach (var part in rects)
        {
            // Every corner of every part stays a margin inside the rounded outline.
            foreach (var p in new[] { new Vector2(part.X, part.Y), new Vector2(part.X + part.Width, part.Y), new Vector2(part.X, part.Y + part.Height), new Vector2(part.X + part.Width, part.Y + part.Height) })
            {
                // The nearest point of the piece shrunk by the radius; near a corner that is the
                // centre of the arc. With corner 12 the centre is (52, 62), so a point at (46, 56)
                // lies 8.49 from it and 3.51 inside the outline, though it is 6 from the straight
                // edges.
                var inner = new Vector2(Math.Clamp(p.X, r.X + c, r.X + r.Width - c), Math.Clamp(p.Y, r.Y + c, r.Y + r.Height - c));
                float inside = c - Vector2.Distance(p, inner);
                float toEdge = MathF.Min(MathF.Min(p.X - r.X, r.X + r.Width - p.X), MathF.Min(p.Y - r.Y, r.Y + r.Height - p.Y));
                // With square corners inner is the point itself and inside is 0, so only the
                // distance to the edges counts.
                float clearance = c > 0 ? MathF.Min(inside, toEdge) : toEdge;
                Assert.True(clearance >= ViewOccluders.Margin - 1e-3f, $"{p} too near the edge of {r} (corner {corner})");
            }
        }
    }

    [Fact]
    public void Pieces_too_small_to_matter_are_left_to_the_view()
    {
        var rects = new List<ScreenRect>();
        // The first piece is long but only 20 wide, the second is a circle 40 across; neither
        // yields a rectangle worth keeping.
        ViewOccluders.Add(new ScreenRect(0, 0, 20, 300), 0, rects);
        ViewOccluders.Add(new ScreenRect(0, 0, 40, 40), 20, rects);
        Assert.Empty(rects);
    }

    [Theory]
    // The view at the window's size: the same pixels, counted from the bottom.
    [InlineData(1280, 720, 1280, 720, 100, 20, 50, 30, 100, 670, 50, 30)]
    // A view of half the size: whole view pixels inside, one less each side for the smoothing.
    [InlineData(1280, 720, 640, 360, 100, 20, 50, 30, 51, 336, 23, 13)]
    // Reaching past the window's edge: cut to the view.
    [InlineData(1280, 720, 1280, 720, 1200, 700, 200, 100, 1200, 0, 80, 20)]
    // Nothing left of it in the view.
    [InlineData(1280, 720, 320, 180, 10, 10, 6, 6, 0, 0, 0, 0)]
    public void A_covered_rectangle_takes_only_the_view_pixels_wholly_under_it(int width, int height, int viewWidth, int viewHeight,
        float x, float y, float w, float h, int ex, int ey, int ew, int eh)
    {
        // In the half-size case x 100 to 150 becomes 50 to 75, and one pixel less each side gives
        // 51 with width 23. Height turns over: y 20 to 50 is 335 to 350 from the bottom, which
        // leaves 336 with height 13. An empty result is all zeros.
        Assert.Equal((ex, ey, ew, eh), ViewOccluders.InView(new ScreenRect(x, y, w, h), width, height, viewWidth, viewHeight));
    }

    [Theory]
    [InlineData(1280, 720, 853, 480)]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(2560, 1440, 1280, 720)]
    public void Stretched_back_over_the_window_a_covered_view_pixel_and_its_neighbours_lie_under_the_piece(int width, int height, int viewWidth, int viewHeight)
    {
        // The fractional position keeps the edges off whole pixels, so rounding to the wrong side
        // would show.
        var piece = new ScreenRect(101.5f, 37.25f, 130, 170);
        var (x, y, w, h) = ViewOccluders.InView(piece, width, height, viewWidth, viewHeight);
        // An empty result would make the bounds below meaningless.
        Assert.True(w > 0 && h > 0);
        // Scaling up blends each view pixel with its neighbours, so the pixel next to the covered
        // area must lie under the piece too, or a skipped pixel would bleed into what is seen.
        float sx = width / (float)viewWidth, sy = height / (float)viewHeight;
        // The outermost covered view pixels' neighbours, in the window's pixels (y down).
        float left = (x - 1) * sx, right = (x + w + 1) * sx;
        // View rows count from the bottom, so the upper edge is viewHeight - (y + h), and the
        // neighbour lies one row further up.
        float top = (viewHeight - (y + h) - 1) * sy, bottom = (viewHeight - y + 1) * sy;
        Assert.True(left >= piece.X && right <= piece.X + piece.Width, $"{left}..{right} outside {piece}");
        Assert.True(top >= piece.Y && bottom <= piece.Y + piece.Height, $"{top}..{bottom} outside {piece}");
    }
}
