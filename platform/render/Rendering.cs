namespace Checkpoint.Platform;

/// <summary>What the window host needs to draw the 3D view: the active camera, light and sky.</summary>
public sealed class Rendering
{
}
