using Checkpoint.Platform;

namespace Checkpoint.Game;

/// <summary>Flashes a police light bar: red and blue halves take turns, bright and dim, in real time.</summary>
public class LightBarFlash : Component
{
    public ShapeRenderer? Red, Blue;
    public float Period = 0.5f;

    private Color _red, _blue;

    protected override void OnCreated()
    {
        if (Red != null) _red = Red.Color;
        if (Blue != null) _blue = Blue.Color;
    }

    protected override void OnFrame()
    {
        bool redTurn = (Time.RealTime % Period) < Period / 2;
        if (Red != null) Red.Color = redTurn ? _red : _red.Scale(0.25f);
        if (Blue != null) Blue.Color = redTurn ? _blue.Scale(0.25f) : _blue;
    }
}
