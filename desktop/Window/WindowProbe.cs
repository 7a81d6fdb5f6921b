using Checkpoint.Platform.Core;

namespace Checkpoint.Desktop.Window;

/// <summary>What one frame of the window host cost, in <see cref="System.Diagnostics.Stopwatch"/> ticks.</summary>
/// <param name="Update">the engine's frame: input, physics, behaviours, routines, destruction</param>
/// <param name="Draw">handing the 3D view and the interface to the graphics library (up to the swap)</param>
/// <param name="Interface">the part of <paramref name="Draw"/> spent on the interface</param>
/// <param name="Present">finishing the frame: the swap and whatever the driver does there</param>
/// <param name="Interval">from the start of the previous frame to the start of this one (0 on the first)</param>
/// <param name="Shapes">3D shapes in view</param>
/// <param name="DrawCalls">draws handed over for them (a batch of many shapes is one)</param>
public readonly record struct WindowFrameTiming(long Update, long Draw, long Interface, long Present, long Interval, int Shapes, int DrawCalls);

/// <summary>
/// Lets a measuring program watch the window host frame by frame and act as the player: it
/// arranges the game before the first scene loads, gives input before each frame, hears what
/// each frame cost, and says when the run is over.
/// </summary>
public interface IWindowProbe
{
    /// <summary>The engine is made and its scenes registered; the first scene loads after this.</summary>
    void Booting(Engine engine);
    /// <summary>Input has been sampled; the engine's frame runs next.</summary>
    void BeforeFrame(Engine engine);
    /// <summary>The frame is on screen.</summary>
    void AfterFrame(Engine engine, in WindowFrameTiming timing);
    /// <summary>True to close the window after this frame.</summary>
    bool Finished { get; }
}
