using System.Numerics;
using Checkpoint.Platform.Core;

namespace Checkpoint.Game.Presentation;

/// <summary>How loud a sound made somewhere in the world is where the player is (at the camera that shows the view).</summary>
public static class Earshot
{
    /// <summary>
    /// 1 within <paramref name="fullWithin"/> metres of the camera, then falling off with the
    /// distance (half as loud at twice the distance), to nothing at <paramref name="silentBeyond"/>
    /// metres. Without a camera, 1.
    /// </summary>
    public static float Of(Engine engine, Vector3 at, float fullWithin, float silentBeyond)
    {
        var camera = engine.Rendering.ActiveCamera;
        if (camera == null) return 1f;
        float d = Vector3.Distance(camera.Transform.Position, at);
        if (d <= fullWithin) return 1f;
        if (d >= silentBeyond) return 0f;
        // The fall-off, eased to nothing toward the far edge so nothing stops with a jump.
        float edge = (silentBeyond - d) / (silentBeyond - fullWithin);
        return fullWithin / d * MathF.Min(1f, edge * 4f);
    }
}
