using System.Numerics;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Frontend;

/// <summary>Interface pieces shared by the front-end screens: loading screens, notices, icons, the coin pill.</summary>
public static class FrontendKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A full-screen loading screen with a bar that fills over <paramref name="seconds"/>; hidden.</summary>
    public static SceneObject LoadingScreen(SceneObject canvas, string name, string text, string? note = null, float seconds = 4f)
    {
        var screen = UiKit.Backdrop(canvas, name, new Color(0.03f, 0.06f, 0.12f, 1f));
        var badge = Icon(screen, "Badge", MenuArt.Badge, Center, new Vector2(0, -150), new Vector2(110, 124));
        badge.RaycastTarget = false;
        UiKit.Label(screen, "Text", text, Center, new Vector2(0, -30), new Vector2(800, 60), Style.Title).Bold = true;
        var track = UiKit.Group(screen, "Track", Center, new Vector2(0, 40), new Vector2(520, 22));
        var trackImg = track.AddComponent<Image>();
        trackImg.Color = new Color(1, 1, 1, 0.15f);
        trackImg.CornerRadius = 11;
        var bar = UiKit.Fill(track, "Bar");
        var img = bar.AddComponent<Image>();
        img.Color = Style.Primary; img.Fill = FillMethod.Horizontal; img.FillAmount = 0; img.CornerRadius = 11;
        if (note != null)
            UiKit.Label(screen, "Note", note, Center, new Vector2(0, 100), new Vector2(800, 40), Style.Small, color: Style.TextDim);
        var progress = screen.AddComponent<LoadingProgress>();
        progress.Bar = img; progress.Seconds = seconds;
        screen.SetActive(false);
        return screen;
    }

    /// <summary>A popup with a title and a message and no buttons (it closes by itself); hidden.</summary>
    public static SceneObject Notice(SceneObject canvas, string name, string title, string message)
    {
        var (popup, panel) = UiKit.Popup(canvas, name, title, new Vector2(580, 300));
        UiKit.Label(panel, "Message", message, Center, new Vector2(0, 20), new Vector2(520, 120), Style.Body);
        popup.SetActive(false);
        return popup;
    }

    /// <summary>A popup with a message and two buttons; hidden. Returns the popup object.</summary>
    public static SceneObject Question(SceneObject canvas, string name, string title, string message,
        string yes, Action onYes, string no, Action onNo, Color? yesFace = null, float height = 360)
    {
        var (popup, panel) = UiKit.Popup(canvas, name, title, new Vector2(UiKit.PopupWidth, height));
        UiKit.Label(panel, "Message", message, Center, new Vector2(0, -20), new Vector2(UiKit.PopupWidth - 60, height - 200), Style.Body);
        UiKit.Button(panel, "YesBtn", yes, new Vector2(0.5f, 1), new Vector2(-140, -56), new Vector2(250, 64), onYes, yesFace ?? Style.Primary);
        UiKit.Button(panel, "NoBtn", no, new Vector2(0.5f, 1), new Vector2(140, -56), new Vector2(250, 64), onNo);
        popup.SetActive(false);
        return popup;
    }

    public static Image Icon(SceneObject parent, string name, Picture picture, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = UiKit.Group(parent, name, anchor, position, size);
        var img = o.AddComponent<Image>();
        img.Picture = picture;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>The coin balance: a rounded pill with the coin icon and the number; returns the number's label.</summary>
    public static Text CoinPill(SceneObject parent, Vector2 anchor, Vector2 position)
    {
        var pill = UiKit.Group(parent, "Coins", anchor, position, new Vector2(220, 60));
        var img = pill.AddComponent<Image>();
        img.Color = new Color(0.02f, 0.05f, 0.12f, 0.75f);
        img.CornerRadius = 30; img.Outline = 2; img.OutlineColor = Style.Primary.WithAlpha(0.8f);
        Icon(pill, "CoinIcon", MenuArt.Coin, new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(46, 46));
        var text = UiKit.Label(pill, "CoinText", "0", new Vector2(0, 0.5f), new Vector2(130, 0), new Vector2(150, 50),
            Style.Heading, TextAlign.Left, Style.Primary);
        text.Bold = true;
        return text;
    }

    /// <summary>A button with an icon at its left and a label.</summary>
    public static Button IconButton(SceneObject parent, string name, string label, Picture icon, Vector2 anchor,
        Vector2 position, Vector2 size, Action onClick, Color? face = null)
    {
        var b = UiKit.Button(parent, name, label, anchor, position, size, onClick, face);
        var labelRect = b.Object.Find("Label")!.GetComponent<UiRect>()!;
        labelRect.AnchoredPosition = new Vector2(size.Y * 0.35f, 0);
        Icon(b.Object, "Icon", icon, new Vector2(0, 0.5f), new Vector2(size.Y * 0.55f, 0), new Vector2(size.Y * 0.62f, size.Y * 0.62f));
        return b;
    }

    /// <summary>A dark full-screen tint over the 3D backdrop, so the interface reads well; it takes no clicks.</summary>
    public static void Shade(SceneObject canvas, Color color)
    {
        var o = UiKit.Fill(canvas, "Shade");
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = false;
    }
}
