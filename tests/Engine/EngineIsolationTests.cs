/*
 * Checks that state does not leak between engines or between tests. The first test runs two worlds
 * at once and looks up vehicles, cameras and the physics geometry count for each engine. The
 * second uses reflection: MutableStatics lists the writable class-wide fields, Changed makes a
 * different value for a field, and ProcessState.Reset must bring the first values back.
 */
using System.Reflection;
using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Vehicle;

namespace Checkpoint.Tests.Engine;

public class EngineIsolationTests
{
    [Fact]
    public void Two_engines_side_by_side_keep_their_own_vehicle_and_geometry_count()
    {
        var a = new TestWorld();
        var carA = new SceneObject(a.Engine, "CarA").AddComponent<CarController>();
        carA.canControl = true;
        var camA = new SceneObject(a.Engine, "CamA").AddComponent<ChaseCamera>();
        a.Step();
        long geometryA = a.Engine.Physics.GeometryVersion;

        // ActiveVehicle and ActiveCamera answer for the running engine, so they turn null here
        // although the first engine still has its car and camera.
        var b = new TestWorld();   // now the running engine
        Assert.Null(VehicleRegistry.ActiveVehicle);
        Assert.Null(VehicleRegistry.ActiveCamera);
        var carB = new SceneObject(b.Engine, "CarB").AddComponent<CarController>();
        carB.canControl = true;
        carB.Transform.Position = new System.Numerics.Vector3(3, 0, 3);
        b.Step();

        Assert.Same(carB, VehicleRegistry.ActiveVehicle);
        Assert.Same(carA, VehicleRegistry.VehicleOf(a.Engine));
        Assert.Same(camA, VehicleRegistry.CameraOf(a.Engine));
        Assert.Null(VehicleRegistry.CameraOf(b.Engine));
        // Moving things in one engine leaves the other's physics with nothing to work out again.
        Assert.Equal(geometryA, a.Engine.Physics.GeometryVersion);
        carA.Transform.Position = new System.Numerics.Vector3(1, 0, 1);
        Assert.Equal(geometryA + 1, a.Engine.Physics.GeometryVersion);
    }

    /// <summary>
    /// Constants and readonly fields are left out because they cannot be assigned again; what a
    /// readonly object holds is not looked at. Only the assembly that holds GameManager is
    /// searched.
    /// </summary>
    private static IEnumerable<FieldInfo> MutableStatics() =>
        typeof(GameManager).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)));

    /// <summary>
    /// Returns a value unequal to the current one, or null when the type is not handled, such as a
    /// struct without its own case. A class instance is made without running its constructor, so it
    /// has no side effects; it only has to be another reference.
    /// </summary>
    private static object? Changed(Type t, object? current)
    {
        if (t == typeof(bool)) return !(bool)current!;
        if (t == typeof(int)) return (int)current! + 7;
        if (t == typeof(float)) return (float)current! + 7f;
        if (t == typeof(double)) return (double)current! + 7d;
        if (t == typeof(long)) return (long)current! + 7L;
        if (t == typeof(string)) return current + "changed";
        if (t.IsEnum) return Enum.ToObject(t, Convert.ToInt64(current) + 1);
        if (!t.IsValueType && !t.IsAbstract && !t.IsInterface && !t.ContainsGenericParameters)
            return System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(t);
        return null;
    }

    [Fact]
    public void A_fresh_process_state_resets_every_class_wide_field_of_the_game()
    {
        ProcessState.Reset();
        var fields = MutableStatics().ToList();
        // An empty list would let the test pass without checking anything.
        Assert.NotEmpty(fields);
        var fresh = fields.ToDictionary(f => f, f => f.GetValue(null));
        foreach (var f in fields)
        {
            var changed = Changed(f.FieldType, f.GetValue(null));
            if (changed != null) f.SetValue(null, changed);
        }
        ProcessState.Reset();
        // Compared with Equals: an int that was 0 became 7 and must be 0 again, and a reference
        // must equal the one seen after the first reset.
        var kept = fields.Where(f => !Equals(f.GetValue(null), fresh[f]))
            .Select(f => $"{f.DeclaringType!.Name}.{f.Name}").ToList();
        Assert.True(kept.Count == 0, "not reset by ProcessState.Reset: " + string.Join(", ", kept));
    }
}
