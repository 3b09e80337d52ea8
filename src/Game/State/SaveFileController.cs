using StuntDrive.Engine;
using StuntDrive.Engine.Services;

namespace StuntDrive.Game.State;

/// <summary>
/// What the two save controllers share: the live record, the designer defaults, the file name (which carries the
/// leading separator), and the load with recovery and the save of <see cref="RecordFile{T}"/>.
/// </summary>
public abstract class SaveFileController<T> : Component where T : class
{
    /// <summary>The live record; set by the first load and never absent after it.</summary>
    public T playerData = null!;

    /// <summary>The designer object carrying the defaults of a new record.</summary>
    public SceneObject? defaultPlayerDataObject;

    public string fileName;

    private readonly RecordFormat<T> format;
    private IFileSystem? fileSystem;

    protected SaveFileController(string fileName, RecordFormat<T> format)
    {
        this.fileName = fileName;
        this.format = format;
    }

    /// <summary>Where the file operations go: the runtime's file system unless a test puts in another.</summary>
    public IFileSystem FileSystem
    {
        get => fileSystem ?? Runtime.Services.FileSystem;
        set => fileSystem = value;
    }

    /// <summary>How the last load went (first run, loaded, recovered from the backup, defaults after damage, refused).</summary>
    public SaveLoadOutcome LastLoad { get; private set; }

    /// <summary>What the last load found and did, in detail.</summary>
    public RecordLoad LastLoadReport { get; private set; } = new(SaveLoadOutcome.Missing);

    /// <summary>Why the last save wrote nothing; null when it was written.</summary>
    public string? LastSaveProblem { get; private set; }

    public string DataFolder => Runtime.Services.PersistentDataPath;

    /// <summary>The data folder followed directly by the file name.</summary>
    public string FilePath => DataFolder + fileName;

    private RecordFile<T> File => new(fileSystem == null ? Runtime.Services.Files : new FileStore(fileSystem), FilePath, format);

    /// <summary>
    /// Writes the whole record; false when nothing was written: the disk refused (the previous file is kept), or
    /// the load found a file it could not open, which this run never writes over.
    /// </summary>
    public bool Save()
    {
        if (playerData == null) return false;
        if (LastLoad == SaveLoadOutcome.Unreadable)
        {
            LastSaveProblem = $"'{FilePath}' (or its backup) could not be opened when the game started; it is not written over";
            Log.Warning($"Not saving: {LastSaveProblem}.");
            return false;
        }
        bool saved = File.TrySave(playerData, out var problem);
        LastSaveProblem = problem;
        return saved;
    }

    protected void LoadRecord(Action<T> loaded, Action buildNew, string startingOverLine) =>
        LastLoadReport = File.Load(loaded, buildNew, startingOverLine, decided: outcome => LastLoad = outcome);
}
