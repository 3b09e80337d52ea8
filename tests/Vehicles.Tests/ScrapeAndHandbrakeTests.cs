using System.Numerics;
using StuntDrive.Content.Layouts;
using StuntDrive.Content.TrackKit;
using StuntDrive.Content.Vehicles;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Physics;
using StuntDrive.Testing;
using Xunit.Abstractions;

namespace StuntDrive.Vehicles.Tests;

public class ScrapeAndHandbrakeTests(ITestOutputHelper output)
{
    private sealed class RailContact : Component
    {
        public int Steps;
        protected override void OnCollisionEntered(Collision collision) => Count(collision);
        protected override void OnCollisionStayed(Collision collision) => Count(collision);
        private void Count(Collision c) { if (c.Collider?.SceneObject.Name == "Rails") Steps++; }
    }

    /// <summary>
    /// A long straight of the track kit, with its rails, and a garage car on it at <paramref name="kmh"/>, turned
    /// toward the left rail by <paramref name="angle"/> degrees, coasting: its speed just before it touches the rail
    /// and half a second later, with its heading and distance from the rail then. At angle 0 it never touches: it
    /// coasts for <paramref name="steps"/> steps, for the speed it loses by itself over that time.
    /// </summary>
    private static (float before, float after, float heading, float away, int steps) Glance(int vehicle, float angle, float kmh, int steps = 0)
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, LogToFile = false });
        const string json = """
            {"name":"Rail","time":100,"isTimedMission":true,"isSurvivalMission":false,"trackWidth":8,"origin":[0,50,0],
             "heading":0,"ground":0,"pieces":[{"kind":"straight","length":20},{"kind":"start","ahead":-6},
             {"kind":"straight","length":300},{"kind":"finish"}]}
            """;
        var root = LayoutBuilder.Build(LayoutLoader.Parse(json, "rail.json"), new TrackMaterials());
        var start = root.LastKnownPosition!.Transform;
        var car = GameVehicles.Decorate(VehicleCatalog.Shipped.Build(vehicle)).GetComponent<VehicleController>()!;
        car.AcceptsPlayerInput = false;
        car.PlaceAt(start.Position + Vector3.UnitY, start.Rotation);
        for (int i = 0; i < 60; i++) host.Frame(0.01f);

        // The road runs along +Z with its centre at x = 0; +X is left.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathUtil.Deg2Rad) * start.Rotation;
        car.PlaceAt(car.Transform.Position, rot);
        car.Body!.Velocity = Vector3.Transform(Vector3.UnitZ, rot) * (kmh / 3.6f);
        var contact = car.SceneObject.AddComponent<RailContact>();
        float before = car.GroundSpeed;
        int n = 0;
        for (; angle == 0f ? n < steps : contact.Steps == 0 && n < 300; n++)
        {
            before = car.GroundSpeed;
            host.Frame(0.01f);
        }
        if (angle != 0f) Assert.True(contact.Steps > 0, "never reached the rail");
        for (int i = 0; i < 50; i++) host.Frame(0.01f);
        var f = car.Transform.Forward;
        float heading = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        return (before, car.GroundSpeed, heading, 4f - car.Transform.Position.X, n);
    }

    [Theory]
    // angle to the rail, speed (km/h), most of the speed the rail may take (beyond what coasting takes anyway)
    [InlineData(10f, 120f, 0.03f)]
    [InlineData(10f, 160f, 0.03f)]
    [InlineData(25f, 120f, 0.16f)]
    public void A_glancing_scrape_along_a_rail_costs_a_little_speed_and_turns_the_car_along_it(float angle, float kmh, float cost)
    {
        foreach (int vehicle in new[] { 2, 8 })
        {
            var (before, after, heading, away, steps) = Glance(vehicle, angle, kmh);
            var coasting = Glance(vehicle, 0f, kmh, steps);
            float railCost = (coasting.after - after) / before;
            output.WriteLine($"vehicle {vehicle}, {angle} deg at {kmh} km/h: {before:0.0} -> {after:0.0} km/h (coasting alone {coasting.after:0.0}), " +
                $"the rail took {railCost:P1}; heading {heading:0.0} deg, {away:0.0} m off the rail");
            Assert.True(railCost <= cost, $"vehicle {vehicle}: the rail took {railCost:P1} ({before:0.0} -> {after:0.0} km/h, {coasting.after:0.0} coasting alone)");
            Assert.True(MathF.Abs(heading) < 5f, $"vehicle {vehicle}: heading {heading:0.0} deg off the rail");
            Assert.InRange(away, 0.5f, 3f);
        }
    }

    [Theory]
    // the piece after a straight, and how far along it the car must still be scraping at speed
    [InlineData("""{"kind":"ramp","length":14,"rise":3.5}""", 8f)]
    [InlineData("""{"kind":"landing","length":30,"drop":4}""", 20f)]
    [InlineData("""{"kind":"curve","angle":60,"radius":60,"banking":12}""", 30f)]
    public void A_car_sliding_along_a_rail_slides_onto_the_next_pieces_rail(string piece, float along)
    {
        // Where the deck's pitch or bank changes, the two pieces' rails are separate meshes that do not meet edge
        // to edge: the next one's leading edge must not catch a car scraping along at speed.
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, LogToFile = false });
        string json = """
            {"name":"Join","time":100,"isTimedMission":true,"isSurvivalMission":false,"trackWidth":8,"origin":[0,50,0],
             "heading":0,"ground":0,"pieces":[{"kind":"straight","length":20},{"kind":"start","ahead":-6},
             {"kind":"straight","length":40},
            """ + piece + """,{"kind":"straight","length":60},{"kind":"finish"}]}""";
        var root = LayoutBuilder.Build(LayoutLoader.Parse(json, "join.json"), new TrackMaterials());
        var start = root.LastKnownPosition!.Transform;
        var car = GameVehicles.Decorate(VehicleCatalog.Shipped.Build(2)).GetComponent<VehicleController>()!;
        car.AcceptsPlayerInput = false;
        car.PlaceAt(start.Position + Vector3.UnitY, start.Rotation);
        for (int i = 0; i < 60; i++) host.Frame(0.01f);

        // Against the left rail (+X; the road's edge at x = 4), nosing into it a little, at 120 km/h, throttle on.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f * MathUtil.Deg2Rad) * start.Rotation;
        car.PlaceAt(car.Transform.Position + Vector3.UnitX * 2.9f, rot);
        car.Body!.Velocity = Vector3.Transform(Vector3.UnitZ, rot) * (120f / 3.6f);
        float least = float.MaxValue, joinZ = 60f;   // the piece starts 60 m along from the origin
        for (int i = 0; i < 300 && car.Transform.Position.Z < joinZ + along; i++)
        {
            car.GasInput = 1f;
            host.Frame(0.01f);
            if (car.Transform.Position.Z > joinZ - 10f && !car.IsInAir) least = MathF.Min(least, car.GroundSpeed);
        }
        output.WriteLine($"{piece}: least {least:0} km/h from 10 m before the join to {along} m after it; car at {car.Transform.Position}, {car.GroundSpeed:0} km/h");
        Assert.True(car.Transform.Position.Z >= joinZ + along, $"stopped at z {car.Transform.Position.Z:0.0}");
        Assert.True(least > 105f, $"{piece}: down to {least:0} km/h at the join");
    }

    /// <summary>A car at <paramref name="kmh"/> on open ground pulls the handbrake with the wheel at
    /// <paramref name="steer"/> for <paramref name="seconds"/>, then lets go and straightens the wheel.</summary>
    private static (float turned, float maxSlide, float endSlide, float endKmh, float stoppedIn) HandbrakeTurn(int vehicle, float kmh, float steer, float seconds,
        bool throttleAfter = true)
    {
        using var rig = new CarRig();
        TrackFixtures.Ground(3000f, 3000f);
        var car = GameVehicles.Decorate(VehicleCatalog.Shipped.Build(vehicle)).GetComponent<VehicleController>()!;
        car.AcceptsPlayerInput = false;
        car.PlaceAt(new Vector3(0, 0.6f, -1200f), Quaternion.Identity);
        rig.RunSeconds(0.6f);
        Assert.NotNull(rig.RunUntil(() => car.Speed >= kmh, 20f, () => car.GasInput = 1f));
        var startHeading = car.Transform.Forward;
        float maxSlide = 0f, t = 0f;
        float? stopped = null;
        rig.RunSeconds(seconds + 2.5f, () =>
        {
            bool pulled = t < seconds;
            car.HandbrakeInput = pulled;
            car.SteerInput = pulled ? steer : 0f;
            car.GasInput = pulled || !throttleAfter ? 0f : 1f;
            var v = car.Body!.Velocity with { Y = 0 };
            if (v.Length() > 2f) maxSlide = MathF.Max(maxSlide, MathUtil.Angle(v, car.Transform.Forward with { Y = 0 }));
            if (stopped == null && car.Speed < 10f) stopped = t;
            t += CarRig.Step;
        });
        var end = car.Body!.Velocity with { Y = 0 };
        float endSlide = end.Length() > 2f ? MathUtil.Angle(end, car.Transform.Forward with { Y = 0 }) : 0f;
        return (MathUtil.Angle(startHeading with { Y = 0 }, car.Transform.Forward with { Y = 0 }), maxSlide, endSlide, car.Speed, stopped ?? float.NaN);
    }

    [Theory]
    [InlineData(1)]   // front-driven, light
    [InlineData(2)]   // rear-driven, the starter car
    [InlineData(5)]   // heavy, rear-driven, more power than grip
    [InlineData(8)]   // all-wheel drive
    public void A_handbrake_turn_at_80_kmh_is_a_slide_that_turns_as_long_as_it_is_held_and_is_driven_out_of(int vehicle)
    {
        var short_ = HandbrakeTurn(vehicle, 80f, 1f, 0.6f);
        var held = HandbrakeTurn(vehicle, 80f, 1f, 1.8f);
        foreach (var (what, r) in new[] { ("0.6 s", short_), ("1.8 s", held) })
        {
            output.WriteLine($"vehicle {vehicle}, handbrake and full lock for {what}: turned {r.turned:0} deg, slide up to {r.maxSlide:0} deg, " +
                $"{r.endSlide:0.0} deg at the end, {r.endKmh:0} km/h 2.5 s after letting go");
            Assert.True(r.maxSlide <= 55f, $"{what}: slid {r.maxSlide:0} deg (a spin)");
            Assert.True(r.endSlide < 4f, $"{what}: still {r.endSlide:0} deg sideways after letting go");
            Assert.True(r.endKmh > 30f, $"{what}: {r.endKmh:0} km/h after driving out");
        }
        // The heading goes with how long the slide is held: a flick turns a little, a long pull a lot, never round.
        Assert.True(short_.turned > 15f && held.turned > short_.turned + 15f && held.turned < 150f,
            $"turned {short_.turned:0} deg in a flick and {held.turned:0} deg in a long pull");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(8)]
    public void The_handbrake_in_a_straight_line_stops_the_car_straight(int vehicle)
    {
        var r = HandbrakeTurn(vehicle, 74f, 0f, 6f, throttleAfter: false);
        output.WriteLine($"vehicle {vehicle}: handbrake 74 -> 10 km/h in {r.stoppedIn:0.00} s, turned {r.turned:0.0} deg");
        Assert.True(r.stoppedIn < 3f, $"74 -> 10 km/h took {r.stoppedIn:0.00} s");
        Assert.True(r.turned < 2f, $"turned {r.turned:0.0} deg");
    }
}
