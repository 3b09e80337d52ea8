/*
 * Turns a track layout written as JSON, found by name or path or handed over in memory, into a
 * checked LayoutDescription, or refuses it with a LayoutFormatException. LoadFile finds and reads
 * the file, and both it and the string overload of Parse end in Parse(byte[]). That method vets
 * the top-level field names, builds the entries in file order through ParseEntry, fills in the
 * mission data and hands the finished layout to CheckChain. Faults in a single value are caught as
 * it is read, while rules that span several entries wait for CheckChain and CheckStuntCameras,
 * which rely on the entries being valid by then. The first fault found ends the load, so a caller
 * gets a complete layout or none.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using StuntDrive.Content.TrackKit;
using StuntDrive.Engine.Services;

namespace StuntDrive.Content.Layouts;

/// <summary>
/// Reads layout files. Every problem (bad JSON, a key given twice, unknown piece, missing field, value out of
/// range or of the wrong kind, unknown field, a file too large or with too many entries) fails with a
/// <see cref="LayoutFormatException"/> naming the file, the piece index and the field.
/// </summary>
public static class LayoutLoader
{
    /// <summary>Entries (pieces and markers) a layout may have: far more than a level needs, few enough to build in a moment.</summary>
    public const int MaxEntries = 5000;

    /// <summary>Bytes a layout file may have: room for <see cref="MaxEntries"/> entries written out generously.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>How far along the first piece a start given before any piece must be: the car stands on the deck, not at its edge.</summary>
    public const float MinStartAhead = 3f;

    /// <summary>
    /// Counted in UTF-16 units on the name as written, so spaces around it use up the allowance.
    /// </summary>
    private const int MaxNameLength = 80;

    /// <summary>
    /// Compared by exact case, so "Time" is refused. A new top-level field has to be listed here as
    /// well as read in Parse, or files that use it fail as unknown.
    /// </summary>
    private static readonly string[] TopFields =
        { "name", "time", "isTimedMission", "isSurvivalMission", "carsToSpawn", "trackWidth", "origin", "heading", "ground", "pieces" };

    /// <summary>Fields older layouts carried that the game decides elsewhere, with where.</summary>
    private static readonly Dictionary<string, string> RetiredFields = new()
    {
        ["sky"] = "is no longer a layout field: the level manager dresses the scene in the sky the player's environment choice asks for",
        ["laps"] = "is no longer a layout field: the level manager's lap count decides how many valid finish-line crossings end a race",
    };

    /// <summary>The folder of the shipped layouts (copied next to the assemblies).</summary>
    public static string LevelsFolder => Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>A shipped layout by name ("sandbox"), or a path to a file.</summary>
    public static string Resolve(string nameOrPath)
    {
        // An existing file wins over a shipped layout of the same name; a relative path is taken
        // from the working directory.
        if (File.Exists(nameOrPath)) return nameOrPath;
        // "sandbox" and "sandbox.json" both lead to levels/sandbox.json. Path.Combine drops the
        // folder when the second part is an absolute path, so an absolute path written without its
        // extension is found too.
        var shipped = Path.Combine(LevelsFolder, nameOrPath.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? nameOrPath : nameOrPath + ".json");
        // A name that matches nothing comes back unchanged, so the read that follows reports it as
        // the caller wrote it.
        return File.Exists(shipped) ? shipped : nameOrPath;
    }

    /// <summary>
    /// Passes the file's name without its folder on to Parse, so messages and the layout's Source
    /// show "sandbox.json" and not the full path.
    /// </summary>
    public static LayoutDescription LoadFile(string nameOrPath)
    {
        // Resolve hands an unmatched name back as it is, so a blank one would leave the error with
        // no file to name.
        if (string.IsNullOrWhiteSpace(nameOrPath))
            throw new LayoutFormatException("(no layout given)", null, null, null, "cannot be read: the name or path is blank");
        var path = Resolve(nameOrPath);
        var name = DisplayName(path);
        // Read as the saves are: a FIFO or device is never opened, and nothing larger than the cap is read.
        var read = new FileStore(DiskFileSystem.Instance, MaxFileBytes).Read(path);
        switch (read.Status)
        {
            case FileReadStatus.Read: return Parse(read.Bytes, name);
            case FileReadStatus.Missing:
                // Lists the shipped names to help with a typing mistake, sorted so the message
                // does not depend on the order of the directory. GetFiles throws when the folder
                // does not exist, hence the test first.
                var shipped = Directory.Exists(LevelsFolder)
                    ? string.Join(", ", Directory.GetFiles(LevelsFolder, "*.json").Select(Path.GetFileNameWithoutExtension).Order())
                    : "none";
                throw new LayoutFormatException(name, null, null, null,
                    $"cannot be read: there is no such file and no shipped layout of that name (shipped: {shipped})");
            // Kept apart from the other failures only to add the entry limit, which tells a level
            // author more than a byte count does.
            case FileReadStatus.TooLarge:
                throw new LayoutFormatException(name, null, null, null, $"cannot be read: {read.Problem} (a layout holds at most {MaxEntries} entries)");
            default:
                throw new LayoutFormatException(name, null, null, null, $"cannot be read: {read.Problem}");
        }
    }

    /// <summary>The file's name for messages; the path as given when it has none (a folder, "levels/").</summary>
    private static string DisplayName(string path)
    {
        var name = Path.GetFileName(path);
        return name.Length > 0 ? name : path;
    }

    /// <summary>
    /// Encodes first, so the size cap counts UTF-8 bytes and not characters: an "é" uses two.
    /// </summary>
    public static LayoutDescription Parse(string json, string file) => Parse(Encoding.UTF8.GetBytes(json), file);

    /// <summary>
    /// The file argument is only a label for messages, for Source and for the fallback name;
    /// nothing is opened here.
    /// </summary>
    public static LayoutDescription Parse(byte[] utf8, string file)
    {
        // Checked again because callers can hand over bytes that never went through LoadFile.
        // Exactly MaxFileBytes still passes.
        if (utf8.Length > MaxFileBytes)
            throw new LayoutFormatException(file, null, null, null, $"is larger than {MaxFileBytes} bytes (a layout holds at most {MaxEntries} entries)");
        JsonDocument doc;
        try { doc = JsonInput.Parse(utf8); }
        catch (JsonInputException e)
        {
            // Translated so callers have one exception type to catch; the key at fault, if there
            // is one, becomes the field, and the first exception stays as the inner one.
            throw new LayoutFormatException(file, null, null, e.Key, e.Message, e);
        }
        // The document can be disposed on the way out because the layout keeps only strings,
        // numbers and catalogue kinds taken from it, no JsonElement.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new LayoutFormatException(file, null, null, null, "must hold a JSON object");
            // Unknown names are refused rather than skipped: a misspelt "trackwidth" would
            // otherwise quietly give the default width of 8.
            foreach (var prop in root.EnumerateObject())
            {
                // Looked up before the list of known fields, so "laps" gets its explanation and
                // not the general "is not a layout field".
                if (RetiredFields.TryGetValue(prop.Name, out var why)) throw new LayoutFormatException(file, null, null, prop.Name, why);
                if (Array.IndexOf(TopFields, prop.Name) < 0)
                    throw new LayoutFormatException(file, null, null, prop.Name, $"is not a layout field (known: {string.Join(", ", TopFields)})");
            }

            // Read ahead of the entries because ParseEntry puts the width into the parameters of
            // each one, where the kind's own check can use it.
            float trackWidth = Number(root, "trackWidth", file, null, null, 4f, 30f, 8f);
            if (!root.TryGetProperty("pieces", out var pieces))
                throw new LayoutFormatException(file, null, null, "pieces", "is missing");
            if (pieces.ValueKind != JsonValueKind.Array)
                throw new LayoutFormatException(file, null, null, "pieces", "must be a list");
            // Counted before the list is allocated and before any entry is parsed, so an oversized
            // layout is refused cheaply.
            int count = pieces.GetArrayLength();
            if (count > MaxEntries)
                throw new LayoutFormatException(file, null, null, "pieces", $"holds {count} entries, more than the {MaxEntries} a layout may have");

            var entries = new List<LayoutEntry>(count);
            // Counts pieces and markers alike, so the index in a message is the 0-based position
            // in the "pieces" list.
            int index = 0;
            foreach (var item in pieces.EnumerateArray())
            {
                entries.Add(ParseEntry(item, index, file, trackWidth));
                index++;
            }

            // The initializers run in the order written, so with several bad fields the first in
            // this list is reported, and only after the entries have passed. A null fallback marks
            // a required field: time, isTimedMission and isSurvivalMission. The cast of
            // carsToSpawn loses nothing, since integer: true has already refused fractions.
            var layout = new LayoutDescription
            {
                Name = Name(root, file),
                Source = file,
                time = Number(root, "time", file, null, null, 1f, 3600f, null),
                isTimedMission = Bool(root, "isTimedMission", file, null, null, null),
                isSurvivalMission = Bool(root, "isSurvivalMission", file, null, null, null),
                carsToSpawn = (int)Number(root, "carsToSpawn", file, null, null, 0f, 20f, 0f, integer: true),
                TrackWidth = trackWidth,
                Origin = Vector(root, "origin", file, new Vector3(0f, 60f, 0f)),
                Heading = Number(root, "heading", file, null, null, -360f, 360f, 0f),
                Ground = Number(root, "ground", file, null, null, -1000f, 1000f, 0f),
                Entries = entries,
            };
            // Has to come last: it compares the entries with one another and with carsToSpawn.
            CheckChain(layout);
            return layout;
        }
    }

    /// <summary>
    /// A layout without a name takes the file label less its extension: "sandbox.json" gives
    /// "sandbox".
    /// </summary>
    private static string Name(JsonElement root, string file)
    {
        if (!root.TryGetProperty("name", out var n)) return Path.GetFileNameWithoutExtension(file);
        if (n.ValueKind != JsonValueKind.String) throw new LayoutFormatException(file, null, null, "name", $"must be a text, not {JsonInput.Describe(n)}");
        var name = n.GetString()!;
        // Trim serves only the test for a blank name; the name is returned with its spaces.
        if (name.Trim().Length == 0 || name.Length > MaxNameLength || name.Any(char.IsControl))
            throw new LayoutFormatException(file, null, null, "name", $"must be 1..{MaxNameLength} characters without control characters, not {JsonInput.Describe(n)}");
        return name;
    }

    /// <summary>
    /// Reads the given fields first, then fills in the absent ones, then runs the kind's own check,
    /// and so builds the parameters only from values that passed one by one.
    /// </summary>
    private static LayoutEntry ParseEntry(JsonElement item, int index, string file, float trackWidth)
    {
        if (item.ValueKind != JsonValueKind.Object) throw new LayoutFormatException(file, index, null, null, "must be a JSON object");
        if (!item.TryGetProperty("kind", out var kindEl))
            throw new LayoutFormatException(file, index, null, "kind", "is missing");
        if (kindEl.ValueKind != JsonValueKind.String)
            throw new LayoutFormatException(file, index, null, "kind", "must be a string");
        var kindName = kindEl.GetString()!;
        // The kind comes before the other fields because it decides which names are allowed and
        // what range each has.
        var kind = PieceCatalog.Find(kindName)
            ?? throw new LayoutFormatException(file, index, kindName, "kind", $"unknown piece '{JsonInput.Excerpt(kindName)}' (known: {string.Join(", ", PieceCatalog.Names)})");

        var values = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var prop in item.EnumerateObject())
        {
            if (prop.Name == "kind") continue;
            var spec = kind.Param(prop.Name)
                ?? throw new LayoutFormatException(file, index, kindName, prop.Name,
                    $"is not a field of '{kindName}' (known: {string.Join(", ", kind.Params.Select(p => p.Name))})");
            values[spec.Name] = Value(prop.Value, spec, file, index, kindName);
        }
        // A parameter that is neither required nor given a default stays out of the dictionary,
        // and whoever reads it supplies the fallback, as CheckChain does with Get("ahead", 0f).
        foreach (var spec in kind.Params)
        {
            if (values.ContainsKey(spec.Name)) continue;
            if (spec.Required) throw new LayoutFormatException(file, index, kindName, spec.Name, "is missing");
            if (spec.Default is { } d) values[spec.Name] = d;
        }
        var p = new PieceParams(values, trackWidth);
        // Runs after the defaults are in, so a rule that relates two fields sees both even when
        // the file gives only one. A null result, or a kind without a check, means no fault.
        if (kind.Check?.Invoke(p) is { } fault) throw new LayoutFormatException(file, index, kindName, fault.Field, fault.Problem);
        return new LayoutEntry(index, kind, p);
    }

    /// <summary>
    /// Returns flags as 1 or 0 because the parameters of an entry are all stored as floats.
    /// </summary>
    private static float Value(JsonElement v, ParamSpec spec, string file, int index, string kind)
    {
        if (spec.Flag)
        {
            if (v.ValueKind == JsonValueKind.True) return 1f;
            if (v.ValueKind == JsonValueKind.False) return 0f;
            // The numbers 0 and 1 also count as a flag; 2, 0.5 and the text "true" are refused.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var flag) && flag is 0 or 1) return (float)flag;
            throw new LayoutFormatException(file, index, kind, spec.Name, $"must be true or false, not {JsonInput.Describe(v)}");
        }
        // The finite test stops literals too large even for a double, such as 1e999.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            throw new LayoutFormatException(file, index, kind, spec.Name, $"must be a number, not {JsonInput.Describe(v)}");
        // Compared as the float it becomes, but shown as written: 1e308 is out of range, not "Infinity".
        if (!InRange(d, spec.Min, spec.Max))
            throw new LayoutFormatException(file, index, kind, spec.Name, $"{Fmt(d)} is out of range {Fmt(spec.Min)}..{Fmt(spec.Max)}");
        // Tested on the double, because narrowing could hide a fraction: 2.0000000001 becomes
        // exactly 2 as a float. A written 3.0 passes.
        if (spec.Whole && d != Math.Floor(d))
            throw new LayoutFormatException(file, index, kind, spec.Name, $"{Fmt(d)} must be a whole number");
        return (float)d;
    }

    /// <summary>
    /// Reads a top-level number by the same rules as Value, with the limits given as arguments
    /// instead of a ParamSpec. A null fallback makes the field required, and a fallback is returned
    /// without a range check. For carsToSpawn, 2.5 and 21 are refused, 20 passes and an absent
    /// field gives 0.
    /// </summary>
    private static float Number(JsonElement root, string name, string file, int? index, string? kind, float min, float max, float? fallback, bool integer = false)
    {
        if (!root.TryGetProperty(name, out var v))
            return fallback ?? throw new LayoutFormatException(file, index, kind, name, "is missing");
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            throw new LayoutFormatException(file, index, kind, name, $"must be a number, not {JsonInput.Describe(v)}");
        if (!InRange(d, min, max))
            throw new LayoutFormatException(file, index, kind, name, $"{Fmt(d)} is out of range {Fmt(min)}..{Fmt(max)}");
        if (integer && d != Math.Floor(d))
            throw new LayoutFormatException(file, index, kind, name, $"{Fmt(d)} must be a whole number");
        return (float)d;
    }

    /// <summary>
    /// Both ends are inclusive. Narrowing first lets a value written equal to its limit pass: 0.1
    /// as a double lies just below 0.1f, which is about 0.1000000015, but as a float it is equal.
    /// 1e308 narrows to infinity and fails the finite test.
    /// </summary>
    private static bool InRange(double d, float min, float max)
    {
        float x = (float)d;
        return float.IsFinite(x) && x >= min && x <= max;
    }

    /// <summary>
    /// Stricter than the flags of a piece: only true and false are taken, not 0 and 1.
    /// </summary>
    private static bool Bool(JsonElement root, string name, string file, int? index, string? kind, bool? fallback)
    {
        if (!root.TryGetProperty(name, out var v))
            return fallback ?? throw new LayoutFormatException(file, index, kind, name, "is missing");
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new LayoutFormatException(file, index, kind, name, $"must be true or false, not {JsonInput.Describe(v)}"),
        };
    }

    private static Vector3 Vector(JsonElement root, string name, string file, Vector3 fallback)
    {
        if (!root.TryGetProperty(name, out var v)) return fallback;
        // The kinds are checked before the loop because TryGetDouble throws its own exception on
        // an element that is not a number, which would escape without the file and field.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3 || v.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number))
            throw new LayoutFormatException(file, null, null, name, "must be a list of three numbers [x, y, z]");
        var a = new float[3];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (!e.TryGetDouble(out var x) || !double.IsFinite(x) || Math.Abs(x) > 100000)
                throw new LayoutFormatException(file, null, null, name, $"holds {JsonInput.Describe(e)}, out of range -100000..100000");
            a[i++] = (float)x;
        }
        return new Vector3(a[0], a[1], a[2]);
    }

    /// <summary>The rules of a drivable chain: one start, a way to finish, a piece before anything is placed on it.</summary>
    private static void CheckChain(LayoutDescription layout)
    {
        var file = layout.Source;
        // The rules here find kinds by their catalogue names, so a kind renamed in the catalogue
        // must be renamed here too, or its rule no longer matches.
        var starts = layout.Entries.Where(e => e.Kind.Name == "start").ToList();
        if (starts.Count == 0) throw new LayoutFormatException(file, null, null, "pieces", "has no 'start' marker");
        if (starts.Count > 1) throw new LayoutFormatException(file, starts[1].Index, "start", "kind", "is a second 'start' marker (a layout has one)");
        // The two endings do not exclude each other; a layout with both has to meet the rules of
        // both.
        bool pointToPoint = layout.Entries.Any(e => e.Kind.Name == "finish");
        bool circuit = layout.Entries.Any(e => e.Kind.Name == "finishLine");
        if (!pointToPoint && !circuit) throw new LayoutFormatException(file, null, null, "pieces", "has no 'finish' or 'finishLine' marker");
        if (circuit && !layout.Entries.Any(e => e.Kind.Name == "lapMarker"))
            throw new LayoutFormatException(file, null, null, "pieces", "has a 'finishLine' but no 'lapMarker' to validate the lap");
        // Also guarantees that the search for the last piece further down finds one, as Last
        // throws on an empty result.
        if (!layout.Entries.Any(e => e.IsPiece)) throw new LayoutFormatException(file, null, null, "pieces", "has no track piece");
        // A start before the first piece sits where the deck begins: the car would be placed half off its edge.
        var start = starts[0];
        // Entries are records and compare by value, but their indexes differ, so the walk stops at
        // the start marker itself. As the first entry, a start with no "ahead" counts as 0 and is
        // refused, while 3 passes; after a piece, any "ahead" its kind allows will do.
        if (!layout.Entries.TakeWhile(e => e != start).Any(e => e.IsPiece) && start.Params.Get("ahead", 0f) < MinStartAhead)
            throw new LayoutFormatException(file, start.Index, "start", "ahead",
                $"puts the start {Fmt(start.Params.Get("ahead", 0f))} m along a track that has no piece before it: put it after a piece, or at least {Fmt(MinStartAhead)} m ahead onto the first one");
        if (layout.Entries.Count(e => e.Kind.Name == "finish") > 1)
        {
            var second = layout.Entries.Where(e => e.Kind.Name == "finish").Skip(1).First();
            throw new LayoutFormatException(file, second.Index, "finish", "kind", "is a second 'finish' marker (a layout has one)");
        }
        // Markers are left out so that one standing between a gap and its landing does not matter:
        // gap, lapMarker, landing passes. Gaps may follow one another, as in gap, gap, landing,
        // and the piece at fault is the one after the gap.
        var chain = layout.Entries.Where(e => e.IsPiece).ToList();
        for (int i = 1; i < chain.Count; i++)
        {
            var a = chain[i - 1];
            var b = chain[i];
            if (a.Kind.Name == "gap" && b.Kind.Name is not ("landing" or "gap"))
                throw new LayoutFormatException(file, b.Index, b.Kind.Name, "kind", "must be a 'landing' after a 'gap' (a jump needs somewhere to land)");
        }
        // The loop above judges a gap only by the piece after it, so a gap at the very end needs
        // its own test.
        var lastPiece = layout.Entries.Last(e => e.IsPiece);
        if (lastPiece.Kind.Name == "gap")
            throw new LayoutFormatException(file, lastPiece.Index, "gap", "kind", "ends the layout in the air");
        // Having none is accepted here; whether a circuit has its lapMarker was settled above.
        foreach (var single in new[] { "lapMarker", "finishLine" })
            if (layout.Entries.Where(e => e.Kind.Name == single).Skip(1).FirstOrDefault() is { } extra)
                throw new LayoutFormatException(file, extra.Index, single, "kind", $"is a second '{single}' marker (a layout has one)");
        CheckStuntCameras(layout);

        // A race layout: the race creates opponent k at spawn point k (the k-th 'opponentSpawn' of the file), on a
        // route of its own from there along the track to the finish (round once more to the line on a circuit),
        // and puts a car that fell or stalls back at the last 'opponentReset' it drove through.
        int spawns = layout.Entries.Count(e => e.Kind.Name == "opponentSpawn");
        // Spare spawns are fine: 2 opponents on 3 spawns pass, 4 do not.
        if (layout.carsToSpawn > spawns)
            throw new LayoutFormatException(file, null, null, "carsToSpawn",
                $"races {layout.carsToSpawn} opponent{(layout.carsToSpawn == 1 ? "" : "s")} but the layout has {spawns} 'opponentSpawn' marker{(spawns == 1 ? "" : "s")} " +
                "(add spawns or race fewer: each 'opponentSpawn' starts one opponent, in file order, at its 'lane' across the deck, on a route of its own from there to the finish)");
        if (layout.carsToSpawn > 0 && !layout.Entries.Any(e => e.Kind.Name == "opponentReset"))
            throw new LayoutFormatException(file, null, null, "pieces",
                "races opponents but has no 'opponentReset' marker (an opponent that falls or stalls is put back at the last one it drove " +
                "through, standing, with a 4 s boost: put them on straights after the hard parts, with a run-up before the next jump)");
    }

    /// <summary>
    /// A stunt camera that flies out at a 'stuntCameraIn' is flown back (and slow motion ended) only by the
    /// 'stuntCameraOut' after it: entries and exits come in pairs, in that order.
    /// </summary>
    private static void CheckStuntCameras(LayoutDescription layout)
    {
        // Holds the entry still waiting for its exit, and null outside a pair. In, out, in, out
        // passes; in, in fails at the second, and an out while this is null fails at once. Other
        // entries in between are ignored.
        LayoutEntry? open = null;
        foreach (var e in layout.Entries)
        {
            if (e.Kind.Name == "stuntCameraIn")
            {
                if (open != null)
                    throw new LayoutFormatException(layout.Source, e.Index, e.Kind.Name, "kind",
                        $"follows the 'stuntCameraIn' at piece {open.Index} before its 'stuntCameraOut'");
                open = e;
            }
            else if (e.Kind.Name == "stuntCameraOut")
            {
                if (open == null)
                    throw new LayoutFormatException(layout.Source, e.Index, e.Kind.Name, "kind", "has no 'stuntCameraIn' before it");
                open = null;
            }
        }
        // Reported at the entry that was left open, since the end of the file has no index to
        // point to.
        if (open != null)
            throw new LayoutFormatException(layout.Source, open.Index, open.Kind.Name, "kind",
                "has no 'stuntCameraOut' after it (the stunt camera would never hand the view back)");
    }

    /// <summary>
    /// One formatter for values and limits, so both sides of an "out of range" message are written
    /// alike; float limits widen to double on the way in.
    /// </summary>
    private static string Fmt(double x) => JsonInput.Number(x);
}
