/*
 * Checks how RunStore decides which runs to keep and what it does with a run file it cannot use.
 * Run builds a complete run with fixed contents and Store puts a RunStore over an in-memory file
 * system, so each test starts with an empty folder. The tests pass runs to Keep, read them back
 * with LoadBest or LoadLast, and look at the file names left behind. The damage theory writes its
 * bad file first and only then loads.
 */
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Services;
using StuntDrive.Game.Runs;
using StuntDrive.Game.State;
using Modes = StuntDrive.Game.State.MConstants.GAME_MODES;

namespace StuntDrive.Game.Tests.Runs;

public class RunStoreTests
{
    /// <summary>
    /// Apart from the arguments, the contents are constant, so two calls with the same arguments
    /// give equal frames. The ten frames alternate between 1/60 and 1/50 second, which makes a lost
    /// or swapped frame time visible.
    /// </summary>
    private static RunData Run(float clock, bool won = true, int level = 2)
    {
        var run = new RunData { Mode = Modes.LEVEL, Level = level, Vehicle = 3, Seed = 42, Won = won, Clock = clock };
        var w = new RunFrameWriter();
        var frame = new Engine.Input.InputFrame { KeysLow = 1UL << 23, AxisRightTrigger = 0.5f };
        for (int i = 0; i < 10; i++) w.Append(i % 2 == 0 ? 1f / 60f : 1f / 50f, frame);
        run.FrameBytes = w.ToArray();
        run.FrameCount = w.FrameCount;
        run.CheckpointTimes.AddRange(new[] { 3f, 7.5f });
        run.Poses.Add(new PoseSample(0f, new Vector3(1, 2, 3), Quaternion.Identity));
        run.Poses.Add(new PoseSample(0.05f, new Vector3(1, 2, 4), Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0)));
        return run;
    }

    private static (RunStore Store, MemoryFileSystem Files) Store()
    {
        var files = new MemoryFileSystem();
        return (new RunStore(new FileStore(files), "/d/runs"), files);
    }

    [Fact]
    public void Only_a_faster_won_run_without_a_revive_replaces_the_best_and_every_run_is_the_last()
    {
        var (store, _) = Store();
        Assert.True(store.Keep(Run(50f)).IsNewBest);
        // Each refused run breaks one condition: 55 is slower than 50, 40 was not won and 30 was
        // revived. The last two are faster than the best, so the clock alone cannot explain the
        // refusal.
        Assert.False(store.Keep(Run(55f)).IsNewBest);
        Assert.False(store.Keep(Run(40f, won: false)).IsNewBest);
        var revived = Run(30f);
        revived.Revived = true;
        Assert.False(store.Keep(revived).IsNewBest);
        Assert.True(store.Keep(Run(45f)).IsNewBest);
        Assert.Equal(45f, store.LoadBest(Modes.LEVEL, 2)!.Clock);
        Assert.Equal(45f, store.LoadLast(Modes.LEVEL, 2)!.Clock);

        // Everything survives the file, the frames bit for bit.
        var back = store.LoadBest(Modes.LEVEL, 2)!;
        var original = Run(45f);
        Assert.Equal(original.FrameBytes, back.FrameBytes);
        Assert.Equal(original.FrameSeconds(), back.FrameSeconds());
        Assert.Equal((3, 42, 2), (back.Vehicle, back.Seed, back.CheckpointTimes.Count));
        // The rotation is compared by dot product, which is near 1 for equal unit quaternions, so
        // small rounding in the file is accepted here but not in the frames.
        Assert.True(Quaternion.Dot(original.Poses[1].Rotation, back.Poses[1].Rotation) > 0.9999f);
    }

    [Fact]
    public void A_best_run_of_an_earlier_version_of_the_layout_gives_way_to_any_won_run_of_the_new_one()
    {
        var (store, files) = Store();
        var old = Run(30f);
        old.Layout = 5;
        Assert.True(store.Keep(old).IsNewBest);
        Assert.NotNull(store.LoadBest(Modes.LEVEL, 2, layout: 5));
        var slower = Run(70f);
        slower.Layout = 6;
        // 70 seconds is slower than the stored 30, but the layouts differ (5 and 6), so the clocks
        // are not compared and the old file is moved to a foreign name.
        Assert.True(store.Keep(slower).IsNewBest);
        Assert.Equal(6u, store.LoadBest(Modes.LEVEL, 2)!.Layout);
        Assert.Contains(files.FileNames("/d/runs"), f => f.StartsWith("level-02.best.run.foreign-"));
    }

    public static TheoryData<string, string> Damage => new()
    {
        { "flipped", "damaged" }, { "cut", "damaged" }, { "newer", "foreign" }, { "garbage", "damaged" },
        { "empty", "damaged" }, { "folder", "damaged" }, { "other level", "foreign" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_run_file_is_set_aside_with_a_log_line_and_counts_as_none(string damage, string reason)
    {
        var (store, files) = Store();
        var path = store.BestPath(Modes.LEVEL, 2);
        // For "other level" the file is sound but describes level 3 while lying at the path of
        // level 2, so only a check of the content against the request can reject it.
        var good = RunCodec.Encode(Run(50f, level: damage == "other level" ? 3 : 2));
        switch (damage)
        {
            case "flipped": good[good.Length / 2] ^= 0x10; files.WriteAllBytes(path, good); break;
            case "cut": files.WriteAllBytes(path, good.AsSpan(0, good.Length - 7)); break;
            case "newer": good[5] = 9; files.WriteAllBytes(path, good); break;
            case "garbage": files.WriteAllBytes(path, "SDRUN but not really"u8); break;
            case "empty": files.WriteAllBytes(path, ReadOnlySpan<byte>.Empty); break;
            case "folder": files.CreateDirectory(path); break;
            default: files.WriteAllBytes(path, good); break;
        }
        var lines = new List<string>();
        using var host = new Engine.Hosting.HeadlessHost(new RuntimeOptions { LogToConsole = false, LogToFile = false });
        // The host is made current before the load so that the message reaches the log this test
        // listens to.
        host.Runtime.MakeCurrent();
        host.Runtime.Log.LineWritten += e => lines.Add(e.Message);
        Assert.Null(store.LoadBest(Modes.LEVEL, 2));
        Assert.False(files.FileExists(path));
        Assert.Contains(lines, l => l.StartsWith($"Run file '{path}' is not usable") && l.Contains($".{reason}-"));
        // The next best is written where it was.
        Assert.True(store.Keep(Run(60f)).IsNewBest);
    }
}
