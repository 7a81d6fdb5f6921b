namespace Checkpoint.Desktop.Window;

/// <summary>
/// Whether a frame draws the moving casters' shadow map. It starts from a copy of the still
/// casters' map, so in a frame that has just drawn that one, copying it would make the drawing
/// thread wait for the software renderer to finish it (3–4 ms each time the box steps). Such a
/// frame leaves the moving map for the next one instead: the view reads the map finished before
/// its frame anyway, with the box it was drawn for, so the shadows only lag one frame more. Never
/// two frames in a row (the box stepping every frame would otherwise freeze the moving shadows),
/// and not before any map is finished (the view has nothing else to read).
/// </summary>
public struct ShadowSchedule
{
    private bool _deferred;

    /// <param name="stillDrawn">this frame drew the still casters' map</param>
    /// <param name="hadMap">a finished map was there for the view before this frame</param>
    /// <param name="movingNeeded">something moved, or the still map was drawn since the moving map last was</param>
    public bool DrawMoving(bool stillDrawn, bool hadMap, bool movingNeeded)
    {
        bool defer = stillDrawn && hadMap && !_deferred && movingNeeded;
        _deferred = defer;
        return movingNeeded && !defer;
    }
}
