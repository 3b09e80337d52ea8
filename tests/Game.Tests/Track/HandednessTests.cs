/*
 * Pins down which side is right, using a real car as the reference instead of a sign convention.
 * CarBesideRail takes the direction from the left front wheel to the right one and puts a rail on
 * that side; the tests then check that the Handedness helpers, a physics ray and a positive steer
 * agree with it. The theories run for two headings, so a helper that mixes up world and local axes
 * cannot pass by luck. The last test needs no car and checks the turning helpers on plain vectors.
 */
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Game.Track;
using StuntDrive.Testing;
using StuntDrive.Vehicles;

namespace StuntDrive.Game.Tests.Track;

public class HandednessTests
{
    private const float RailGap = 4f;

    /// <summary>
    /// One heading lies along a world axis and one is diagonal, at -45 degrees between two axes.
    /// The diagonal one is not of unit length, so the rail's rotation normalises it.
    /// </summary>
    public static TheoryData<float, float> Headings() => new() { { 0f, 1f }, { 1f, -1f } };

    /// <summary>
    /// A settled car and a rail beside it on the side of the car's own right wheels: the side the package calls
    /// right, and the one a positive steer turns to.
    /// </summary>
    private static (CarRig rig, VehicleController car, SceneObject rail) CarBesideRail(Vector3 heading)
    {
        var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0), heading);
        // Leaves the inputs to the test, which writes gas and steer itself.
        car.AcceptsPlayerInput = false;
        var wheelsRight = Vector3.Normalize(car.FrontRightWheel!.WorldPosition - car.FrontLeftWheel!.WorldPosition);
        // Flattened and normalised again, because a car leaning on its springs would otherwise
        // tilt the direction and bring the rail closer than RailGap on the level.
        wheelsRight.Y = 0;
        wheelsRight = Vector3.Normalize(wheelsRight);

        var rail = new SceneObject("Rail");
        // The rail's long side, 60 units of local Z, follows the heading, so the car still has it
        // alongside after driving forward.
        rail.Transform.SetPositionAndRotation(car.Transform.Position with { Y = 0.6f } + wheelsRight * RailGap,
            MathUtil.LookRotation(Vector3.Normalize(heading), Vector3.UnitY));
        rail.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 1.2f, 60f);
        return (rig, car, rail);
    }

    [Theory]
    [MemberData(nameof(Headings))]
    public void The_right_ray_finds_a_rail_on_the_cars_right_and_the_left_ray_does_not(float hx, float hz)
    {
        var (rig, car, rail) = CarBesideRail(new Vector3(hx, 0, hz));
        // Deconstruction cannot declare a using variable, so the rig gets a second name that
        // disposes it at the end of the test.
        using var owner = rig;
        var t = car.Transform;
        var origin = t.Position;

        Assert.True(Physics.Raycast(origin, Handedness.RightOf(t), out var hit, 8f, ignore: car.Body), "right ray");
        Assert.Same(rail, hit.Object);
        // The rail is 0.3 thick, so its near face is 0.15 before its centre: about 4 - 0.15 =
        // 3.85, inside the range 3.7 to 4.
        Assert.InRange(hit.Distance, RailGap - 0.3f, RailGap);
        Assert.False(Physics.Raycast(origin, Handedness.LeftOf(t), out _, 8f, ignore: car.Body), "left ray");

        // "Forward turned +90 degrees about up" is the same right; -90 the same left.
        AssertClose(Handedness.RightOf(t), Handedness.TurnedRight(t.Forward, t.Up));
        AssertClose(Handedness.LeftOf(t), Handedness.TurnedLeft(t.Forward, t.Up));
    }

    [Theory]
    [MemberData(nameof(Headings))]
    public void A_target_on_the_right_has_positive_local_x_and_a_point_ahead_positive_z(float hx, float hz)
    {
        var (rig, car, rail) = CarBesideRail(new Vector3(hx, 0, hz));
        using var owner = rig;
        var t = car.Transform;

        // In the car's frame the rail should be near (4, y, 0). Going back through WorldPoint must
        // return the starting position, which ties the two conversions together.
        var railLocal = Handedness.LocalPoint(t, rail.Transform.Position);
        Assert.InRange(railLocal.X, RailGap - 0.1f, RailGap + 0.1f);
        Assert.InRange(MathF.Abs(railLocal.Z), 0f, 0.1f);
        Assert.True(Handedness.LocalPoint(t, t.Position + t.Forward * 5f).Z > 4.9f);
        Assert.True(Handedness.LocalDirection(t, rail.Transform.Position - t.Position).X > 0f);
        AssertClose(rail.Transform.Position, Handedness.WorldPoint(t, railLocal));
    }

    [Theory]
    [MemberData(nameof(Headings))]
    public void A_positive_steer_carries_the_car_toward_the_helpers_right(float hx, float hz)
    {
        var (rig, car, rail) = CarBesideRail(new Vector3(hx, 0, hz));
        using var owner = rig;
        // A separate object keeps the starting pose, since the car's own transform moves and turns
        // during the run. Movement is then read as X to the right and Z ahead of where it began.
        var start = new SceneObject("Start pose");
        start.Transform.SetPositionAndRotation(car.Transform.Position, car.Transform.Rotation);
        float gapBefore = Handedness.LocalPoint(start.Transform, rail.Transform.Position).X;

        rig.RunSeconds(1.2f, () => { car.GasInput = 0.6f; car.SteerInput = 1f; });

        var moved = Handedness.LocalPoint(start.Transform, car.Transform.Position);
        Assert.True(moved.Z > 1f, $"the car went nowhere: {moved}");
        Assert.True(moved.X > 0.5f, $"the car went to {moved} (x right, z ahead) of its start");
        Assert.True(Handedness.LocalPoint(car.Transform, rail.Transform.Position).X < gapBefore, "closer to the rail");
        // Its nose now points toward its start's right.
        Assert.True(Handedness.LocalDirection(start.Transform, car.Transform.Forward).X > 0.2f);
    }

    [Fact]
    public void Turning_about_a_tilted_or_missing_up_keeps_the_length_and_a_missing_up_turns_nothing()
    {
        // Up and forward are perpendicular, so a quarter turn is exact: forward x up points along
        // +X and the result is (3, 0, 0). Scaling up by 7 must change nothing, as it serves only
        // as an axis.
        var up = Vector3.Normalize(new Vector3(0, 1, 1));
        var forward = Vector3.Normalize(new Vector3(0, 1, -1)) * 3f;
        var right = Handedness.TurnedRight(forward, up * 7f);
        Assert.Equal(3f, right.Length(), 4);
        // Facing forward with up overhead, the right is forward x up (right-handed).
        AssertClose(Vector3.Normalize(Vector3.Cross(forward, up)) * 3f, right);
        AssertClose(-right, Handedness.TurnedLeft(forward, up));
        // A zero up has no direction to normalise; the input must come back exactly, not as NaN.
        Assert.Equal(forward, Handedness.TurnedRight(forward, Vector3.Zero));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
