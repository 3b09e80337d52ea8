/*
 * Drives bodies through trigger volumes in a stepped physics world and checks which enter, stay
 * and exit moments come out, in what order and for whom. TriggerRecorder components write lines
 * such as gate:enter:car/BoxCollider (hearer, moment, other collider) into a journal shared by the
 * objects of a test, so its order is the delivery order across objects; stays are counted instead.
 * CarThroughGate builds the scene for three of the tests, and the others lay out their own. A body
 * at speed 10 moves 0.1 per step, and the step counts and positions expected here rest on that.
 */
using System.Numerics;
using StuntDrive.Engine.Physics;

namespace StuntDrive.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A gate volume across z = 10 and a car (two colliders: chassis and child cabin) moving along +Z.</summary>
    private static (PhysicsFixture f, RigidBody car, BoxCollider gate, List<string> journal) CarThroughGate(float speed = 10f)
    {
        // The gate fills z 9.5 to 10.5, and the chassis reaches 2 either side of the car's centre.
        // At the default speed the chassis therefore touches when the centre is at z 7.5, after
        // about 75 steps, and is clear at z 12.5, after about 125. The caller must dispose the
        // returned fixture.
        var f = new PhysicsFixture();
        var journal = new List<string>();
        var gate = PhysicsFixture.StaticBox(new Vector3(0, 1, 10), new Vector3(6, 3, 1), name: "gate");
        gate.IsTrigger = true;
        gate.SceneObject.AddComponent(new TriggerRecorder { Journal = journal });

        var o = new SceneObject("car");
        o.Transform.Position = new Vector3(0, 1, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.5f, 4f);
        var cabin = new SceneObject("cabin");
        cabin.Transform.SetParent(o.Transform, false);
        // Size is a full extent, so the cabin covers z -1.5 to 0.5 relative to the car and lies
        // inside the chassis's span. That nesting makes it enter second, at centre z 9, and leave
        // first, at z 12.
        cabin.Transform.LocalPosition = new Vector3(0, 0.5f, -0.5f);
        cabin.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 0.5f, 2f);
        cabin.AddComponent(new TriggerRecorder { Journal = journal });
        o.AddComponent(new TriggerRecorder { Journal = journal });
        var car = o.AddComponent<RigidBody>();
        car.UseGravity = false;
        car.Velocity = new Vector3(0, 0, speed);
        return (f, car, gate, journal);
    }

    [Fact]
    public void A_body_of_two_colliders_enters_and_leaves_with_two_enters_and_two_exits_in_order()
    {
        var (f, car, gate, journal) = CarThroughGate();
        using var _ = f;
        var gateRec = gate.SceneObject.GetComponent<TriggerRecorder>()!;
        f.Steps(250);

        // The chassis (front at z 2) reaches the gate first and leaves last; the cabin spans z -2..0 relative.
        // Each collider's moment goes to the gate, to the collider's object and to the body's object.
        Assert.Equal(new[]
        {
            "gate:enter:car/BoxCollider", "car:enter:gate/BoxCollider",
            "gate:enter:cabin/BoxCollider", "cabin:enter:gate/BoxCollider", "car:enter:gate/BoxCollider",
            "gate:exit:cabin/BoxCollider", "cabin:exit:gate/BoxCollider", "car:exit:gate/BoxCollider",
            "gate:exit:car/BoxCollider", "car:exit:gate/BoxCollider",
        }, journal);
        // The chassis overlaps the gate for about 50 steps and the cabin for about 30, so the
        // count comes near 80 when each pair reports on its own.
        Assert.True(gateRec.Stays > 50, $"stays each step while inside ({gateRec.Stays})");
        // A trigger never pushes: the car kept its speed.
        Assert.Equal(10f, car.Velocity.Z, 3);
        Assert.True(car.Transform.Position.Z > 20f);
    }

    [Fact]
    public void A_collider_kept_from_the_triggers_leaves_one_enter_and_one_exit_per_body()
    {
        var (f, car, gate, journal) = CarThroughGate();
        using var _ = f;
        // With the flag off the cabin makes no pair with the gate, so its own lines vanish and so
        // does the second car line that its pair caused. The chassis pair is left untouched.
        car.SceneObject.Transform.Find("cabin")!.Object.GetComponent<BoxCollider>()!.ReachesTriggers = false;
        f.Steps(250);

        Assert.Equal(new[]
        {
            "gate:enter:car/BoxCollider", "car:enter:gate/BoxCollider",
            "gate:exit:car/BoxCollider", "car:exit:gate/BoxCollider",
        }, journal);
    }

    [Theory]
    [InlineData("deactivate car")]
    [InlineData("disable cabin collider")]
    [InlineData("destroy car")]
    [InlineData("deactivate gate")]
    public void Leaving_the_simulation_inside_a_volume_produces_the_exit(string how)
    {
        var (f, car, gate, journal) = CarThroughGate();
        using var _ = f;
        var gateRec = gate.SceneObject.GetComponent<TriggerRecorder>()!;
        f.Steps(110); // both colliders inside (car centre near z 11)
        Assert.Equal(2, journal.Count(e => e.StartsWith("gate:enter")));
        journal.Clear();

        switch (how)
        {
            case "deactivate car": car.SceneObject.SetActive(false); break;
            case "disable cabin collider": car.SceneObject.Transform.GetChild(0).Object.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "destroy car": Component.Destroy(car.SceneObject); break;
            case "deactivate gate": gate.SceneObject.SetActive(false); break;
        }
        f.Steps(3);
        var gateSide = journal.Where(e => e.StartsWith("gate:")).ToArray();
        switch (how)
        {
            case "deactivate car":
            case "destroy car":
                Assert.Equal(new[] { "gate:exit:car/BoxCollider", "gate:exit:cabin/BoxCollider" }, gateSide);
                Assert.DoesNotContain(journal, e => e.StartsWith("car:") || e.StartsWith("cabin:")); // inactive objects hear nothing
                break;
            case "disable cabin collider":
                Assert.Equal(new[] { "gate:exit:cabin/BoxCollider" }, gateSide);
                // The cabin object is still active, so it and the body's object hear the exit.
                Assert.Contains("cabin:exit:gate/BoxCollider", journal);
                Assert.Contains("car:exit:gate/BoxCollider", journal);
                break;
            case "deactivate gate":
                // The switched-off gate hears nothing, yet the other side is told of both pairs.
                // The car appears twice: once for its own chassis and once as the body that owns
                // the cabin's collider.
                Assert.Empty(gateSide);
                Assert.Equal(new[] { "car:exit:gate/BoxCollider", "cabin:exit:gate/BoxCollider", "car:exit:gate/BoxCollider" }, journal);
                break;
        }
        // And nothing more afterwards: no second exit, no stay.
        int stays = gateRec.Stays;
        journal.Clear();
        f.Steps(5);
        Assert.DoesNotContain(journal, e => e.Contains(":exit:"));
        // With just the cabin collider off the chassis is still inside: 118 steps in all put the
        // centre at z 11.8 and its rear at 9.8, short of the gate's far face at 10.5. Stays go on,
        // and no exit falls due in these five steps.
        if (how != "disable cabin collider") Assert.Equal(stays, gateRec.Stays);
    }

    [Fact]
    public void Overlapping_volumes_report_each_pair_on_its_own()
    {
        using var f = new PhysicsFixture();
        var journal = new List<string>();
        // Two loop volumes overlapping over z 8..12; a single sphere rolls through both.
        var a = PhysicsFixture.StaticBox(new Vector3(0, 1, 6), new Vector3(4, 4, 12), name: "loopA");
        var b = PhysicsFixture.StaticBox(new Vector3(0, 1, 14), new Vector3(4, 4, 12), name: "loopB");
        a.IsTrigger = b.IsTrigger = true;
        var ball = PhysicsFixture.SphereBody(new Vector3(0, 1, -2), 0.25f);
        ball.UseGravity = false;
        ball.AngularDrag = 0;
        ball.Velocity = new Vector3(0, 0, 10);
        ball.SceneObject.AddComponent(new TriggerRecorder { Journal = journal });

        var at = new List<(string e, float z)>();
        // Reads the ball's position at the instant of delivery, which the journal's text does not
        // carry. The expected list holds no stay entries, so OnMoment must fire for enters and
        // exits alone.
        ball.SceneObject.GetComponent<TriggerRecorder>()!.OnMoment = (k, c) => at.Add(($"{k}:{c.SceneObject.Name}", ball.Transform.Position.Z));
        f.Steps(300);
        Assert.Equal(new[] { "enter:loopA", "enter:loopB", "exit:loopA", "exit:loopB" }, at.Select(x => x.e));
        // Each at its own boundary (radius 0.25, 0.1 m per step).
        float[] edges = { 0f - 0.25f, 8f - 0.25f, 12f + 0.25f, 20f + 0.25f };
        // The ball moves 0.1 per step, so a boundary crossed between two steps is reported up to
        // 0.1 late; the extra 0.01 on either side absorbs rounding. Entering loopB at 7.75, for
        // instance, must be reported between 7.74 and 7.86.
        for (int i = 0; i < 4; i++) Assert.InRange(at[i].z, edges[i] - 0.01f, edges[i] + 0.11f);
    }

    [Fact]
    public void A_body_asleep_inside_a_volume_stays_inside()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.StaticBox(new Vector3(0, -1, 0), new Vector3(20, 2, 20), name: "ground");
        var pad = PhysicsFixture.StaticBox(new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), name: "pad");
        pad.IsTrigger = true;
        var journal = new List<string>();
        var rec = pad.SceneObject.AddComponent(new TriggerRecorder { Journal = journal });
        // The box starts with its bottom at 0.3, already inside the pad (y 0 to 1), then settles
        // on the ground at y 0. 400 steps leave time for it to fall asleep there.
        var box = PhysicsFixture.BoxBody(new Vector3(0, 0.6f, 0), new Vector3(0.6f, 0.6f, 0.6f));
        f.Steps(400);
        Assert.True(box.IsSleeping, "the box fell asleep");
        Assert.Equal(new[] { "pad:enter:body/BoxCollider" }, journal);
        int stays = rec.Stays;
        f.Steps(10);
        // One stay per step goes on while the body sleeps, so sleeping must not drop the pair or
        // silence it.
        Assert.Equal(stays + 10, rec.Stays);
    }

    [Fact]
    public void Trigger_moments_reach_components_added_as_the_volume_and_ignore_static_neighbours()
    {
        using var f = new PhysicsFixture();
        var journal = new List<string>();
        var gate = PhysicsFixture.StaticBox(Vector3.Zero, new Vector3(4, 4, 4), name: "gate");
        gate.IsTrigger = true;
        gate.SceneObject.AddComponent(new TriggerRecorder { Journal = journal });
        PhysicsFixture.StaticBox(Vector3.Zero, Vector3.One, name: "post"); // static inside a static volume: no pair
        f.Steps(5);
        Assert.Empty(journal);
    }

    [Fact]
    public void A_trigger_box_carried_by_a_car_meets_gates_moving_volumes_and_the_track()
    {
        using var f = new PhysicsFixture();
        var journal = new List<string>();
        PhysicsFixture.StaticBox(new Vector3(0, 5, 30), new Vector3(10, 1, 10), name: "deck"); // solid, static
        var gate = PhysicsFixture.StaticBox(new Vector3(0, 3, 10), new Vector3(4, 10, 1), name: "gate");
        gate.IsTrigger = true;
        gate.SceneObject.AddComponent(new TriggerRecorder { Journal = journal });

        var car = PhysicsFixture.Car(new Vector3(0, 1, 0));
        car.UseGravity = false;
        var sensor = new SceneObject("sensor") { Tag = "PlayerCollider" };
        sensor.Transform.SetParent(car.Transform, false);
        sensor.Transform.LocalPosition = new Vector3(0, 3.5f, 0); // reaches up to the deck as the car passes under it
        var box = sensor.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 1);
        box.IsTrigger = true;
        sensor.AddComponent(new TriggerRecorder { Journal = journal });

        // A second car with a wide sensor, coming the other way in the next lane: sensor meets sensor.
        var other = PhysicsFixture.Car(new Vector3(3, 1, 60), "other");
        other.UseGravity = false;
        var otherSensor = new SceneObject("otherSensor");
        otherSensor.Transform.SetParent(other.Transform, false);
        // Places the wide sensor at x -0.5 to 3.5, across the first sensor's path at x -0.5 to
        // 0.5, although the cars themselves are 3 apart.
        otherSensor.Transform.LocalPosition = new Vector3(-1.5f, 3.5f, 0);
        var ob = otherSensor.AddComponent<BoxCollider>();
        ob.Size = new Vector3(4, 1, 1);
        ob.IsTrigger = true;
        car.Velocity = new Vector3(0, 0, 10);
        other.Velocity = new Vector3(0, 0, -10);
        // The sensors meet near z 30 after about 300 steps. By step 400 the first car's sensor is
        // past the deck's end at z 35, while the other one is only at z 20. Running on to about
        // step 490 would bring that one to the gate and break the count of four.
        f.Steps(400);

        string[] Of(string who) => journal.Where(e => e.StartsWith(who + ":")).ToArray();
        // The gate sees the car's three solid colliders and its sensor: four enters, four exits, once each.
        Assert.Equal(4, Of("gate").Count(e => e.Contains(":enter:")));
        Assert.Equal(4, Of("gate").Count(e => e.Contains(":exit:")));
        Assert.Contains("gate:enter:sensor/BoxCollider", journal);
        // The sensor hears the gate, the static deck and the other sensor, each entered and left once.
        Assert.Equal(new[]
        {
            "sensor:enter:gate/BoxCollider", "sensor:exit:gate/BoxCollider",
        }, Of("sensor").Where(e => e.Contains("gate")));
        Assert.Single(Of("sensor"), e => e == "sensor:enter:deck/BoxCollider");
        Assert.Single(Of("sensor"), e => e == "sensor:exit:deck/BoxCollider");
        Assert.Single(Of("sensor"), e => e == "sensor:enter:otherSensor/BoxCollider");
        Assert.Single(Of("sensor"), e => e == "sensor:exit:otherSensor/BoxCollider");
        // Its own car's colliders never count.
        Assert.DoesNotContain(Of("sensor"), e => e.Contains(":car/") || e.Contains("car.cabin"));
    }
}
