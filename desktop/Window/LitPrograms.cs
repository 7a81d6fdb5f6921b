using System.Numerics;
using Checkpoint.Platform.Render;
using PColor = Checkpoint.Platform.Ui.Color;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The variants of the lit program (with or without a picture; lit by 0 to
/// <see cref="LampsPerDraw"/> lamps; dry or wet) and the frame's lamps. Each draw asks for its
/// variant with the sphere it lies in: a dry draw no lamp reaches gets the plain variant, which
/// costs no more than before there were lamps; one that lamps reach gets the variant for that
/// many with the nearest the camera of them. The variants with lamps are compiled when first
/// needed (the first lit level), each once.
/// </summary>
internal sealed class LitPrograms : IDisposable
{
    /// <summary>
    /// The most lamps one draw is lit by. Every pixel of a draw pays for each of its lamps, and the
    /// big pieces (the ground, a long road) are reached by all of them: the nearest few are the
    /// ones that show.
    /// </summary>
    public const int LampsPerDraw = 4;

    private readonly LitProgram?[] _variants = new LitProgram?[2 * 2 * (LampsPerDraw + 1)];
    private readonly int[] _near = new int[Rendering.MaxLocalLights];
    private LocalLights? _lights;
    private Vector3 _toLight, _eye;
    private PColor _light, _ambient, _fog;
    private float _fogDensity;

    public LitPrograms()
    {
        Get(false, 0, false);
        Get(true, 0, false);
    }

    /// <summary>Whether the plain variants compiled (a variant with lamps that does not falls back to them).</summary>
    public bool Ready => Get(false, 0, false).Ready && Get(true, 0, false).Ready;

    /// <summary>The frame's sun, ambient light, eye, fog and lamps, for every variant.</summary>
    public void SetScene(Vector3 toLight, PColor light, PColor ambient, Vector3 eye, PColor fog, float fogDensity, LocalLights lamps)
    {
        _lights = lamps;
        (_toLight, _light, _ambient, _eye, _fog, _fogDensity) = (toLight, light, ambient, eye, fog, fogDensity);
        foreach (var p in _variants) p?.SetScene(toLight, light, ambient, eye, fog, fogDensity);
    }

    /// <summary>The variant for a draw inside the sphere at <paramref name="centre"/> of <paramref name="radius"/>, its lamps set.</summary>
    public LitProgram For(bool textured, bool emissive, float wetness, Vector3 centre, float radius)
    {
        if (emissive || _lights == null) return Get(textured, 0, false);
        int n = _lights.Near(centre, radius, _near, LampsPerDraw);
        bool wet = wetness > 0f;
        var program = Get(textured, n, wet);
        if (!program.Ready) return Get(textured, 0, false);
        program.UseLights(_lights, _near);
        return program;
    }

    private LitProgram Get(bool textured, int lamps, bool wet)
    {
        int k = ((textured ? 1 : 0) * 2 + (wet ? 1 : 0)) * (LampsPerDraw + 1) + lamps;
        if (_variants[k] is { } p) return p;
        p = new LitProgram(textured, lamps, wet);
        // Made during a frame: it takes the frame's scene at once.
        if (_lights != null) p.SetScene(_toLight, _light, _ambient, _eye, _fog, _fogDensity);
        return _variants[k] = p;
    }

    public void Dispose()
    {
        for (int i = 0; i < _variants.Length; i++)
        {
            _variants[i]?.Dispose();
            _variants[i] = null;
        }
    }
}
