/*
 * Runs saves, recoveries and resets on simulated disks and checks what the following start can
 * load. Each power-cut test gives ProveEveryCut three delegates: the first lays out a durable
 * disk, the second runs the operation and returns whether it was reported done, the third starts
 * again on what is left and returns a fault text, or null when all is well. Each record is told
 * apart by its gold or its click flags, so one value shows which version survived. The last two
 * tests use no cuts; they wrap the host's in-memory disk in one that refuses chosen calls and look
 * at what the controller reports and what stays on disk.
 */
using StuntDrive.Engine;
using StuntDrive.Engine.Services;
using StuntDrive.Game.State;
using StuntDrive.Testing;

namespace StuntDrive.Game.Tests.State;

/// <summary>
/// The save files on a disk that loses power at every step: what was not flushed is lost or torn, folder changes
/// not flushed may be undone. After every cut the next start must find a good record, the old or the new one, and
/// the new one once the game was told it was written.
/// </summary>
public sealed class PowerCutSaveTests : GameStaticsTest
{
    /// <summary>
    /// Only the gold differs from the full fixture, so a loaded record can be identified by that
    /// one number.
    /// </summary>
    private static PlayerDataSerializeable Record(int gold)
    {
        var p = FixtureGraphs.Full();
        p.PlayerGold = gold;
        return p;
    }

    private static byte[] Bytes(int gold) => SaveSerializer.Serialize(Record(gold));

    /// <summary>
    /// Destroys the whole scene object, so the controller goes with it and does not stay in the
    /// scene beside the next one.
    /// </summary>
    private static void Destroy(Component c) => Component.Destroy(c.SceneObject);

    /// <summary>What the next start finds: the gold of the record it loaded, or what went wrong.</summary>
    private static (int? Gold, string? Fault) NextStart(SaveTestHost t, SceneObject defaults, PowerCutFileSystem fs, bool mustLoadCleanly = true)
    {
        // The fault text below quotes the log messages, so the history is emptied first to leave
        // only those of this start.
        t.Runtime.Log.ClearHistory();
        var next = t.Controller(defaults, fs);
        try
        {
            // With mustLoadCleanly false another outcome, such as a recovery from the backup, is
            // accepted and the caller judges by the gold alone.
            if (mustLoadCleanly && next.LastLoad != SaveLoadOutcome.Loaded)
                return (null, $"the next start found {next.LastLoad}: {string.Join(" / ", t.Messages)}");
            return (next.playerData.PlayerGold, null);
        }
        finally { Destroy(next); }
    }

    [Fact]
    public void A_progress_save_leaves_the_old_or_the_new_record_with_the_previous_one_as_its_backup()
    {
        using var t = new SaveTestHost(inMemory: true);
        var defaults = SaveTestHost.Defaults();
        // Lives outside the delegates because the setup creates the controller and the action
        // saves through it; each new setup destroys the one from the run before.
        PlayerDataController? saver = null;
        var faults = PowerCutFileSystem.ProveEveryCut(
            () =>
            {
                var fs = new PowerCutFileSystem();
                // Three distinct amounts mark the generations: 111 is the backup, 222 the current
                // record and 333 the one about to be saved.
                fs.WriteDurably(t.GamePath, Bytes(222));
                fs.WriteDurably(t.GamePath + ".bak", Bytes(111));
                if (saver != null) Destroy(saver);
                // The controller loads during the setup, so the action under test holds nothing
                // but the save.
                saver = t.Controller(defaults, fs);
                return fs;
            },
            fs =>
            {
                saver!.playerData = Record(333);
                return saver.Save();
            },
            (fs, done) =>
            {
                var (gold, fault) = NextStart(t, defaults, fs);
                if (fault != null) return fault;
                // A save reported as done allows only 333. One that was cut off may leave 222 or
                // 333, but not 111, which would mean falling back by two generations.
                if (done && gold != 333) return $"the save was reported done, but the next start has gold {gold}";
                if (gold is not (222 or 333)) return $"the next start has gold {gold}";
                // The backup is deserialized whichever record was loaded, but its gold is compared
                // only beside the new record: behind 333 there must be 222. While 222 is still
                // current, the backup may hold another amount, such as 111.
                var backup = SaveSerializer.DeserializePlayerData(fs.TryReadAllBytes(t.GamePath + ".bak")!).PlayerGold;
                return gold == 333 && backup != 222 ? $"the new record's backup has gold {backup}" : null;
            });
        // Joining the faults puts every failing cut into the assertion message, not just the
        // first.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_promotion_click_saved_leaves_the_old_or_the_new_promotion_file()
    {
        using var t = new SaveTestHost(inMemory: true);
        // The cast on the first link makes the inferred tuple type carry a nullable string.
        var entries = new[] { (1, (string?)"https://a.example/1", false), (2, "https://a.example/2", false) };
        // Serialized once and laid down again by each setup. Neither entry sets its click flag, so
        // the old file reads as "False,False".
        var old = SaveSerializer.Serialize(new PromoDataSrialized
        {
            PromoListList = new() { new() { Id = 1, gameLink = "https://a.example/1" }, new() { Id = 2, gameLink = "https://a.example/2" } },
        });
        PromoDataController? saver = null;
        var faults = PowerCutFileSystem.ProveEveryCut(
            () =>
            {
                var fs = new PowerCutFileSystem();
                fs.WriteDurably(t.PromoPath, old);
                if (saver != null) Destroy(saver);
                saver = t.PromoController(fs, entries);
                return fs;
            },
            fs =>
            {
                // Index 1 is the second entry, so the new file must read "False,True"; any other
                // mix would be a state that was never saved.
                saver!.playerData.PromoListList![1].isPromoClicked = true;
                return saver.Save();
            },
            (fs, done) =>
            {
                t.Runtime.Log.ClearHistory();
                var next = t.PromoController(fs, entries);
                try
                {
                    if (next.LastLoad != SaveLoadOutcome.Loaded) return $"the next start found {next.LastLoad}: {string.Join(" / ", t.Messages)}";
                    var clicked = string.Join(",", next.playerData.PromoListList!.Select(p => p.isPromoClicked));
                    if (done && clicked != "False,True") return $"the click was reported saved, but the next start has {clicked}";
                    // The "or" belongs to the pattern, so both strings give null and everything
                    // else becomes a fault.
                    return clicked is "False,False" or "False,True" ? null : $"the next start has {clicked}";
                }
                finally { Destroy(next); }
            });
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_recovery_from_the_backup_cut_at_every_step_still_finds_the_backup_at_the_next_start()
    {
        using var t = new SaveTestHost(inMemory: true);
        var defaults = SaveTestHost.Defaults();
        var faults = PowerCutFileSystem.ProveEveryCut(
            () =>
            {
                var fs = new PowerCutFileSystem();
                fs.WriteDurably(t.GamePath, new byte[] { 9, 9, 9 });
                fs.WriteDurably(t.GamePath + ".bak", Bytes(4242));
                return fs;
            },
            fs =>
            {
                // The recovery happens while the controller starts, so here creating it is the
                // action, whereas the save tests create it in the setup.
                var c = t.Controller(defaults, fs);
                Destroy(c);
                // Only a recovery that also wrote the record back counts as done, which then
                // obliges the next start to load without recovering.
                return c.LastLoadReport.WrittenBack == true;
            },
            (fs, done) =>
            {
                // Once the recovered record was written back the next start loads it as it is; before, it may recover again.
                var (gold, fault) = NextStart(t, defaults, fs, mustLoadCleanly: done);
                // Old and new are the same progress here, so 4242 is the only acceptable gold at
                // every cut.
                return fault ?? (gold == 4242 ? null : $"the next start has gold {gold}");
            });
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_reset_cut_at_every_step_leaves_the_old_or_the_new_record_and_a_finished_one_cannot_bring_the_old_back()
    {
        using var t = new SaveTestHost(inMemory: true);
        var defaults = SaveTestHost.Defaults();
        var fresh = Record(150);
        var faults = PowerCutFileSystem.ProveEveryCut(
            () =>
            {
                var fs = new PowerCutFileSystem();
                fs.WriteDurably(t.GamePath, Bytes(222));
                fs.WriteDurably(t.GamePath + ".bak", Bytes(111));
                return fs;
            },
            fs =>
            {
                // Reset is called on the record file directly, with the controller's own format,
                // so no controller's load or save mixes into the steps being cut. Returning from
                // it without an exception counts as done.
                new RecordFile<PlayerDataSerializeable>(new FileStore(fs), t.GamePath, PlayerDataController.Format).Reset(fresh, new List<string>());
                return true;
            },
            (fs, done) =>
            {
                var (gold, fault) = NextStart(t, defaults, fs);
                if (fault != null) return fault;
                if (done && gold != 150) return $"the reset was reported done, but the next start has gold {gold}";
                if (gold is not (222 or 150)) return $"the next start has gold {gold}";
                // Collects the gold of each file set aside by the reset. Sorting by gold makes the
                // result independent of file names and of listing order.
                var kept = fs.FileNames(t.Folder).Where(n => n.Contains(".reset-")).Select(n => SaveSerializer.DeserializePlayerData(fs.TryReadAllBytes(Path.Combine(t.Folder, n))!).PlayerGold).Order();
                if (done && string.Join(",", kept) != "111,222") return $"the previous records are not both kept aside: {string.Join(",", kept)}";
                // After a reset no backup may hold the old progress: a damaged new file would bring it back.
                var backup = fs.TryReadAllBytes(t.GamePath + ".bak");
                // A leftover backup is a fault only after a finished reset; a cut before that may
                // still leave one.
                return done && backup != null ? "a backup is still beside the new record" : null;
            });
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // The recovery must not touch the good backup before a good new file exists: here the damaged file cannot be
    // moved aside and then every write fails as on a full disk.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_recovery_that_cannot_move_the_damaged_file_aside_never_writes_over_the_good_backup(bool writesFail)
    {
        using var t = new SaveTestHost(inMemory: true);
        var defaults = SaveTestHost.Defaults();
        // Kept as bytes so that the later check catches any rewrite of the backup, even one with
        // the same gold.
        var backup = Bytes(4242);
        t.WriteFile(t.GamePath, new byte[] { 9, 9, 9 });
        t.WriteFile(t.GamePath + ".bak", backup);

        var c = t.Controller(defaults, new Refusing(t.Memory!) { SettingAside = true, Writes = writesFail });
        Assert.Equal(SaveLoadOutcome.RecoveredFromBackup, c.LastLoad);
        Assert.Equal(4242, c.playerData.PlayerGold);
        // Failing to move the damaged file aside does not stop the write-back; only failing writes
        // do.
        Assert.Equal(!writesFail, c.LastLoadReport.WrittenBack);
        Assert.Equal(backup, t.ReadFile(t.GamePath + ".bak"));
        Destroy(c);

        // This start gets no refusing disk. If the writes had failed, the damaged file is still in
        // place and the backup is used again; otherwise the record written back loads normally.
        var next = t.Controller(defaults);
        Assert.Equal(4242, next.playerData.PlayerGold);
        Assert.Equal(writesFail ? SaveLoadOutcome.RecoveredFromBackup : SaveLoadOutcome.Loaded, next.LastLoad);
    }

    // A full disk while the game runs: the save reports the failure, and the failure's own log line, on a log that
    // cannot be written either, brings nothing down.
    [Fact]
    public void A_full_disk_while_the_game_runs_fails_the_save_and_the_log_quietly_and_the_game_goes_on()
    {
        using var t = new SaveTestHost(inMemory: true);
        var c = t.Controller(SaveTestHost.Defaults());
        // The start has already put a game file on the disk; these bytes are the reference for
        // showing that failed saves leave it alone.
        var saved = t.ReadFile(t.GamePath);
        t.Runtime.Log.OpenFile(new FullDiskStream(), "stuntdrive.log");
        // Swapped in only after the start, so that creating the controller can still write its
        // file.
        c.FileSystem = new Refusing(t.Memory!) { Writes = true };
        // Five rounds separate two behaviours: each failed save logs its own message, five in all,
        // while the log file gives up at its first failed write and says so once.
        for (int i = 0; i < 5; i++)
        {
            c.playerData.PlayerGold += 1;
            Assert.False(c.Save());
            t.Host.RunFrames(2);
        }
        Assert.Contains("No space left on device", c.LastSaveProblem);
        Assert.Equal(saved, t.ReadFile(t.GamePath));
        Assert.False(t.Runtime.Log.HasFile);
        Assert.Single(t.Messages, m => m.StartsWith("The log file 'stuntdrive.log' cannot be written", StringComparison.Ordinal));
        Assert.Equal(5, t.Messages.Count(m => m.StartsWith("Saving '", StringComparison.Ordinal)));
    }

    private sealed class FullDiskStream : MemoryStream
    {
        /// <summary>
        /// Span writes on a class derived from MemoryStream are routed through this overload, so
        /// they fail too.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
    }

    /// <summary>A disk that refuses to set files aside, or to write (as a full disk does); everything else goes through.</summary>
    private sealed class Refusing(IFileSystem inner) : IFileSystem
    {
        public bool SettingAside { get; init; }
        public bool Writes { get; init; }
        public FileEntry Stat(string path) => inner.Stat(path);
        public Stream OpenRead(string path) => inner.OpenRead(path);
        /// <summary>
        /// Only creating a file fails; moves and deletes still pass, since they need no room for
        /// new contents.
        /// </summary>
        public Stream Create(string path) => Writes ? throw new IOException("No space left on device") : inner.Create(path);
        public void FlushFile(Stream file) => inner.FlushFile(file);
        public void Move(string source, string target)
        {
            // The name decides: only moves to a ".damaged-" target are refused, so a finished new
            // file can still be moved into place.
            if (SettingAside && target.Contains(".damaged-", StringComparison.Ordinal)) throw new IOException("Device or resource busy");
            inner.Move(source, target);
        }
        public bool FlushDirectory(string directory) => inner.FlushDirectory(directory);
        public void Delete(string path) => inner.Delete(path);
        public void CreateDirectory(string path) => inner.CreateDirectory(path);
    }
}
