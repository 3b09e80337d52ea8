/*
 * Exercises JsonLinesAnalyticsSink against a real temp folder, because what matters is what lands
 * on disk. Each test builds a sink over a path from PathOf, reports events, then reads the file
 * back through Lines, and mostly on through Event, which parses a line and checks its shape. The
 * outcomes to look for are whole lines, appending after a reopen, one open writer per file, and
 * counted drops with one warning when the disk refuses. The folder and the log are shared by the
 * helpers of one test, and Dispose removes both.
 */
using System.Text.Json;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Game.Platform;

namespace StuntDrive.Game.Tests.Platform;

public sealed class JsonLinesAnalyticsSinkTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the fresh Guid gives each test
    /// its own folder and tests running side by side can't meet in one events file.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "stuntdrive-analytics", Guid.NewGuid().ToString("N"));
    private readonly EngineLog log = new() { WriteToConsole = false };

    public JsonLinesAnalyticsSinkTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        log.Dispose();
        // A failed delete only leaves a temp folder behind, so an IOException is swallowed and
        // does not turn a passing test red. Other exception types still surface.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private string PathOf(string name = "events.jsonl") => Path.Combine(folder, name);

    /// <summary>The file as another program sees it while the game still has it open.</summary>
    private static string[] Lines(string path)
    {
        // The share mode has to allow writing: the sink already holds the file open for writing,
        // and a narrower FileShare would make this open fail where share modes are enforced.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(s);
        return r.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// Reduces a line to its name and the raw text of its params, so tests compare the exact JSON,
    /// including escapes and number formats. Parse throws on a torn line, which makes this a
    /// wholeness check too.
    /// </summary>
    private static (string name, string parameters) Event(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.True(DateTime.TryParse(root.GetProperty("time").GetString(), out _));
        // EnumerateObject yields properties in document order, so this pins the order name,
        // params, time as well as the absence of any other property.
        Assert.Equal(new[] { "name", "params", "time" }, root.EnumerateObject().Select(p => p.Name));
        return (root.GetProperty("name").GetString()!, root.GetProperty("params").GetRawText());
    }

    /// <summary>
    /// Reads the log's kept history, which is enough because the tests that use it write few
    /// entries.
    /// </summary>
    private int Warnings => log.History.Count(e => e.Level == LogLevel.Warning);

    [Fact]
    public void Each_event_is_one_json_line_on_disk_at_once_and_a_later_run_appends()
    {
        var path = PathOf();
        using (var sink = new JsonLinesAnalyticsSink(path, log))
        {
            sink.Report("level_start_st", new Dictionary<string, object> { ["level_index"] = "7" });
            // Readable before anything is closed or flushed by hand: a crash now would keep it.
            Assert.Equal(new[] { ("level_start_st", """{"level_index":"7"}""") }, Lines(path).Select(Event));
            sink.Report("MainMenuPlay");
            // One value of each kind: the number and the bool must stay bare JSON values rather
            // than strings, and the quote and line break must be escaped, since a raw line break
            // would split the event over two lines.
            sink.Report("typed", new Dictionary<string, object> { ["n"] = 3, ["ok"] = true, ["x"] = 0.5, ["quote"] = "a \"b\"\nc" });
        }
        // The first sink is disposed by now, so the path is free again. The four events expected
        // below show that opening an existing file keeps its content.
        using (var again = new JsonLinesAnalyticsSink(path, log)) again.Report("Rate Us");

        Assert.Equal(new[]
        {
            ("level_start_st", """{"level_index":"7"}"""),
            ("MainMenuPlay", "{}"),
            ("typed", """{"n":3,"ok":true,"x":0.5,"quote":"a \u0022b\u0022\nc"}"""),
            ("Rate Us", "{}"),
        }, Lines(path).Select(Event));
    }

    [Fact]
    public void A_line_a_crash_cut_short_stays_on_its_own_and_the_next_events_are_whole()
    {
        var path = PathOf();
        // The text has one whole line and then a fragment with no line break at its end. The sink
        // has to end the fragment's line before writing, or PauseExit would be glued to it and
        // lost with it.
        File.WriteAllText(path, "{\"name\":\"FB\",\"params\":{},\"time\":\"2026-01-01T00:00:00.000Z\"}\n{\"name\":\"Rate Us\",\"params\":{},\"ti");
        using (var sink = new JsonLinesAnalyticsSink(path, log)) sink.Report("PauseExit");

        var lines = Lines(path);
        Assert.Equal(3, lines.Length);
        Assert.Equal("FB", Event(lines[0]).name);
        Assert.Equal("{\"name\":\"Rate Us\",\"params\":{},\"ti", lines[1]);
        Assert.Equal("PauseExit", Event(lines[2]).name);
    }

    [Fact]
    public void A_file_has_one_writer_in_the_process()
    {
        var path = PathOf();
        // The second path spells the same file with a "." segment, so the claim on a file must
        // compare resolved paths and not the strings as given.
        using (new JsonLinesAnalyticsSink(path, log))
            Assert.Throws<InvalidOperationException>(() => new JsonLinesAnalyticsSink(Path.Combine(folder, ".", "events.jsonl"), log));
        using var next = new JsonLinesAnalyticsSink(path, log); // free again once closed
        next.Report("PauseResume");
        Assert.Single(Lines(path));
    }

    [Fact]
    public void Events_from_many_threads_are_written_whole()
    {
        var path = PathOf();
        using (var sink = new JsonLinesAnalyticsSink(path, log))
        {
            // 8 threads times 200 events make 1600. The 300 extra characters make lines long
            // enough for interleaved writes to show up.
            Parallel.For(0, 8, t =>
            {
                for (int i = 0; i < 200; i++)
                    sink.Report("Ads_Analysis", new Dictionary<string, object> { ["Ads"] = $"t{t}-{i}-" + new string('x', 300) });
            });
            Assert.Equal(1600, sink.Written);
        }
        var lines = Lines(path);
        // Each text is unique through its t and i, so a lost or doubled event lowers the distinct
        // count below 1600, and a torn line makes Parse throw.
        Assert.Equal(1600, lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("params").GetProperty("Ads").GetString()).Distinct().Count());
    }

    public static TheoryData<string> Refusals()
    {
        var kinds = new TheoryData<string> { "folder in the way", "file path is a folder" };
        // /dev/full is a Linux device that accepts an open and fails writes for lack of space, so
        // this case is added only where it exists.
        if (OperatingSystem.IsLinux() && File.Exists("/dev/full")) kinds.Add("disk full");
        return kinds;
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void When_the_disk_refuses_events_are_dropped_with_one_warning_and_nothing_is_thrown(string refusal)
    {
        string path = refusal switch
        {
            "folder in the way" => Path.Combine(PathOf("blocked"), "events.jsonl"),
            "file path is a folder" => PathOf("a-folder.jsonl"),
            _ => "/dev/full",
        };
        // A plain file stands where the sink needs a parent folder, so neither the folder nor the
        // events file can be created.
        if (refusal == "folder in the way") File.WriteAllText(PathOf("blocked"), "not a folder");
        if (refusal == "file path is a folder") Directory.CreateDirectory(path);

        using var sink = new JsonLinesAnalyticsSink(path, log);
        for (int i = 0; i < 5; i++) sink.Report("ShowRewardedAdd", new Dictionary<string, object> { ["Positon"] = "Garage" });

        // Five reports give 0 written and 5 dropped, yet the log holds a single warning: the drops
        // are counted one by one but not logged one by one.
        Assert.Equal((0, 5), (sink.Written, sink.Dropped));
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void Once_the_disk_takes_events_again_they_are_written()
    {
        var blocker = PathOf("blocked");
        File.WriteAllText(blocker, "not a folder");
        var path = Path.Combine(blocker, "events.jsonl");
        using var sink = new JsonLinesAnalyticsSink(path, log);
        sink.Report("lost");

        // Removing the blocking file lets the folder be created. The same sink must try the path
        // again on a later report, because nothing here reopens it: "lost" is the one drop, and
        // the next two are written.
        File.Delete(blocker);
        sink.Report("kept");
        sink.Report("kept too");

        Assert.Equal((2, 1), (sink.Written, sink.Dropped));
        Assert.Equal(new[] { "kept", "kept too" }, Lines(path).Select(l => Event(l).name));
    }

    [Fact]
    public void A_sink_in_the_data_folder_exists_only_when_the_game_keeps_files()
    {
        using (var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder, LogToConsole = false, LogToFile = false }))
        using (var sink = JsonLinesAnalyticsSink.InDataFolder(host.Runtime, JsonLinesAnalyticsSink.EngineEventsFile))
            Assert.Equal(Path.Combine(folder, "analytics", "engine.jsonl"), sink!.FilePath);
        // Without a DataFolder there is nowhere to keep files, and the factory answers null
        // instead of a sink, so callers have to handle null.
        using (var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false }))
            Assert.Null(JsonLinesAnalyticsSink.InDataFolder(host.Runtime, JsonLinesAnalyticsSink.HostedEventsFile));
    }
}
