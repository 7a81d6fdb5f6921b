namespace Checkpoint.Platform.Core;

/// <summary>
/// Lists whose members remember their own index (their slot), so a member leaves in constant time:
/// the last member takes its place. The cameras, lights, shapes and emitters of the renderer, the
/// colliders and bodies of the physics world and the cameras' view blockers are kept this way.
/// </summary>
internal static class SlotLists
{
    /// <summary>Adds <paramref name="item"/> unless its slot says it is in already. False when it was.</summary>
    public static bool Add<T>(List<T> list, T item, ref int slot)
    {
        if (slot >= 0) return false;
        slot = list.Count;
        list.Add(item);
        return true;
    }

    /// <summary>
    /// Takes out the member in <paramref name="slot"/>, moving the last member into its place and
    /// telling it its new slot through <paramref name="setSlot"/>. False when it was not in.
    /// </summary>
    public static bool Remove<T>(List<T> list, ref int slot, Action<T, int> setSlot)
    {
        if (slot < 0) return false;
        int last = list.Count - 1;
        var moved = list[last];
        list[slot] = moved;
        setSlot(moved, slot);
        list.RemoveAt(last);
        slot = -1;
        return true;
    }
}
