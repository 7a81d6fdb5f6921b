namespace Checkpoint.Platform;

/// <summary>The interface layer: canvases, their elements and the pointer.</summary>
public sealed class UiSystem
{
    private readonly Engine _engine;
    internal UiSystem(Engine engine) { _engine = engine; }

    internal void RoutePointer() { }
}
