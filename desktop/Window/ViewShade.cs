using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;
using PColor = Checkpoint.Platform.Ui.Color;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Plain full-screen panels lying straight on the 3D view (the main menu's dimming shade), folded
/// into the view's own programs: every colour the view puts out becomes <c>c * Keep + Add</c>,
/// which is what blending the panels over it one after another gives. Blending a whole window of
/// pixels costs the software renderer as much again as a plain draw of them, and the shade then
/// costs nothing. The view's see-through shapes blend to the same result (the change is the same
/// straight line for every colour), glowing particles are added at <see cref="Keep"/> of their
/// brightness, and the default (no panel) changes nothing.
/// </summary>
public readonly struct ViewShade
{
    /// <summary>The share of the view's own colour that shows through the panels.</summary>
    public float Keep => 1f - _cover;
    /// <summary>What the panels add on top of it.</summary>
    public readonly Vector3 Add;
    // Stored as the cover, so that the zero value is no shade.
    private readonly float _cover;

    private ViewShade(float keep, Vector3 add) { _cover = 1f - keep; Add = add; }

    public bool IsNone => _cover == 0f && Add == Vector3.Zero;

    /// <summary>The shade of the first <paramref name="count"/> pieces of the draw list (plain panels, bottom first).</summary>
    public static ViewShade Of(IReadOnlyList<Component> drawList, int count)
    {
        var s = default(ViewShade);
        for (int i = 0; i < count; i++) s = s.Under(((Image)drawList[i]).Color);
        return s;
    }

    /// <summary>This shade with a panel of <paramref name="c"/> (its alpha its cover) blended over it.</summary>
    public ViewShade Under(PColor c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new ViewShade(Keep * (1f - a), Add * (1f - a) + new Vector3(c.R, c.G, c.B) * a);
    }

    /// <summary>A colour the view puts out, as it shows through the panels (its alpha kept).</summary>
    public PColor Apply(PColor c) => new(c.R * Keep + Add.X, c.G * Keep + Add.Y, c.B * Keep + Add.Z, c.A);

    /// <summary>A colour added onto what is there (a glow): only its own share shows.</summary>
    public PColor Added(PColor c) => new(c.R * Keep, c.G * Keep, c.B * Keep, c.A);

    /// <summary>For the programs: the colour added and the cover (zero for no shade).</summary>
    public Vector4 Uniform => new(Add, _cover);
}
