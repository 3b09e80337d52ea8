/*
 * Tests how PlayerDataController loads, migrates, saves and recovers the player's progress record.
 * Most tests prepare GameState.Gd and its .bak file, start a controller through SaveTestHost, and
 * then check LastLoad, the record in memory, the log and the files on disk. Failures are injected
 * through the controller's FileSystem, with UnreadableFile for a file that cannot be opened and
 * FailingFileSystem for a power cut. A file system given to t.Controller affects the load as well,
 * while one assigned afterwards affects only later saves.
 */
using System.Runtime.InteropServices;
using StuntDrive.Engine.Services;
using StuntDrive.Game.State;
using StuntDrive.Testing;

namespace StuntDrive.Game.Tests.State;

public class PlayerDataControllerTests : GameStaticsTest
{
    /// <summary>
    /// With no file present the outcome is Missing, and the new record is on disk before the
    /// controller is handed back.
    /// </summary>
    [Fact]
    public void First_run_builds_the_record_from_the_designer_defaults_and_saves_it()
    {
        using var t = new SaveTestHost();
        var c = t.Controller(SaveTestHost.Defaults());
        Assert.Same(c, PlayerDataController.Instance);
        Assert.Equal(SaveLoadOutcome.Missing, c.LastLoad);
        Assert.True(File.Exists(t.GamePath));
        Assert.Same(t.Runtime.PersistentScene, c.SceneObject.Scene);

        var p = c.playerData;
        Assert.Equal((150, 250), (p.PlayerGold, p.PlayerCash));
        Assert.Equal(Enumerable.Repeat(0, 30), p.StarsList!);
        Assert.Equal(2, p.CurrentSelectedVehicle);
        Assert.Null(p.StarList2);
        Assert.Empty(p.FreemodeCars!);
        Assert.Equal(8, p.CarsList!.Count);
        // The expected numbers follow from k. Vehicle 3, for example, costs 300 to unlock and 30
        // to upgrade, has upgrade level 0 and speed 103, and is locked, since only the first two
        // start unlocked.
        for (int k = 1; k <= 8; k++)
        {
            var expected = new PlayerCar
            {
                ID = k, UnlockPrice = 100 * k, UpgradePrice = 10 * k, UpgradeLevel = k % 3,
                Speed = 100 + k, Acceleration = 20 + k, Control = 30 + k, N2O = 40 + k, isLocked = k > 2,
            };
            SaveAssert.Equal(expected, p.CarsList[k - 1], $"vehicle {k}");
        }
        SaveAssert.Equal(new[] { (1, 0, false), (2, 500, true), (3, 1000, true) }.Select(e => new PlayerEnvironment { ID = e.Item1, UnlockPrice = e.Item2, isLocked = e.Item3 }).ToList(), p.envioronmentList);
        // Decoding the file and comparing the whole record shows that what was saved is what is in
        // memory.
        SaveAssert.Equal(p, SaveSerializer.DeserializePlayerData(File.ReadAllBytes(t.GamePath)));
    }

    /// <summary>
    /// The record is made old in several ways at once: fewer vehicles than the designer has, unlock
    /// counters below 1, a short stars list and a filled FreemodeCars. Each is repaired by its own
    /// rule, and the player's existing vehicles must come through unchanged.
    /// </summary>
    [Fact]
    public void An_older_record_is_brought_up_to_date_when_it_loads()
    {
        using var t = new SaveTestHost();
        var old = FixtureGraphs.Full();
        old.CarsList = old.CarsList!.Concat(new[] { new PlayerCar { ID = 9, Speed = 9 }, new PlayerCar { ID = 10, WheelIndex = 3 } }).ToList();
        old.LastUnlockedMultiLevel = 0;
        old.LAstUnlockEndlessmOde = -4;
        old.LastUnlockedLevelMega = 0;
        old.LastUnlockedLevelMegaRamp = 0;
        old.LastUnlockedLevel = 0;
        old.currentSelectLevel = 0;
        old.StarsList = Enumerable.Repeat(2, 20).ToList();
        old.FreemodeCars = new List<int> { 4, 5, 6 };
        File.WriteAllBytes(t.GamePath, SaveSerializer.Serialize(old));
        // The expected vehicles are taken from the decoded file and not from the object that was
        // written, so both sides of the comparison have been through the serializer.
        var before = SaveSerializer.DeserializePlayerData(File.ReadAllBytes(t.GamePath));

        var c = t.Controller(SaveTestHost.Defaults(cars: 12));
        var p = c.playerData;

        Assert.Equal(SaveLoadOutcome.Loaded, c.LastLoad);
        Assert.Contains("Path " + t.Folder + "/GameState.Gd", t.Messages);
        // The number in the message is the list index: the record has ten vehicles, so the first
        // one added has index 10.
        Assert.Contains("Increament Car 10", t.Messages);
        Assert.Equal(12, p.CarsList!.Count);
        SaveAssert.Equal(before.CarsList, p.CarsList.Take(10).ToList());
        // An added vehicle equals a copy of the designer's vehicle at the same index, here the
        // eleventh.
        SaveAssert.Equal(PlayerDataController.CopyVehicle(((PlayerData)c.defaultPlayerDataObject!.GetComponent<PlayerData>()!).CarsList[10]), p.CarsList[10]);
        Assert.Equal(12, p.CarsList[11].ID);
        // These four counters are raised to 1 from 0 or, in one case, from -4. The two in the next
        // line were also 0 and must stay so, because the migration does not touch them.
        Assert.Equal((1, 1, 1, 1), (p.LastUnlockedMultiLevel, p.LAstUnlockEndlessmOde, p.LastUnlockedLevelMega, p.LastUnlockedLevelMegaRamp));
        Assert.Equal((0, 0), (p.LastUnlockedLevel, p.currentSelectLevel));
        // The 20 stored entries keep their value 2 and five zeros are appended, which gives 25,
        // the starting value of MAX_LEVELS.
        Assert.Equal(Enumerable.Repeat(2, 20).Concat(Enumerable.Repeat(0, 5)), p.StarsList!);
        Assert.Empty(p.FreemodeCars!);
        Assert.Equal(3, p.envioronmentList!.Count);
    }

    /// <summary>
    /// The migration only adds. Eight vehicles stay although the designer has five, and 40 stars
    /// stay although the padding goes up to 25.
    /// </summary>
    [Fact]
    public void A_record_with_more_vehicles_and_stars_than_the_designer_keeps_them_all_and_logs_no_increment()
    {
        using var t = new SaveTestHost();
        var rec = FixtureGraphs.Full();
        rec.StarsList = Enumerable.Repeat(1, 40).ToList();
        File.WriteAllBytes(t.GamePath, SaveSerializer.Serialize(rec));
        var c = t.Controller(SaveTestHost.Defaults(cars: 5));
        Assert.Equal(8, c.playerData.CarsList!.Count);
        Assert.Equal(40, c.playerData.StarsList!.Count);
        Assert.DoesNotContain(t.Messages, m => m.StartsWith("Increament Car", StringComparison.Ordinal));
    }

    [Fact]
    public void Loading_does_not_save()
    {
        using var t = new SaveTestHost();
        var rec = FixtureGraphs.Full();
        rec.StarsList = Enumerable.Repeat(1, 3).ToList(); // the migration changes it in memory only
        File.WriteAllBytes(t.GamePath, SaveSerializer.Serialize(rec));
        var bytes = File.ReadAllBytes(t.GamePath);
        t.Controller(SaveTestHost.Defaults());
        Assert.Equal(bytes, File.ReadAllBytes(t.GamePath));
        // Deleting the file makes a late write visible: if a frame after the load saved the
        // record, the file would come back.
        File.Delete(t.GamePath);
        t.Host.RunFrames(3);
        Assert.False(File.Exists(t.GamePath));
        Assert.Empty(t.FilesLike("GameState.Gd.bak"));
    }

    [Fact]
    public void Save_keeps_the_previous_file_as_the_backup()
    {
        using var t = new SaveTestHost();
        var c = t.Controller(SaveTestHost.Defaults());
        // These are the bytes written by the first start, and the save below must turn exactly
        // these into the backup.
        var first = File.ReadAllBytes(t.GamePath);
        c.playerData.PlayerGold = 999;
        Assert.True(c.Save());
        Assert.Equal(first, File.ReadAllBytes(t.GamePath + ".bak"));
        Assert.Equal(999, SaveSerializer.DeserializePlayerData(File.ReadAllBytes(t.GamePath)).PlayerGold);
        Assert.Empty(t.FilesLike("*.tmp"));
    }

    // After a power cut the disk holds only what was flushed: each file's data before its rename, the folder
    // after it, the backup before the file.
    [Fact]
    public void A_save_flushes_each_file_before_its_rename_and_the_folder_after_it_backup_first()
    {
        using var t = new SaveTestHost(inMemory: true);
        var c = t.Controller(SaveTestHost.Defaults());
        // With this budget the file system does not run out and serves only as a recorder. It is
        // installed after the load, so the list holds the operations of the save alone.
        var recorder = new FailingFileSystem(long.MaxValue, t.Memory!);
        c.FileSystem = recorder;
        Assert.True(c.Save());
        // The current file is read first because its contents become the backup. Each new file is
        // written under a .tmp name and renamed only when flushed, so the final name does not
        // point to a half-written file.
        Assert.Equal(new[]
        {
            "create folder", "read GameState.Gd",
            "create GameState.Gd.bak.tmp", "flush file", "move GameState.Gd.bak.tmp to GameState.Gd.bak", "flush folder",
            "create GameState.Gd.tmp", "flush file", "move GameState.Gd.tmp to GameState.Gd", "flush folder",
        }, recorder.Operations);
    }

    // The backup is the last good record: a file in place that does not decode must not replace it, and one
    // that cannot be read at all is not replaced unseen.
    [Theory]
    [InlineData("damaged", true)]
    [InlineData("cannot be opened", false)]
    public void A_save_over_a_file_gone_bad_since_the_load_keeps_the_good_backup(string state, bool saved)
    {
        using var t = new SaveTestHost();
        var c = t.Controller(SaveTestHost.Defaults());
        c.playerData.PlayerGold = 1;
        Assert.True(c.Save());
        // The backup now holds the record from the first start, and it must still be the same
        // after the next save.
        var backup = File.ReadAllBytes(t.GamePath + ".bak");
        File.WriteAllBytes(t.GamePath, new byte[] { 7, 7, 7 });
        // The file system is swapped after the load, so it is the save that first meets the
        // unreadable file. In the other case the file opens but does not decode, and the save
        // replaces it without copying it to the backup.
        if (state == "cannot be opened") c.FileSystem = new UnreadableFile(t.GamePath);

        c.playerData.PlayerGold = 2;
        Assert.Equal(saved, c.Save());

        Assert.Equal(backup, File.ReadAllBytes(t.GamePath + ".bak"));
        if (saved) Assert.Equal(2, SaveSerializer.DeserializePlayerData(File.ReadAllBytes(t.GamePath)).PlayerGold);
        else Assert.Equal(new byte[] { 7, 7, 7 }, File.ReadAllBytes(t.GamePath));
        Assert.Empty(t.FilesLike("*.tmp"));
    }

    /// <summary>
    /// Returns 0 on success. The path is passed as UTF-8, as Linux expects.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    // A FIFO is never opened (the game would wait for a writer for ever): it is set aside like a damaged file.
    [Fact]
    public async Task A_fifo_in_place_of_the_save_file_is_set_aside_unopened_and_the_game_starts()
    {
        // On other systems the test ends here and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var t = new SaveTestHost();
        // C# has no octal literals, so the mode is parsed from text: octal 600 is 384, read and
        // write for the owner only.
        Assert.Equal(0, mkfifo(t.GamePath, Convert.ToUInt32("600", 8)));
        using var loaded = new CancellationTokenSource();
        bool stuck = false;
        // Opening a FIFO for reading blocks until a writer appears, which would hang the whole
        // test run. After 20 seconds the watchdog records the problem and opens the writing end,
        // so the test fails with a message instead.
        var watchdog = Task.Run(async () =>
        {
            try { await Task.Delay(TimeSpan.FromSeconds(20), loaded.Token); }
            catch (OperationCanceledException) { return; }
            stuck = true;
            using (File.OpenWrite(t.GamePath)) { } // a writer lets the stuck reader go
        });
        var c = t.Controller(SaveTestHost.Defaults());
        // The watchdog is cancelled and awaited before stuck is read, so its value is final by
        // then.
        loaded.Cancel();
        await watchdog;
        Assert.False(stuck, "the load opened the FIFO and waited for a writer");
        Assert.Equal(SaveLoadOutcome.Unrecoverable, c.LastLoad);
        // An ordinary file with the default record now stands at the path, so reading it does not
        // block.
        Assert.Equal(150, SaveSerializer.DeserializePlayerData(File.ReadAllBytes(t.GamePath)).PlayerGold);
        Assert.Contains(t.Messages, m => m.Contains("not a regular file") && m.Contains("GameState.Gd.damaged-"));
        Assert.Single(t.FilesLike("GameState.Gd.damaged-*"));
    }

    /// <summary>
    /// Pairs each of the six kinds of damage with and without a good backup, which makes twelve
    /// cases.
    /// </summary>
    public static TheoryData<string, bool> DamagedFiles()
    {
        var data = new TheoryData<string, bool>();
        foreach (var kind in new[] { "truncated", "random bytes", "another root class", "no CarsList", "no StarsList", "empty" })
        {
            data.Add(kind, true);
            data.Add(kind, false);
        }
        return data;
    }

    private static byte[] Damaged(string kind)
    {
        var good = SaveSerializer.Serialize(FixtureGraphs.Full());
        // The kinds fail at different stages: some bytes cannot be decoded, while others decode
        // but hold the wrong class or lack a required list. The random bytes use the index as the
        // seed, so they are the same in each run.
        return kind switch
        {
            "truncated" => good.AsSpan(0, good.Length / 2).ToArray(),
            "random bytes" => Enumerable.Range(0, 777).Select(i => (byte)new Random(i).Next(256)).ToArray(),
            "another root class" => SaveAssert.Fixture("wrong-root.Gd"),
            "no CarsList" => SaveAssert.Fixture("ctor.Gd"),
            "no StarsList" => SaveSerializer.Serialize(new PlayerDataSerializeable { CarsList = new() }),
            _ => Array.Empty<byte>(),
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_then_the_backup_is_tried_then_defaults_are_built(string kind, bool withBackup)
    {
        using var t = new SaveTestHost();
        var damaged = Damaged(kind);
        File.WriteAllBytes(t.GamePath, damaged);
        var backup = FixtureGraphs.Full();
        // 4242 differs from the default gold of 150, so the amount shows whether the record came
        // from the backup or was newly built.
        backup.PlayerGold = 4242;
        if (withBackup) File.WriteAllBytes(t.GamePath + ".bak", SaveSerializer.Serialize(backup));

        var c = t.Controller(SaveTestHost.Defaults());

        var aside = t.FilesLike("GameState.Gd.damaged-*");
        Assert.Single(aside);
        // The damaged file is moved aside with its bytes unchanged, so nothing of the player's
        // data is thrown away.
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(t.Folder, aside[0])));
        Assert.Contains(t.Messages, m => m.Contains("is damaged") && m.Contains(aside[0]));
        if (withBackup)
        {
            Assert.Equal(SaveLoadOutcome.RecoveredFromBackup, c.LastLoad);
            Assert.Equal(4242, c.playerData.PlayerGold);
            Assert.Contains(t.Messages, m => m.StartsWith("Recovered the record from the backup", StringComparison.Ordinal));
            // The recovered record is on disk again at once, so the next start finds it.
            Assert.Equal(4242, SaveSerializer.DeserializePlayerData(File.ReadAllBytes(t.GamePath)).PlayerGold);
        }
        else
        {
            Assert.Equal(SaveLoadOutcome.Unrecoverable, c.LastLoad);
            Assert.Equal(150, c.playerData.PlayerGold);
            Assert.Contains(t.Messages, m => m.StartsWith("No backup", StringComparison.Ordinal));
            Assert.Contains(t.Messages, m => m.StartsWith("Starting from a new progress record", StringComparison.Ordinal));
            Assert.Equal(150, SaveSerializer.DeserializePlayerData(File.ReadAllBytes(t.GamePath)).PlayerGold);
        }
    }

    // A file the game may read but cannot open (permissions, a lock) is not damage: moving it aside and starting
    // over would make the player's progress look lost. It stays where it is and nothing is written over it in this
    // run; the run plays on the backup when that is good, else on a new record kept in memory.
    [Theory]
    [InlineData("the file", "a good backup")]
    [InlineData("the file", "no backup")]
    [InlineData("the backup", "a damaged file")]
    [InlineData("the backup", "no file")]
    public void A_file_that_cannot_be_opened_is_left_as_it_is_and_never_written_over(string unreadable, string other)
    {
        using var t = new SaveTestHost();
        var good = FixtureGraphs.Full();
        good.PlayerGold = 4242;
        var goodBytes = SaveSerializer.Serialize(good);
        string locked = unreadable == "the file" ? t.GamePath : t.GamePath + ".bak";
        // The locked file holds a good record. Only access to it fails, so treating it as damaged
        // would discard real progress.
        File.WriteAllBytes(locked, goodBytes);
        if (other == "a good backup") File.WriteAllBytes(t.GamePath + ".bak", goodBytes);
        if (other == "a damaged file") File.WriteAllBytes(t.GamePath, new byte[] { 9, 9, 9 });

        // The failing file system is passed in at the start, so the load itself meets the locked
        // file.
        var c = t.Controller(SaveTestHost.Defaults(), new UnreadableFile(locked));

        Assert.Equal(SaveLoadOutcome.Unreadable, c.LastLoad);
        Assert.Contains(t.Messages, m => m.Contains($"'{locked}' cannot be opened (permission denied)") && m.Contains("left as it is"));
        // Only the first case can reach the 4242 record, through the backup. In the others the
        // good bytes are locked or no readable record exists, so the defaults with 150 are used.
        Assert.Equal(other == "a good backup" ? 4242 : 150, c.playerData.PlayerGold);
        c.playerData.PlayerGold = 1;
        // The refusal lasts beyond the load: even a later explicit save returns false and gives
        // the reason in LastSaveProblem.
        Assert.False(c.Save());
        Assert.Contains("not written over", c.LastSaveProblem);

        Assert.Equal(goodBytes, File.ReadAllBytes(locked));
        Assert.Empty(t.FilesLike(Path.GetFileName(locked) + ".damaged-*"));
        Assert.Empty(t.FilesLike("*.tmp"));
        // A file that was absent must stay absent too, so the refused save leaves no new file
        // beside the locked one.
        if (other == "no backup") Assert.False(File.Exists(t.GamePath + ".bak"));
        if (other == "no file") Assert.False(File.Exists(t.GamePath));
        // A damaged file beside it is still damage: it goes aside as always.
        if (other == "a damaged file") Assert.Single(t.FilesLike("GameState.Gd.damaged-*"));
    }

    [Fact]
    public void A_damaged_backup_is_kept_aside_too_and_defaults_are_built()
    {
        using var t = new SaveTestHost();
        File.WriteAllBytes(t.GamePath, new byte[] { 1, 2, 3 });
        File.WriteAllBytes(t.GamePath + ".bak", new byte[] { 4, 5, 6 });
        var c = t.Controller(SaveTestHost.Defaults());
        Assert.Equal(SaveLoadOutcome.Unrecoverable, c.LastLoad);
        Assert.Single(t.FilesLike("GameState.Gd.damaged-*"));
        // The backup gets its own name with .bak in it, so the two files set aside do not collide
        // and the pattern in the line before matches only the main file.
        Assert.Equal(new byte[] { 4, 5, 6 }, File.ReadAllBytes(Path.Combine(t.Folder, t.FilesLike("GameState.Gd.bak.damaged-*").Single())));
        Assert.Contains(t.Messages, m => m.Contains("is damaged too"));
        Assert.Equal(150, c.playerData.PlayerGold);
    }

    [Fact]
    public void A_save_the_disk_refuses_is_reported_and_the_old_file_stays()
    {
        using var t = new SaveTestHost();
        var c = t.Controller(SaveTestHost.Defaults());
        var old = File.ReadAllBytes(t.GamePath);
        // Creating the folder, reading the old file and creating the temporary backup cost one
        // unit each, so 97 bytes can be written before the failure. The save breaks off in the
        // backup copy, well before the real file is touched.
        c.FileSystem = new FailingFileSystem(budget: 100, DiskFileSystem.Instance);
        c.playerData.PlayerGold = 1;
        Assert.False(c.Save());
        Assert.Equal(old, File.ReadAllBytes(t.GamePath));
        Assert.Contains(t.Messages, m => m.StartsWith("Saving '", StringComparison.Ordinal) && m.Contains("failed"));
    }

    /// <summary>
    /// Repeats the same save with each budget from 0 up to its full cost, so the power goes once at
    /// each byte and each file operation. After each cut a new controller starts on the working
    /// file system and must load a whole record.
    /// </summary>
    [Fact]
    public void A_save_cut_off_at_any_byte_leaves_either_the_old_or_the_new_record_for_the_next_start()
    {
        using var t = new SaveTestHost(inMemory: true);
        var defaults = SaveTestHost.Defaults();
        var oldRecord = FixtureGraphs.Full();
        var oldBytes = SaveSerializer.Serialize(oldRecord);
        var newRecord = FixtureGraphs.Full();
        newRecord.PlayerGold = 777;
        newRecord.CarsList![3].UpgradeLevel = 4;

        // How much a whole save costs (bytes written plus file operations), measured with an endless budget.
        var probe = new FailingFileSystem(long.MaxValue, t.Memory!);
        t.WriteFile(t.GamePath, oldBytes);
        var saver = t.Controller(defaults);
        // The recording file system is put in after the load, so the measured cost covers the save
        // and not the start before it.
        saver.FileSystem = probe;
        saver.playerData = newRecord;
        Assert.True(saver.Save());
        long total = long.MaxValue - probe.Budget;
        // A save writes the old record to the backup and then the new record, so it must cost more
        // than twice the size of the old file. A smaller total would mean that the loop below
        // skips part of the work.
        Assert.True(total > 2 * oldBytes.Length, $"a save costs {total}");

        int sawOld = 0, sawNew = 0;
        for (long budget = 0; budget <= total; budget++)
        {
            // Files left by the previous cut, such as a .tmp, are removed so that each budget
            // starts from the same disk.
            t.DeleteAllFiles();
            t.WriteFile(t.GamePath, oldBytes);
            saver.FileSystem = new FailingFileSystem(budget, t.Memory!);
            saver.playerData = newRecord;
            // The result is ignored because most budgets make the save fail; what counts is what
            // the next start finds.
            saver.Save();

            // The history is cleared so that the check for "damaged" sees only messages of the
            // next start.
            t.Runtime.Log.ClearHistory();
            var next = t.Controller(defaults);
            // Loaded is required, not recovery from the backup: the main file must be whole after
            // each cut.
            Assert.True(next.LastLoad == SaveLoadOutcome.Loaded, $"cut after {budget} of {total}: the next start found {next.LastLoad}");
            int gold = next.playerData.PlayerGold;
            Assert.True(gold is 123456 or 777, $"cut after {budget}: gold {gold}");
            // The new record differs in two places, the gold and an upgrade level. Seeing both
            // together rules out a mixture of old and new data.
            if (gold == 777) { sawNew++; Assert.Equal(4, next.playerData.CarsList![3].UpgradeLevel); }
            else sawOld++;
            Assert.DoesNotContain(t.Messages, m => m.Contains("damaged"));
            // The controller is removed so that the next round starts without it.
            Destroy(next);
        }
        // Both outcomes must occur; otherwise the budgets did not reach both sides of the rename
        // that puts the new file in place.
        Assert.True(sawOld > 0 && sawNew > 0);
    }

    [Fact]
    public void A_recovery_from_the_backup_cut_off_at_any_point_still_finds_the_backup_at_the_next_start()
    {
        using var t = new SaveTestHost(inMemory: true);
        var defaults = SaveTestHost.Defaults();
        var backup = FixtureGraphs.Full();
        backup.PlayerGold = 4242;
        var backupBytes = SaveSerializer.Serialize(backup);
        // Sets up the state before a recovery, a main file that does not decode beside a good
        // backup. It runs before each round because a recovery changes both names and contents.
        void Damage()
        {
            t.DeleteAllFiles();
            t.WriteFile(t.GamePath, new byte[] { 9, 9, 9 });
            t.WriteFile(t.GamePath + ".bak", backupBytes);
        }

        // What a whole recovery costs (reads, renames, the save at once), measured with an endless budget.
        Damage();
        var probe = new FailingFileSystem(long.MaxValue, t.Memory!);
        // Here the probe is passed in at the start, since the recovery happens during the load and
        // its reads and renames are part of the cost.
        Destroy(t.Controller(defaults, probe));
        long total = long.MaxValue - probe.Budget;

        for (long budget = 0; budget <= total; budget++)
        {
            Damage();
            try { Destroy(t.Controller(defaults, new FailingFileSystem(budget, t.Memory!))); }
            catch (IOException) { } // the power went during this start
            // The second start has a working disk. Only the gold is checked and not the outcome,
            // because depending on the cut the record may come from the backup or from a main file
            // already written again.
            var next = t.Controller(defaults);
            Assert.True(next.playerData.PlayerGold == 4242, $"cut after {budget} of {total}: the next start has gold {next.playerData.PlayerGold} ({next.LastLoad})");
            Destroy(next);
        }
    }

    /// <summary>
    /// Destroys the whole scene object and not just the component, so nothing of the old controller
    /// stays in the scene.
    /// </summary>
    private static void Destroy(PlayerDataController c) => StuntDrive.Engine.Component.Destroy(c.SceneObject);

    /// <summary>One file cannot be opened (as with wrong permissions); everything else works.</summary>
    private sealed class UnreadableFile(string path) : IFileSystem
    {
        private readonly DiskFileSystem disk = DiskFileSystem.Instance;
        public FileEntry Stat(string p) => disk.Stat(p);
        /// <summary>
        /// Only opening for reading fails. Stat still reports the file, and creating, moving or
        /// deleting it would succeed, so if the file stays untouched that is the controller's
        /// doing.
        /// </summary>
        public Stream OpenRead(string p) => p == path ? throw new UnauthorizedAccessException("permission denied") : disk.OpenRead(p);
        public Stream Create(string p) => disk.Create(p);
        public void FlushFile(Stream s) => disk.FlushFile(s);
        public void Move(string s, string d) => disk.Move(s, d);
        public bool FlushDirectory(string d) => disk.FlushDirectory(d);
        public void Delete(string p) => disk.Delete(p);
        public void CreateDirectory(string p) => disk.CreateDirectory(p);
    }
}
