/*
 * Runs the dump, check, repair and reset forms of the save command in-process through
 * CommandLineApp.Run and judges them by exit code, stdout, stderr and the files left behind. A
 * test plants bytes at GamePath, at GamePath + ".bak" or at PromoPath, calls Run, then reads the
 * folder back, using SaveSerializer for the records. Exit code 0 stands for success, 1 for a write
 * that failed, and 2 for bad usage or for a file or folder that cannot be used.
 */
using System.Runtime.InteropServices;
using System.Text.Json;
using StuntDrive.Desktop;
using StuntDrive.Game.State;
using StuntDrive.Testing;

namespace StuntDrive.Desktop.Tests;

public sealed class SaveCommandsTests : GameStaticsTest
{
    /// <summary>
    /// The GUID gives each instance its own folder. xUnit builds a new instance for each test and
    /// each InlineData row, so a row starts with no save files, and assertions that expect a single
    /// match see only what that test made.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "stuntdrive-save-commands", Guid.NewGuid().ToString("N"));

    public SaveCommandsTests() => Directory.CreateDirectory(folder);

    protected override void DisposeTest()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private string GamePath => Path.Combine(folder, "GameState.Gd");
    private string PromoPath => Path.Combine(folder, "Promodata.Gd");

    /// <summary>
    /// Adds --data-dir with the temp folder after the caller's arguments, which points the command
    /// at the planted files. The two writers let a test tell a message on stderr from one on
    /// stdout.
    /// </summary>
    private (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = CommandLineApp.Run(args.Concat(new[] { "--data-dir", folder }).ToArray(), o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// The defaults match the expected texts: 8 cars, 1 environment and 3 stars give "(8 vehicles,
    /// 1 environments, 3 stars)". Tests that plant two records give them different gold, so the
    /// value read back tells which one survived.
    /// </summary>
    private static PlayerDataSerializeable Record(int gold = 777, int cars = 8)
    {
        var p = new PlayerDataSerializeable { PlayerGold = gold, CarsList = new(), StarsList = new() { 3, 2, 1 }, envioronmentList = new() };
        // IDs start at 1, cars 1 and 2 are unlocked, and speed is 100.5 + ID, so the first car has
        // 101.5. That value is exact in a float, which lets the dump test compare it for equality.
        for (int k = 1; k <= cars; k++) p.CarsList.Add(new PlayerCar { ID = k, Speed = 100.5f + k, isLocked = k > 2 });
        p.envioronmentList.Add(new PlayerEnvironment { ID = 1 });
        return p;
    }

    [Fact]
    public void Dump_prints_the_record_as_json_with_the_files_member_names()
    {
        File.WriteAllBytes(GamePath, SaveSerializer.Serialize(Record()));
        var (code, stdout, stderr) = Run("save", "dump");
        Assert.True(code == 0, stderr);
        using var json = JsonDocument.Parse(stdout);
        var root = json.RootElement;
        Assert.Equal(777, root.GetProperty("PlayerGold").GetInt32());
        // Record leaves StarList2 unset, so an absent list must be printed as a JSON null and not
        // dropped.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("StarList2").ValueKind);
        Assert.Equal(101.5f, root.GetProperty("CarsList")[0].GetProperty("Speed").GetSingle());
        Assert.Equal(new[] { 3, 2, 1 }, root.GetProperty("StarsList").EnumerateArray().Select(e => e.GetInt32()));
        // Compares the names in sequence, so a field that is missing, added, renamed or moved in
        // the JSON fails here.
        Assert.Equal(typeof(PlayerDataSerializeable).GetFields().Select(f => f.Name), root.EnumerateObject().Select(p => p.Name));
        Assert.True(root.TryGetProperty("LAstUnlockEndlessmOde", out _));
    }

    [Fact]
    public void Dump_of_the_promotion_file_prints_its_entries()
    {
        File.WriteAllBytes(PromoPath, SaveSerializer.Serialize(new PromoDataSrialized
        {
            PromoListList = new() { new PromoDataSerializeableScript { Id = 4, gameLink = "https://a.example/4", isPromoClicked = true } },
        }));
        var (code, stdout, _) = Run("save", "dump", "--promo");
        Assert.Equal(0, code);
        var entry = JsonDocument.Parse(stdout).RootElement.GetProperty("PromoListList")[0];
        Assert.Equal((4, "https://a.example/4", true), (entry.GetProperty("Id").GetInt32(), entry.GetProperty("gameLink").GetString(), entry.GetProperty("isPromoClicked").GetBoolean()));
    }

    [Theory]
    [InlineData("dump", "missing", "No save file at")]
    [InlineData("dump", "damaged", "is damaged")]
    [InlineData("dump", "no CarsList", "no CarsList")]
    [InlineData("check", "missing", "No save file at")]
    [InlineData("check", "damaged", "is damaged")]
    public void Dump_and_check_exit_2_with_a_clear_message_for_a_missing_or_damaged_file(string command, string state, string message)
    {
        // Keeps the first 300 bytes of a valid record: a file that starts correctly and then
        // breaks off. The "missing" state matches neither condition, so nothing is written for it.
        if (state == "damaged") File.WriteAllBytes(GamePath, SaveSerializer.Serialize(Record()).AsSpan(0, 300).ToArray());
        if (state == "no CarsList") File.WriteAllBytes(GamePath, SaveSerializer.Serialize(new PlayerDataSerializeable()));
        // Here null stands for an absent file. The comparison after the run therefore catches both
        // a changed file and one created by a command that should only read.
        var before = File.Exists(GamePath) ? File.ReadAllBytes(GamePath) : null;
        var (code, stdout, stderr) = Run("save", command);
        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
        Assert.Contains(GamePath, stderr);
        Assert.Equal("", stdout);
        Assert.Equal(before, File.Exists(GamePath) ? File.ReadAllBytes(GamePath) : null);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [Fact]
    public async Task Check_of_a_fifo_in_place_of_the_save_file_says_so_at_once_instead_of_waiting_on_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The mode is parsed as octal: 600 becomes 384, read and write for the owner. mkfifo
        // returns 0 on success, so a FIFO that was not created stops the test before the command
        // runs.
        Assert.Equal(0, mkfifo(GamePath, Convert.ToUInt32("600", 8)));
        var check = Task.Run(() => Run("save", "check"));
        // Opening a FIFO for reading blocks until a writer appears. The command runs on another
        // thread and races a 20-second delay, so a blocking open shows up as a failed assertion
        // and not as a hung test run.
        var finished = await Task.WhenAny(check, Task.Delay(TimeSpan.FromSeconds(20)));
        if (finished != check) using (File.OpenWrite(GamePath)) { } // a writer lets the stuck reader go
        Assert.True(finished == check, "the command opened the FIFO and waited for a writer");
        var (code, _, stderr) = await check;
        Assert.Equal(2, code);
        Assert.Contains($"The save file {GamePath} is damaged: it is not a regular file", stderr);
    }

    [Fact]
    public void Check_reports_a_good_record_and_changes_nothing()
    {
        var bytes = SaveSerializer.Serialize(Record());
        File.WriteAllBytes(GamePath, bytes);
        var (code, stdout, _) = Run("save", "check");
        Assert.Equal(0, code);
        Assert.Contains("OK: " + GamePath + " (8 vehicles, 1 environments, 3 stars)", stdout);
        Assert.Equal(bytes, File.ReadAllBytes(GamePath));
        Assert.Equal(new[] { "GameState.Gd" }, Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void Repair_migrates_the_record_and_writes_it_back()
    {
        // Five cars and three stars make an incomplete record; the migration fills it to 8 cars
        // and 25 stars and must leave the 777 gold alone.
        File.WriteAllBytes(GamePath, SaveSerializer.Serialize(Record(cars: 5)));
        var (code, stdout, stderr) = Run("save", "repair");
        Assert.True(code == 0, stderr);
        Assert.Contains("Increament Car 5", stdout);
        Assert.Contains("brought up to date", stdout);
        var repaired = SaveSerializer.DeserializePlayerData(File.ReadAllBytes(GamePath));
        Assert.Equal(8, repaired.CarsList!.Count);
        Assert.Equal(25, repaired.StarsList!.Count);
        Assert.Equal(777, repaired.PlayerGold);
        Assert.True(File.Exists(GamePath + ".bak"));
    }

    [Fact]
    public void Repair_of_a_damaged_record_recovers_the_backup_and_keeps_the_damaged_file()
    {
        // Four junk bytes stand beside a good backup with 31 gold. Finding 31 at GamePath
        // afterwards shows that the backup was used, since a record made from the defaults holds
        // 100.
        File.WriteAllBytes(GamePath, new byte[] { 0, 1, 2, 3 });
        File.WriteAllBytes(GamePath + ".bak", SaveSerializer.Serialize(Record(gold: 31)));
        var (code, stdout, stderr) = Run("save", "repair");
        Assert.Equal(0, code);
        Assert.Contains("recovered from its backup", stdout);
        Assert.Contains("is damaged", stderr);
        Assert.Equal(31, SaveSerializer.DeserializePlayerData(File.ReadAllBytes(GamePath)).PlayerGold);
        Assert.Single(Directory.GetFiles(folder, "GameState.Gd.damaged-*"));
    }

    [Fact]
    public void Reset_keeps_the_current_record_aside_and_writes_one_from_the_designer_defaults()
    {
        var bytes = SaveSerializer.Serialize(Record());
        File.WriteAllBytes(GamePath, bytes);
        var (code, stdout, stderr) = Run("save", "reset");
        Assert.True(code == 0, stderr);
        // The name after "reset-" is not known beforehand, hence the wildcard. Single throws on
        // none or several matches, so reset must leave exactly one kept copy.
        var aside = Directory.GetFiles(folder, "GameState.Gd.reset-*").Single();
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(aside, stdout);
        var fresh = SaveSerializer.DeserializePlayerData(File.ReadAllBytes(GamePath));
        Assert.Equal((100, 100, 8, 25), (fresh.PlayerGold, fresh.PlayerCash, fresh.CarsList!.Count, fresh.StarsList!.Count));
        Assert.Equal(0, Run("save", "check").code);
    }

    /// <summary>
    /// Three gold values tell the possible outcomes apart: 555 is the record that was reset, 444
    /// its backup, 100 the defaults. Reset has to move the .bak aside as well, because repair
    /// restores from a good .bak it finds, and 444 would then come back.
    /// </summary>
    [Fact]
    public void After_a_reset_the_old_backup_cannot_bring_the_previous_record_back()
    {
        File.WriteAllBytes(GamePath, SaveSerializer.Serialize(Record(gold: 555)));
        File.WriteAllBytes(GamePath + ".bak", SaveSerializer.Serialize(Record(gold: 444)));
        var (code, _, stderr) = Run("save", "reset");
        Assert.True(code == 0, stderr);
        Assert.Single(Directory.GetFiles(folder, "GameState.Gd.bak.reset-*"));

        // The new record is damaged before the game saved it again: recovery must not restore the old progress.
        File.WriteAllBytes(GamePath, new byte[] { 1, 2, 3 });
        Assert.Equal(0, Run("save", "repair").code);
        Assert.Equal(100, SaveSerializer.DeserializePlayerData(File.ReadAllBytes(GamePath)).PlayerGold);
    }

    // What check and repair say must match what the game does at its next start, which depends on the backup.
    [Theory]
    [InlineData("missing", "good", "No save file at {0}. Its backup {0}.bak is good (8 vehicles, 1 environments, 3 stars): the game recovers the record from it",
        "The record {0} was missing; it was recovered from its backup {0}.bak and written to {0}.")]
    [InlineData("damaged", "good", "The save file {0} is damaged: ", "; it was recovered from its backup {0}.bak and written to {0}.")]
    [InlineData("damaged", "damaged", "Its backup {0}.bak is damaged too: ", "; its backup was damaged too (")]
    [InlineData("damaged", "missing", "There is no backup: the game will keep it aside and start a new record.", "; there was no backup; a new record from the designer defaults was written to {0}.")]
    public void Check_and_repair_say_what_the_game_does_with_the_file_and_its_backup(string file, string backup, string check, string repair)
    {
        if (file == "damaged") File.WriteAllBytes(GamePath, new byte[] { 1, 2, 3 });
        if (backup == "good") File.WriteAllBytes(GamePath + ".bak", SaveSerializer.Serialize(Record(gold: 31)));
        if (backup == "damaged") File.WriteAllBytes(GamePath + ".bak", new byte[] { 4, 5, 6 });

        // Check runs first, on the same files that repair then works on, so it has to describe the
        // state without altering it. It exits 2 even when the backup is good, because the save
        // file itself cannot be loaded.
        var (checkCode, _, checkErr) = Run("save", "check");
        Assert.Equal(2, checkCode);
        Assert.Contains(string.Format(check, GamePath), checkErr);

        var (repairCode, repairOut, repairErr) = Run("save", "repair");
        Assert.True(repairCode == 0, repairErr);
        Assert.Contains(string.Format(repair, GamePath), repairOut);
        if (backup == "missing") Assert.DoesNotContain("backup was damaged", repairOut);
        // The message must give the exact path the damaged file was kept under, and Single
        // requires that there is one such file.
        if (file == "damaged") Assert.Contains($", kept as {Directory.GetFiles(folder, "GameState.Gd.damaged-*").Single()}", repairOut);
        Assert.Equal(0, Run("save", "check").code);
    }

    // A folder where the new file must be written makes the write fail: the commands say so, say what is in place,
    // and exit 1; the previous record is still there for the next start.
    [Fact]
    public void Repair_and_reset_that_cannot_write_say_so_and_leave_the_previous_record_in_place()
    {
        var bytes = SaveSerializer.Serialize(Record(gold: 555));
        File.WriteAllBytes(GamePath, bytes);
        // A folder with the name of the temporary file blocks the write for any user, whereas
        // permission bits would not stop root.
        Directory.CreateDirectory(GamePath + ".tmp");

        var (code, stdout, stderr) = Run("save", "repair");
        // Exit 1 separates a failed write from the exit 2 given for a damaged record: this one
        // loaded.
        Assert.Equal(1, code);
        Assert.Contains($"The record {GamePath} loaded; writing it to {GamePath} failed (", stderr);
        Assert.Contains($"the file at {GamePath} is the one that was there before.", stderr);
        Assert.DoesNotContain("written", stdout);

        (code, stdout, stderr) = Run("save", "reset");
        Assert.Equal(1, code);
        Assert.Contains($"The reset did not finish (", stderr);
        Assert.Contains($"The previous record is still in place at {GamePath}.", stderr);
        Assert.DoesNotContain("A new record", stdout);
        Assert.Contains("The previous record is kept as", stdout); // the copy it made before the write failed
        Assert.Equal(555, SaveSerializer.DeserializePlayerData(File.ReadAllBytes(GamePath)).PlayerGold);
    }

    /// <summary>
    /// Captures output as Run does but adds no --data-dir, for the test that passes its own value.
    /// </summary>
    private static (int code, string stdout, string stderr) RunRaw(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = CommandLineApp.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    // A blank --data-dir meant the player's real folder (so a reset "of an empty folder" reset the real record); a
    // folder that cannot be made or used crashed with a stack trace.
    [Theory]
    [InlineData("blank", "is blank")]
    [InlineData("spaces", "is blank")]
    [InlineData("a file in its place", "cannot be used: a file is in its place")]
    [InlineData("under a file", "cannot be used: ")]
    [InlineData("too long", "cannot be used: ")]
    [InlineData("read-only", "cannot be used: ")]
    public void A_data_folder_that_is_blank_or_cannot_be_used_is_refused_with_the_reason_and_exit_2(string kind, string message)
    {
        if (kind == "read-only" && !(OperatingSystem.IsLinux() && Directory.Exists("/sys"))) return;
        var file = Path.Combine(folder, "a-file");
        File.WriteAllText(file, "x");
        // The "too long" row joins a 300-character name and a 5000-character one, beyond the usual
        // Linux limits of 255 for a name and 4096 for a path.
        string dir = kind switch
        {
            "blank" => "",
            "spaces" => "  ",
            "a file in its place" => file,
            "under a file" => Path.Combine(file, "sub"),
            "too long" => Path.Combine(folder, new string('d', 300), new string('e', 5000)),
            _ => "/sys", // not writable, even for root
        };
        foreach (var command in new[] { new[] { "--headless", "--frames", "1" }, new[] { "save", "reset" }, new[] { "save", "repair" }, new[] { "save", "check" } })
        {
            // Checking reads only: a folder it cannot write to is fine, a missing one holds no files.
            bool reading = command[^1] == "check";
            // The or belongs to the pattern, so this means reading and one of the three kinds.
            // Check is therefore run only for the two blank values and for a file in the folder's
            // place.
            if (reading && kind is "read-only" or "too long" or "under a file") continue;
            var (code, _, stderr) = RunRaw(command.Concat(new[] { "--data-dir", dir }).ToArray());
            Assert.True(code == 2, $"{string.Join(" ", command)}: exit {code}, {stderr}");
            Assert.Contains(message, stderr);
            Assert.DoesNotContain("   at ", stderr); // no stack trace
            // In the "too long" row the path alone has over 5300 characters, so the message must
            // shorten it or leave it out to stay below 600.
            Assert.True(stderr.Length < 600, stderr);
        }
        // After the whole loop a-file must be the only entry, so none of the refused runs made a
        // folder or a record here.
        Assert.Equal(new[] { "a-file" }, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void An_unknown_save_command_is_bad_usage()
    {
        var (code, _, stderr) = Run("save", "explode");
        Assert.Equal(2, code);
        Assert.Contains("explode", stderr);
    }
}
