using StuntDrive.Content.Autopilot;
using StuntDrive.Content.Layouts;
using StuntDrive.Content.Scenes;
using StuntDrive.Content.TrackKit;
using StuntDrive.Engine.Physics;
using StuntDrive.Game.Level;
using Xunit.Abstractions;

namespace StuntDrive.Content.Tests.Autopilot;

// A run plays a level: the level's state is process-wide.
[Collection("GameStatics")]
public class AutopilotTests
{
    private readonly ITestOutputHelper output;
    public AutopilotTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Seed and vehicle number (2 is the garage's default car; 1 the slowest, 8 the fastest).</summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(17, 1)]
    [InlineData(42, 8)]
    public void The_autopilot_completes_the_sandbox_through_the_loop_the_bridge_and_the_mega_jump(int seed, int vehicle)
    {
        // The car is driven as the game drives the player's: with the driving assist on, and seen to act.
        bool assisted = false, brakingDrag = false, landingHold = false;
        var r = AutopilotRun.Run("sandbox", seed, vehicle, null, (host, driver) =>
        {
            var body = driver.Car!.Body;
            assisted |= driver.Car.Root.GetComponent<DrivingAssist>() is { IsActiveAndEnabled: true } && body.Drag > 0f;
            brakingDrag |= body.Drag == DrivingAssist.BrakingDrag;
            landingHold |= body.Constraints != RigidBodyConstraints.None;
        });
        output.WriteLine(r.ToString());
        Assert.True(assisted && brakingDrag && landingHold, $"assist on {assisted}, braking drag seen {brakingDrag}, landing hold seen {landingHold}");

        Assert.True(r.Finished, r.ToString());
        Assert.Equal(Enumerable.Range(0, r.CheckpointCount), r.CheckpointsPassed);     // every checkpoint, in order
        Assert.Equal(0, r.Resets);
        Assert.Equal(0, r.Falls);
        Assert.InRange(r.Time, 20f, r.TimeLimit);

        // The stunts were driven, not skipped: into the loop and over its top on the wheels, along the narrow
        // bridge, and the mega ramp's jump over its whole gap.
        Assert.Equal(new[] { "LoopVolume", "BridgeVolume" }, r.StuntSections);
        Assert.True(r.DroveUpsideDown, "never drove upside down: the loop was not completed on the wheels");
        var layout = TrackLayout.Build(LayoutLoader.LoadFile("sandbox"));
        var megaGap = layout.Pieces.SkipWhile(p => p.Kind != "megaRamp").First(p => p.Kind == "gap");
        Assert.True(r.LongestJump > megaGap.Geometry.Line.Length, $"longest jump {r.LongestJump:0} m, the mega gap is {megaGap.Geometry.Line.Length:0} m");
    }

    [Fact]
    public void The_car_passes_within_reach_of_every_stunt_waypoint_so_a_stabiliser_could_follow_the_path()
    {
        // The stabiliser moves on to the next waypoint when the car comes within 2 m of the current one: a path
        // laid too high, too low or off the lane would stall it. Drive the sandbox and follow its paths that way.
        var layout = TrackLayout.Build(LayoutLoader.LoadFile("sandbox"));
        var paths = layout.Pieces.SelectMany(p => p.Paths).ToList();
        var next = new int[paths.Count];
        AutopilotRun.Run("sandbox", 4, 2, null, (host, driver) =>
        {
            var pos = driver.Car!.Body.Position;
            for (int i = 0; i < paths.Count; i++)
                while (next[i] < paths[i].Points.Count && System.Numerics.Vector3.Distance(pos, paths[i].Points[next[i]]) < 2f) next[i]++;
        });
        for (int i = 0; i < paths.Count; i++)
            Assert.True(next[i] == paths[i].Points.Count, $"{paths[i].Name}: reached {next[i]} of {paths[i].Points.Count} waypoints in order");
    }

    /// <summary>
    /// The shipped layouts outside the level sets, and the first of each set (the sets' sample, played in their modes,
    /// is in the shipped-layout tests; all of them are proven by `stuntdrive validate`).
    /// </summary>
    public static TheoryData<string> ShippedLayouts()
    {
        var data = new TheoryData<string>();
        var sets = LayoutValidation.ShippedLayouts().ToHashSet();
        foreach (var f in Directory.GetFiles(LayoutLoader.LevelsFolder, "*.json").Order())
        {
            var name = Path.GetFileNameWithoutExtension(f);
            if (!sets.Contains(name) || name.EndsWith("-01", StringComparison.Ordinal)) data.Add(name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLayouts))]
    public void A_shipped_layout_is_completed_within_its_time_on_two_seeds(string name)
    {
        // Driven alone, so that the layout is judged and not a knock from an opponent (the race tests race).
        foreach (int seed in new[] { 5, 6 })
        {
            var r = AutopilotRun.Run(name, seed, 2, opponents: false);
            output.WriteLine(r.ToString());
            Assert.True(r.Completed, r.ToString());
            var layout = TrackLayout.Build(LayoutLoader.LoadFile(name));
            if (layout.IsCircuit) Assert.Equal(AutopilotRun.RaceLaps + 1, r.LapsCompleted);
        }
        // A level's time limit is fair: the slowest car makes it too, with time to spare.
        if (name.StartsWith(LevelCatalog.LevelPrefix + "-", StringComparison.Ordinal))
        {
            var slow = AutopilotRun.Run(name, 5, vehicle: 1, opponents: false);
            output.WriteLine(slow.ToString());
            Assert.True(slow.Completed, slow.ToString());
            Assert.True(slow.Time <= 0.75f * slow.TimeLimit, $"the slowest car needs {slow.Time:0.0} s of {slow.TimeLimit:0} s");
        }
    }

    [Fact]
    public void A_run_is_the_same_for_the_same_seed_and_the_seed_changes_the_line()
    {
        AutopilotResult Run(int seed) => AutopilotRun.Run("sandbox", seed, 2);
        var a = Run(9);
        var b = Run(9);
        var c = Run(10);
        Assert.Equal(a.Time, b.Time);
        Assert.Equal(a.MaxSpeed, b.MaxSpeed);
        Assert.Equal(a.LongestJump, b.LongestJump);
        // The clock counts physics steps: two lines may tie on time, not on everything.
        Assert.NotEqual((a.Time, a.MaxSpeed, a.LongestJump), (c.Time, c.MaxSpeed, c.LongestJump));
    }

    [Fact]
    public void A_car_that_leaves_the_track_is_counted_as_a_fall_and_put_back_on_its_last_checkpoint()
    {
        // Far too fast for the first curve: the car flies off, falls, and the run says so.
        var r = AutopilotRun.Run("sandbox", 1, 8, d =>
        {
            d.CruiseSpeed = 60f;
            d.IgnoreSpeedLimits = true;
        });
        output.WriteLine(r.ToString());
        Assert.True(r.Falls >= 1 || r.Resets >= 1, r.ToString());
        Assert.False(r.Completed);
    }
}
