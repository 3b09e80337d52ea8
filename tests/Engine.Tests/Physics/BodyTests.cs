/*
 * Checks how rigid bodies behave in the simulated world: resting, constraints, kinematic motion,
 * forces, drag, explosions, tunnelling, repeatability, sleep, teleporting, centre of mass and
 * contact materials. Each test opens a PhysicsFixture, builds bodies and ground through its static
 * helpers, sets properties, and advances time with Steps. A step is 0.01 s, so 100 steps are one
 * second, and the expected numbers follow from that. Forces are gathered and take effect at the
 * next step, so results are read after Steps. Bodies and their Transforms are both checked, since
 * either can drive the other.
 */
using System.Numerics;
using StuntDrive.Engine.Physics;

namespace StuntDrive.Engine.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData("box")]
    [InlineData("mesh")]
    public void A_body_falls_and_rests_on_the_ground(string ground)
    {
        using var f = new PhysicsFixture();
        // Both grounds have their surface at y = 0: the box is 2 high and centred at -1, the mesh
        // is a flat quad. The same expected height therefore serves both rows.
        if (ground == "box") PhysicsFixture.StaticBox(new Vector3(0, -1, 0), new Vector3(40, 2, 40));
        else PhysicsFixture.Quad(Vector3.Zero, 20);
        var body = PhysicsFixture.BoxBody(new Vector3(0, 3, 0), new Vector3(1, 0.6f, 1));

        f.Steps(60);
        // After 60 steps, or 0.6 s, the body must have dropped more than 1 m.
        Assert.True(body.Transform.Position.Y < 2.0f, "it falls");
        f.Steps(300);
        // Half height 0.3 above the surface, allowing Jitter's ~1 cm of resting penetration.
        Assert.InRange(body.Transform.Position.Y, 0.27f, 0.31f);
        Assert.True(body.Velocity.Length() < 0.05f);
        // The two positions must match exactly, not nearly, so code that reads the Transform sees
        // the same pose as the simulation.
        Assert.Equal(body.Position, body.Transform.Position);
    }
}

/// <summary>
/// Covers bodies that are pushed, moved or reconfigured while the simulation runs. Gravity is
/// switched off wherever it would mix with the effect being measured.
/// </summary>
public class BodyMotionTests
{
    [Theory]
    // constraint,                              torque axis, axes that must stay still
    [InlineData(RigidBodyConstraints.FreezeRotationY, 0, "Y")]
    [InlineData(RigidBodyConstraints.FreezeRotationY, 1, "Y")]
    [InlineData(RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ, 2, "XZ")]
    [InlineData(RigidBodyConstraints.FreezeRotation, 1, "XYZ")]
    public void Rotation_constraints_hold_against_torques_and_off_centre_forces(RigidBodyConstraints constraint, int axis, string still)
    {
        using var f = new PhysicsFixture();
        // A long, heavy box of roughly car shape, with a different moment of inertia about each
        // axis, so the off-centre push below tries to turn it about several axes at once.
        var body = PhysicsFixture.BoxBody(new Vector3(0, 5, 0), new Vector3(1.8f, 0.5f, 4f), mass: 1200f);
        body.UseGravity = false;
        body.Constraints = constraint;
        body.AngularVelocity = new Vector3(1, 1, 1); // locked parts of a set velocity are dropped too
        var torque = Vector3.Zero;
        // Axis indexes the vector's components: 0 is X, 1 is Y, 2 is Z. In some rows it is a
        // locked axis, in others a free one.
        torque[axis] = 5000f;
        for (int i = 0; i < 100; i++)
        {
            body.AddTorque(torque);
            body.AddForceAtPosition(new Vector3(300, 200, -100), body.Position + new Vector3(0.7f, 0.2f, 1.9f));
            // This impulse pushes on all three axes in every step, so a locked axis is loaded even
            // when the main torque acts elsewhere.
            body.AddTorque(new Vector3(200, 200, 200), ForceMode.Impulse);
            f.Steps(1);
            var w = body.AngularVelocity;
            // Locked components must be exactly zero after every step. A small leftover would add
            // up to a visible drift over time.
            foreach (char c in still) Assert.Equal(0f, c == 'X' ? w.X : c == 'Y' ? w.Y : w.Z);
        }
        if (still != "XYZ") Assert.True(body.AngularVelocity.Length() > 0.1f, "the free axes turn");
        // With all axes locked the body started unrotated and must end that way to the last bit.
        if (still == "XYZ") Assert.Equal(Quaternion.Identity, body.Rotation);

        // Cleared: the same push now spins the body about the axis that was locked.
        body.Constraints = RigidBodyConstraints.None;
        // Cleared so that any spin measured afterwards comes from the new torque and not from what
        // the free axes had built up.
        body.AngularVelocity = Vector3.Zero;
        var unlocked = Vector3.Zero;
        // Subtracting 'X' turns the letter into a component index: 'X' gives 0 and 'Y' gives 1.
        // For "XZ" the first letter counts, so X is the axis tested.
        unlocked[still[0] - 'X'] = 5000f;
        for (int i = 0; i < 20; i++) { body.AddTorque(unlocked); f.Steps(1); }
        Assert.True(MathF.Abs(body.AngularVelocity[still[0] - 'X']) > 0.01f);
    }

    // A car heading along world +X (yawed 90 degrees) with its yaw and roll held: about its own axes it may still
    // pitch, whatever the world axes say; with world-axis locks the same flags hold other motions.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rotation_locks_in_local_space_follow_the_body_heading(bool local)
    {
        using var f = new PhysicsFixture();
        var body = PhysicsFixture.BoxBody(new Vector3(0, 5, 0), new Vector3(1.8f, 0.5f, 4f), mass: 1200f);
        body.UseGravity = false;
        // The yaw must be in place before the axes are read below, because they are taken from the
        // body's current rotation.
        body.Teleport(body.Position, MathUtil.FromEulerDegrees(0, 90, 0));
        body.ConstraintsInLocalSpace = local;
        body.Constraints = RigidBodyConstraints.FreezeRotationY | RigidBodyConstraints.FreezeRotationZ;
        // The vector points to world -Z; its sign does not matter, since the checks below look at
        // the size of the spin.
        var pitchAxis = body.Transform.TransformDirection(Vector3.UnitX); // the car's own side axis: world Z
        var rollAxis = body.Transform.TransformDirection(Vector3.UnitZ);  // its nose: world X
        // One radian per second about each of the three axes, so the locks have something to
        // remove from the start.
        body.AngularVelocity = pitchAxis + rollAxis + Vector3.UnitY; // only the allowed part survives

        for (int i = 0; i < 60; i++)
        {
            // Equal torques about pitch, roll and yaw: whatever stays still does so because of the
            // locks and not for want of a push.
            body.AddTorque(pitchAxis * 3000f);
            body.AddTorque(rollAxis * 3000f);
            body.AddTorque(Vector3.UnitY * 3000f);
            body.AddForceAtPosition(new Vector3(300, 200, -100), body.Position + new Vector3(0.7f, 0.2f, 1.9f));
            f.Steps(1);
        }
        var w = body.AngularVelocity;
        // For a unit quaternion the conjugate is the inverse, so this turns the world-space spin
        // into the body's own axes, with X as pitch, Y as yaw and Z as roll.
        var own = Vector3.Transform(w, Quaternion.Conjugate(body.Rotation)); // in the car's frame
        if (local)
        {
            Assert.True(MathF.Abs(own.X) > 0.1f, "it pitches");
            // A tolerance is used here because the value has passed through a rotation and carries
            // rounding. The world-axis case reads its components directly and expects exact zeros.
            Assert.True(MathF.Abs(own.Y) < 1e-3f && MathF.Abs(own.Z) < 1e-3f, $"yaw and roll held, got {own}");
            // A dot product above 0.5 means the nose is within 60 degrees of +X.
            Assert.True(Vector3.Dot(body.Transform.Forward, Vector3.UnitX) > 0.5f, "still heading along +X");
        }
        else
        {
            // The same two flags now name world axes. Y still holds the yaw, but Z holds the
            // pitch, and the roll about world X is left free.
            Assert.Equal(0f, w.Y);
            Assert.Equal(0f, w.Z); // world Z is the car's pitch axis here: held
            Assert.True(MathF.Abs(w.X) > 0.1f, "it rolls about world X");
        }

        // Unlocked again: yaw comes back.
        body.Constraints = RigidBodyConstraints.None;
        for (int i = 0; i < 20; i++) { body.AddTorque(Vector3.UnitY * 3000f); f.Steps(1); }
        Assert.True(MathF.Abs(body.AngularVelocity.Y) > 0.01f);
    }

    [Fact]
    public void A_kinematic_body_ignores_forces_and_gravity_and_follows_its_transform()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.StaticBox(new Vector3(0, -1, 0), new Vector3(40, 2, 40));
        var body = PhysicsFixture.BoxBody(new Vector3(0, 3, 0), Vector3.One, mass: 10);
        // The body is already moving and falling when it turns kinematic, so the switch itself
        // must also stop that motion.
        body.Velocity = new Vector3(2, 0, 0);
        f.Steps(5);
        body.IsKinematic = true;
        // Taken after the switch, as the pose that must not change during the pushes.
        var at = body.Transform.Position;
        for (int i = 0; i < 50; i++)
        {
            body.AddForce(new Vector3(0, 1000, 0));
            body.AddForce(new Vector3(50, 0, 0), ForceMode.Impulse);
            body.AddTorque(new Vector3(0, 500, 0), ForceMode.VelocityChange);
            // The blast centre lies 1 m to the side, well inside the radius of 10, so a dynamic
            // body would be thrown.
            body.AddExplosionForce(5000, at - Vector3.UnitX, 10);
            f.Steps(1);
        }
        // Compared exactly: gravity was never turned off for this body, and it must not contribute
        // even a rounding error.
        Assert.Equal(at, body.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);

        body.Transform.Position = new Vector3(3, 4, 5);
        // The new Transform pose reaches the body during the next step, so the step is needed
        // before Position is read.
        f.Steps(1);
        Assert.True(Vector3.Distance(new Vector3(3, 4, 5), body.Position) < 1e-4f, $"{body.Position}");

        body.IsKinematic = false; // back under physics: it falls
        f.Steps(30);
        // From y = 4 the body must fall at least 0.2 m in 0.3 s, starting where the Transform had
        // put it.
        Assert.True(body.Transform.Position.Y < 3.8f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_what_it_meets()
    {
        using var f = new PhysicsFixture();
        var ground = PhysicsFixture.StaticBox(new Vector3(0, -1, 0), new Vector3(60, 2, 60));
        // Friction is removed from the ground and the box, so nothing but the paddle sets the
        // box's speed.
        ground.Friction = 0;
        var box = PhysicsFixture.BoxBody(new Vector3(2, 0.5f, 0), Vector3.One);
        box.SceneObject.GetComponent<BoxCollider>()!.Friction = 0;
        // The paddle's front face is at x = 0.25 and the box's near face at 1.5. At 0.05 per step
        // they meet after about 25 of the 60 steps, which leaves the rest for pushing.
        var paddle = PhysicsFixture.BoxBody(new Vector3(0, 0.5f, 0), new Vector3(0.5f, 1, 3), mass: 50, name: "paddle");
        paddle.IsKinematic = true;
        f.Steps(10);
        for (int i = 0; i < 60; i++)
        {
            paddle.Transform.Position += new Vector3(0.05f, 0, 0); // 5 m/s
            paddle.Transform.Rotation = Quaternion.Identity;
            f.Steps(1);
            Assert.True(Vector3.Distance(paddle.Transform.Position, paddle.Position) < 1e-3f, "the body keeps up with its transform");
        }
        // The lower bound sits just under the paddle's 5 m/s. The upper one leaves room for a
        // bounce: a fully elastic hit from an unstoppable paddle would give twice its speed, 10
        // m/s.
        Assert.InRange(box.Velocity.X, 4.5f, 11f); // pushed along at (at least) the paddle's speed
        Assert.True(box.Transform.Position.X > paddle.Transform.Position.X);
        // The paddle moves by having its Transform set, so it has no velocity of its own that
        // could carry it on.
        Assert.Equal(0f, paddle.Velocity.X); // it does not coast
    }

    [Fact]
    public void Force_modes_change_velocity_by_the_expected_amount_in_one_step()
    {
        using var f = new PhysicsFixture();
        // With a mass of 2 and a 0.01 s step, Force gives 200 * 0.01 / 2 = 1 m/s and Acceleration
        // 200 * 0.01 = 2, as mass drops out. Impulse gives 10 / 2 = 5, and VelocityChange the full
        // 10.
        var rows = new (ForceMode mode, Vector3 arg, Vector3 dv)[]
        {
            (ForceMode.Force, new(0, 0, 200), new(0, 0, 200 * 0.01f / 2)),
            (ForceMode.Acceleration, new(0, 0, 200), new(0, 0, 200 * 0.01f)),
            (ForceMode.Impulse, new(0, 0, 10), new(0, 0, 5)),
            (ForceMode.VelocityChange, new(0, 0, 10), new(0, 0, 10)),
        };
        foreach (var (mode, arg, dv) in rows)
        {
            var body = PhysicsFixture.BoxBody(new Vector3(0, 50, 0), Vector3.One, mass: 2);
            body.UseGravity = false;
            body.AngularDrag = 0;
            f.Steps(1);
            body.AddForce(arg, mode);
            Assert.Equal(Vector3.Zero, body.Velocity); // gathered until the step
            f.Steps(1);
            Assert.True(Vector3.Distance(dv, body.Velocity) < 1e-4f, $"{mode}: {body.Velocity}");
            // The next body is created at the same spot, so this one has to leave the simulation
            // first or the two would collide.
            body.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Drag is a rate per second, spread over the steps. For drag 1 each step divides the speed by
    /// 1.01, and after 100 steps 10 / 1.01^100 = 10 / 2.7048 = 3.697.
    /// </summary>
    [Theory]
    //         drag, seconds, expected speed from 10 m/s: v / (1 + drag dt)^steps
    [InlineData(0f, 1f, 10f)]
    [InlineData(0.05f, 1f, 9.5124f)]
    [InlineData(1f, 1f, 3.6971f)]
    public void Drag_slows_per_second_not_per_step(float drag, float seconds, float expected)
    {
        using var f = new PhysicsFixture();
        var body = PhysicsFixture.SphereBody(new Vector3(0, 50, 0), 0.5f);
        body.UseGravity = false;
        body.Drag = drag;
        body.Velocity = new Vector3(10, 0, 0);
        f.Steps((int)(seconds / PhysicsFixture.Dt));
        // The last argument is the number of decimal places compared, here three.
        Assert.Equal(expected, body.Velocity.X, 3);
    }

    [Fact]
    public void An_explosion_pushes_near_bodies_away_and_upwards_and_leaves_far_bodies_alone()
    {
        using var f = new PhysicsFixture();
        var center = new Vector3(0, 1, 0);
        // The two close bodies stand 4 and 2 m from the centre, and the third at 25 m is outside
        // the blast radius of 20. Each is at the centre's height, so an upward push can come only
        // from the upward argument.
        var near = PhysicsFixture.BoxBody(new Vector3(4, 1, 0), Vector3.One, name: "near");
        var nearer = PhysicsFixture.BoxBody(new Vector3(0, 1, -2), Vector3.One, name: "nearer");
        var far = PhysicsFixture.BoxBody(new Vector3(25, 1, 0), Vector3.One, name: "far");
        // Without gravity the far body has no reason to move, which allows the exact zero below.
        foreach (var b in new[] { near, nearer, far }) b.UseGravity = false;
        f.Steps(1);
        foreach (var b in new[] { near, nearer, far }) b.AddExplosionForce(100f, center, 20f, 20f, ForceMode.Impulse);
        f.Steps(1);

        Assert.Equal(Vector3.Zero, far.Velocity);
        Assert.True(near.Velocity.X > 0 && near.Velocity.Y > 0, $"near: {near.Velocity}");
        Assert.True(nearer.Velocity.Z < 0 && nearer.Velocity.Y > 0, $"nearer: {nearer.Velocity}");
        Assert.True(nearer.Velocity.Length() > near.Velocity.Length(), "the push fades with distance");
        // Magnitude: 100 * (1 - 4/20) = 80 N s on 1 kg.
        Assert.Equal(80f, near.Velocity.Length(), 2);
    }

    [Theory]
    //          shape,   ccd,   direction, passes through
    [InlineData("box", false, "down", true)]    // the control: without sweeping it tunnels
    [InlineData("box", true, "down", false)]
    [InlineData("sphere", false, "side", true)]
    [InlineData("sphere", true, "side", false)]
    [InlineData("car", true, "down", false)]
    public void A_fast_body_does_not_tunnel_through_a_thin_mesh(string shape, bool ccd, string direction, bool passes)
    {
        using var f = new PhysicsFixture();
        // About 55.6 m/s, or 0.56 m per step. That is more than the small box's 0.3 m and the
        // ball's 0.2 m, so either can jump from one side of the surface to the other between two
        // steps.
        const float speed = 200f / 3.6f; // 200 km/h
        RigidBody body;
        if (direction == "down")
        {
            PhysicsFixture.Quad(Vector3.Zero, 6);
            body = shape == "car"
                ? PhysicsFixture.Car(new Vector3(0, 3, 0))
                : PhysicsFixture.BoxBody(new Vector3(0, 3, 0), new Vector3(0.3f, 0.3f, 0.3f));
            body.Velocity = new Vector3(0, -speed, 0);
        }
        else
        {
            // A wall: the quad turned to face -Z, the ball coming from z < 0 along +Z.
            var wall = PhysicsFixture.Quad(new Vector3(0, 2, 5), 3);
            // A turn of -90 degrees about X takes the quad's +Y normal to -Z, towards the ball.
            wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
            // At constant speed the ball's centre is near z = 4.69 after step 8 and 5.25 after
            // step 9. Both are farther from the wall at 5 than the radius of 0.1, so no overlap
            // ever shows at the end of a step.
            body = PhysicsFixture.SphereBody(new Vector3(0, 2, 0.25f), 0.1f); // no step ends within reach of the wall
            body.UseGravity = false;
            body.Velocity = new Vector3(0, 0, speed);
        }
        body.ContinuousCollision = ccd;
        // In 0.3 s an unhindered body covers over 16 m, far more than the distance to the surface.
        f.Steps(30);
        var p = body.Transform.Position;
        // The side of the surface the centre ends on decides the outcome. The two rows without
        // sweeping must pass through, which proves that the speed is high enough for the others to
        // mean something.
        bool through = direction == "down" ? p.Y < 0 : p.Z > 5;
        Assert.Equal(passes, through);
    }

    [Fact]
    public void Two_worlds_built_through_the_same_history_end_identical()
    {
        // Being static, the function cannot capture anything from the test, so both runs start
        // from the same constants and a fresh fixture.
        static Vector3[] Run()
        {
            using var f = new PhysicsFixture(deterministic: true);
            PhysicsFixture.StaticBox(new Vector3(0, -1, 0), new Vector3(60, 2, 60));
            var ramp = PhysicsFixture.Quad(new Vector3(0, 1, 10), 4);
            ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f);
            var list = new List<RigidBody>();
            for (int i = 0; i < 6; i++)
            {
                // The cars differ in position, height, speed and spin, so they land at different
                // times and give the solver varied contacts whose order could affect the result.
                var car = PhysicsFixture.Car(new Vector3(i * 2.5f - 6, 1 + i * 0.7f, 0), "car" + i);
                car.Velocity = new Vector3(0, 0, 8 + i);
                car.AngularVelocity = new Vector3(0.1f * i, 0, 0);
                list.Add(car);
            }
            for (int s = 0; s < 300; s++)
            {
                foreach (var c in list) c.AddForceAtPosition(new Vector3(0, 0, 2000), c.Position + new Vector3(0.5f, 0, 1));
                // A single blast in the middle of the run, centred on the neighbouring car, adds a
                // sudden event that must also repeat exactly.
                if (s == 100) list[2].AddExplosionForce(5000, list[3].Position, 10, 2, ForceMode.Impulse);
                f.Steps(1);
            }
            return list.SelectMany(c => new[] { c.Position, c.Velocity, c.AngularVelocity }).ToArray();
        }
        var a = Run();
        var b = Run();
        Assert.Equal(a, b); // bit for bit
        // The array holds position, velocity and spin for each car in turn, so every third entry
        // is a position. The check matters because two worlds in which nothing moved would also be
        // equal.
        Assert.True(a.Where((_, i) => i % 3 == 0).Select(p => p.Z).Max() > 5, "the cars moved");
    }

    [Fact]
    public void A_never_sleeping_body_stays_awake_and_a_resting_one_falls_asleep_and_wakes_on_a_push()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.StaticBox(new Vector3(0, -1, 0), new Vector3(40, 2, 40));
        // Both bodies start at their resting height, 0.3 above the ground, and 6 m apart, so
        // neither can keep the other awake through contact.
        var driven = PhysicsFixture.BoxBody(new Vector3(-3, 0.3f, 0), new Vector3(1, 0.6f, 1));
        driven.NeverSleep = true;
        var idle = PhysicsFixture.BoxBody(new Vector3(3, 0.3f, 0), new Vector3(1, 0.6f, 1));
        // Five seconds at rest, long enough for the idle body to fall asleep.
        f.Steps(500);
        Assert.False(driven.IsSleeping);
        Assert.True(idle.IsSleeping);
        idle.AddForce(new Vector3(0, 0, 5), ForceMode.VelocityChange);
        f.Steps(2);
        Assert.False(idle.IsSleeping);
        // The push asks for 5 m/s; the low limit leaves room for ground friction during the two
        // steps while still proving that the push was not lost on waking.
        Assert.True(idle.Velocity.Z > 1);
    }

    [Fact]
    public void Teleport_moves_body_and_object_and_keeps_velocity()
    {
        using var f = new PhysicsFixture();
        var body = PhysicsFixture.SphereBody(new Vector3(0, 10, 0), 0.5f);
        body.UseGravity = false;
        body.Velocity = new Vector3(1, 0, 0);
        f.Steps(1);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        body.Teleport(new Vector3(50, 5, 50), rot);
        // Position shows the new place at once, without a step in between.
        Assert.Equal(new Vector3(50, 5, 50), body.Position);
        f.Steps(100);
        // The velocity of 1 m/s outlives the teleport, so one second later x is 50 + 1 = 51. The
        // rotation given to Teleport does not turn the velocity.
        Assert.Equal(51f, body.Transform.Position.X, 2);
        Assert.Equal(5f, body.Transform.Position.Y, 4);
    }

    [Fact]
    public void Centre_of_mass_offset_keeps_the_object_pose_and_changes_the_spin_centre()
    {
        using var f = new PhysicsFixture();
        var body = PhysicsFixture.BoxBody(new Vector3(0, 10, 0), new Vector3(1, 1, 4));
        body.UseGravity = false;
        body.CenterOfMass = new Vector3(0, 0, 1);
        f.Steps(1);
        // Moving the centre of mass must not shift the object: the Transform keeps the origin
        // while WorldCenterOfMass moves 1 m along Z.
        Assert.Equal(new Vector3(0, 10, 0), body.Transform.Position);
        Assert.Equal(new Vector3(0, 10, 1), body.WorldCenterOfMass);
        body.AngularVelocity = new Vector3(0, MathF.PI / 2, 0); // a quarter turn per second about the centre of mass
        // Any angular drag would slow the spin and leave the turn short of 90 degrees after the
        // 100 steps.
        body.AngularDrag = 0;
        f.Steps(100);
        // The object's origin swings around (0, 10, 1): a quarter turn puts it at (-1, 10, 1).
        Assert.True(Vector3.Distance(new Vector3(-1, 10, 1), body.Transform.Position) < 0.02f, $"{body.Transform.Position}");
    }

    /// <summary>
    /// Friction is judged by how far a sliding box gets, and bounciness by how high it rises after
    /// a drop. The same body and ground serve for both parts.
    /// </summary>
    [Theory]
    //          friction, bounciness, slides far, bounces
    [InlineData(0f, 0f, true, false)]
    [InlineData(1f, 0f, false, false)]
    [InlineData(0f, 0.9f, true, true)]
    public void Friction_and_bounciness_of_the_colliders_shape_the_contact(float friction, float bounciness, bool slidesFar, bool bounces)
    {
        using var f = new PhysicsFixture();
        var ground = PhysicsFixture.StaticBox(new Vector3(0, -1, 0), new Vector3(200, 2, 200));
        var body = PhysicsFixture.BoxBody(new Vector3(0, 0.3f, 0), new Vector3(1, 0.6f, 1));
        // Both colliders get the same values, so the outcome does not hinge on how the engine
        // combines two different materials.
        ground.Friction = friction;
        ground.Bounciness = bounciness;
        var c = body.SceneObject.GetComponent<BoxCollider>()!;
        c.Friction = friction;
        c.Bounciness = bounciness;
        // Lets the box settle, so that the slide starts from a resting contact.
        f.Steps(20);
        body.Velocity = new Vector3(5, 0, 0);
        f.Steps(100);
        // Without friction the box covers about 5 m in one second. With friction 1 it stops after
        // v^2 / 2g = 25 / 19.6, about 1.3 m, taking g as 9.8. The limit of 4 separates the two
        // clearly.
        Assert.Equal(slidesFar, body.Transform.Position.X > 4f);

        body.Teleport(new Vector3(0, 3, 0), Quaternion.Identity);
        // Teleport keeps the velocity, so what is left of the slide has to be cleared for a
        // straight drop.
        body.Velocity = Vector3.Zero;
        float peakAfterBounce = 0f;
        bool landed = false;
        for (int i = 0; i < 200; i++)
        {
            f.Steps(1);
            // An upward speed above 0.5 marks a real rebound; the tiny corrections of a settling
            // contact stay below it.
            if (body.Velocity.Y > 0.5f) landed = true;
            // Heights are recorded only after the rebound, otherwise the drop height of 3 would
            // count as the peak.
            if (landed) peakAfterBounce = MathF.Max(peakAfterBounce, body.Transform.Position.Y);
        }
        // The box falls 2.7 m to its resting height. With bounciness 0.9 an ideal rebound returns
        // 0.81 of that, to about y = 2.5, well over the limit. Without a rebound the peak stays 0.
        Assert.Equal(bounces, peakAfterBounce > 1.5f);
    }
}
