using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Tween;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// Slides an interface panel in from outside the screen to its resting place every time it is
/// shown: it starts one screen size beyond the chosen edge and covers the same fraction of the
/// remaining distance each frame.
/// </summary>
public sealed class UISlideIn : Component
{
    public enum SlideType { FromBottom = 0, FromTop = 1, FromLeft = 2, FromRight = 3 }

    public SlideType slideType;
    public UiRect? rectObject;
    /// <summary>The resting position (the anchored position when the panel was created).</summary>
    public Vector2 anchoredPosition;
    /// <summary>The current animated position.</summary>
    public Vector2 startingPosition;
    /// <summary>Smoothing per frame, 0 (never moves) to 1 (arrives in one frame).</summary>
    public float smooth;

    private bool Vertical => slideType is SlideType.FromBottom or SlideType.FromTop;

    protected override void OnCreated()
    {
        rectObject = GetComponent<UiRect>();
        if (rectObject == null)
        {
            Engine.Log.Error($"{Describe()} is not on an interface rectangle");
            return;
        }
        startingPosition = anchoredPosition = rectObject.AnchoredPosition;
    }

    protected override void OnEnabled() => OpenWindow();

    /// <summary>Puts the panel one screen size beyond its edge and slides it in again.</summary>
    public void OpenWindow()
    {
        if (rectObject == null) return;
        var current = rectObject.AnchoredPosition;
        float width = Engine.Device.ScreenWidth, height = Engine.Device.ScreenHeight;
        // Interface y grows downwards, so the bottom edge lies at larger y.
        switch (slideType)
        {
            case SlideType.FromBottom: startingPosition.Y = current.Y + height; break;
            case SlideType.FromTop: startingPosition.Y = current.Y - height; break;
            case SlideType.FromLeft: startingPosition.X = current.X - width; break;
            case SlideType.FromRight: startingPosition.X = current.X + width; break;
        }
        rectObject.AnchoredPosition = startingPosition;
    }

    protected override void OnFrame()
    {
        if (rectObject == null) return;
        if (Vertical) startingPosition.Y = SmoothStep(startingPosition.Y, anchoredPosition.Y, smooth);
        else startingPosition.X = SmoothStep(startingPosition.X, anchoredPosition.X, smooth);
        rectObject.AnchoredPosition = startingPosition;
    }

    /// <summary>a + (b - a)(3t² - 2t³), with t limited to 0..1.</summary>
    public static float SmoothStep(float a, float b, float t)
    {
        t = float.IsFinite(t) ? Math.Clamp(t, 0f, 1f) : 0f;
        return a + (b - a) * Ease.Smooth(t);
    }
}
