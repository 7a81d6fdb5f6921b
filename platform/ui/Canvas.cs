using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Ui;

/// <summary>
/// Root of an interface tree, drawn over the 3D view. The interface is laid out for a 1280x720
/// screen; on another window it is scaled by the smaller of width/1280 and height/720 (times the
/// interface scale, <see cref="UiSystem.InterfaceScale"/>), so at 100 % the canvas is always at
/// least 1280 units wide and 720 high: anchored elements keep to their edges and a wider or taller
/// window gives the room between them. A larger interface scale leaves fewer units; panels that
/// would not fit then shrink to the screen (<see cref="UiRect.FitOnScreen"/>).
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;

    /// <summary>Higher orders are drawn later (on top) and take the pointer first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            Object?.Engine.Lifecycle.StructureChanged();
        }
    }
    private int _sortOrder;

    /// <summary>
    /// A modal canvas (an advertisement, a consent form) holds the input while it is on screen:
    /// the pointer and the focus keys reach only its controls, and the game sees no input.
    /// </summary>
    public bool Modal
    {
        get => _modal;
        set
        {
            if (_modal == value) return;
            _modal = value;
            Object?.Engine.Lifecycle.StructureChanged();
        }
    }
    private bool _modal;

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale => ScaleFor(Engine.Device.ScreenWidth, Engine.Device.ScreenHeight, Engine.Ui.InterfaceScale);
    /// <summary>Width in canvas units.</summary>
    public float Width => Engine.Device.ScreenWidth / Scale;
    /// <summary>Height in canvas units.</summary>
    public float Height => Engine.Device.ScreenHeight / Scale;

    /// <summary>Window pixels per canvas unit on a screen of this size.</summary>
    public static float ScaleFor(int screenWidth, int screenHeight, float interfaceScale = 1f)
    {
        float s = MathF.Min(Math.Max(1, screenWidth) / ReferenceWidth, Math.Max(1, screenHeight) / ReferenceHeight) * interfaceScale;
        return s > 1e-4f ? s : 1e-4f;
    }

    protected internal override void OnEnabled() => Engine.Ui.Add(this);
    protected internal override void OnDisabled() => Engine.Ui.Remove(this);
}
