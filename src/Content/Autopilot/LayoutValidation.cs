using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using StuntDrive.Content.Layouts;
using StuntDrive.Content.Scenes;
using StuntDrive.Content.TrackKit;
using StuntDrive.Game.State;

namespace StuntDrive.Content.Autopilot;

/// <summary>
/// One layout's proof of play, as <c>stuntdrive validate</c> prints it: which set and number it is, the autopilot's
/// best time against the limit, the best stars the game gave, the most falls of a run, and what failed (null when
/// the layout passed).
/// </summary>
public sealed record ValidationRow(string Set, int Number, string Name, string File, float? BestTime, float Limit, string LimitKind,
    int Stars, int Falls, IReadOnlyList<float?> Times, float? SlowCarTime, string? Problem)
{
    /// <summary>A race's opponents and the fewest of them that reached the finish in a run (0 and 0 elsewhere).</summary>
    public int Opponents { get; init; }
    public int OpponentsFinished { get; init; }

    /// <summary>A race's best place over the seeds (0 elsewhere, or when no run was placed).</summary>
    public int BestPlace { get; init; }

    public bool Passed => Problem == null;

    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public JsonObject ToJson() => new()
    {
        ["set"] = Set, ["number"] = Number, ["name"] = Name, ["file"] = File,
        ["best"] = BestTime, ["limit"] = Limit, ["limitKind"] = LimitKind, ["stars"] = Stars, ["falls"] = Falls,
        ["times"] = new JsonArray(Times.Select(t => (JsonNode?)(t is float f ? JsonValue.Create(MathF.Round(f, 2)) : null)).ToArray()),
        ["slowCar"] = SlowCarTime, ["problem"] = Problem, ["opponents"] = Opponents, ["opponentsFinished"] = OpponentsFinished,
        ["bestPlace"] = BestPlace,
    };

    public static ValidationRow FromJson(JsonNode n) => new(
        (string)n["set"]!, (int)n["number"]!, (string)n["name"]!, (string)n["file"]!, (float?)n["best"], (float)n["limit"]!,
        (string)n["limitKind"]!, (int)n["stars"]!, (int)n["falls"]!,
        n["times"]!.AsArray().Select(t => (float?)t).ToArray(), (float?)n["slowCar"], (string?)n["problem"])
    {
        Opponents = (int?)n["opponents"] ?? 0,
        OpponentsFinished = (int?)n["opponentsFinished"] ?? 0,
        BestPlace = (int?)n["bestPlace"] ?? 0,
    };

    public const string Header = "set        no  name                              best s   limit s       stars  falls  opp  place  result";

    public override string ToString()
    {
        var best = BestTime is float b ? b.ToString("0.00", C) : "-";
        var name = Name.Length > 32 ? Name[..31] + "~" : Name;
        var opp = Opponents > 0 ? $"{OpponentsFinished}/{Opponents}" : "-";
        var place = BestPlace > 0 ? LevelOutcome.Ordinal(BestPlace) : "-";
        return $"{Set,-10} {Number,2:00}  {name,-32}  {best,7}  {Limit.ToString("0", C),5} {LimitKind,-9} {Stars,3}  {Falls,5}  {opp,3}  {place,5}  " +
               (Passed ? "pass" : "FAIL: " + Problem);
    }
}

/// <summary>
/// Proves a layout playable: the autopilot plays it as the game plays it (its mode, its number, the shipped level
/// set's limit for the clock and the stars) on several seeds. A timed level is passed when every run finishes within
/// the limit, three stars were reached and the slowest car makes it too; a survival level when every run outlasts its
/// clock; a challenge, mega-ramp or race layout when every run reaches the finish (a lap race: completes its laps)
/// with three stars reached (a lap race, which the game grades by the place alone, without); a race also needs every
/// opponent at the finish in every run and the player ahead of at least one of them on some seed. No run may fall off.
/// </summary>
public static class LayoutValidation
{
    /// <summary>The garage's default car drives; car 1, the slowest, shows a timed level is fair.</summary>
    public const int DefaultVehicle = 2, SlowestVehicle = 1;

    private static readonly Regex SetName = new(@"^(level|race|challenge|mega)-(\d{2})$", RegexOptions.CultureInvariant);

    /// <summary>The shipped layouts in set order (level, challenge, mega, race), as file names without the folder.</summary>
    public static IReadOnlyList<string> ShippedLayouts()
    {
        var names = new List<string>();
        foreach (var prefix in new[] { LevelCatalog.LevelPrefix, LevelCatalog.ChallengePrefix, LevelCatalog.MegaPrefix, LevelCatalog.RacePrefix })
            for (int n = 1; n <= MConstants.MAX_LEVELS; n++)
                if (File.Exists(Path.Combine(LayoutLoader.LevelsFolder, LevelCatalog.FileName(prefix, n))))
                    names.Add(Path.GetFileNameWithoutExtension(LevelCatalog.FileName(prefix, n)));
        return names;
    }

    public static MConstants.GAME_MODES ModeOf(string prefix) => prefix switch
    {
        LevelCatalog.RacePrefix => MConstants.GAME_MODES.MULTIPLAYER,
        LevelCatalog.ChallengePrefix => MConstants.GAME_MODES.CHALLENGE_MODE,
        LevelCatalog.MegaPrefix => MConstants.GAME_MODES.MEGARAMP,
        _ => MConstants.GAME_MODES.LEVEL,
    };

    public static ValidationRow Validate(string nameOrPath, int seeds, int vehicle = DefaultVehicle)
    {
        var file = Path.GetFileNameWithoutExtension(nameOrPath);
        var match = SetName.Match(file);
        string set = match.Success ? match.Groups[1].Value : "file";
        int number = match.Success ? int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture) : 1;
        LayoutDescription description;
        try { description = LayoutLoader.LoadFile(nameOrPath); }
        catch (LayoutFormatException e)
        {
            return new ValidationRow(set, number, file, file, null, 0f, "-", 0, 0, Array.Empty<float?>(), null, $"does not load: {e.Message}");
        }
        TrackLayout layout;
        try { layout = TrackLayout.Build(description); }
        catch (Exception e) when (e is LayoutFormatException or ArgumentException or InvalidOperationException)
        {
            return new ValidationRow(set, number, description.Name, file, null, 0f, "-", 0, 0, Array.Empty<float?>(), null, $"does not build: {e.Message}");
        }

        // The layout is played where the game plays it: in the shipped catalogue (whose level set grades the stars),
        // with this file in its place. A file outside the sets plays as level 1 (a circuit as race 1).
        var mode = match.Success ? ModeOf(set) : layout.IsCircuit ? MConstants.GAME_MODES.MULTIPLAYER : MConstants.GAME_MODES.LEVEL;
        var catalog = match.Success ? WithLayout(Shipped(), mode, number, description) : Alone(mode, description);
        var levelSet = catalog.Levels.Count >= number ? catalog.Levels[number - 1] : null;
        bool levelMode = mode == MConstants.GAME_MODES.LEVEL;
        bool timed = levelMode && description.isTimedMission && !description.isSurvivalMission;
        bool survival = levelMode && description.isTimedMission && description.isSurvivalMission;
        float limit = levelMode && description.isTimedMission ? description.time : levelSet?.time ?? description.time;
        string limitKind = survival ? "survive" : timed ? "timed" : "3-star";

        var times = new List<float?>();
        var problems = new List<string>();
        int bestStars = 0, mostFalls = 0, opponents = 0, opponentsFinished = int.MaxValue, bestPlace = int.MaxValue;
        for (int seed = 1; seed <= seeds; seed++)
        {
            var r = AutopilotRun.Run(catalog, mode, number, seed, vehicle, built: layout);
            mostFalls = Math.Max(mostFalls, r.Falls);
            opponents = Math.Max(opponents, r.Opponents);
            opponentsFinished = Math.Min(opponentsFinished, r.OpponentsFinished);
            var o = r.Outcome;
            bool race = mode == MConstants.GAME_MODES.MULTIPLAYER;
            // A race is completed at the finish (a lap race: after its laps) whatever the place: being beaten on one
            // seed is racing; the place is judged over all seeds below.
            bool won = o is { Won: true } || race && o != null && (layout.IsCircuit
                ? r.LapsCompleted > AutopilotRun.RaceLaps && r.InvalidFinishLineCrossings == 0
                : r.Finished);
            if (race && o?.Place is int p) bestPlace = Math.Min(bestPlace, p);
            bool reached = r.Finished || (survival && won);
            times.Add(r.Finished ? r.Time : survival && won ? r.Time : null);
            if (o != null) bestStars = Math.Max(bestStars, o.Stars);
            string? why = null;
            if (!won) why = o == null ? $"still driving at the cap ({r.Progress:0}/{r.RouteLength:0} m)" : o.Cause ?? "lost";
            else if (!reached) why = "ended without the finish";
            else if (!r.InOrder && !survival) why = "checkpoints out of order";
            else if (r.Falls > 0) why = $"{r.Falls} fall{(r.Falls == 1 ? "" : "s")} (from {string.Join("; ", r.FallsAt)})";
            else if (r.OpponentsFinished < r.Opponents)
                why = $"{r.Opponents - r.OpponentsFinished} of {r.Opponents} opponents did not reach the finish (got to " +
                      string.Join(", ", r.OpponentProgress.Select(p => p.ToString("0", CultureInfo.InvariantCulture))) + $" of {r.RouteLength:0} m)";
            if (why != null) problems.Add($"seed {seed}: {why}");
        }
        var done = times.Where(t => t != null).Select(t => t!.Value).ToList();
        float? best = done.Count > 0 ? done.Min() : null;
        // The opponents are tuned to beat a careful driver on the faster layouts: the autopilot (no nitro of its own,
        // the starting car) losing to the front runners is a race a player wins with a better line, the nitro or an
        // upgraded car. A field it never beats a single car of is no race for a player: that fails.
        if (mode == MConstants.GAME_MODES.MULTIPLAYER && problems.Count == 0 && (bestPlace == int.MaxValue || bestPlace > opponents))
            problems.Add(bestPlace == int.MaxValue ? "no place" : $"never beat an opponent: best place {LevelOutcome.Ordinal(bestPlace)}");
        // A lap race ends on its laps, which the game grades by the place alone (no stars).
        bool lapRace = layout.IsCircuit && mode == MConstants.GAME_MODES.MULTIPLAYER;
        if (lapRace) limitKind = "laps";
        // A race gives stars only to a win: one the autopilot did not win is judged by its best time against what
        // three stars need (the clock a win at that time would be graded by).
        bool starsByTime = mode == MConstants.GAME_MODES.MULTIPLAYER && bestPlace != 1 && best is float bt && bt <= 0.7f * (levelSet?.time ?? 0f);
        if (!survival && !lapRace && problems.Count == 0 && bestStars < 3 && !starsByTime)
            problems.Add($"3 stars not reached (best {bestStars}; 3 needs {0.7f * (levelSet?.time ?? 0f):0.0} s of level {number}'s {levelSet?.time ?? 0f:0} s)");

        float? slow = null;
        if (timed && problems.Count == 0 && vehicle != SlowestVehicle)
        {
            var r = AutopilotRun.Run(catalog, mode, number, 1, SlowestVehicle, built: layout);
            if (r.Finished && r.Outcome is { Won: true }) slow = r.Time;
            else problems.Add($"the slowest car does not make it ({r.Outcome?.Cause ?? "still driving"})");
        }
        return new ValidationRow(set, number, description.Name, file, best, limit, limitKind, bestStars, mostFalls, times, slow,
            problems.Count == 0 ? null : string.Join("; ", problems))
        {
            Opponents = opponents,
            OpponentsFinished = opponents == 0 ? 0 : opponentsFinished,
            BestPlace = bestPlace == int.MaxValue ? 0 : bestPlace,
        };
    }

    private static LevelCatalog? shipped;

    /// <summary>
    /// The shipped layouts, each read on its own: one that does not load is left out (its own row says why), so it
    /// cannot stop the others being proven.
    /// </summary>
    private static LevelCatalog Shipped()
    {
        if (shipped != null) return shipped;
        LayoutDescription?[] Set(string prefix) => Enumerable.Range(1, MConstants.MAX_LEVELS).Select(n =>
        {
            var path = Path.Combine(LayoutLoader.LevelsFolder, LevelCatalog.FileName(prefix, n));
            try { return File.Exists(path) ? LayoutLoader.LoadFile(path) : null; }
            catch (LayoutFormatException) { return null; }
        }).ToArray();
        return shipped = new LevelCatalog(Set(LevelCatalog.LevelPrefix), Set(LevelCatalog.RacePrefix), Set(LevelCatalog.ChallengePrefix),
            Set(LevelCatalog.MegaPrefix), null);
    }

    private static LevelCatalog WithLayout(LevelCatalog shipped, MConstants.GAME_MODES mode, int number, LayoutDescription d)
    {
        IReadOnlyList<LayoutDescription?> Swap(IReadOnlyList<LayoutDescription?> set, bool mine)
        {
            if (!mine) return set;
            var copy = new LayoutDescription?[Math.Max(set.Count, number)];
            for (int i = 0; i < set.Count; i++) copy[i] = set[i];
            copy[number - 1] = d;
            return copy;
        }
        return new LevelCatalog(Swap(shipped.Levels, mode == MConstants.GAME_MODES.LEVEL), Swap(shipped.MultiLevels, mode == MConstants.GAME_MODES.MULTIPLAYER),
            Swap(shipped.ChallengeLevels, mode == MConstants.GAME_MODES.CHALLENGE_MODE), Swap(shipped.MegaLevels, mode == MConstants.GAME_MODES.MEGARAMP), shipped.Free);
    }

    private static LevelCatalog Alone(MConstants.GAME_MODES mode, LayoutDescription d)
    {
        var one = new LayoutDescription?[] { d };
        var none = Array.Empty<LayoutDescription?>();
        return mode == MConstants.GAME_MODES.MULTIPLAYER ? new LevelCatalog(one, one, none, none, null) : new LevelCatalog(one, none, none, none, null);
    }

    /// <summary>The record of a validation, as the data file keeps it: best time, limit and stars per layout.</summary>
    public static JsonObject Record(IEnumerable<ValidationRow> rows, int seeds, int vehicle)
    {
        var layouts = new JsonObject();
        foreach (var r in rows)
            layouts[r.File] = new JsonObject
            {
                ["name"] = r.Name,
                ["bestTime"] = r.BestTime is float b ? MathF.Round(b, 2) : null,
                ["limit"] = r.Limit,
                ["limitKind"] = r.LimitKind,
                ["stars"] = r.Stars,
                ["slowCarTime"] = r.SlowCarTime is float s ? MathF.Round(s, 2) : null,
                ["passed"] = r.Passed,
            };
        return new JsonObject { ["seeds"] = seeds, ["vehicle"] = vehicle, ["layouts"] = layouts };
    }
}
