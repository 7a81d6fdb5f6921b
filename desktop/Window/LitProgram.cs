using System.Numerics;
using Raylib_cs;
using PColor = Checkpoint.Platform.Ui.Color;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// One compiled variant of the lit program (see <see cref="Shaders.LitVertex"/>): with or without
/// a picture, the sun's shadow map, lamps (how many) and the wet look, with its material and the
/// places of its settings. The scene's light and fog are handed over once a frame; the per-shape
/// switches (emissive, seen from both sides, wet) and lamps only when they change from the last shape's.
/// </summary>
internal sealed unsafe class LitProgram : IDisposable
{
    public readonly Shader Shader;
    public Material Material;
    private readonly int _toLight, _lightColor, _ambient, _viewPos, _emissive, _twoSided, _fogColor, _fogDensity, _repeats;
    private readonly int _groundAmbient, _fogGlowColor, _fogGlowDir, _shadowMatrix, _shadowNormalOffset, _shadowTexel;
    private readonly int _wetness, _localPos, _localColor, _localDir, _viewShade, _lampMapArea;
    private readonly Vector4[] _pos, _color, _dir;
    private readonly int[] _nearSet;
    private bool _nearValid;
    private int _nearCount;
    /// <summary>Where a lamp that lights nothing is put: far below the ground, reaching a metre.</summary>
    private static readonly Vector4 Unlit = new(0f, -1e4f, 0f, 1f);
    private int _emissiveSet = -1, _twoSidedSet = -1;
    private float _wetnessSet = -1f;
    private readonly Vector2[] _repeatsSet = new Vector2[3];

    /// <summary>Whether this variant looks the sun up in a shadow map.</summary>
    public readonly bool Shadowed;
    /// <summary>How many lamps this variant adds the light of.</summary>
    public readonly int Lamps;
    /// <summary>Whether this variant adds the still lamps' light from their baked picture of the ground.</summary>
    public readonly bool LampMap;

    public LitProgram(bool textured, bool shadowed = false, int lamps = 0, bool wet = false, bool lampMap = false)
    {
        Shadowed = shadowed;
        Lamps = lamps;
        LampMap = lampMap;
        _pos = new Vector4[lamps]; _color = new Vector4[lamps]; _dir = new Vector4[lamps];
        _nearSet = new int[lamps];
        Shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex(shadowed), Shaders.LitFragment(textured, shadowed, lamps, wet, lampMap));
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        _toLight = Raylib.GetShaderLocation(Shader, "toLight");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _emissive = Raylib.GetShaderLocation(Shader, "emissive");
        _twoSided = Raylib.GetShaderLocation(Shader, "twoSided");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        _groundAmbient = Raylib.GetShaderLocation(Shader, "groundAmbientColor");
        _fogGlowColor = Raylib.GetShaderLocation(Shader, "fogGlowColor");
        _fogGlowDir = Raylib.GetShaderLocation(Shader, "fogGlowDir");
        _wetness = Raylib.GetShaderLocation(Shader, "wetness");
        _localPos = Raylib.GetShaderLocation(Shader, "localPos");
        _localColor = Raylib.GetShaderLocation(Shader, "localColor");
        _localDir = Raylib.GetShaderLocation(Shader, "localDir");
        _repeats = Raylib.GetShaderLocation(Shader, "repeats");
        _viewShade = Raylib.GetShaderLocation(Shader, "viewShade");
        SetRepeats(stackalloc Vector2[] { Vector2.One, Vector2.One, Vector2.One }, force: true);
        if (lampMap)
        {
            _lampMapArea = Raylib.GetShaderLocation(Shader, "lampMapArea");
            // The picture stays bound to a texture unit of its own for the whole view (see
            // LitPrograms.BindLampMap): the window library's drawing binds only a material's first
            // two pictures where the programs read them.
            Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "lampMap"), LampMapUnit, ShaderUniformDataType.Sampler2D);
        }
        if (!shadowed) return;
        _shadowMatrix = Raylib.GetShaderLocation(Shader, "shadowMatrix");
        _shadowNormalOffset = Raylib.GetShaderLocation(Shader, "shadowNormalOffset");
        _shadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
        // The window library binds a material's second picture to the program's "specular" sampler.
        Shader.Locs[(int)ShaderLocationIndex.MapSpecular] = Raylib.GetShaderLocation(Shader, "shadowMap");
    }

    public bool Ready => IsReady(Shader);

    /// <summary>Whether a program compiled (Raylib falls back to its default one when it did not).</summary>
    public static bool IsReady(Shader s) => Raylib.IsShaderValid(s) && s.Id != Rlgl.GetShaderIdDefault();

    /// <summary>The frame's light, ambient light, eye and fog.</summary>
    public void SetScene(Vector3 toLight, PColor light, PColor ambient, Vector3 eye, PColor fog, float fogDensity)
    {
        Raylib.SetShaderValue(Shader, _toLight, toLight, ShaderUniformDataType.Vec3);
        SetVec3(_lightColor, light);
        SetVec3(_ambient, ambient);
        Raylib.SetShaderValue(Shader, _viewPos, eye, ShaderUniformDataType.Vec3);
        SetVec3(_fogColor, fog);
        Raylib.SetShaderValue(Shader, _fogDensity, fogDensity, ShaderUniformDataType.Float);
        _emissiveSet = _twoSidedSet = -1;
        _wetnessSet = -1f;
        _nearValid = false;
    }

    /// <summary>
    /// The next draws are lit by the frame's lamps at the first <paramref name="count"/> places of
    /// <paramref name="near"/> (see <see cref="LocalLights.Near"/>), the rest of the variant's
    /// <see cref="Lamps"/> by none (a lamp far below the ground, reaching nothing); handed over only
    /// when they differ from the last draw's.
    /// </summary>
    public void UseLights(LocalLights lights, int[] near, int count)
    {
        if (Lamps == 0) return;
        if (_nearValid && count == _nearCount && near.AsSpan(0, count).SequenceEqual(_nearSet.AsSpan(0, count))) return;
        near.AsSpan(0, count).CopyTo(_nearSet);
        _nearValid = true;
        _nearCount = count;
        for (int k = 0; k < Lamps; k++)
        {
            if (k >= count)
            {
                _pos[k] = Unlit; _color[k] = Vector4.Zero; _dir[k] = new Vector4(0f, -1f, 0f, -2f);
                continue;
            }
            int i = near[k];
            _pos[k] = lights.Position[i]; _color[k] = lights.Color[i]; _dir[k] = lights.Direction[i];
        }
        fixed (Vector4* p = _pos) Raylib.SetShaderValueV(Shader, _localPos, p, ShaderUniformDataType.Vec4, Lamps);
        fixed (Vector4* c = _color) Raylib.SetShaderValueV(Shader, _localColor, c, ShaderUniformDataType.Vec4, Lamps);
        fixed (Vector4* d = _dir) Raylib.SetShaderValueV(Shader, _localDir, d, ShaderUniformDataType.Vec4, Lamps);
    }

    /// <summary>The light from the ground, onto faces turned down (the frame's <see cref="SetScene"/> gives the sky's).</summary>
    public void SetGroundAmbient(PColor ground) => SetVec3(_groundAmbient, ground);

    /// <summary>The panels lying over the whole view, blended into every colour the program puts out (see <see cref="ViewShade"/>).</summary>
    public void SetShade(Vector4 shade) => Raylib.SetShaderValue(Shader, _viewShade, shade, ShaderUniformDataType.Vec4);

    /// <summary>The glow the fog takes on towards the sun (black for none), as the sky has it.</summary>
    public void SetFogGlow(PColor glow, Vector3 towardsSun)
    {
        SetVec3(_fogGlowColor, glow);
        Raylib.SetShaderValue(Shader, _fogGlowDir, towardsSun, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// The frame's shadow map for the shadowed variant: <paramref name="lookup"/> takes world
    /// positions into it, <paramref name="metresPerTexel"/> sizes the lift off each face and the
    /// lookup's spread, <paramref name="depthBias"/> is subtracted from each compared depth.
    /// </summary>
    public void SetShadow(uint depthTexture, in Matrix4x4 lookup, float metresPerTexel, float texel, float depthBias)
    {
        Raylib.SetShaderValueMatrix(Shader, _shadowMatrix, lookup);
        Raylib.SetShaderValue(Shader, _shadowNormalOffset, metresPerTexel, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _shadowTexel, new Vector2(texel, depthBias), ShaderUniformDataType.Vec2);
        Material.Maps[(int)MaterialMapIndex.Specular].Texture = new Texture2D { Id = depthTexture, Width = ShadowMap.Texels, Height = ShadowMap.Texels, Mipmaps = 1 };
    }

    /// <summary>The texture unit the still lamps' picture is read from (one the window library's drawing leaves alone).</summary>
    public const int LampMapUnit = 6;

    /// <summary>Where the still lamps' baked picture of the ground (see <see cref="LampBake"/>) lies: X and Z of its corner, one over the metres it spans.</summary>
    public void SetLampMap(Vector4 area)
    {
        if (LampMap) Raylib.SetShaderValue(Shader, _lampMapArea, area, ShaderUniformDataType.Vec4);
    }

    public void SetShape(bool emissive, bool twoSided, float wetness = 0f)
    {
        Switch(_emissive, emissive ? 1 : 0, ref _emissiveSet);
        Switch(_twoSided, twoSided ? 1 : 0, ref _twoSidedSet);
        if (wetness != _wetnessSet)
        {
            float w = wetness;
            Raylib.SetShaderValue(Shader, _wetness, &w, ShaderUniformDataType.Float);
            _wetnessSet = wetness;
        }
    }

    /// <summary>How often the picture repeats over the faces across X, Y and Z (see <c>TextureTiling</c>); handed over only when it changes.</summary>
    public void SetRepeats(ReadOnlySpan<Vector2> repeats, bool force = false)
    {
        if (!force && repeats.SequenceEqual(_repeatsSet)) return;
        repeats.CopyTo(_repeatsSet);
        fixed (Vector2* p = _repeatsSet) Raylib.SetShaderValueV(Shader, _repeats, p, ShaderUniformDataType.Vec2, 3);
    }

    private void Switch(int loc, int value, ref int set)
    {
        if (value == set) return;
        Raylib.SetShaderValue(Shader, loc, (float)value, ShaderUniformDataType.Float);
        set = value;
    }

    private void SetVec3(int loc, PColor c) => Raylib.SetShaderValue(Shader, loc, new Vector3(c.R, c.G, c.B), ShaderUniformDataType.Vec3);

    /// <summary>
    /// Lets the program and its material's map table go. The material is not unloaded as a
    /// whole: that would also unload the textures its maps point at (pictures and the shadow map
    /// belong to others).
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
        if (Material.Maps != null) Raylib.MemFree(Material.Maps);
        Material.Maps = null;
    }
}
