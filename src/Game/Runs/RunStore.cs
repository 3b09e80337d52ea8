using StuntDrive.Engine;
using StuntDrive.Engine.Services;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Runs;

/// <summary>What keeping a finished run did.</summary>
public readonly record struct RunKept(bool LastWritten, bool IsNewBest, RunData? PreviousBest);

/// <summary>
/// The runs kept in the data folder's "runs" folder: per level the best run ("level-03.best.run") and the last
/// one played ("level-03.last.run"). Files are written through the engine's file store (a write never leaves half
/// a file); a damaged file, or one that holds another level's run (or a best driven on an earlier version of the
/// layout), is moved aside with a log line and counts as none, so a bad file never stops a level.
/// </summary>
public sealed class RunStore
{
    public const string FolderName = "runs";

    public RunStore(FileStore files, string folder)
    {
        Files = files;
        Folder = folder;
    }

    public FileStore Files { get; }
    public string Folder { get; }

    /// <summary>The store of the running game's data folder.</summary>
    public static RunStore Of(Runtime runtime) => new(runtime.Services.Files, runtime.Services.DataPath(FolderName));

    public static string ModeName(MConstants.GAME_MODES mode) => mode switch
    {
        MConstants.GAME_MODES.FREE => "free",
        MConstants.GAME_MODES.LEVEL => "level",
        MConstants.GAME_MODES.STUNTMODE => "stunt",
        MConstants.GAME_MODES.MULTIPLAYER => "race",
        MConstants.GAME_MODES.CHALLENGE_MODE => "challenge",
        MConstants.GAME_MODES.MEGARAMP => "megaramp",
        _ => "mode" + (int)mode,
    };

    public string BestPath(MConstants.GAME_MODES mode, int level) => Path.Combine(Folder, $"{ModeName(mode)}-{level:00}.best.run");
    public string LastPath(MConstants.GAME_MODES mode, int level) => Path.Combine(Folder, $"{ModeName(mode)}-{level:00}.last.run");

    /// <summary>The level's best run; with <paramref name="layout"/> known, only one driven on that layout (another is set aside).</summary>
    public RunData? LoadBest(MConstants.GAME_MODES mode, int level, uint layout = 0) => Load(BestPath(mode, level), mode, level, layout);
    public RunData? LoadLast(MConstants.GAME_MODES mode, int level) => Load(LastPath(mode, level), mode, level);

    /// <summary>
    /// The run in the file, or null: none there, one that cannot be opened (left as it is), or a damaged or foreign
    /// one (set aside). <paramref name="mode"/> and <paramref name="level"/>, when given, must be the run's.
    /// </summary>
    public RunData? Load(string path, MConstants.GAME_MODES? mode = null, int? level = null, uint layout = 0)
    {
        var file = Files.Read(path);
        switch (file.Status)
        {
            case FileReadStatus.Missing: return null;
            case FileReadStatus.Unreadable:
                Log.Warning($"Run file '{path}' cannot be opened ({file.Problem}); it is left as it is.");
                return null;
            case FileReadStatus.NotRegular or FileReadStatus.TooLarge:
                SetAside(path, file.Problem, "damaged");
                return null;
        }
        RunData run;
        try { run = RunCodec.Decode(file.Bytes); }
        catch (InvalidDataException e)
        {
            SetAside(path, e.Message, RunCodec.IsOtherVersion(file.Bytes) ? "foreign" : "damaged");
            return null;
        }
        if ((mode != null && run.Mode != mode) || (level != null && run.Level != level))
        {
            SetAside(path, $"it holds a run of {ModeName(run.Mode)} {run.Level}", "foreign");
            return null;
        }
        if (layout != 0 && run.Layout != 0 && run.Layout != layout)
        {
            SetAside(path, "it was driven on an earlier version of the layout", "foreign");
            return null;
        }
        return run;
    }

    /// <summary>Writes the run to the file in one step; false (with a log line) when the disk refused.</summary>
    public bool Save(string path, RunData run)
    {
        try
        {
            Files.Replace(path, RunCodec.Encode(run));
            return true;
        }
        catch (Exception e) when (FileStore.IsFileError(e))
        {
            Log.Warning($"Run file '{path}' could not be written ({e.Message}); the previous one is kept.");
            return false;
        }
    }

    /// <summary>Keeps a finished run: always as the level's last run, and as its best when it beats the best kept.</summary>
    public RunKept Keep(RunData run)
    {
        bool last = Save(LastPath(run.Mode, run.Level), run);
        var best = LoadBest(run.Mode, run.Level, run.Layout);
        bool isBest = run.Beats(best) && Save(BestPath(run.Mode, run.Level), run);
        if (isBest) Log.Info($"New best run for {ModeName(run.Mode)} {run.Level}: {run.Clock:0.00} s" + (best != null ? $" (was {best.Clock:0.00} s)." : "."));
        return new RunKept(last, isBest, best);
    }

    private void SetAside(string path, string problem, string reason)
    {
        string kept;
        try { kept = $"kept as '{Files.SetAside(path, reason)}'"; }
        catch (Exception e) when (FileStore.IsFileError(e)) { kept = $"it could not be moved aside ({e.Message})"; }
        Log.Warning($"Run file '{path}' is not usable ({problem}); {kept}. The level plays without it.");
    }
}
