using Checkpoint.Game.Level;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// Flashes a police light bar while its siren sounds: red and blue halves take turns, bright and
/// dim, in real time. Without a siren of its own it follows the level's siren; with the siren
/// silent both halves stay dim.
/// </summary>
public class LightBarFlash : Component
{
    public ShapeRenderer? Red, Blue;
    public float Period = 0.5f;
    /// <summary>The siren it flashes with; the level's siren when none is set.</summary>
    public AudioSource? Siren;

    private Color _red, _blue;

    protected override void OnCreated()
    {
        if (Red != null) _red = Red.Color;
        if (Blue != null) _blue = Blue.Color;
    }

    protected override void OnStart()
    {
        Siren ??= GamePlayManager.instance?.SirenSound;
    }

    /// <summary>True while the bar is flashing.</summary>
    public bool Flashing => Siren == null || Siren.IsPlaying;

    protected override void OnFrame()
    {
        bool on = Flashing;
        bool redTurn = (Time.RealTime % Period) < Period / 2;
        if (Red != null) Red.Color = on && redTurn ? _red : _red.Scale(0.25f);
        if (Blue != null) Blue.Color = on && !redTurn ? _blue : _blue.Scale(0.25f);
    }
}
