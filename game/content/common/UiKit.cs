using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Common;

/// <summary>Small builders for interface objects so scene code reads as a layout.</summary>
public static class UiKit
{
    /// <summary>A canvas root object.</summary>
    public static SceneObject Canvas(string name, int sortOrder = 0, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>An empty rectangle (a group) placed by anchor and offset.</summary>
    public static SceneObject Group(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.Anchor(anchor.X, anchor.Y);
        r.AnchoredPosition = position;
        r.Size = size;
        return o;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name, float inset = 0)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Stretch(inset);
        return o;
    }

    /// <summary>A full-screen dimmed backdrop that blocks what is behind it.</summary>
    public static SceneObject Backdrop(SceneObject parent, string name, Color? color = null)
    {
        var o = Fill(parent, name);
        o.AddComponent<Image>().Color = color ?? Style.Backdrop;
        return o;
    }

    /// <summary>A rounded panel with an outline, kept clear of banners and whole on screen.</summary>
    public static Image Panel(SceneObject o, Color? color = null)
    {
        var img = o.AddComponent<Image>();
        img.Color = color ?? Style.Panel;
        img.CornerRadius = Style.Corner;
        img.Outline = 2;
        img.OutlineColor = Style.PanelEdge;
        if (o.GetComponent<UiRect>() is { } rect) rect.KeepClearOfAds = rect.FitOnScreen = true;
        return img;
    }

    /// <summary>
    /// The widest a popup may be: on a 1280-unit-wide screen it leaves 360 units each side, room
    /// for the medium-rectangle banner that shows beside popups.
    /// </summary>
    public const float PopupWidth = 560;

    /// <summary>A centred modal panel on a backdrop; returns the backdrop (the popup object) and the panel.</summary>
    public static (SceneObject popup, SceneObject panel) Popup(SceneObject canvas, string name, string title, Vector2 size)
    {
        var popup = Backdrop(canvas, name);
        var panel = Group(popup, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Panel(panel);
        var header = new SceneObject("Title", panel);
        var hr = header.AddComponent<UiRect>();
        hr.AnchorMin = new Vector2(0, 0); hr.AnchorMax = new Vector2(1, 0); hr.Pivot = new Vector2(0.5f, 0);
        hr.Size = new Vector2(-24, 70); hr.AnchoredPosition = new Vector2(0, 14);
        var t = header.AddComponent<Text>();
        t.Value = title; t.FontSize = Style.Heading; t.Bold = true; t.Color = Style.Primary;
        return (popup, panel);
    }

    public static Text Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = Style.Body, TextAlign align = TextAlign.Center, Color? color = null)
    {
        var o = Group(parent, name, anchor, position, size);
        var t = o.AddComponent<Text>();
        t.Value = text; t.FontSize = fontSize; t.Align = align; t.Color = color ?? Style.TextLight;
        // Headings and the coin balance are read at a glance: advertisements keep off them as off panels.
        if (fontSize >= Style.Heading) o.GetComponent<UiRect>()!.KeepClearOfAds = true;
        return t;
    }

    /// <summary>A button with a coloured rounded face and a centred label.</summary>
    public static Button Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position,
        Vector2 size, Action onClick, Color? face = null, Color? textColor = null, float fontSize = Style.Body)
    {
        var o = Group(parent, name, anchor, position, size);
        var img = o.AddComponent<Image>();
        img.Color = face ?? Style.Secondary;
        img.CornerRadius = Math.Min(Style.Corner, size.Y / 2);
        img.Outline = 2;
        img.OutlineColor = new Color(0, 0, 0, 0.35f);
        var b = o.AddComponent<Button>();
        b.OnClick(onClick);
        var lo = Fill(o, "Label", 6);
        var t = lo.AddComponent<Text>();
        t.Value = label; t.FontSize = fontSize; t.Bold = true;
        t.Color = textColor ?? (face == Style.Primary ? Style.PrimaryText : Style.TextLight);
        return b;
    }

    /// <summary>The text label among the children of an object (the first one, inactive ones included).</summary>
    public static Text? TextIn(SceneObject? o) => o?.GetComponentInChildren<Text>(includeInactive: true);
}
