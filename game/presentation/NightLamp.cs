using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// A lamp that is lit when its level's mood says so (dusk, night, rain): its lights shine and its
/// bulbs glow in their lit colour; by day the lights are off and the bulbs show their daytime
/// colour under the sun. A street lamp, the booth's window, a car's head and tail lamps. Nothing
/// outside a level with such a mood (the menu's show cars) is lit.
/// </summary>
public sealed class NightLamp : Component
{
    private readonly List<(ShapeRenderer Shape, Color Lit, Color Unlit, bool GlowsByDay)> _bulbs = new();
    private readonly List<Light> _lights = new();
    private readonly List<ShapeRenderer> _halos = new();

    /// <summary>Whether the lamp is lit now.</summary>
    public bool IsLit { get; private set; }
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>
    /// A shape that glows in <paramref name="lit"/> while lit and shows <paramref name="unlit"/> otherwise:
    /// under the sun, or glowing in it too when <paramref name="glowsByDay"/> (a window's pane, whose
    /// picture already holds the daylight it shows, and which the sun's shade must not blacken).
    /// </summary>
    public NightLamp Bulb(ShapeRenderer shape, Color lit, Color unlit, bool glowsByDay = false)
    {
        _bulbs.Add((shape, lit, unlit, glowsByDay));
        Show(shape, lit, unlit, IsLit, glowsByDay);
        return this;
    }

    /// <summary>A soft glow round a bulb (a see-through glowing shape), there only while lit.</summary>
    public NightLamp Halo(ShapeRenderer halo)
    {
        _halos.Add(halo);
        ShowHalo(halo, IsLit);
        return this;
    }

    /// <summary>A light that shines while the lamp is lit.</summary>
    public NightLamp Shine(Light light)
    {
        _lights.Add(light);
        light.Enabled = IsLit;
        return this;
    }

    protected override void OnEnabled() => SetLit(GetComponentInParent<LevelMood>()?.LampsLit == true);

    public void SetLit(bool lit)
    {
        IsLit = lit;
        foreach (var (shape, on, off, byDay) in _bulbs) Show(shape, on, off, lit, byDay);
        foreach (var l in _lights) l.Enabled = lit;
        foreach (var h in _halos) ShowHalo(h, lit);
    }

    // An unlit glow neither draws nor turns to the camera.
    private static void ShowHalo(ShapeRenderer halo, bool on)
    {
        halo.Enabled = on;
        if (halo.GetComponent<FacesCamera>() is { } turn) turn.Enabled = on;
    }

    private static void Show(ShapeRenderer shape, Color lit, Color unlit, bool on, bool glowsByDay)
    {
        shape.Color = on ? lit : unlit;
        shape.Emissive = on || glowsByDay;
    }
}
