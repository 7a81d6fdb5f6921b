using Checkpoint.Platform;

namespace Checkpoint.Game;

/// <summary>The main menu. Its class-wide popup flag is also cleared by the in-level reward offer.</summary>
public partial class MenuScript : Component
{
    /// <summary>True while one of the menu's popups holds the screen.</summary>
    public static bool isPress;
}
