using System.Numerics;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Render;
using Raylib_cs;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Draws the live particles of every enabled emitter as camera-facing quads, glowing ones as a
/// soft round dot added to the scene (streaks stretched along their motion), smoke as a billowy
/// puff with a lumpy rim blended over it, each puff turned one of four ways so neighbours differ,
/// all in a few batched draws. They are tested against the scene's depth but do not
/// write it, so they never hide each other or what is drawn after them. Particles behind the eye
/// are skipped, and none is drawn taller than <see cref="MaxScreenShare"/> of the view, so smoke
/// drifting over the camera does not cost a screen's worth of blending per puff.
/// </summary>
internal sealed unsafe class ParticlePainter : IDisposable
{
    private const int DotSize = 32;
    private const int QuadsPerBatch = 1024;
    public const float MaxScreenShare = 0.45f;
    private const int PuffSize = 64;
    private Texture2D _dot, _puff;
    private bool _ready;

    /// <summary>Made once the window is open (the particles' pictures are uploaded here).</summary>
    public ParticlePainter() => MakePictures();

    /// <summary>Particles drawn at the last frame.</summary>
    public int LastCount { get; private set; }

    public void Draw(Rendering rendering, Camera camera, in ViewShade shade)
    {
        var emitters = rendering.Emitters;
        LastCount = 0;
        bool any = false;
        for (int i = 0; i < emitters.Count && !any; i++) any = emitters[i].LiveCount > 0;
        if (!any || !_ready) return;

        var t = camera.Transform;
        var eye = t.Position;
        var right = t.Right;
        var up = t.Up;
        var forward = t.Forward;
        // Half the view's height at one metre's distance, times the share a particle may take.
        float grow = MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * MaxScreenShare;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        // Puffs of smoke and dust; rain's streaks are thin lines, drawn with the dot.
        LastCount += DrawPass(emitters, ParticleBlend.Smoke, streaks: false, _puff.Id, eye, right, up, forward, grow, shade);
        LastCount += DrawPass(emitters, ParticleBlend.Smoke, streaks: true, _dot.Id, eye, right, up, forward, grow, shade);
        Raylib.EndBlendMode();
        Raylib.BeginBlendMode(BlendMode.Additive);
        LastCount += DrawPass(emitters, ParticleBlend.Glow, streaks: null, _dot.Id, eye, right, up, forward, grow, shade);
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Draws the particles of one blend (<paramref name="streaks"/>: only the styles drawn as streaks, only the others, or all).</summary>
    private int DrawPass(IReadOnlyList<ParticleEmitter> emitters, ParticleBlend blend, bool? streaks, uint texture, Vector3 eye, Vector3 right, Vector3 up, Vector3 forward, float grow, in ViewShade shade)
    {
        int drawn = 0, inBatch = QuadsPerBatch;
        for (int e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            var style = emitter.Style;
            if (emitter.LiveCount == 0 || style.Blend != blend) continue;
            if (streaks is { } s && s != style.Streak > 0) continue;
            var live = emitter.Live;
            for (int i = 0; i < live.Length; i++)
            {
                ref readonly var p = ref live[i];
                var c = emitter.ColorOf(p);
                float depth = Vector3.Dot(p.Position - eye, forward);
                float size = emitter.SizeOf(p);
                c = c.WithAlpha(c.A * NearFade(depth, size));
                if (c.A <= 0.004f) continue;
                // Under a shade over the view: smoke blends to it like any colour, a glow adds only its share.
                if (!shade.IsNone) c = blend == ParticleBlend.Glow ? shade.Added(c) : shade.Apply(c);
                float half = MathF.Min(0.5f * size, depth * grow);
                if (half <= 0) continue;
                if (inBatch == QuadsPerBatch)
                {
                    if (drawn > 0) Rlgl.End();
                    Rlgl.CheckRenderBatchLimit(4 * QuadsPerBatch);
                    Rlgl.SetTexture(texture);
                    Rlgl.Begin(DrawMode.Quads);
                    inBatch = 0;
                }
                Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
                if (style.Streak > 0 && p.Velocity.LengthSquared() > 1e-6f)
                {
                    // A streak from where it was Streak seconds ago to where it is, its width facing the eye.
                    var tail = p.Position - p.Velocity * style.Streak;
                    var across = Vector3.Cross(p.Velocity, p.Position - eye);
                    across = across.LengthSquared() > 1e-12f ? Vector3.Normalize(across) * half : right * half;
                    Quad(tail - across, tail + across, p.Position + across, p.Position - across, 0);
                }
                else
                {
                    var r = right * half;
                    var u = up * half;
                    // Which way the puff is turned: fixed for its life by its own size factor.
                    int turn = (int)(p.Scale * 997f) & 3;
                    Quad(p.Position - r - u, p.Position + r - u, p.Position + r + u, p.Position - r + u, turn);
                }
                inBatch++;
                drawn++;
            }
        }
        if (drawn > 0)
        {
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
        }
        return drawn;
    }

    /// <summary>A particle is clear of the eye beyond this many of its own sizes, and gone within the first.</summary>
    public const float NearFadeStart = 0.35f, NearFadeEnd = 1.2f;

    /// <summary>
    /// How much of a particle <paramref name="size"/> across, <paramref name="depth"/> in front of
    /// the eye, is drawn: all of it beyond <see cref="NearFadeEnd"/> sizes, fading to nothing at
    /// <see cref="NearFadeStart"/>. A puff the eye stands in or beside is seen from inside, where
    /// smoke is thin; drawn whole, the puffs of a smoke column drifting over the camera stand
    /// across the view as a flat grey wall with straight edges.
    /// </summary>
    public static float NearFade(float depth, float size)
    {
        if (size <= 0f) return 1f;
        float k = Math.Clamp((depth / size - NearFadeStart) / (NearFadeEnd - NearFadeStart), 0f, 1f);
        return k * k * (3f - 2f * k);
    }

    // The picture's corners in order round the quad; a turn starts a quarter further round.
    private static readonly float[] CornerU = { 0, 1, 1, 0 }, CornerV = { 1, 1, 0, 0 };

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, int turn)
    {
        Rlgl.TexCoord2f(CornerU[turn & 3], CornerV[turn & 3]); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(CornerU[(turn + 1) & 3], CornerV[(turn + 1) & 3]); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(CornerU[(turn + 2) & 3], CornerV[(turn + 2) & 3]); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(CornerU[(turn + 3) & 3], CornerV[(turn + 3) & 3]); Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    /// <summary>
    /// The cover of a puff of smoke at (<paramref name="x"/>, <paramref name="y"/>) in -1..1: dense in
    /// the middle with a billowy, uneven inside, thinning to nothing at a rim that bulges in and out.
    /// </summary>
    public static float PuffCover(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        float angle = MathF.Atan2(y, x);
        // The rim: a few lobes of different sizes round the puff.
        float rim = 0.78f + 0.1f * MathF.Sin(3f * angle + 0.7f) + 0.07f * MathF.Sin(5f * angle + 2.1f) + 0.05f * MathF.Sin(8f * angle + 4.0f);
        float k = MathF.Max(0f, 1f - r / rim);
        // Billows inside: gradient noise at two scales.
        float billow = 0.6f * Perlin.Noise(x * 2.3f + 11.3f, y * 2.3f + 5.1f) + 0.4f * Perlin.Noise(x * 5.1f + 3.7f, y * 5.1f + 9.2f);
        return Math.Clamp(k * (1.6f - 0.5f * k) * (0.55f + 0.9f * (billow - 0.5f) + 0.45f), 0f, 1f);
    }

    /// <summary>The pictures particles are drawn with: a soft dot, and a puff of smoke (its cover from <see cref="PuffCover"/>).</summary>
    private void MakePictures()
    {
        _dot = WhitePicture(DotSize, static (x, y) =>
        {
            // Its cover falls smoothly from the middle to nothing at the rim.
            float k = MathF.Max(0f, 1f - (x * x + y * y));
            return k * k;
        });
        _puff = WhitePicture(PuffSize, PuffCover);
        _ready = true;
    }

    /// <summary>A white picture <paramref name="size"/> texels square, its cover at each texel from <paramref name="cover"/> over -1..1 both ways.</summary>
    private static Texture2D WhitePicture(int size, Func<float, float, float> cover)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int o = (y * size + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = 255;
                px[o + 3] = Byte(cover((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f));
            }
        Texture2D texture;
        fixed (byte* data = px)
        {
            var img = new Raylib_cs.Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        if (_ready) { Raylib.UnloadTexture(_dot); Raylib.UnloadTexture(_puff); }
        _ready = false;
    }
}
