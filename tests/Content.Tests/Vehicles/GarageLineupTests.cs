/*
 * Checks that the figures shown for the shipped cars match how they drive. GarageLineup is a class
 * fixture, so xUnit builds it once and the tests share its results: flat-ground measurements in
 * Flat, autopilot runs in Runs. The tests only read them, so their order does not matter. Flat,
 * Runs and the catalogue are matched by position: index k is vehicle k + 1 throughout.
 */
using System.Globalization;
using StuntDrive.Content.Autopilot;
using StuntDrive.Content.Vehicles;
using Xunit.Abstractions;

namespace StuntDrive.Content.Tests.Vehicles;

/// <summary>The shipped cars measured once: on flat ground, and driven by the autopilot round the sandbox and the circuit.</summary>
public sealed class GarageLineup
{
    /// <summary>
    /// Position in this array is also the innermost index into Runs, so the timing test can read
    /// the seed's value back for its messages.
    /// </summary>
    public static readonly int[] Seeds = { 1, 2 };

    /// <summary>
    /// Costs two layouts times the shipped cars times the seeds in full runs. An exception here
    /// fails the tests of the class that takes this fixture.
    /// </summary>
    public GarageLineup()
    {
        Flat = CarMeasurement.OfShippedCars();
        foreach (var layout in new[] { "sandbox", "circuit" })
            Runs[layout] = Enumerable.Range(1, VehicleCatalog.Shipped.Count)
                .Select(v => Seeds.Select(seed => AutopilotRun.Run(layout, seed, v)).ToList())
                .ToList();
    }

    public IReadOnlyList<CarMeasurement> Flat { get; }

    /// <summary>Per layout, per vehicle (entry k - 1), one run per seed.</summary>
    public Dictionary<string, List<List<AutopilotResult>>> Runs { get; } = new();
}

// The runs play levels, whose state is process-wide: they take turns with everything else that touches it.
[Collection("GameStatics")]
public class GarageLineupTests : IClassFixture<GarageLineup>
{
    private readonly GarageLineup lineup;
    private readonly ITestOutputHelper output;

    public GarageLineupTests(GarageLineup lineup, ITestOutputHelper output)
    {
        this.lineup = lineup;
        this.output = output;
    }

    private static IReadOnlyList<VehicleData> Shipped => VehicleCatalog.Shipped.Vehicles;

    /// <summary>Seconds by which a car may trail the next cheaper one round a layout with loops.</summary>
    private const float StabiliserTie = 0.3f;

    [Fact]
    public void The_garage_bars_rank_the_cars_the_way_they_drive()
    {
        var flat = lineup.Flat;
        for (int a = 0; a < flat.Count; a++)
        {
            var sa = Shipped[a].Statistics;
            // The speed bar is held to the measured top speed with a lopsided margin: a bar of 200
            // accepts 184 to 206.
            Assert.InRange(flat[a].TopSpeed, sa.Speed * 0.92f, sa.Speed * 1.03f);
            for (int b = 0; b < flat.Count; b++)
            {
                var sb = Shipped[b].Statistics;
                string pair = $"{flat[a].Name} against {flat[b].Name}";
                // Bars closer than the margin make no claim, so near-equal cars may finish either
                // way round. Both orders of a pair are visited, which lets a one-way test cover
                // the reverse, and a car against itself has no gap and is skipped.
                if (sa.Acceleration > sb.Acceleration + 0.5f)
                    Assert.True(flat[a].ZeroTo100 < flat[b].ZeroTo100, $"acceleration bar of {pair}, 0-100 in {flat[a].ZeroTo100:0.00} s and {flat[b].ZeroTo100:0.00} s");
                if (sa.Control > sb.Control + 1f)
                    Assert.True(flat[a].CorneringG > flat[b].CorneringG, $"control bar of {pair}, {flat[a].CorneringG:0.00} g and {flat[b].CorneringG:0.00} g");
                if (sa.Brake > sb.Brake + 1f)
                    Assert.True(flat[a].BrakingDistance < flat[b].BrakingDistance, $"brake bar of {pair}, {flat[a].BrakingDistance:0.0} m and {flat[b].BrakingDistance:0.0} m");
            }
        }
    }

    [Fact]
    public void Every_car_slides_before_it_would_tip_over()
    {
        foreach (var (c, v) in lineup.Flat.Zip(Shipped))
            Assert.True(c.TipLimit >= v.Template.Grip, $"{v.Name}: its tyres hold {v.Template.Grip} g, it tips at {c.TipLimit:0.00} g");
        // An up.y of 0.95 is a lean of about 18 degrees from upright.
        Assert.All(lineup.Flat, c => Assert.True(c.LeastUp > 0.95f, $"{c.Name} leaned to up.y {c.LeastUp:0.00} in a full-lock turn"));
    }

    [Fact]
    public void Every_car_completes_the_sandbox_and_the_circuit_on_two_seeds_without_a_fall()
    {
        foreach (var (layout, cars) in lineup.Runs)
            foreach (var r in cars.SelectMany(x => x))
            {
                output.WriteLine(r.ToString());
                Assert.True(r.Completed, r.ToString());
                // Completing is not enough: a run that fell or was reset and still finished fails
                // here.
                Assert.Equal((0, 0), (r.Falls, r.Resets));
            }
    }

    [Theory]
    [InlineData("sandbox")]
    [InlineData("circuit")]
    public void The_autopilots_times_fall_as_the_price_rises_and_spread_visibly(string layout)
    {
        var times = lineup.Runs[layout];
        var c = CultureInfo.InvariantCulture;
        output.WriteLine("vehicle     0-100 km/h  top km/h  100-0 m  " + layout + " s (seeds " + string.Join(", ", GarageLineup.Seeds) + ")");
        for (int k = 0; k < times.Count; k++)
        {
            var f = lineup.Flat[k];
            output.WriteLine(string.Format(c, "{0} {1,-8} {2,8:0.00}  {3,8:0}  {4,7:0.0}  {5}", k + 1, f.Name, f.ZeroTo100, f.TopSpeed, f.BrakingDistance,
                string.Join("  ", times[k].Select(r => r.Time.ToString("0.00", c)))));
        }
        // Each seed is judged by itself, so a slow run on one cannot be hidden by averaging it
        // with the other.
        for (int s = 0; s < GarageLineup.Seeds.Length; s++)
        {
            var t = times.Select(runs => runs[s].Time).ToList();
            // The stunt stabiliser's yaw hold in a loop scrubs a faster car a little more: two neighbours in price
            // may tie within a few tenths; the line-up as a whole must still fall.
            for (int k = 1; k < t.Count; k++)
                Assert.True(t[k] < t[k - 1] + StabiliserTie, $"seed {GarageLineup.Seeds[s]}: vehicle {k + 1} took {t[k]:0.00} s, vehicle {k} {t[k - 1]:0.00} s");
            // The tie allowance alone would let times creep upwards car by car. Times of 60.0,
            // 60.2 and 60.1 s pass the neighbour check, but the third is not below the first and
            // fails here.
            for (int k = 2; k < t.Count; k++)
                Assert.True(t[k] < t[k - 2], $"seed {GarageLineup.Seeds[s]}: vehicle {k + 1} took {t[k]:0.00} s, vehicle {k - 1} {t[k - 2]:0.00} s");
            // Sets the least overall spread: if the last car takes 60 s, the first must take at
            // least 69 s.
            Assert.True(t[0] >= 1.15f * t[^1], $"seed {GarageLineup.Seeds[s]}: the slowest took {t[0]:0.00} s, the fastest {t[^1]:0.00} s");
        }
    }
}
