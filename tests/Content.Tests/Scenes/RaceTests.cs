using StuntDrive.Content.Autopilot;
using StuntDrive.Content.Scenes;
using StuntDrive.Content.Scenes.Hud;
using StuntDrive.Engine;
using StuntDrive.Content.TrackKit;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Services;
using StuntDrive.Game.Level;
using StuntDrive.Game.State;
using StuntDrive.Testing;
using Xunit.Abstractions;
using Modes = StuntDrive.Game.State.MConstants.GAME_MODES;

namespace StuntDrive.Content.Tests.Scenes;

/// <summary>Whole races on the shipped race layouts, headless: the autopilot against the opponents.</summary>
public class RaceTests(ITestOutputHelper output) : GameStaticsTest
{
    /// <summary>What a race came to: the outcome, when each car finished (game seconds, NaN for never) and how the
    /// opponents fared on the way.</summary>
    private sealed record Race(LevelOutcome Outcome, float PlayerFinish, float[] OpponentFinish, int[] Restarts, int[] Falls,
        int PlaceChanges, int OpponentSwaps, int LabelAtEnd)
    {
        public override string ToString() =>
            $"{Outcome} | player home {PlayerFinish:0.0} s | opponents home {string.Join(", ", OpponentFinish.Select(f => f.ToString("0.0")))} | " +
            $"restarts {string.Join(",", Restarts)} falls {string.Join(",", Falls)} | place changes {PlaceChanges}, opponent swaps {OpponentSwaps}";
    }

    private static Race Run(int level, int seed, bool careless = false)
    {
        using var host = new HeadlessHost(new RuntimeOptions
        {
            DataFolder = "/data", FileSystem = new MemoryFileSystem(), LogToConsole = false, LogToFile = false, Seed = seed,
        });
        LevelScene.Register(host.Runtime, LevelCatalog.Shipped);
        host.Runtime.Scenes.Load(LevelPlay.Prepare(host.Runtime, new LevelPlayRequest(Modes.MULTIPLAYER, level, null, null, Autopilot: true)));
        host.RunFrames(2);
        var creator = (EnemyCreator)LevelsManager.instance!.enemyCreator!;
        var drivers = creator.aiCars.ToArray();
        var pilot = host.Runtime.FindObjectOfType<LevelAutopilot>()!;
        var label = host.Runtime.FindObjectOfType<RacePlace>()!;
        var finish = LevelsManager.instance.ActiveLevel!.GetComponent<LazyLayout>()!.Root!.Checkpoints[^1].Point.GetComponent<CheckPoint>()!;
        float playerFinish = float.NaN;
        int lastPlace = 0, placeChanges = 0, swaps = 0;
        int[]? order = null;
        bool tuned = false;
        for (int frame = 0; frame < 200 * 60; frame++)
        {
            host.Frame(1f / 60f);
            if (!tuned && pilot.Driver != null)
            {
                // A careless player: slow on the straights, slower still round corners.
                if (careless) { pilot.Driver.TopSpeedShare = 0.75f; pilot.Driver.CorneringShare = 0.45f; }
                tuned = true;
            }
            if (float.IsNaN(playerFinish) && finish.State == CheckPointState.Passed) playerFinish = GameTime.Now;
            if (!MConstants.isGameStarted) continue;
            if (float.IsNaN(playerFinish))
            {
                if (lastPlace != 0 && label.Place != lastPlace) placeChanges++;
                lastPlace = label.Place;
            }
            // The opponents' running order by their own progress along their routes.
            var now = Enumerable.Range(0, drivers.Length)
                .OrderByDescending(k => drivers[k].endTime > 0f ? 1e6f - drivers[k].endTime : drivers[k].Follower!.ProgressDistance).ToArray();
            if (order != null && !order.SequenceEqual(now)) swaps++;
            order = now;
            // Everybody home and the results up (they open a moment after the player's finish, which may be the last).
            if (!float.IsNaN(playerFinish) && drivers.All(d => d.endTime > 0f) &&
                host.Runtime.FindObjectOfType<StuntDrive.Content.Scenes.Results.ResultsSummary>()?.Shown != null) break;
        }
        var outcome = host.Runtime.FindObjectOfType<StuntDrive.Content.Scenes.Results.ResultsSummary>()?.Shown ??
            throw new Xunit.Sdk.XunitException($"race {level}, seed {seed}: no results after 200 s (player home {playerFinish:0.0} s, " +
                $"opponents home {string.Join(", ", drivers.Select(d => d.endTime > 0f ? d.endTime.ToString("0.0") : "never"))})");
        return new Race(outcome, playerFinish, drivers.Select(d => d.endTime > 0f ? d.endTime : float.NaN).ToArray(),
            drivers.Select(d => d.Restarts).ToArray(), drivers.Select(d => d.Falls).ToArray(), placeChanges, swaps, label.Place);
    }

    private static int AheadOfPlayer(Race r) => r.OpponentFinish.Count(f => f < r.PlayerFinish);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void On_every_race_layout_the_opponents_finish_overtake_and_the_place_is_the_order_home(int level)
    {
        var r = Run(level, seed: 3);
        output.WriteLine(r.ToString());
        Assert.All(r.OpponentFinish, f => Assert.False(float.IsNaN(f), $"an opponent never finished: {r}"));
        Assert.False(float.IsNaN(r.PlayerFinish));
        // The place printed and shown is the order the cars came home in.
        Assert.Equal(AheadOfPlayer(r) + 1, r.Outcome.Place);
        Assert.Equal(r.Outcome.Place, r.LabelAtEnd);
        Assert.Equal(r.Outcome.Place == 1, r.Outcome.Won);
        // Nobody holds station: the running order changes on the way, the player's place too.
        Assert.True(r.OpponentSwaps > 0, r.ToString());
        Assert.True(r.PlaceChanges > 0, r.ToString());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Over_several_seeds_the_player_both_wins_and_loses_and_a_careless_player_mostly_loses(int level)
    {
        var careful = Enumerable.Range(1, 8).Select(seed => Run(level, seed)).ToList();
        var careless = Enumerable.Range(1, 6).Select(seed => Run(level, seed, careless: true)).ToList();
        foreach (var r in careful.Concat(careless)) output.WriteLine(r.ToString());
        Assert.Contains(careful, r => r.Outcome.Won);
        Assert.Contains(careful.Concat(careless), r => !r.Outcome.Won);
        // The opponents beat a careless player most of the time.
        Assert.True(careless.Count(r => !r.Outcome.Won) >= 4, $"a careless player lost {careless.Count(r => !r.Outcome.Won)} of 6");
        // Cars that fell were put back and came home: all but the odd one stuck in a run of put-backs (the release
        // is timed in real seconds, so runs of one seed differ a little).
        var all = careful.Concat(careless).ToList();
        int opponents = all.Sum(r => r.OpponentFinish.Length), home = all.Sum(r => r.OpponentFinish.Count(f => !float.IsNaN(f)));
        Assert.True(home >= opponents - 2, $"{opponents - home} of {opponents} opponents never finished");
        Assert.All(all, r => Assert.Equal(AheadOfPlayer(r) + 1, r.Outcome.Place));
    }
}
