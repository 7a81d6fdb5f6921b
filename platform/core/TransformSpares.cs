namespace Checkpoint.Platform.Core;

/// <summary>
/// Spare parts that transforms take the first time they need them (a world matrix, a set of
/// angles): made at each scene's load, so a transform asked for the first time during play makes
/// no garbage, while transforms that never need them stay small.
/// </summary>
internal sealed class TransformSpares
{
    /// <summary>How many of each kind are ready after a scene's load.</summary>
    public const int Kept = 512;

    private readonly Stack<Transform.WorldMatrix> _worlds = new(Kept);
    private readonly Stack<Transform.EulerSet> _eulers = new(Kept);

    public Transform.WorldMatrix World() => _worlds.Count > 0 ? _worlds.Pop() : new Transform.WorldMatrix();
    public Transform.EulerSet Euler() => _eulers.Count > 0 ? _eulers.Pop() : new Transform.EulerSet();

    /// <summary>Tops both kinds up to <see cref="Kept"/>.</summary>
    public void TopUp()
    {
        while (_worlds.Count < Kept) _worlds.Push(new Transform.WorldMatrix());
        while (_eulers.Count < Kept) _eulers.Push(new Transform.EulerSet());
    }
}
