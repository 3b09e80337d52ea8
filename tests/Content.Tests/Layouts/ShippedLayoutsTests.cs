using StuntDrive.Content.Autopilot;
using StuntDrive.Content.Layouts;
using StuntDrive.Content.Scenes;
using StuntDrive.Content.TrackKit;
using StuntDrive.Game.State;
using StuntDrive.Testing;
using Xunit.Abstractions;

namespace StuntDrive.Content.Tests.Layouts;

/// <summary>
/// The four level sets as shipped. Every layout is loaded and built here; only a sample is played (the whole
/// proof, every layout on several seeds, is `stuntdrive validate`, run outside the suite).
/// </summary>
public class ShippedLayoutsTests : GameStaticsTest
{
    private readonly ITestOutputHelper output;
    public ShippedLayoutsTests(ITestOutputHelper output) => this.output = output;

    private static readonly (string Prefix, string Title)[] Sets =
    {
        (LevelCatalog.LevelPrefix, "Level"), (LevelCatalog.ChallengePrefix, "Challenge"), (LevelCatalog.MegaPrefix, "Mega Ramp"), (LevelCatalog.RacePrefix, "Race"),
    };

    [Fact]
    public void Every_set_has_25_distinct_layouts_that_load_build_and_carry_their_level_select_name()
    {
        var catalog = LevelCatalog.FromFolder(LayoutLoader.LevelsFolder);
        var names = new HashSet<string>();
        var shapes = new HashSet<string>();
        foreach (var (prefix, title) in Sets)
        {
            var set = catalog.SetFor(LayoutValidation.ModeOf(prefix));
            Assert.Equal(MConstants.MAX_LEVELS, set.Count);
            for (int n = 1; n <= set.Count; n++)
            {
                var d = set[n - 1];
                Assert.True(d != null, $"{prefix} {n} is missing");
                Assert.StartsWith($"{title} {n}: ", d.Name);
                Assert.True(d.Name.Length > $"{title} {n}: ".Length, $"{prefix}-{n:00} has no name of its own");
                Assert.True(names.Add(d.Name[(d.Name.IndexOf(':') + 2)..]), $"{d.Name}: the name is taken by another layout");
                var layout = TrackLayout.Build(d);
                // Distinct: no two layouts are the same chain of pieces.
                var shape = string.Join(";", d.Entries.Where(e => e.IsPiece).Select(e => e.Kind.Name + string.Join(",", e.Kind.Params.Select(p => e.Params.Get(p.Name, 0f)))));
                Assert.True(shapes.Add(shape), $"{d.Name} repeats another layout's pieces");
                Assert.True(layout.Checkpoints.Count >= 2 || layout.IsCircuit, $"{d.Name} has {layout.Checkpoints.Count} checkpoints");
            }
        }
    }

    [Fact]
    public void The_level_set_is_timed_with_survival_missions_among_them_and_races_start_three_opponents_some_over_laps()
    {
        var catalog = LevelCatalog.Shipped;
        Assert.All(catalog.Levels, d => Assert.True(d!.isTimedMission, $"{d.Name} is not timed"));
        Assert.InRange(catalog.Levels.Count(d => d!.isSurvivalMission), 3, 8);
        int laps = 0;
        foreach (var d in catalog.MultiLevels)
        {
            var layout = TrackLayout.Build(d!);
            Assert.Equal(3, d!.carsToSpawn);
            Assert.True(layout.MarkersOf("opponentSpawn").Count() >= 3, $"{d.Name}: fewer than three spawns");
            Assert.True(layout.MarkersOf("opponentReset").Any(), $"{d.Name}: no reset marker for the opponents");
            if (layout.IsCircuit) laps++;
        }
        Assert.InRange(laps, 1, 12);
    }

    /// <summary>The hardest of each set, a survival level and a lap race: played in their modes as the game plays them.</summary>
    [Theory]
    [InlineData("level-25", "timed")]
    [InlineData("level-21", "survive")]
    [InlineData("challenge-25", "3-star")]
    [InlineData("mega-25", "3-star")]
    [InlineData("race-24", "3-star")]
    [InlineData("race-25", "laps")]
    public void A_sample_of_the_sets_is_completed_by_the_autopilot_in_its_mode(string name, string kind)
    {
        var row = LayoutValidation.Validate(name, seeds: 1);
        output.WriteLine(row.ToString());
        Assert.True(row.Passed, row.ToString());
        Assert.Equal(kind, row.LimitKind);
        Assert.Equal(0, row.Falls);
        if (kind == "survive") Assert.InRange(row.BestTime!.Value, row.Limit - 0.1f, row.Limit + 0.1f);   // it outlasted the clock
        if (kind == "timed") Assert.NotNull(row.SlowCarTime);
        // A race gives stars to a win only: a race the autopilot lost was driven in the time three stars need.
        if (kind is "timed" or "3-star" && !(row.Set == "race" && row.BestPlace > 1)) Assert.Equal(3, row.Stars);
        else if (kind == "3-star") Assert.True(row.BestTime <= 0.7f * row.Limit, row.ToString());
        if (row.Set == "race") Assert.InRange(row.BestPlace, 1, row.Opponents);
    }

    [Fact]
    public void Validation_fails_a_layout_that_cannot_be_made_in_time_or_does_not_load()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sd-validate-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Level 1's track with a limit no car makes: it stands in for level 1 and is lost on time.
            var tight = File.ReadAllText(Path.Combine(LayoutLoader.LevelsFolder, "level-01.json")).Replace("\"time\": 75", "\"time\": 20");
            File.WriteAllText(Path.Combine(dir, "level-01.json"), tight);
            var row = LayoutValidation.Validate(Path.Combine(dir, "level-01.json"), seeds: 1);
            output.WriteLine(row.ToString());
            Assert.False(row.Passed);
            Assert.Contains("seed 1: out of time", row.Problem);
            Assert.Equal(("level", 1, 20f), (row.Set, row.Number, row.Limit));

            File.WriteAllText(Path.Combine(dir, "mega-03.json"), "{ \"name\": \"broken\", \"pieces\": [ { \"kind\": \"rocket\" } ] }");
            var broken = LayoutValidation.Validate(Path.Combine(dir, "mega-03.json"), seeds: 1);
            Assert.False(broken.Passed);
            Assert.StartsWith("does not load: ", broken.Problem);
            Assert.Contains("unknown piece 'rocket'", broken.Problem);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
