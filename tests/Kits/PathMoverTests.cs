/*
 * Runs the movers that carry cars, figures and wheels through simulated time and checks where they
 * end up and which events they raise. Each test makes its world first, then the object and its
 * mover, advances the clock by a span worked out from speed and distance, and reads the transform.
 * The car tests share one set-up, whose event list shows the order of starts and ends as well as
 * their number. Vec3Near supplies the distance tolerance where a position need not match exactly.
 */
using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Paths;
using Checkpoint.Platform.Kits.Tween;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Kits;

public class PathMoverTests
{
    /// <summary>
    /// The car is left at its default place, so distances in the tests count from the origin. The
    /// list is filled by the handlers as the mover raises its events, so a test can check it at any
    /// moment.
    /// </summary>
    private static (TestWorld, PathMover, List<string>) Car()
    {
        var w = new TestWorld();
        var car = new SceneObject("Car");
        var mover = car.AddComponent<PathMover>();
        mover.Speed = 5f;
        // Zero means full speed from the first moment, which keeps the sums simple: distance is 5
        // m/s times the seconds advanced.
        mover.Acceleration = 0;
        var events = new List<string>();
        mover.MovementStarted += () => events.Add("start");
        mover.MovementEnded += () => events.Add("end");
        return (w, mover, events);
    }

    [Fact]
    public void A_mover_drives_through_every_waypoint_at_its_speed_and_reports_start_and_end()
    {
        var (w, mover, events) = Car();
        // Two legs of 5 m each, so at 5 m/s the corner comes after 1 s and the end after 2 s.
        mover.Path = WaypointPath.Create(null, "Path", new Vector3(0, 0, -5), new Vector3(5, 0, -5));
        mover.StartMoving();
        Assert.Equal(new[] { "start" }, events);
        w.Host.Advance(1f);
        Assert.Equal(new Vector3(0, 0, -5), mover.Transform.Position, new Vec3Near(0.1f));
        Assert.True(mover.IsMoving);
        // In all 2.05 s have passed, just over the 2 s needed. The position is then compared
        // without tolerance, so the mover must land on the last point and not run past it.
        w.Host.Advance(1.05f);
        Assert.Equal(new Vector3(5, 0, -5), mover.Transform.Position);
        Assert.Equal(new[] { "start", "end" }, events);
        Assert.False(mover.IsMoving);
        // It faces the way it went (+X is a yaw of -90 degrees).
        Assert.Equal(270f, mover.Transform.EulerAngles.Y, 0);
    }

    [Theory]
    [InlineData(0f)]   // full speed at once: it stops at once
    [InlineData(3.5f)] // brakes hard, then waits
    public void A_mover_held_by_someone_in_the_way_brakes_waits_and_drives_on_when_he_steps_aside(float acceleration)
    {
        var (w, mover, events) = Car();
        mover.Acceleration = acceleration;
        bool inTheWay = false;
        mover.HoldWhile = () => inTheWay;
        mover.Path = WaypointPath.Create(null, "Queue", new Vector3(0, 0, -30));
        mover.StartMoving();
        // The car is under way and far from its end: 10 m along without acceleration, or about 6.4
        // m at 3.5 m/s² (3.6 m while reaching 5 m/s, then 2.9 m at full speed).
        w.Host.Advance(2f);
        inTheWay = true;
        // This span has to cover the whole of the braking, because the place read next must not
        // change at all in the 3 s that follow.
        w.Host.Advance(1.5f);
        float stoppedAt = mover.Transform.Position.Z;
        w.Host.Advance(3f);
        Assert.Equal(stoppedAt, mover.Transform.Position.Z);
        Assert.True(mover.IsMoving, "it waits on its way, not at its end");
        Assert.Equal(new[] { "start" }, events);

        inTheWay = false;
        // Less than 24 m remain, about 5 s at full speed, so 12 s leaves room for speeding up and
        // slowing down. Driving on must not report a second start.
        w.Host.Advance(12f);
        Assert.Equal(new Vector3(0, 0, -30), mover.Transform.Position, new Vec3Near(0.01f));
        Assert.Equal(new[] { "start", "end" }, events);
    }

    [Fact]
    public void Disabled_or_stopped_movers_hold_still_and_a_new_path_starts_from_where_the_car_is()
    {
        var (w, mover, events) = Car();
        mover.Path = WaypointPath.Create(null, "Queue", new Vector3(0, 0, -10));
        mover.StartMoving();
        w.Host.Advance(1f);
        mover.Enabled = false;
        w.Host.Advance(1f);
        Assert.Equal(-5f, mover.Transform.Position.Z, 1);
        // Enabled and stopped with no step between, so the car gets no chance to drive on. From
        // here it is Stop, not the disabled state, that holds it.
        mover.Enabled = true;
        mover.Stop();
        w.Host.Advance(1f);
        Assert.Equal(-5f, mover.Transform.Position.Z, 1);
        // Being stopped short of the last point does not count as an end, so no "end" is reported.
        Assert.Equal(new[] { "start" }, events);

        // The car stands at -5, so this point is 2 m ahead and 0.4 s away. Starting again reports
        // a second "start", and only this path gets an "end".
        mover.Path = WaypointPath.Create(null, "Exit", new Vector3(0, 0, -7));
        mover.StartMoving();
        w.Host.Advance(1f);
        Assert.Equal(-7f, mover.Transform.Position.Z, 3);
        Assert.Equal(new[] { "start", "start", "end" }, events);
    }

    [Fact]
    public void With_acceleration_the_car_speeds_up_and_comes_to_rest_on_the_last_point()
    {
        var (w, mover, _) = Car();
        mover.Acceleration = 4f;
        mover.Path = WaypointPath.Create(null, "Path", new Vector3(0, 0, -20));
        mover.StartMoving();
        // At 4 m/s² half a second gives 4 × 0.5² / 2 = 0.5 m, the middle of the range allowed
        // below.
        w.Host.Advance(0.5f);
        float early = -mover.Transform.Position.Z;
        Assert.InRange(early, 0.3f, 0.8f);   // about a t^2/2 start, not 2.5 m at full speed
        Assert.True(w.Host.StepUntil(() => !mover.IsMoving, 15));
        Assert.Equal(-20f, mover.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_navigation_mover_walks_a_figure_through_its_corners_and_can_be_stopped()
    {
        var w = new TestWorld();
        var figure = new SceneObject("Runner");
        // The figure stands 0.5 m up while its route points lie at height 0. The checks expect it
        // to keep its own height and follow the route only across the ground.
        figure.Transform.Position = new Vector3(0, 0.5f, 0);
        var nav = figure.AddComponent<NavMover>();
        nav.Speed = 2f;
        int arrived = 0;
        nav.Arrived += () => arrived++;
        nav.SetRoute(new Vector3(2, 0, 0), new Vector3(2, 0, -2));
        // Each leg is 2 m, so at 2 m/s the corner is reached after 1 s. The further 1.1 s covers
        // the second leg with a little to spare.
        w.Host.Advance(1f);
        Assert.Equal(new Vector3(2, 0.5f, 0), figure.Transform.Position, new Vec3Near(0.05f));
        w.Host.Advance(1.1f);
        Assert.Equal(1, arrived);
        Assert.True(nav.HasArrived);
        Assert.Equal(-2f, figure.Transform.Position.Z, 1);

        // The new goal is 8 m off, 4 s of walking, so the stop after 0.5 s catches the figure on
        // its way. The arrival count stays at 1 because stopping is not arriving.
        nav.SetDestination(new Vector3(10, 0, -2));
        w.Host.Advance(0.5f);
        nav.Stop();
        var at = figure.Transform.Position;
        w.Host.Advance(1f);
        Assert.Equal(at, figure.Transform.Position);
        Assert.Equal(1, arrived);
    }

    [Fact]
    public void A_spinner_turns_only_while_enabled()
    {
        var w = new TestWorld();
        var wheel = new SceneObject("Wheel");
        var spin = wheel.AddComponent<Spinner>();
        spin.Axis = Vector3.UnitX;
        spin.DegreesPerSecond = 90f;
        w.Host.Advance(0.5f);
        // 90 degrees a second for 0.5 s is 45 degrees, compared to the nearest whole degree.
        Assert.Equal(45f, wheel.Transform.LocalEulerAngles.X, 0);
        spin.Enabled = false;
        w.Host.Advance(0.5f);
        Assert.Equal(45f, wheel.Transform.LocalEulerAngles.X, 0);
    }
}

/// <summary>Vectors equal within a distance.</summary>
public sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The limit itself counts as equal.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that compare equal must share a hash code. Nearness can chain from one vector to the
    /// next across any distance, so only a constant keeps that rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
