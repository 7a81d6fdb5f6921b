using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Kits;

/// <summary>The heads-up pieces the first-person kits share: crosshair bars and the controls hint line.</summary>
public static class HeadsUp
{
    /// <summary>A thin outlined bar centred on the screen, <paramref name="at"/> pixels off the centre.</summary>
    public static Image Bar(SceneObject parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.Anchor(0.5f, 0.5f);
        r.AnchoredPosition = at;
        r.Size = size;
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = false;
        img.Outline = 1;
        img.OutlineColor = new Color(0, 0, 0, 0.6f);
        return img;
    }

    /// <summary>
    /// The line at the bottom of the screen that names the controls, as the object "Hint", on a dark
    /// backing that keeps it readable over bright ground and sky.
    /// </summary>
    public static Text ControlsHint(SceneObject overlay, string text)
    {
        var hintObject = new SceneObject("Hint", overlay);
        var hr = hintObject.AddComponent<UiRect>();
        hr.Anchor(0.5f, 1f);
        hr.AnchoredPosition = new Vector2(0, -24);
        hr.Size = new Vector2(700, 34);
        // The backing is drawn first, the text over it.
        var backing = hintObject.AddComponent<Image>();
        backing.Color = new Color(0.02f, 0.04f, 0.08f, 0.78f);
        backing.CornerRadius = 10;
        backing.RaycastTarget = false;
        var hint = hintObject.AddComponent<Text>();
        hint.Value = text;
        hint.FontSize = 18;
        hint.Color = new Color(1, 1, 1, 0.92f);
        return hint;
    }
}
