using System.Globalization;
using System.Text.Json;
using StuntDrive.Content.Scenes;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Services;
using StuntDrive.Game.Level;
using StuntDrive.Game.Results;
using StuntDrive.Game.Runs;
using StuntDrive.Game.State;

namespace StuntDrive.Content.Data;

/// <summary>
/// Each layout's author time: the autopilot's driving time on its validation run, kept in
/// <c>data/author-times.json</c> as <c>{"level-01": 40.07, "race-02": 51.3, ...}</c> (the names of the run files).
/// A missing, damaged or out-of-range entry means "no author time" for that layout, with a log line; a level
/// without one shows no medals.
/// </summary>
public sealed class AuthorTimes
{
    public const string FileName = "author-times.json";

    private readonly Dictionary<string, float> times;

    public AuthorTimes(IReadOnlyDictionary<string, float>? times = null) =>
        this.times = times == null ? new() : new Dictionary<string, float>(times, StringComparer.Ordinal);

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "data", FileName);

    private static readonly Lazy<AuthorTimes> shipped = new(() => Load());

    /// <summary>The table shipped with the game (read once).</summary>
    public static AuthorTimes Shipped => shipped.Value;

    public static string Key(MConstants.GAME_MODES mode, int level) =>
        $"{RunStore.ModeName(mode)}-{level.ToString("00", CultureInfo.InvariantCulture)}";

    public IReadOnlyDictionary<string, float> All => times;

    public float? Author(MConstants.GAME_MODES mode, int level) => times.TryGetValue(Key(mode, level), out var t) ? t : null;

    public MedalTimes? Medals(MConstants.GAME_MODES mode, int level) => Author(mode, level) is { } t ? Game.Results.Medals.For(t) : null;

    public void Set(MConstants.GAME_MODES mode, int level, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) throw new ArgumentOutOfRangeException(nameof(seconds));
        times[Key(mode, level)] = seconds;
    }

    public static AuthorTimes Load(string? path = null)
    {
        path ??= DefaultPath;
        var read = new FileStore().Read(path);
        if (read.Status == FileReadStatus.Missing) return new AuthorTimes();
        if (!read.IsRead)
        {
            Log.Warning($"Author times '{path}' cannot be read ({read.Problem}); no level shows medals.");
            return new AuthorTimes();
        }
        try
        {
            using var doc = JsonInput.Parse(read.Bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Author times '{path}' do not hold a JSON object; no level shows medals.");
                return new AuthorTimes();
            }
            var result = new AuthorTimes();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float t) && float.IsFinite(t) && t > 0f && t < 3600f)
                    result.times[p.Name] = t;
                else Log.Warning($"Author times '{path}': '{p.Name}' is not a time in seconds; that level shows no medals.");
            }
            return result;
        }
        catch (JsonInputException e)
        {
            Log.Warning($"Author times '{path}' are damaged ({e.Message}); no level shows medals.");
            return new AuthorTimes();
        }
    }

    public string ToJson() =>
        JsonSerializer.Serialize(times.OrderBy(p => p.Key, StringComparer.Ordinal).ToDictionary(p => p.Key, p => MathF.Round(p.Value, 2)),
            new JsonSerializerOptions { WriteIndented = true });

    /// <summary>
    /// The author time of one layout: the autopilot plays it headless (files in memory, the game's statics put back
    /// afterwards) and its driving time is returned when it wins; null when it does not. A race is driven alone.
    /// </summary>
    public static float? Measure(MConstants.GAME_MODES mode, int level, int seed = 1)
    {
        var outer = Runtime.CurrentOrNull;
        var restore = GameStatics.Save();
        GameStatics.Reset();
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions
            {
                DataFolder = "/author", FileSystem = new MemoryFileSystem(), LogToConsole = false, LogToFile = false, Seed = seed,
            }, rethrowExceptions: false);
            GameScenes.RegisterAll(host.Runtime);
            host.Runtime.Scenes.Load(LevelPlay.Prepare(host.Runtime, new LevelPlayRequest(mode, level, Autopilot: true)));
            // A race's author time is the clean run, without the opponents: the clock the layout and the car allow (the
            // opponents are tuned to beat the careful autopilot on many layouts, and a lost race would leave no time).
            if (mode == MConstants.GAME_MODES.MULTIPLAYER && LevelsManager.instance is { } manager) manager.AiCarsList = Array.Empty<SceneObject?>();
            var outcome = LevelPlay.RunToEnd(host, 20f * 60f);
            return outcome is { Won: true } ? Game.Level.Timer.Instance?.time : null;
        }
        finally
        {
            LevelScene.AutopilotOnStart = false;
            restore();
            outer?.MakeCurrent();
        }
    }
}
