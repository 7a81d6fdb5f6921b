using System.Runtime.CompilerServices;
using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Kits.Walking;

/// <summary>
/// Put on a popup or a panel that the player works with the pointer: while one of these is
/// active, the walking player lets go of the cursor (no mouse look, the pointer reaches the
/// interface) and takes it back when the last one closes.
/// </summary>
public sealed class CursorRelease : Component
{
    private static readonly ConditionalWeakTable<Engine, List<CursorRelease>> Live = new();

    /// <summary>True while any cursor-releasing panel is active in this engine.</summary>
    public static bool AnyActive(Engine engine) => Live.TryGetValue(engine, out var list) && list.Count > 0;

    protected internal override void OnEnabled() => Live.GetOrCreateValue(Engine).Add(this);
    protected internal override void OnDisabled() { if (Live.TryGetValue(Engine, out var list)) list.Remove(this); }
}
