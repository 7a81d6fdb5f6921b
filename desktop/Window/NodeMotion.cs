using System.Numerics;
using Checkpoint.Platform.Core;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Follows how the objects that carry shapes move: for each transform, the frame in which its
/// own position, rotation or scale (relative to its parent) last changed. A value set again
/// unchanged does not count as a move.
/// </summary>
internal sealed class NodeMotion
{
    /// <summary>Never moved since it was first seen.</summary>
    public const long Never = long.MinValue / 2;

    internal sealed class Node
    {
        public readonly Transform Transform;
        public long LastMoved = Never;
        public long Checked = -1;
        internal Node? ParentNode;
        internal bool ParentKnown;
        private Vector3 _position, _scale;
        private Quaternion _rotation;

        public Node(Transform t)
        {
            Transform = t;
            _position = t.LocalPosition;
            _rotation = t.LocalRotation;
            _scale = t.LocalScale;
        }

        public void Check(long frame)
        {
            if (Checked == frame) return;
            bool first = Checked < 0;
            Checked = frame;
            var t = Transform;
            var p = t.LocalPosition;
            var r = t.LocalRotation;
            var s = t.LocalScale;
            if (first) { _position = p; _rotation = r; _scale = s; return; }
            if (p == _position && r == _rotation && s == _scale) return;
            _position = p; _rotation = r; _scale = s;
            LastMoved = frame;
        }
    }

    private readonly Dictionary<Transform, Node> _nodes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Transform> _gone = new();

    public int Count => _nodes.Count;

    public Node For(Transform t)
    {
        if (!_nodes.TryGetValue(t, out var n))
        {
            n = new Node(t);
            _nodes[t] = n;
        }
        return n;
    }

    /// <summary>
    /// Makes the nodes of <paramref name="t"/> and every object above it now, so following a shape
    /// shown for the first time later makes none (a scene's load). A node counts from its first
    /// check, as if made then: what its object did before it was first seen is no move.
    /// </summary>
    public void Adopt(Transform t)
    {
        for (var at = t; at != null; at = at.Parent) For(at);
    }

    /// <summary>
    /// The node of <paramref name="n"/>'s parent now, or null at the top. An object given
    /// another parent has moved, whatever its own values.
    /// </summary>
    private Node? Parent(Node n, long frame)
    {
        var p = n.Transform.Parent;
        if (n.ParentKnown && n.ParentNode?.Transform == p) return n.ParentNode;
        if (n.ParentKnown) n.LastMoved = frame;
        n.ParentKnown = true;
        return n.ParentNode = p == null ? null : For(p);
    }

    /// <summary>
    /// Checks <paramref name="own"/> and every node above it this frame; returns the lowest of
    /// them that moved within the last <paramref name="hold"/> frames, or null when none did.
    /// </summary>
    public Node? LowestMoving(Node own, long frame, long hold)
    {
        Node? moving = null;
        for (Node? n = own; n != null;)
        {
            n.Check(frame);
            var parent = Parent(n, frame);
            if (moving == null && frame - n.LastMoved < hold) moving = n;
            n = parent;
        }
        return moving;
    }

    /// <summary>
    /// Forgets nodes no shape has asked about since <paramref name="frame"/> (their objects are gone
    /// or hidden); nodes made for the load and never asked about yet are kept for their first show.
    /// </summary>
    public void ForgetUnseenSince(long frame)
    {
        _gone.Clear();
        foreach (var (t, n) in _nodes) if (n.Checked >= 0 && n.Checked < frame) _gone.Add(t);
        foreach (var t in _gone) _nodes.Remove(t);
        _gone.Clear();
    }

    public void Clear() => _nodes.Clear();
}
