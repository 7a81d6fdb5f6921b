using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Render;

/// <summary>
/// What the window host needs to draw the 3D view: the cameras, lights and shapes that are
/// enabled, the ambient light, fog and the sky. Components register themselves when enabled and
/// leave when disabled; <see cref="Gather"/> fills the frame's visible list without allocating.
/// Scene builders set the ambient light and the sky for their scene.
/// </summary>
public sealed partial class Rendering
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<ShapeRenderer> _shapes = new();
    private readonly List<ShapeRenderer> _opaque = new();
    private readonly List<ShapeRenderer> _transparent = new();
    private readonly List<Light> _localLights = new(MaxLocalLights);
    private readonly float[] _localDistances = new float[MaxLocalLights];
    private static readonly Comparison<ShapeRenderer> FarthestFirst = (a, b) => b.DrawDistance.CompareTo(a.DrawDistance);
    private static readonly Comparison<ShapeRenderer> NearestFirst = (a, b) => a.DrawDistance.CompareTo(b.DrawDistance);
    private long _enableCounter;
    private int _roomForLoad = -1;

    /// <summary>How many point and spot lights light one frame at most.</summary>
    public const int MaxLocalLights = 8;

    public Color AmbientColor { get; set; } = new(0.55f, 0.6f, 0.7f);
    public float AmbientIntensity { get; set; } = 0.45f;
    /// <summary>Sky painted behind cameras that clear to the sky; null paints their clear colour.</summary>
    public SkyMaterial? Sky { get; set; }
    public Color FogColor { get; set; } = new(0.7f, 0.78f, 0.86f);
    /// <summary>Exponential fog per metre (0 = none).</summary>
    public float FogDensity { get; set; }
    /// <summary>
    /// The light that comes up from the ground (the sunlit ground and the sky's light bouncing off
    /// it) onto faces turned down; <see cref="AmbientColor"/> is the sky's light from above.
    /// </summary>
    public Color AmbientGroundColor { get; set; } = DefaultGroundAmbient;
    /// <summary>Whether the window draws the sun's shadows (the player's graphics quality; see <see cref="GraphicsQualities"/>).</summary>
    public GraphicsQuality Quality { get; set; } = GraphicsQualities.Default;
    /// <summary>How large the window draws the 3D view against its own size (the player's choice, else the build setting's).</summary>
    public RenderScale Scale { get; set; } = new();
    private static readonly Color DefaultGroundAmbient = new(0.42f, 0.4f, 0.36f);

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    /// <summary>Every enabled shape of the loaded scenes.</summary>
    public IReadOnlyList<ShapeRenderer> Shapes => _shapes;
    /// <summary>Opaque shapes seen by the active camera at the last <see cref="Gather"/>, nearest first.</summary>
    public IReadOnlyList<ShapeRenderer> VisibleOpaque => _opaque;
    /// <summary>See-through shapes seen at the last <see cref="Gather"/>, farthest first.</summary>
    public IReadOnlyList<ShapeRenderer> VisibleTransparent => _transparent;
    /// <summary>
    /// The point and spot lights that light the frame of the last <see cref="Gather"/>: at most
    /// <see cref="MaxLocalLights"/> of those whose reach the camera sees, nearest the camera first.
    /// </summary>
    public IReadOnlyList<Light> VisibleLights => _localLights;

    /// <summary>Puts back the default ambient light, fog and no sky (a scene builder starting fresh).</summary>
    public void ResetSettings()
    {
        AmbientColor = new(0.55f, 0.6f, 0.7f);
        AmbientIntensity = 0.45f;
        Sky = null;
        FogColor = new(0.7f, 0.78f, 0.86f);
        FogDensity = 0;
        AmbientGroundColor = DefaultGroundAmbient;
    }

    /// <summary>The enabled camera with the highest depth; on a tie, the one enabled last.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (best == null || c.Depth > best.Depth || (c.Depth == best.Depth && c.EnableStamp > best.EnableStamp)) best = c;
            }
            return best;
        }
    }

    /// <summary>The brightest enabled directional light, or null (the ambient light alone then).</summary>
    public Light? MainLight
    {
        get
        {
            Light? best = null;
            for (int i = 0; i < _lights.Count; i++)
            {
                var l = _lights[i];
                if (!l.IsLocal && (best == null || l.Intensity > best.Intensity)) best = l;
            }
            return best;
        }
    }

    /// <summary>
    /// Fills the visible lists for <paramref name="camera"/> on a viewport of the given aspect:
    /// shapes at least partly in view and not fully transparent, and the local lights that light
    /// them. Returns how many shapes were kept.
    /// </summary>
    public int Gather(Camera camera, float aspect)
    {
        _opaque.Clear();
        _transparent.Clear();
        var eye = camera.Transform.Position;
        var volume = camera.ViewVolume(aspect);
        PickLocalLights(eye, volume);
        for (int i = 0; i < _shapes.Count; i++)
        {
            var s = _shapes[i];
            if (s.Color.A <= 0.001f) continue;
            var m = s.WorldMatrix;
            var (center, radius) = s.BoundsOf(m);
            if (!volume.Sees(center, radius)) continue;
            s.DrawMatrix = m;
            s.DrawDistance = Vector3.Distance(eye, center);
            s.DrawRadius = radius;
            if (s.Color.A < 0.999f) _transparent.Add(s); else _opaque.Add(s);
        }
        if (_transparent.Count > 1) _transparent.Sort(FarthestFirst);
        // Near shapes first: the far ones behind them then fail the depth test before being shaded.
        if (_opaque.Count > 1) _opaque.Sort(NearestFirst);
        return _opaque.Count + _transparent.Count;
    }

    /// <summary>
    /// How much of light <paramref name="i"/> of <see cref="VisibleLights"/> to use: 1, except that
    /// the farthest of a full list fades out as the nearest light left out comes within
    /// <see cref="HandOverMetres"/> of it, so a light taking its place never pops on or off.
    /// </summary>
    public float VisibleLightWeight(int i) => i == MaxLocalLights - 1 ? _lastWeight : 1f;

    /// <summary>Over how many metres the last light of a full list hands over to the next nearest.</summary>
    public const float HandOverMetres = 4f;
    private float _lastWeight = 1f;

    // The nearest lights whose sphere of reach is in view, kept sorted by an insertion into a fixed list.
    private void PickLocalLights(Vector3 eye, in Camera.Frustum volume)
    {
        _localLights.Clear();
        float leftOut = float.PositiveInfinity;
        for (int i = 0; i < _lights.Count; i++)
        {
            var l = _lights[i];
            if (!l.IsLocal || l.Intensity <= 0f || l.Range <= 0f) continue;
            var at = l.Position;
            if (!volume.Sees(at, l.Range)) continue;
            float d = Vector3.Distance(eye, at);
            int n = _localLights.Count;
            if (n == MaxLocalLights)
            {
                if (d >= _localDistances[n - 1])
                {
                    leftOut = MathF.Min(leftOut, d);
                    continue;
                }
                leftOut = MathF.Min(leftOut, _localDistances[n - 1]);
                _localLights.RemoveAt(--n);
            }
            int k = n;
            while (k > 0 && _localDistances[k - 1] > d)
            {
                _localDistances[k] = _localDistances[k - 1];
                k--;
            }
            _localDistances[k] = d;
            _localLights.Insert(k, l);
        }
        _lastWeight = float.IsPositiveInfinity(leftOut) ? 1f
            : Math.Clamp((leftOut - _localDistances[MaxLocalLights - 1]) / HandOverMetres, 0f, 1f);
    }

    internal void Add(Camera c)
    {
        c.EnableStamp = ++_enableCounter;
        SlotLists.Add(_cameras, c, ref c.Slot);
    }

    internal void Remove(Camera c) => SlotLists.Remove(_cameras, ref c.Slot, static (x, s) => x.Slot = s);
    internal void Add(Light l) => SlotLists.Add(_lights, l, ref l.Slot);
    internal void Remove(Light l) => SlotLists.Remove(_lights, ref l.Slot, static (x, s) => x.Slot = s);
    internal void Add(ShapeRenderer s)
    {
        // Shapes shown for the first time later (a bullet's mark, the fight's people) make no garbage.
        s.Engine.MakeRoomForScene(_shapes, ref _roomForLoad);
        SlotLists.Add(_shapes, s, ref s.Slot);
        // The visible lists have room for every shape, so more of them coming into view makes no garbage.
        if (_opaque.Capacity < _shapes.Capacity)
        {
            _opaque.Capacity = _shapes.Capacity;
            _transparent.Capacity = _shapes.Capacity;
        }
    }
    internal void Remove(ShapeRenderer s) => SlotLists.Remove(_shapes, ref s.Slot, static (x, i) => x.Slot = i);
}
