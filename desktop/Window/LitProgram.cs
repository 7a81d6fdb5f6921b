using System.Numerics;
using Raylib_cs;
using PColor = Checkpoint.Platform.Ui.Color;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// One compiled variant of the lit program (see <see cref="Shaders.LitVertex"/>): with or without
/// a picture, with or without the lamps' light and wet surfaces, with its material and the
/// places of its settings. The scene's light and fog are handed over once a frame; the
/// per-shape switches (emissive, seen from both sides, wet) only when they change from the last shape's.
/// </summary>
internal sealed unsafe class LitProgram : IDisposable
{
    public readonly Shader Shader;
    public Material Material;
    private readonly int _toLight, _lightColor, _ambient, _viewPos, _emissive, _twoSided, _fogColor, _fogDensity, _repeats;
    private readonly int _wetness, _localPos, _localColor, _localDir;
    private readonly Vector4[] _pos, _color, _dir;
    private readonly int[] _nearSet;
    private bool _nearValid;
    private int _emissiveSet = -1, _twoSidedSet = -1;
    private float _wetnessSet = -1f;
    private readonly Vector2[] _repeatsSet = new Vector2[3];

    /// <summary>How many lamps this variant adds the light of.</summary>
    public readonly int Lamps;

    public LitProgram(bool textured, int lamps = 0, bool wet = false)
    {
        Lamps = lamps;
        _pos = new Vector4[lamps]; _color = new Vector4[lamps]; _dir = new Vector4[lamps];
        _nearSet = new int[lamps];
        Shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment(textured, lamps, wet));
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
        _wetness = Raylib.GetShaderLocation(Shader, "wetness");
        _localPos = Raylib.GetShaderLocation(Shader, "localPos");
        _localColor = Raylib.GetShaderLocation(Shader, "localColor");
        _localDir = Raylib.GetShaderLocation(Shader, "localDir");
        _repeats = Raylib.GetShaderLocation(Shader, "repeats");
        SetRepeats(stackalloc Vector2[] { Vector2.One, Vector2.One, Vector2.One }, force: true);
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
    /// The next draws are lit by the frame's lamps at these places (<see cref="Lamps"/> of them,
    /// see <see cref="LocalLights.Near"/>); handed over only when they differ from the last draw's.
    /// </summary>
    public void UseLights(LocalLights lights, int[] near)
    {
        if (Lamps == 0) return;
        if (_nearValid && near.AsSpan(0, Lamps).SequenceEqual(_nearSet)) return;
        near.AsSpan(0, Lamps).CopyTo(_nearSet);
        _nearValid = true;
        for (int k = 0; k < Lamps; k++)
        {
            int i = near[k];
            _pos[k] = lights.Position[i]; _color[k] = lights.Color[i]; _dir[k] = lights.Direction[i];
        }
        fixed (Vector4* p = _pos) Raylib.SetShaderValueV(Shader, _localPos, p, ShaderUniformDataType.Vec4, Lamps);
        fixed (Vector4* c = _color) Raylib.SetShaderValueV(Shader, _localColor, c, ShaderUniformDataType.Vec4, Lamps);
        fixed (Vector4* d = _dir) Raylib.SetShaderValueV(Shader, _localDir, d, ShaderUniformDataType.Vec4, Lamps);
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

    public void Dispose() => Raylib.UnloadShader(Shader);
}
