/*
 * Draws one frame of the interface by walking the draw list in order, so a later piece covers an
 * earlier one, and puts the focus ring on last. Each piece first asks RectOf for its place on
 * screen and is left out when it has none. Before drawing, it tells the shared UiPaint which mode
 * it needs, and Draw ends by resetting that mode for whatever is painted next. Picture textures
 * come from the cache passed in. Text is laid out once per label and reused until something that
 * affects its lines changes.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;
using Raylib_cs;
using PColor = Checkpoint.Platform.Ui.Color;
using PImage = Checkpoint.Platform.Ui.Image;
using RColor = Raylib_cs.Color;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Draws the interface over the 3D view from the interface's draw list, in order: images
/// (colour or picture, partial fills, rounded corners, outlines), text labels, sliders, and the
/// feedback of buttons (hover, press, unavailable) with a ring around the focused one.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    /// <summary>
    /// Passed in by the creator and not disposed here, unlike the fonts and the paint, which this
    /// class makes itself.
    /// </summary>
    private readonly TextureCache _textures;
    private readonly Fonts _fonts = new();

    /// <summary>The faces the interface is drawn with.</summary>
    public Fonts Fonts => _fonts;
    /// <summary>
    /// Keys are held weakly, so a label's layout and its buffers can be collected along with the
    /// label; nothing has to remove them.
    /// </summary>
    private readonly ConditionalWeakTable<Text, TextLayout> _layouts = new();
    /// <summary>
    /// Raylib's one-pixel white texture: a pie without a picture samples it and so comes out in its
    /// plain vertex colour.
    /// </summary>
    private readonly uint _white = Rlgl.GetTextureIdDefault();
    /// <summary>
    /// Scratch for FillPie, which needs at most six: the start, four corners and the end.
    /// </summary>
    private readonly float[] _angles = new float[8];
    private readonly UiPaint _paint = new();

    private static readonly RColor FocusRing = new(255, 214, 64, 255);
    private static readonly RColor FocusShadow = new(0, 0, 0, 140);
    private static readonly RColor SliderTrack = new(30, 34, 44, 220);
    private static readonly RColor SliderFill = new(64, 156, 255, 255);
    private static readonly RColor SliderKnob = new(245, 247, 250, 255);
    private static readonly RColor SliderKnobEdge = new(40, 60, 90, 255);

    public UiRenderer(TextureCache textures) { _textures = textures; }

    public string FontDescription => _fonts.Description;

    /// <summary>Draws the interface, leaving out the first <paramref name="skip"/> pieces (already drawn with the view).</summary>
    public void Draw(UiSystem ui, int skip = 0)
    {
        var list = ui.BuildDrawList();
        for (int i = skip; i < list.Count; i++)
        {
            switch (list[i])
            {
                case PImage img: DrawImage(img); break;
                case Text text: DrawText(text); break;
                case Slider slider: DrawSlider(slider); break;
            }
        }
        // Done after the loop so that no other piece covers the ring.
        if (ui.Focus is { } focus && focus.IsActiveAndEnabled && RectOf(focus, out var r)) DrawFocus(r, focus);
        // Without this, a last piece in a plain mode would leave its shader, or blending switched
        // off, for whatever is drawn after the interface.
        _paint.Reset();
    }

    /// <summary>
    /// False when the object has no UiRect or the rectangle is empty. Callers rely on this: Vertex
    /// divides by the width and height.
    /// </summary>
    private static bool RectOf(Component c, out ScreenRect r)
    {
        var rect = c.Object.GetComponent<UiRect>();
        r = rect?.Screen ?? default;
        return rect != null && r.Width > 0 && r.Height > 0;
    }

    internal static float ScaleOf(Component c) => UiRect.PixelScale(c.Object);

    /// <summary>An image on a button shows its state: brighter under the pointer, darker pressed, dim when it cannot be clicked.</summary>
    internal static PColor ButtonTint(PImage img, PColor c)
    {
        // The order of the tests is the priority: unavailable beats pressed, pressed beats
        // hovered. A disabled Button component leaves the colour alone. Hover moves each channel
        // 18% of the way to white (0.5 becomes 0.59) and keeps the alpha.
        var b = img.Object.GetComponent<Button>();
        if (b == null || !b.Enabled) return c;
        if (!b.Interactable) return new PColor(c.R * 0.55f, c.G * 0.55f, c.B * 0.55f, c.A * 0.8f);
        if (b.Pressed) return new PColor(c.R * 0.75f, c.G * 0.75f, c.B * 0.75f, c.A);
        if (b.Hovered) return PColor.Lerp(c, PColor.White.WithAlpha(c.A), 0.18f);
        return c;
    }

    // ---------- images ----------

    private void DrawImage(PImage img)
    {
        if (!RectOf(img, out var r)) return;
        float scale = ScaleOf(img);
        var color = SceneRenderer.ToRl(ButtonTint(img, img.Color));
        var dst = new Rectangle(r.X, r.Y, r.Width, r.Height);
        float roundness = Roundness(img.CornerRadius * scale, r.Width, r.Height);
        if (color.A > 0)
        {
            // FillAmount counts only when a fill method is set; otherwise the image is drawn
            // whole.
            float fill = img.Fill == FillMethod.None ? 1f : img.FillAmount;
            Texture2D? tex = img.Picture != null ? _textures.Get(img.Picture, mipmaps: false) : null;
            if (fill >= 0.9999f) DrawRect(dst, new Rectangle(0, 0, 1, 1), tex, roundness, color);
            else if (fill > 0)
            {
                switch (img.Fill)
                {
                    case FillMethod.Horizontal:
                        // Target and picture part shrink by the same fraction, so the picture is
                        // uncovered, not squeezed: at 0.25, a 200 pixel image draws 50 pixels
                        // showing the left quarter.
                        DrawRect(dst with { Width = r.Width * fill }, new Rectangle(0, 0, fill, 1), tex, roundness, color);
                        break;
                    case FillMethod.Vertical:
                        // Fills from the bottom up, as a gauge does.
                        DrawRect(new Rectangle(r.X, r.Y + r.Height * (1 - fill), r.Width, r.Height * fill),
                            new Rectangle(0, 1 - fill, 1, fill), tex, roundness, color);
                        break;
                    case FillMethod.Radial:
                        // FillPie does not choose a mode itself, as DrawRect does, so it has to be
                        // set before the call.
                        _paint.Use(tex == null ? UiPaint.PlainFor(color) : UiPaint.Mode.Pictured);
                        FillPie(r, fill, tex?.Id ?? _white, color);
                        break;
                }
            }
        }
        // Outside the colour test and always around the full rectangle, so a transparent or partly
        // filled image still gets its whole outline.
        if (img.Outline > 0 && img.OutlineColor.A > 0)
        {
            float thick = MathF.Max(1f, img.Outline * scale);
            var oc = SceneRenderer.ToRl(img.OutlineColor);
            _paint.Use(UiPaint.PlainFor(oc));
            if (roundness > 0) Raylib.DrawRectangleRoundedLinesEx(dst, roundness, Segments(img.CornerRadius * scale), thick, oc);
            else Raylib.DrawRectangleLinesEx(dst, thick, oc);
        }
    }

    /// <summary>
    /// Raylib takes roundness as a share of half the shorter side, not in pixels. A 10 pixel radius
    /// on a 100 by 40 rectangle gives 2 * 10 / 40 = 0.5; 1 makes the short ends half circles.
    /// </summary>
    private static float Roundness(float radiusPx, float w, float h)
    {
        float m = MathF.Min(w, h);
        return radiusPx <= 0 || m <= 0 ? 0 : Math.Clamp(2 * radiusPx / m, 0f, 1f);
    }

    private static int Segments(float radiusPx) => Math.Clamp((int)(radiusPx / 2), 4, 16);

    /// <summary>A rectangle in a colour, or the part <paramref name="uv"/> (0..1) of a picture.</summary>
    private void DrawRect(Rectangle dst, Rectangle uv, Texture2D? tex, float roundness, RColor color)
    {
        _paint.Use(tex == null ? UiPaint.PlainFor(color) : UiPaint.Mode.Pictured);
        if (tex is { } t)
        {
            // Scales the 0..1 part to the texture's pixels: a width of 0.25 on a 256 pixel texture
            // reads 64.
            var src = new Rectangle(uv.X * t.Width, uv.Y * t.Height, uv.Width * t.Width, uv.Height * t.Height);
            Raylib.DrawTexturePro(t, src, dst, Vector2.Zero, 0, color);
        }
        else if (roundness > 0)
            Raylib.DrawRectangleRounded(dst, roundness, Segments(roundness * MathF.Min(dst.Width, dst.Height) / 2), color);
        else
            Raylib.DrawRectangleRec(dst, color);
    }

    /// <summary>
    /// A clockwise sweep from twelve o'clock covering <paramref name="fill"/> of the turn, clipped
    /// to the rectangle: a fan from the centre through the rectangle's corners inside the sweep.
    /// </summary>
    private void FillPie(ScreenRect r, float fill, uint textureId, RColor color)
    {
        float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2, hw = r.Width / 2, hh = r.Height / 2;
        // Screen y points down, so growing angles turn clockwise and -π/2 is straight up. A fill
        // of 0.25 ends at angle 0, three o'clock.
        float start = -MathF.PI / 2, end = start + MathF.Tau * fill;
        int n = 0;
        _angles[n++] = start;
        Span<float> corners = [MathF.Atan2(-hh, hw), MathF.Atan2(hh, hw), MathF.Atan2(hh, -hw), MathF.Atan2(-hh, -hw)];
        int firstCorner = n;
        foreach (var c0 in corners)
        {
            // Atan2 gives angles from -π to π, so the top left corner falls before the start and
            // is moved on a full turn. In a square, -3π/4 becomes 5π/4.
            float a = c0;
            while (a <= start) a += MathF.Tau;
            // Corners beyond the sweep are dropped. In a square at fill 0.5 the list becomes -90,
            // -45, 45 and 90 degrees, which makes three triangles.
            if (a < end) _angles[n++] = a;
        }
        // Sorts only the corners; the start stays first and the end is added after, so
        // neighbouring entries always bound one triangle of the fan.
        new Span<float>(_angles, firstCorner, n - firstCorner).Sort();
        _angles[n++] = end;

        Rlgl.SetTexture(textureId);
        // Mode 4 is triangles: every three vertices below make one.
        Rlgl.Begin(4);
        for (int i = 0; i + 1 < n; i++)
        {
            var p1 = Boundary(cx, cy, hw, hh, _angles[i]);
            var p2 = Boundary(cx, cy, hw, hh, _angles[i + 1]);
            // Counter-clockwise on screen, the winding Raylib keeps.
            Vertex(r, cx, cy, color);
            Vertex(r, p2.X, p2.Y, color);
            Vertex(r, p1.X, p1.Y, color);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Where a ray from the centre leaves the rectangle: the nearer of its crossings with the
    /// vertical and horizontal sides. With half sizes 50 and 20 at 45 degrees, the distances are
    /// 70.7 and 28.3, so it leaves at (20, 20) from the centre. A ray parallel to a side never
    /// meets it, hence MaxValue in place of a division by almost zero.
    /// </summary>
    private static Vector2 Boundary(float cx, float cy, float hw, float hh, float angle)
    {
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        float tx = MathF.Abs(dx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dx);
        float ty = MathF.Abs(dy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dy);
        float t = MathF.Min(tx, ty);
        return new Vector2(cx + dx * t, cy + dy * t);
    }

    /// <summary>
    /// Texture coordinates follow from the position in the whole rectangle, so the picture stays
    /// still while the sweep grows. Colour and coordinates come before the position because Rlgl
    /// stores the current ones with each vertex.
    /// </summary>
    private static void Vertex(ScreenRect r, float x, float y, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f((x - r.X) / r.Width, (y - r.Y) / r.Height);
        Rlgl.Vertex2f(x, y);
    }

    // ---------- sliders and focus ----------

    private void DrawSlider(Slider s)
    {
        if (!RectOf(s, out var r)) return;
        float t = Math.Clamp(s.Normalized, 0f, 1f);
        byte alpha = (byte)(s.Interactable ? 255 : 130);
        float trackH = MathF.Max(4f, r.Height * 0.3f);
        // One blended mode for the whole slider: the track is translucent even when the slider is
        // usable.
        _paint.Use(UiPaint.Mode.Plain);
        var track = new Rectangle(r.X, r.Y + (r.Height - trackH) / 2, r.Width, trackH);
        // The dimming multiplies the track's own alpha: 220 * 130 / 255 gives 112 when the slider
        // cannot be used.
        Raylib.DrawRectangleRounded(track, 1f, 8, SliderTrack with { A = (byte)(SliderTrack.A * alpha / 255) });
        if (t > 0) Raylib.DrawRectangleRounded(track with { Width = r.Width * t }, 1f, 8, SliderFill with { A = alpha });
        float knob = MathF.Max(5f, r.Height * 0.45f);
        // The centre travels the full width, so at either end half of the knob reaches past the
        // rectangle.
        var centre = new Vector2(r.X + r.Width * t, r.Y + r.Height / 2);
        Raylib.DrawCircleV(centre, knob, SliderKnobEdge with { A = alpha });
        // The smaller circle on top leaves the darker one visible as a rim at least 1.5 pixels
        // wide.
        Raylib.DrawCircleV(centre, knob - MathF.Max(1.5f, knob * 0.15f), SliderKnob with { A = alpha });
    }

    private void DrawFocus(ScreenRect r, Button b)
    {
        _paint.Use(UiPaint.Mode.Plain);
        float scale = ScaleOf(b);
        float pad = MathF.Max(2f, 4f * scale), thick = MathF.Max(2f, 3f * scale);
        var ring = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        // The padding is added to the image's corner radius so the ring runs parallel to its
        // corners; without an image the padding alone rounds it.
        float radius = (b.Object.GetComponent<PImage>()?.CornerRadius ?? 0) * scale + pad;
        float roundness = Roundness(radius, ring.Width, ring.Height);
        var shadow = new Rectangle(ring.X - 1, ring.Y - 1, ring.Width + 2, ring.Height + 2);
        // Drawn first and thicker, so a dark edge shows beside the ring and sets it off from
        // bright backgrounds.
        Raylib.DrawRectangleRoundedLinesEx(shadow, roundness, 8, thick + 2, FocusShadow);
        Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 8, thick, FocusRing);
    }

    // ---------- text ----------

    /// <summary>
    /// A text's lines as laid out last, each a null-ended UTF-8 copy for the window library. The
    /// buffers are kept and reused when the text changes (a counter, the supervisor's next line),
    /// so laying it out again allocates only when a line is longer than any it held before.
    /// </summary>
    private sealed class TextLayout
    {
        public string Value = "";
        public float PixelSize, Width;
        public bool Wrap, Bold;
        public uint FontId;
        /// <summary>
        /// How many entries of Lines are current. Later entries are leftovers of a longer text,
        /// kept for their buffers, so loops must stop at Count.
        /// </summary>
        public int Count;
        public readonly List<(byte[] Utf8, float Width)> Lines = new();

        public void Add(ReadOnlySpan<char> s, float width)
        {
            int need = Encoding.UTF8.GetByteCount(s) + 1;
            if (Count == Lines.Count) Lines.Add((Array.Empty<byte>(), 0f));
            var buffer = Lines[Count].Utf8;
            // At least doubles, from a minimum of 16 bytes: a 16 byte buffer that needs 20 becomes
            // 32, and one that needs 40 becomes 40.
            if (buffer.Length < need) buffer = new byte[Math.Max(need, Math.Max(16, buffer.Length * 2))];
            int n = Encoding.UTF8.GetBytes(s, buffer);
            // A reused buffer may still hold the end of a longer line; the zero stops the reader
            // before it.
            buffer[n] = 0;
            Lines[Count++] = (buffer, width);
        }
    }

    private void DrawText(Text text)
    {
        if (text.Color.A <= 0.001f || string.IsNullOrEmpty(text.Value)) return;
        if (!RectOf(text, out var r)) return;
        float px = MathF.Max(1f, text.FontSize * ScaleOf(text));
        var font = _fonts.Get(px, text.Bold, out bool realBold);
        float spacing = _fonts.Spacing(font, px);
        var layout = Layout(text, font, px, spacing, r.Width);
        // A whole number of pixels, so rounding each line's position keeps the gaps equal. At 20
        // pixels the step is 22, and three lines take 2 * 22 + 20 = 64.
        float step = MathF.Round(px * 1.12f);
        float blockH = step * (layout.Count - 1) + px;
        float y = r.Y + (r.Height - blockH) * Math.Clamp(text.VerticalAlign, 0f, 1f);
        var color = SceneRenderer.ToRl(text.Color);
        // When the font found is not truly bold, each line is drawn a second time slightly to the
        // right to thicken it.
        bool fakeBold = text.Bold && !realBold;
        _paint.Use(UiPaint.Mode.Pictured);
        float boldShift = MathF.Max(1f, px / 28f);
        for (int i = 0; i < layout.Count; i++)
        {
            var (utf8, w) = layout.Lines[i];
            float x = text.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - w,
                _ => r.X + (r.Width - w) / 2,
            };
            // Whole pixels keep the glyphs from being smeared between neighbouring pixels.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            // Pinned because the native call reads through the pointer up to the zero byte.
            fixed (byte* p = utf8)
            {
                Raylib.DrawTextEx(font, (sbyte*)p, pos, px, spacing, color);
                if (fakeBold) Raylib.DrawTextEx(font, (sbyte*)p, pos with { X = pos.X + boldShift }, px, spacing, color);
            }
            y += step;
        }
    }

    /// <summary>
    /// Scratch shared by all labels: Split clears it, and its contents matter only until Layout has
    /// copied the lines.
    /// </summary>
    private readonly List<(int Start, int Length)> _lines = new();

    private TextLayout Layout(Text text, Font font, float px, float spacing, float width)
    {
        var l = _layouts.GetOrCreateValue(text);
        // Compares what decides the breaks and widths; spacing is left out because DrawText
        // derives it from the font and size. Colour and alignment are applied while drawing, so
        // changing them costs no new layout. Count is zero only in a fresh entry, since Split
        // yields at least one line even for empty text.
        if (l.Value == text.Value && l.PixelSize == px && l.Width == width && l.Wrap == text.Wrap
            && l.Bold == text.Bold && l.FontId == font.Texture.Id && l.Count > 0)
            return l;
        l.Value = text.Value; l.PixelSize = px; l.Width = width; l.Wrap = text.Wrap; l.Bold = text.Bold; l.FontId = font.Texture.Id;
        l.Count = 0;
        var glyphs = new Glyphs(_fonts, font, px, spacing);
        var value = text.Value.AsSpan();
        TextLines.Split(value, text.Wrap, width, glyphs, _lines);
        foreach (var (start, length) in _lines)
        {
            var line = value.Slice(start, length);
            l.Add(line, TextLines.Measure(line, glyphs));
        }
        return l;
    }

    /// <summary>The glyph widths of one font at one size.</summary>
    private readonly struct Glyphs(Fonts fonts, Font font, float px, float spacing) : IGlyphWidths
    {
        public float Advance(Rune rune) => fonts.Advance(font, rune.Value, px, spacing);
        public float Spacing => spacing;
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _paint.Dispose();
    }
}
