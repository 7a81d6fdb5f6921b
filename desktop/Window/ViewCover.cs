using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Desktop.Window;

/// <summary>How much of the 3D view the interface leaves to be seen.</summary>
public enum ViewCoverKind
{
    /// <summary>The view shows, live.</summary>
    None,
    /// <summary>A see-through full-screen panel lies over it: a still of the view does as well.</summary>
    Translucent,
    /// <summary>An opaque full-screen panel hides it: nothing of it needs drawing.</summary>
    Opaque,
}

/// <summary>
/// Finds the topmost full-screen plain panel in the interface's draw list: a rectangle of one
/// colour (no picture, no rounded corners, not partly filled, not a button, whose look changes
/// under the pointer) covering the whole window. Opaque, it hides the 3D view; dark enough to
/// dim the view to half or less, it stands over a still.
/// </summary>
public static class ViewCover
{
    /// <summary>The least opacity over which a still of the view is drawn instead of the live view.</summary>
    public const float StillOpacity = 0.5f;

    public static (ViewCoverKind Kind, Image? Panel) Find(IReadOnlyList<Component> drawList, float width, float height)
    {
        Image? translucent = null;
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            if (drawList[i] is not Image img || img.Color.A < StillOpacity || !IsPlainFullScreen(img, width, height)) continue;
            float a = img.Color.A;
            if (a >= 0.999f) return (ViewCoverKind.Opaque, img);
            if (a >= StillOpacity) translucent ??= img;
        }
        return translucent == null ? (ViewCoverKind.None, null) : (ViewCoverKind.Translucent, translucent);
    }

    /// <summary>
    /// How many pieces at the bottom of the draw list are full-screen plain panels: lying
    /// straight on the view, they can be laid over it before it is stretched to the window.
    /// </summary>
    public static int PanelsOnTheView(IReadOnlyList<Component> drawList, float width, float height)
    {
        int n = 0;
        while (n < drawList.Count && drawList[n] is Image img && IsPlainFullScreen(img, width, height)) n++;
        return n;
    }

    /// <summary>A rectangle of one colour over the whole window whose look does not change under the pointer.</summary>
    public static bool IsPlainFullScreen(Image img, float width, float height)
    {
        if (img.Picture != null || img.CornerRadius > 0 || (img.Fill != FillMethod.None && img.FillAmount < 1f)) return false;
        if (img.Object.GetComponent<Button>() != null) return false;
        var rect = img.Object.GetComponent<UiRect>();
        if (rect == null) return false;
        var r = rect.Screen;
        const float slack = 0.5f;
        return r.X <= slack && r.Y <= slack && r.X + r.Width >= width - slack && r.Y + r.Height >= height - slack;
    }
}
