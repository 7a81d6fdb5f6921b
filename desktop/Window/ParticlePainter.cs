using System.Numerics;
using Checkpoint.Platform.Render;
using Raylib_cs;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Draws the live particles of every enabled emitter as camera-facing quads with a soft round
/// dot (streaks stretched along their motion), smoke blended over the scene and glowing ones
/// added to it, all in a few batched draws. They are tested against the scene's depth but do not
/// write it, so they never hide each other or what is drawn after them. Particles behind the eye
/// are skipped, and none is drawn taller than <see cref="MaxScreenShare"/> of the view, so smoke
/// drifting over the camera does not cost a screen's worth of blending per puff.
/// </summary>
internal sealed unsafe class ParticlePainter : IDisposable
{
    private const int DotSize = 32;
    private const int QuadsPerBatch = 1024;
    public const float MaxScreenShare = 0.45f;
    private Texture2D _dot;
    private bool _ready;

    /// <summary>Made once the window is open (the dot's texture is uploaded here).</summary>
    public ParticlePainter() => MakeDot();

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
        LastCount += DrawPass(emitters, ParticleBlend.Smoke, eye, right, up, forward, grow, shade);
        Raylib.EndBlendMode();
        Raylib.BeginBlendMode(BlendMode.Additive);
        LastCount += DrawPass(emitters, ParticleBlend.Glow, eye, right, up, forward, grow, shade);
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private int DrawPass(IReadOnlyList<ParticleEmitter> emitters, ParticleBlend blend, Vector3 eye, Vector3 right, Vector3 up, Vector3 forward, float grow, in ViewShade shade)
    {
        int drawn = 0, inBatch = QuadsPerBatch;
        for (int e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            var style = emitter.Style;
            if (emitter.LiveCount == 0 || style.Blend != blend) continue;
            var live = emitter.Live;
            for (int i = 0; i < live.Length; i++)
            {
                ref readonly var p = ref live[i];
                var c = emitter.ColorOf(p);
                if (c.A <= 0.004f) continue;
                // Under a shade over the view: smoke blends to it like any colour, a glow adds only its share.
                if (!shade.IsNone) c = blend == ParticleBlend.Glow ? shade.Added(c) : shade.Apply(c);
                float depth = Vector3.Dot(p.Position - eye, forward);
                float half = MathF.Min(0.5f * emitter.SizeOf(p), depth * grow);
                if (half <= 0) continue;
                if (inBatch == QuadsPerBatch)
                {
                    if (drawn > 0) Rlgl.End();
                    Rlgl.CheckRenderBatchLimit(4 * QuadsPerBatch);
                    Rlgl.SetTexture(_dot.Id);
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
                    Quad(tail - across, tail + across, p.Position + across, p.Position - across);
                }
                else
                {
                    var r = right * half;
                    var u = up * half;
                    Quad(p.Position - r - u, p.Position + r - u, p.Position + r + u, p.Position - r + u);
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

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    /// <summary>A white dot whose cover falls smoothly from the middle to nothing at the rim.</summary>
    private void MakeDot()
    {
        var px = new byte[DotSize * DotSize * 4];
        for (int y = 0; y < DotSize; y++)
            for (int x = 0; x < DotSize; x++)
            {
                float dx = (x + 0.5f) / DotSize * 2f - 1f, dy = (y + 0.5f) / DotSize * 2f - 1f;
                float k = MathF.Max(0f, 1f - (dx * dx + dy * dy));
                int o = (y * DotSize + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = 255;
                px[o + 3] = Byte(k * k);
            }
        fixed (byte* data = px)
        {
            var img = new Raylib_cs.Image { Data = data, Width = DotSize, Height = DotSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _dot = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_dot, TextureWrap.Clamp);
        _ready = true;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        if (_ready) Raylib.UnloadTexture(_dot);
        _ready = false;
    }
}
