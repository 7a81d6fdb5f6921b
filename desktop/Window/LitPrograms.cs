using System.Numerics;
using Checkpoint.Platform.Render;
using Raylib_cs;
using PColor = Checkpoint.Platform.Ui.Color;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The variants of the lit program (with or without a picture; with or without the sun's shadow
/// map; lit by 0 to <see cref="LampsPerDraw"/> lamps; dry or wet) and the frame's light. Each draw
/// asks for its variant with the sphere it lies in: a dry draw no lamp reaches gets the plain
/// variant, which costs no more than before there were lamps; one that lamps reach gets the
/// variant for that many with the nearest the camera of them, rounded up to an even number (a
/// lamp too many is handed one that lights nothing): each compiled variant holds a megabyte or
/// more in the software renderer, and one lamp more a draw costs little next to that. A draw lying on the ground
/// (see <see cref="LampBake.GroundTop"/>) takes the lamps that stand still from their baked
/// picture instead, in one lookup (a wet one in two, the second for their mirror images), and
/// only the ones that move lamp by lamp. The variants with
/// lamps, the lamps' picture or the wet look are compiled when first needed (the first lit
/// level), each once.
/// </summary>
internal sealed unsafe class LitPrograms : IDisposable
{
    /// <summary>
    /// The most lamps one draw is lit by. Every pixel of a draw pays for each of its lamps, and the
    /// big pieces (the ground, a long road) are reached by all of them: the nearest few are the
    /// ones that show.
    /// </summary>
    public const int LampsPerDraw = 4;

    private readonly LitProgram?[] _variants = new LitProgram?[2 * 2 * 2 * 2 * (LampsPerDraw + 1)];
    private readonly int[] _near = new int[Rendering.MaxLocalLights];
    private LocalLights? _lights;
    private bool _sceneSet, _shadowSet;
    private Vector3 _toLight, _eye, _glowDir;
    private PColor _light, _ambient, _fog, _ground, _glow;
    private float _fogDensity;
    private uint _shadowTexture;
    private Matrix4x4 _shadowLookup;
    private float _metresPerTexel, _texel, _depthBias;
    private Vector4 _shade;
    private Texture2D _map, _noLamps;
    private Vector4 _mapArea;
    private int _mapVersion;

    public LitPrograms()
    {
        foreach (bool textured in new[] { false, true })
            foreach (bool shadowed in new[] { false, true })
                Get(textured, shadowed, 0, false, false);
    }

    /// <summary>Whether this frame is drawn with the variants that look the sun up in the shadow map.</summary>
    public bool Shadowed { get; set; }

    /// <summary>Whether the plain variants compiled (a variant with lamps that does not falls back to them).</summary>
    public bool Ready => Get(false, false, 0, false, false).Ready && Get(true, false, 0, false, false).Ready;
    /// <summary>Whether the shadowed plain variants compiled.</summary>
    public bool ShadowedReady => Get(false, true, 0, false, false).Ready && Get(true, true, 0, false, false).Ready;

    /// <summary>The frame's sun, ambient light from sky and ground, eye, fog and its glow, lamps and the view's shade (<see cref="ViewShade.Uniform"/>), for every variant.</summary>
    public void SetScene(Vector3 toLight, PColor light, PColor ambient, PColor ground, Vector3 eye, PColor fog, float fogDensity,
        PColor glow, Vector3 glowDir, LocalLights lamps, Vector4 shade = default)
    {
        _shade = shade;
        _lights = lamps;
        (_toLight, _light, _ambient, _ground, _eye, _fog, _fogDensity, _glow, _glowDir) = (toLight, light, ambient, ground, eye, fog, fogDensity, glow, glowDir);
        _sceneSet = true;
        bool newMap = UploadMap(lamps.Ground);
        BindLampMap();
        foreach (var p in _variants)
        {
            if (p == null) continue;
            ApplyScene(p);
            if (newMap) p.SetLampMap(_mapArea);
        }
    }

    /// <summary>Hands the still lamps' picture to the window when it was baked again; returns whether it was.</summary>
    private bool UploadMap(LampBake bake)
    {
        if (bake.Version == _mapVersion) return false;
        _mapVersion = bake.Version;
        if (bake.Count == 0)
        {
            UnloadMap();
            return false;
        }
        fixed (byte* pixels = bake.Pixels)
        {
            if (_map.Id != 0 && _map.Width == bake.Width && _map.Height == bake.Height)
                Rlgl.UpdateTexture(_map.Id, 0, bake.ChangedFirstRow, bake.Width, bake.ChangedRows, PixelFormat.UncompressedR8G8B8A8,
                    pixels + bake.ChangedFirstRow * bake.Width * 4);
            else
            {
                UnloadMap();
                uint id = Rlgl.LoadTexture(pixels, bake.Width, bake.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                _map = new Texture2D { Id = id, Width = bake.Width, Height = bake.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib.SetTextureFilter(_map, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(_map, TextureWrap.Clamp);
            }
        }
        var span = new Vector2(bake.Width, bake.Height) * bake.Texel;
        _mapArea = new Vector4(bake.Origin.X, bake.Origin.Y, 1f / span.X, 1f / span.Y);
        return true;
    }

    /// <summary>
    /// Binds the still lamps' picture to its own texture unit for the frame's view (drawing binds
    /// the pictures of a material on the first units and leaves the others as they are).
    /// </summary>
    private void BindLampMap()
    {
        if (_map.Id == 0 && _noLamps.Id == 0) _noLamps = NoLampsPicture();
        Rlgl.ActiveTextureSlot(LitProgram.LampMapUnit);
        Rlgl.EnableTexture(_map.Id != 0 ? _map.Id : _noLamps.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// A clear picture in the lamps' picture's place while there is none: shaped like one (not a
    /// power of two, filtered and clamped alike), so the renderer's compiled code for it serves both.
    /// </summary>
    private static Texture2D NoLampsPicture()
    {
        var clear = stackalloc byte[3 * 3 * 4];
        for (int i = 0; i < 3 * 3 * 4; i++) clear[i] = 0;
        uint id = Rlgl.LoadTexture(clear, 3, 3, PixelFormat.UncompressedR8G8B8A8, 1);
        var t = new Texture2D { Id = id, Width = 3, Height = 3, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    private void UnloadMap()
    {
        if (_map.Id != 0) Rlgl.UnloadTexture(_map.Id);
        _map = default;
    }

    /// <summary>The frame's shadow map (see <see cref="LitProgram.SetShadow"/>), for every shadowed variant.</summary>
    public void SetShadow(uint depthTexture, in Matrix4x4 lookup, float metresPerTexel, float texel, float depthBias)
    {
        (_shadowTexture, _shadowLookup, _metresPerTexel, _texel, _depthBias) = (depthTexture, lookup, metresPerTexel, texel, depthBias);
        _shadowSet = true;
        foreach (var p in _variants) if (p is { Shadowed: true }) p.SetShadow(depthTexture, lookup, metresPerTexel, texel, depthBias);
    }

    /// <summary>
    /// The variant for a draw inside the sphere at <paramref name="centre"/> of <paramref name="radius"/>
    /// whose highest point is at <paramref name="top"/> (world Y), its lamps set.
    /// </summary>
    public LitProgram For(bool textured, bool emissive, float wetness, Vector3 centre, float radius, float top = float.PositiveInfinity)
    {
        // A glowing shape shows its own colour whatever the sun does: the shadow map's lookups would go to waste.
        if (emissive) return Get(textured, false, 0, false, false);
        if (_lights == null) return Get(textured, Shadowed, 0, false, false);
        bool wet = wetness > 0f;
        // A wet piece of ground beyond the picture reads its clear rim, no light: it takes the
        // picture's variant all the same, so the wet look needs no variants of its own without it.
        // Before the still lamps are baked (a scene's first frames) a wet piece reads a picture
        // with no light in it, so the few frames do not compile variants the level never uses again.
        bool map = top <= LampBake.GroundTop && (wet || (_map.Id != 0 && _lights.Ground.Reaches(centre, radius)));
        int n = map ? _lights.NearUnbaked(centre, radius, _near, LampsPerDraw) : _lights.Near(centre, radius, _near, LampsPerDraw);
        var program = Get(textured, Shadowed, n + (n & 1), wet, map);
        if (!program.Ready) return Get(textured, Shadowed, 0, false, false);
        program.UseLights(_lights, _near, n);
        FrameTally.Now.LampsLit += n;
        return program;
    }

    private LitProgram Get(bool textured, bool shadowed, int lamps, bool wet, bool map)
    {
        int k = ((((textured ? 1 : 0) * 2 + (shadowed ? 1 : 0)) * 2 + (wet ? 1 : 0)) * 2 + (map ? 1 : 0)) * (LampsPerDraw + 1) + lamps;
        if (_variants[k] is { } p) return p;
        long start = FrameTally.Start();
        p = new LitProgram(textured, shadowed, lamps, wet, map);
        FrameTally.Now.Compiles++;
        FrameTally.Now.CompileTicks += FrameTally.Since(start);
        // Made during a frame: it takes the frame's light, shadow map and lamps' picture at once.
        if (_sceneSet) ApplyScene(p);
        if (shadowed && _shadowSet) p.SetShadow(_shadowTexture, _shadowLookup, _metresPerTexel, _texel, _depthBias);
        if (map) p.SetLampMap(_mapArea);
        return _variants[k] = p;
    }

    private void ApplyScene(LitProgram p)
    {
        p.SetScene(_toLight, _light, _ambient, _eye, _fog, _fogDensity);
        p.SetGroundAmbient(_ground);
        p.SetFogGlow(_glow, _glowDir);
        p.SetShade(_shade);
    }

    /// <summary>
    /// A scene was let go: the variants with lamps or the wet look go with it, so a session holds
    /// only what the current level draws (each program keeps a megabyte or more in the software
    /// renderer) instead of every variant a level ever needed. The next level compiles again the
    /// ones it uses, when first drawn. The plain variants made at start stay.
    /// </summary>
    public void ReleaseSceneVariants()
    {
        for (int i = 0; i < _variants.Length; i++)
        {
            if (_variants[i] is not { } p || IsPlain(i)) continue;
            p.Dispose();
            _variants[i] = null;
        }
    }

    /// <summary>Whether slot <paramref name="k"/> holds a variant without lamps, their picture or the wet look (the four made at start).</summary>
    private static bool IsPlain(int k) => k % (LampsPerDraw + 1) == 0 && k / (LampsPerDraw + 1) % 4 == 0;

    public void Dispose()
    {
        UnloadMap();
        if (_noLamps.Id != 0) Rlgl.UnloadTexture(_noLamps.Id);
        _noLamps = default;
        for (int i = 0; i < _variants.Length; i++)
        {
            _variants[i]?.Dispose();
            _variants[i] = null;
        }
    }
}
