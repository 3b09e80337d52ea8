/*
 * Checks which layout files LayoutLoader accepts, what it reads from them, and how it words a
 * refusal. Most cases pass a few pieces to Layout, which wraps them in a complete file, so each
 * case writes only what it is about. Text goes straight to LayoutLoader.Parse under a made-up file
 * name, or through a temporary file to LoadFile when the path or the size matters. The table of
 * bad files also runs TrackLayout.Build on the result. Refusals arrive as LayoutFormatException,
 * and the tests compare its message, piece index and field.
 */
using StuntDrive.Content.Layouts;
using StuntDrive.Content.TrackKit;

namespace StuntDrive.Content.Tests.Layouts;

public class LayoutLoaderTests
{
    /// <summary>
    /// The mission fields a layout must have. It ends with a comma because Layout puts "pieces"
    /// straight after it; a case adds a field by appending text that also ends with a comma, or
    /// leaves one out by passing its own head.
    /// </summary>
    private const string Head = """ "time": 90, "isTimedMission": true, "isSurvivalMission": false, """;

    /// <summary>
    /// The start marker is entry 0, so the first piece a case writes is piece 1, and the finish
    /// marker comes last. The start needs "ahead" because no piece stands before it: with 0 it is
    /// refused, as the last row of BadFiles shows. The pieces text must have no comma at either
    /// end.
    /// </summary>
    private static string Layout(string pieces, string head = Head) =>
        "{" + head + """ "pieces": [ { "kind": "start", "ahead": 4 }, """ + pieces + """, { "kind": "finish" } ] """ + "}";

    /// <summary>Bad file, index of the piece at fault (null: a field of the file itself), field, words of the problem.</summary>
    public static TheoryData<string, int?, string?, string> BadFiles => new()
    {
        { Layout("""{ "kind": "spiral", "length": 20 }"""), 1, "kind", "unknown piece 'spiral'" },
        { Layout("""{ "kind": "straight", "length": 20 }, { "kind": "curve", "radius": 30 }"""), 2, "angle", "is missing" },
        { Layout("""{ "kind": "curve", "angle": 90, "radius": 3 }"""), 1, "radius", "3 is out of range 8..500" },
        { Layout("""{ "kind": "curve", "angle": 0, "radius": 30 }"""), 1, "angle", "out of range" },
        { Layout("""{ "kind": "loop", "radius": 10, "width": 6, "shift": 5 }"""), 1, "shift", "out of range" },
        { Layout("""{ "kind": "bridge", "length": 30, "width": 1.2 }"""), 1, "width", "1.2 is out of range 2.2..8" },
        { Layout("""{ "kind": "straight", "lenght": 20 }"""), 1, "lenght", "is not a field of 'straight'" },
        { Layout("""{ "kind": "straight", "length": "long" }"""), 1, "length", "must be a number" },
        { Layout("""{ "length": 20 }"""), 1, "kind", "is missing" },
        { Layout("""{ "kind": "ramp", "length": 10, "rise": 2 }, { "kind": "gap", "length": 10 }, { "kind": "straight", "length": 10 }"""), 3, "kind", "must be a 'landing' after a 'gap'" },
        { Layout("""{ "kind": "checkpoint", "ahead": 900 }, { "kind": "straight", "length": 10 }"""), 1, "ahead", "900 is out of range" },
        { Layout("""{ "kind": "straight", "length": 10 }""", """ "isTimedMission": true, "isSurvivalMission": false, """), null, "time", "is missing" },
        { Layout("""{ "kind": "straight", "length": 10 }""", """ "time": 90, "isTimedMission": 1, "isSurvivalMission": false, """), null, "isTimedMission", "must be true or false" },
        { Layout("""{ "kind": "straight", "length": 10 }""", Head + """ "sky": 1, """), null, "sky", "the level manager dresses the scene" },
        { Layout("""{ "kind": "straight", "length": 10 }""", Head + """ "laps": 2, """), null, "laps", "the level manager's lap count" },
        { Layout("""{ "kind": "straight", "length": 10 }""", Head + """ "carsToSpawn": 1.5, """), null, "carsToSpawn", "must be a whole number" },
        { Layout("""{ "kind": "opponentSpawn" }, { "kind": "straight", "length": 10 }, { "kind": "opponentSpawn" }""", Head + """ "carsToSpawn": 3, """),
            null, "carsToSpawn", "races 3 opponents but the layout has 2 'opponentSpawn' markers" },
        { Layout("""{ "kind": "straight", "length": 10 }""", Head + """ "carsToSpawn": 1, """), null, "carsToSpawn", "races 1 opponent but the layout has 0 'opponentSpawn' markers" },
        { Layout("""{ "kind": "opponentSpawn" }, { "kind": "straight", "length": 10 }""", Head + """ "carsToSpawn": 1, """), null, "pieces", "races opponents but has no 'opponentReset' marker" },
        { Layout("""{ "kind": "stuntCameraIn" }, { "kind": "straight", "length": 10 }"""), 1, "kind", "has no 'stuntCameraOut' after it" },
        { Layout("""{ "kind": "straight", "length": 10 }, { "kind": "stuntCameraOut" }"""), 2, "kind", "has no 'stuntCameraIn' before it" },
        { Layout("""{ "kind": "stuntCameraIn" }, { "kind": "straight", "length": 10 }, { "kind": "stuntCameraIn" }, { "kind": "stuntCameraOut" }"""), 3, "kind", "follows the 'stuntCameraIn' at piece 1" },
        { Layout("""{ "kind": "straight", "length": 10 }, { "kind": "lapMarker" }, { "kind": "finishLine" }, { "kind": "lapMarker" }"""), 4, "kind", "a second 'lapMarker'" },
        { Layout("""{ "kind": "ramp", "length": 10, "rise": 1 }, { "kind": "gap", "length": 10, "drop": -20 }, { "kind": "landing", "length": 20 }"""), 2, null, "cannot be jumped" },
        { Layout("""{ "kind": "ramp", "length": 10, "rise": 2 }, { "kind": "gap", "length": 140 }, { "kind": "landing", "length": 20 }"""), 2, "length", "km/h at the lip" },
        { Layout("""{ "kind": "straight", "length": 60 }, { "kind": "curve", "angle": 180, "radius": 10 }, { "kind": "straight", "length": 10 }, { "kind": "curve", "angle": 180, "radius": 10 }, { "kind": "straight", "length": 40 }"""), 4, null, "runs into piece 1 (straight)" },
        { """{ "time": 90, "isTimedMission": true, "isSurvivalMission": false, "pieces": [ { "kind": "straight", "length": 10 }, { "kind": "finish" } ] }""", null, "pieces", "no 'start' marker" },
        // The leniencies: a boolean is not a number nor a number a yes/no, a count is whole, a name is a text, the
        // start stands on a deck, a value a float cannot hold is out of range, a key is given once.
        { Layout("""{ "kind": "straight", "length": true }"""), 1, "length", "must be a number, not true" },
        { Layout("""{ "kind": "straight", "length": 10, "rails": 0.5 }"""), 1, "rails", "must be true or false, not 0.5" },
        { Layout("""{ "kind": "straight", "length": 10 }, { "kind": "containers", "count": 2.5 }"""), 2, "count", "2.5 must be a whole number" },
        { Layout("""{ "kind": "straight", "length": 10 }""", Head + """ "name": 5, """), null, "name", "must be a text, not 5" },
        { Layout("""{ "kind": "straight", "length": 1e308 }"""), 1, "length", "1E+308 is out of range 2..500" },
        { Layout("""{ "kind": "straight", "length": 10, "length": 20 }"""), null, "length", "has the key \"length\" twice in one object (line 1, column" },
        { """{ "time": 90, "isTimedMission": true, "isSurvivalMission": false, "pieces": [ { "kind": "start" }, { "kind": "straight", "length": 10 }, { "kind": "finish" } ] }""",
            0, "ahead", "puts the start 0 m along a track that has no piece before it" },
    };

    /// <summary>
    /// Both caps are tested with content that is otherwise valid, so only the amount can be the
    /// cause of the refusal.
    /// </summary>
    [Fact]
    public void A_layout_with_more_entries_or_bytes_than_the_caps_is_refused_before_it_is_built()
    {
        // Markers count as entries: 5000 straights plus the start and finish that Layout adds make
        // the 5002 in the message, two over the cap.
        var many = string.Join(", ", Enumerable.Repeat("""{ "kind": "straight", "length": 10 }""", LayoutLoader.MaxEntries));
        var e = Assert.Throws<LayoutFormatException>(() => LayoutLoader.Parse(Layout(many), "huge.json"));
        Assert.Equal("huge.json: field 'pieces': holds 5002 entries, more than the 5000 a layout may have", e.Message);

        var dir = Directory.CreateTempSubdirectory("layouts");
        try
        {
            var path = Path.Combine(dir.FullName, "padded.json");
            // JSON allows blanks after the closing brace, so the padding leaves the layout valid.
            // Each character is one byte in UTF-8, so the padding alone fills the cap and the
            // layout text takes the file over it.
            File.WriteAllText(path, Layout("""{ "kind": "straight", "length": 10 }""") + new string(' ', LayoutLoader.MaxFileBytes));
            Assert.True(new FileInfo(path).Length > LayoutLoader.MaxFileBytes);
            e = Assert.Throws<LayoutFormatException>(() => LayoutLoader.LoadFile(path));
            // The comparison stops before the size found, which depends on the length of the
            // layout text.
            Assert.StartsWith($"padded.json: cannot be read: expected a file of at most {LayoutLoader.MaxFileBytes} bytes, found ", e.Message);
        }
        finally { dir.Delete(true); }
    }

    // What a file holds reaches a message only as a short excerpt with its control characters escaped: a
    // megabyte value or a terminal escape sequence must not land whole on a console.
    [Theory]
    [InlineData("""{ "kind": "straight", "length": "\u001b[2J@@@" }""", "must be a number, not the text \"\\u001B[2J")]
    [InlineData("""{ "kind": "\u001b]0;owned\u0007spiral" }""", "unknown piece '\\u001B]0;owned\\u0007spiral'")]
    [InlineData("""{ "kind": "straight", "length": 10, "\u001b[31mred": 1 }""", "field '\\u001B[31mred': is not a field of 'straight'")]
    public void Messages_quote_the_file_short_and_escaped(string piece, string expected)
    {
        // Only the first row holds @@@, which grows into a million characters; the other rows pass
        // through unchanged and test the escaping alone.
        var huge = piece.Replace("@@@", new string('x', 1_000_000));
        var e = Assert.Throws<LayoutFormatException>(() => LayoutLoader.Parse(Layout(huge), "hostile.json"));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\u001b', e.Message);
        Assert.DoesNotContain('\u0007', e.Message);
        // The limit covers the whole message, with file name, piece and field, not just the quoted
        // excerpt.
        Assert.True(e.Message.Length < 400, $"{e.Message.Length} characters");
        // The count is of the decoded text: one escape character, the three characters [2J and
        // 1,000,000 x's give 1000004. An excerpt thus still tells how long the value was.
        if (huge != piece) Assert.Contains("(1000004 characters)", e.Message);
    }

    [Fact]
    public void A_blank_path_or_a_folder_is_named_in_the_message()
    {
        // A blank path has no file name to begin the message with, so a fixed text in brackets
        // takes its place.
        Assert.StartsWith("(no layout given): cannot be read: the name or path is blank", Assert.Throws<LayoutFormatException>(() => LayoutLoader.LoadFile("")).Message);
        var dir = Directory.CreateTempSubdirectory("layouts");
        try
        {
            // With a slash at the end, the part after the last separator is empty, so the message
            // is expected to give the whole path where other messages give only the file name.
            var folder = dir.FullName + "/";
            var e = Assert.Throws<LayoutFormatException>(() => LayoutLoader.LoadFile(folder));
            Assert.Equal($"{folder}: cannot be read: it is a folder, not a file", e.Message);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Some rows pass the loader and fail only in Build. In the row that "runs into piece 1", the
    /// track goes 60 m out, turns 180 degrees at radius 10, comes back 10 m at 20 m to the side,
    /// and turns 180 degrees the same way again. That brings it back onto the first straight about
    /// 50 m along, so the second curve, piece 4, is at fault.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_names_the_file_the_piece_and_the_field(string json, int? index, string? field, string problem)
    {
        var dir = Directory.CreateTempSubdirectory("layouts");
        try
        {
            // The message must start with this bare name, without the temporary folder.
            var path = Path.Combine(dir.FullName, "broken-track.json");
            File.WriteAllText(path, json);
            // Loading and laying the track out, as the game does: some faults show only in the geometry.
            var e = Assert.Throws<LayoutFormatException>(() => TrackLayout.Build(LayoutLoader.LoadFile(path)));
            // The index counts markers too, from the start at 0; null means the fault lies with a
            // field of the file itself.
            Assert.Equal(index, e.PieceIndex);
            Assert.Equal(field, e.Field);
            Assert.StartsWith("broken-track.json: ", e.Message);
            // Index and field are independent: the gap that cannot be jumped has index 2 but no
            // field, while a missing "time" has a field but no index. A null is checked on the
            // exception only, not in the message.
            if (index != null) Assert.Contains($"piece {index}", e.Message);
            if (field != null) Assert.Contains($"field '{field}'", e.Message);
            Assert.Contains(problem, e.Message);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Broken_json_and_a_missing_file_are_reported_with_the_file_name()
    {
        var syntax = Assert.Throws<LayoutFormatException>(() => LayoutLoader.Parse("{ \"time\": 90,\n \"pieces\": [ { \"kind\": } ] }", "typo.json"));
        Assert.StartsWith("typo.json: is not valid JSON (line 2", syntax.Message);

        // The folder does not exist either, yet the message starts with the file name alone.
        var missing = Assert.Throws<LayoutFormatException>(() => LayoutLoader.LoadFile("/nonexistent/nowhere.json"));
        Assert.StartsWith("nowhere.json: cannot be read", missing.Message);
    }

    [Fact]
    public void A_good_file_keeps_its_mission_data_and_fills_the_defaults()
    {
        // This head replaces Head altogether and sets both mission flags the other way round, so
        // flags that were swapped or ignored would show. The curve gives neither banking nor
        // width, to leave both to the defaults.
        var d = LayoutLoader.Parse(Layout("""{ "kind": "curve", "angle": -45, "radius": 30 }""", """ "time": 75.5, "isTimedMission": false, "isSurvivalMission": true, "trackWidth": 10, """), "ok.json");
        Assert.Equal(75.5f, d.time);
        Assert.False(d.isTimedMission);
        Assert.True(d.isSurvivalMission);
        // Entry 0 is the start marker, so the curve is entry 1.
        var curve = d.Entries[1];
        Assert.Equal("curve", curve.Kind.Name);
        Assert.Equal(-45f, curve.Params["angle"]);
        Assert.Equal(0f, curve.Params["banking"]);
        // The curve has no width of its own and takes the file's trackWidth of 10.
        Assert.Equal(10f, curve.Params.Width);
        Assert.Equal(0, d.carsToSpawn);                         // not raced unless it says so
    }

    [Fact]
    public void A_race_layout_with_a_spawn_for_every_opponent_loads_with_its_count()
    {
        // Two spawn markers, one with a lane and one without, and the opponentReset marker that a
        // layout racing opponents must have.
        var spawns = """{ "kind": "opponentSpawn" }, { "kind": "opponentSpawn", "lane": 2 }, { "kind": "straight", "length": 10 }, { "kind": "opponentReset" }""";
        Assert.Equal(2, LayoutLoader.Parse(Layout(spawns, Head + """ "carsToSpawn": 2, """), "race.json").carsToSpawn);
        // The markers set an upper limit, not the count: one car with two spawns loads, and the
        // result is the file's 1, not 2. Three cars with two spawns is refused in BadFiles.
        Assert.Equal(1, LayoutLoader.Parse(Layout(spawns, Head + """ "carsToSpawn": 1, """), "race.json").carsToSpawn);
    }
}
