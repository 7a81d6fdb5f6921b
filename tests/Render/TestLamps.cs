using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;

namespace Checkpoint.Tests.Render;

/// <summary>Lamps for the lighting tests: a light on an object of its own at a world point, a spot looking along -Z.</summary>
internal static class TestLamps
{
    public static Light At(string name, Vector3 at, float range, LightKind kind, float intensity)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var l = o.AddComponent<Light>();
        l.Kind = kind;
        l.Range = range;
        l.Intensity = intensity;
        return l;
    }
}
