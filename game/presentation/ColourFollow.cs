using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Tween;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// Glass over lamps that switch at once: each shape of <see cref="Shades"/> takes the colour of
/// the shape at the same place in <see cref="Lamps"/>, but eases into a new colour over
/// <see cref="Seconds"/> of game time instead of jumping (a paused game holds it). The lamps keep
/// their own colour, which is what the game reads; the eye sees the glass.
/// </summary>
public sealed class ColourFollow : Component
{
    public ShapeRenderer[] Lamps = Array.Empty<ShapeRenderer>();
    public ShapeRenderer[] Shades = Array.Empty<ShapeRenderer>();
    public float Seconds = 0.45f;

    private Color[] _from = Array.Empty<Color>(), _to = Array.Empty<Color>();
    private float[] _t = Array.Empty<float>();

    protected override void OnEnabled()
    {
        // Shown for the first time (or again): the glass is at once what the lamps show.
        int n = Math.Min(Lamps.Length, Shades.Length);
        if (_t.Length != n) { _from = new Color[n]; _to = new Color[n]; _t = new float[n]; }
        for (int i = 0; i < n; i++)
        {
            _from[i] = _to[i] = Lamps[i].Color;
            _t[i] = 1f;
            Shades[i].Color = Lamps[i].Color;
            Shades[i].Emissive = Lamps[i].Emissive;
        }
    }

    protected override void OnFrame()
    {
        float dt = Time.FrameDelta;
        for (int i = 0; i < _t.Length; i++)
        {
            var lamp = Lamps[i].Color;
            if (lamp != _to[i])
            {
                // A new colour: the fade starts from what the glass shows now.
                _from[i] = Shades[i].Color;
                _to[i] = lamp;
                _t[i] = 0f;
            }
            if (_t[i] >= 1f) continue;
            if (dt <= 0f) continue;
            _t[i] = Seconds > 0f ? MathF.Min(1f, _t[i] + dt / Seconds) : 1f;
            float s = Ease.Smooth(_t[i]);
            Shades[i].Color = _t[i] >= 1f ? _to[i] : Color.Lerp(_from[i], _to[i], s);
            Shades[i].Emissive = Lamps[i].Emissive;
        }
    }
}
