namespace StuntDrive.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, double RealTime);

/// <summary>
/// A runtime's log: every line goes to standard error (from <see cref="MinimumConsoleLevel"/> up), to an optional
/// log file and to a short in-memory history that tests and the support commands read.
/// </summary>
public sealed class EngineLog : IDisposable
{
    private readonly object gate = new();
    private readonly List<LogEntry> history = new();
    private StreamWriter? file;
    private Func<double>? clock;

    public int HistoryLimit { get; set; } = 4096;
    public LogLevel MinimumConsoleLevel { get; set; } = LogLevel.Info;
    public bool WriteToConsole { get; set; } = true;
    public event Action<LogEntry>? LineWritten;

    internal void SetClock(Func<double> realTime) => clock = realTime;

    /// <summary>Appends every later line to <paramref name="path"/> (created with its folder).</summary>
    public void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine($"[Warning] log file '{path}' could not be opened: {e.Message}");
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, clock?.Invoke() ?? 0);
        lock (gate)
        {
            history.Add(entry);
            if (history.Count > HistoryLimit) history.RemoveRange(0, history.Count - HistoryLimit);
            if (WriteToConsole && level >= MinimumConsoleLevel) Console.Error.WriteLine($"[{level}] {message}");
            file?.WriteLine($"{DateTime.UtcNow:O} [{level}] {message}");
        }
        LineWritten?.Invoke(entry);
    }

    public IReadOnlyList<LogEntry> History
    {
        get { lock (gate) return history.ToArray(); }
    }

    public bool Contains(string message)
    {
        lock (gate) return history.Exists(e => e.Message == message);
    }

    public void ClearHistory()
    {
        lock (gate) history.Clear();
    }

    public void Dispose()
    {
        lock (gate) { file?.Dispose(); file = null; }
    }
}

/// <summary>
/// Writes to the current runtime's log; on a thread the game's main thread started (an SDK callback, a worker
/// task) to that runtime's log; else to standard error.
/// </summary>
public static class Log
{
    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var rt = Runtime.CurrentOrNull ?? Runtime.FlowingOrNull;
        if (rt != null) rt.Log.Write(level, message);
        else if (level >= LogLevel.Info) Console.Error.WriteLine($"[{level}] {message}");
    }
}
