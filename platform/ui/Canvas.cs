namespace Checkpoint.Platform;

/// <summary>
/// Root of an interface tree, drawn over the 3D view. Its space is 720 units high and as wide as
/// the window's aspect ratio makes it, so elements and text scale with the window.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceHeight = 720f;

    /// <summary>Higher orders are drawn later (on top) and take the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// A modal canvas (an advertisement, a consent form) holds the input while it is on screen:
    /// the pointer and the focus keys reach only its controls, and the game sees no input.
    /// </summary>
    public bool Modal { get; set; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale => Engine.Device.ScreenHeight / ReferenceHeight;
    /// <summary>Width in canvas units.</summary>
    public float Width => Engine.Device.ScreenWidth / Scale;

    protected internal override void OnEnabled() => Engine.Ui.Add(this);
    protected internal override void OnDisabled() => Engine.Ui.Remove(this);
}
