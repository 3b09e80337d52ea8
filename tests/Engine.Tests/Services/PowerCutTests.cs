using System.Text;
using StuntDrive.Engine.Services;

namespace StuntDrive.Engine.Tests.Services;

public sealed class PowerCutTests
{
    private static readonly byte[] Old = { 1, 1, 1, 1 }, New = { 2, 2, 2, 2, 2, 2 };

    // The proofs below are only as good as this model of a disk: what was not flushed must really be at risk.
    [Theory]
    [InlineData("written, the file not flushed", "new|old|torn")]
    [InlineData("written and flushed, the folder not", "missing|new")]
    [InlineData("renamed over the old file, the folder not flushed", "new|old")]
    [InlineData("renamed and the folder flushed", "new")]
    public void The_fake_disk_keeps_only_what_was_flushed_when_the_power_goes(string step, string outcomes)
    {
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        for (int luck = 0; luck < 64; luck++)
        {
            var fs = new PowerCutFileSystem();
            fs.WriteDurably("/d/f", Old);
            // A file written over in place, a new file, a new file renamed over the old one.
            string written = step.StartsWith("renamed", StringComparison.Ordinal) ? "/d/f.tmp" : step.StartsWith("written and", StringComparison.Ordinal) ? "/d/g" : "/d/f";
            string read = written == "/d/g" ? "/d/g" : "/d/f";
            using (var s = fs.Create(written))
            {
                s.Write(New);
                if (step != "written, the file not flushed") fs.FlushFile(s);
            }
            if (step == "written, the file not flushed") fs.FlushDirectory("/d");
            if (written == "/d/f.tmp") fs.Move(written, "/d/f");
            if (step == "renamed and the folder flushed") fs.FlushDirectory("/d");
            fs.CutPower();
            Assert.Throws<IOException>(() => fs.Stat(read));
            fs.Restart(new Random(luck));

            var f = fs.TryReadAllBytes(read);
            seen.Add(f == null ? "missing" : f.SequenceEqual(New) ? "new" : f.SequenceEqual(Old) ? "old" : "torn");
            // A torn file holds a beginning of the new bytes, then nothing or zeros.
            if (f != null && !f.SequenceEqual(Old)) Assert.True(f.All(b => b is 2 or 0) && f.Length <= New.Length, Convert.ToHexString(f));
        }
        Assert.Equal(outcomes, string.Join("|", seen));
    }

    private static PowerCutFileSystem OldFileAndBackup()
    {
        var fs = new PowerCutFileSystem();
        fs.WriteDurably("/data/f", Old);
        fs.WriteDurably("/data/f.bak", new byte[] { 0 });
        return fs;
    }

    private static string Show(byte[]? b) => b == null ? "missing" : b.SequenceEqual(Old) ? "old" : b.SequenceEqual(New) ? "new" : Convert.ToHexString(b);

    // After every cut the file is the old or the new one, never neither; once the replace said it was done, the new
    // one with the old one as its backup.
    private static string? ReplaceSurvived(PowerCutFileSystem fs, bool done)
    {
        string main = Show(fs.TryReadAllBytes("/data/f")), backup = Show(fs.TryReadAllBytes("/data/f.bak"));
        if (done && (main, backup) != ("new", "old")) return $"done, but the file is {main} and the backup {backup}";
        if (main is not ("old" or "new")) return $"the file is {main}";
        if (main == "new" && backup != "old") return $"the new file has the backup {backup}";
        return null;
    }

    [Fact]
    public void A_replace_with_its_backup_cut_at_every_step_leaves_the_old_or_the_new_file()
    {
        var faults = PowerCutFileSystem.ProveEveryCut(OldFileAndBackup,
            fs => { new FileStore(fs).Replace("/data/f", New, keepAsBackup: _ => true); return true; },
            ReplaceSurvived);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // The proof catches a store that leaves out a flush: without the file's flush its data may never reach the disk,
    // without the folder's a finished replace may be undone.
    [Theory]
    [InlineData(true, false, "torn")]
    [InlineData(false, true, "done, but the file is old")]
    public void Leaving_out_a_flush_fails_the_proof(bool skipFileFlush, bool skipFolderFlush, string fault)
    {
        var faults = PowerCutFileSystem.ProveEveryCut(OldFileAndBackup,
            fs => { new FileStore(new SkippedFlushes(fs, skipFileFlush, skipFolderFlush)).Replace("/data/f", New, keepAsBackup: _ => true); return true; },
            (fs, done) => ReplaceSurvived(fs, done) is { } problem ? Classify(fs, problem) : null);
        Assert.Contains(faults, f => f.Contains(fault));
    }

    private static string Classify(PowerCutFileSystem fs, string problem)
    {
        var main = fs.TryReadAllBytes("/data/f");
        bool torn = main != null && !main.SequenceEqual(Old) && !main.SequenceEqual(New);
        return torn ? "torn: " + problem : problem;
    }

    [Fact]
    public void Settings_saved_with_the_power_cut_at_every_step_come_back_old_or_new()
    {
        const string path = "/data/settings.json";
        var faults = PowerCutFileSystem.ProveEveryCut(
            () =>
            {
                var fs = new PowerCutFileSystem();
                fs.WriteDurably(path, Encoding.UTF8.GetBytes("{ \"ADS_KEY\": 1, \"volume\": 0.5 }"));
                return fs;
            },
            fs =>
            {
                var settings = new KeyValueStore(path, new EngineLog { WriteToConsole = false }, new FileStore(fs));
                settings.SetInt("ADS_KEY", 2);
                settings.SetString("userConsent", "yes");
                return settings.Save();
            },
            (fs, done) =>
            {
                var log = new EngineLog { WriteToConsole = false };
                var next = new KeyValueStore(path, log, new FileStore(fs));
                var state = (next.GetInt("ADS_KEY"), next.GetFloat("volume"), next.GetString("userConsent"));
                if (log.History.Count > 0) return "the next start logged: " + log.History[0].Message;
                if (state == (2, 0.5f, "yes")) return null;
                if (done) return $"saved, but the next start read {next}";
                return state == (1, 0.5f, "") ? null : $"the next start read {next}";
            });
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>A store built without the file flush, the folder flush, or both: what the proof must catch.</summary>
    private sealed class SkippedFlushes(IFileSystem inner, bool file, bool folder) : IFileSystem
    {
        public FileEntry Stat(string path) => inner.Stat(path);
        public Stream OpenRead(string path) => inner.OpenRead(path);
        public Stream Create(string path) => inner.Create(path);
        public void FlushFile(Stream stream) { if (!file) inner.FlushFile(stream); }
        public void Move(string source, string target) => inner.Move(source, target);
        public bool FlushDirectory(string directory) => folder || inner.FlushDirectory(directory);
        public void Delete(string path) => inner.Delete(path);
        public void CreateDirectory(string path) => inner.CreateDirectory(path);
    }
}
