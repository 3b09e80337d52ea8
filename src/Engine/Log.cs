namespace StuntDrive.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, double RealTime);

/// <summary>
/// A runtime's log: every line goes to standard error (from <see cref="MinimumConsoleLevel"/> up), to an optional
/// log file and to a short in-memory history that tests and the support commands read. Logging never brings the
/// game down: a log file that cannot be written (a full disk) is reported once and dropped, and a console that
/// refuses lines is no longer written to.
/// </summary>
public sealed class EngineLog : IDisposable
{
    private readonly object gate = new();
    private readonly List<LogEntry> history = new();
    private StreamWriter? file;
    private string? fileName;
    private Func<double>? clock;

    public int HistoryLimit { get; set; } = 4096;
    public LogLevel MinimumConsoleLevel { get; set; } = LogLevel.Info;
    public bool WriteToConsole { get; set; } = true;
    public event Action<LogEntry>? LineWritten;

    /// <summary>Whether lines still go to a log file.</summary>
    public bool HasFile
    {
        get { lock (gate) return file != null; }
    }

    internal void SetClock(Func<double> realTime) => clock = realTime;

    /// <summary>Appends every later line to <paramref name="path"/> (created with its folder).</summary>
    public void OpenFile(string path)
    {
        Stream? stream = null;
        string? problem = null;
        try
        {
            // A FIFO in place of the log would block the game's start until something read it.
            var kind = Services.DiskFileSystem.Instance.Stat(path).Kind;
            if (kind is Services.FileKind.Special or Services.FileKind.Directory)
                problem = kind == Services.FileKind.Directory ? "it is a folder" : "it is not a regular file (a FIFO, device or socket)";
            else
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
        }
        if (stream != null) OpenFile(stream, path);
        else
        {
            lock (gate) CloseFile();
            Write(LogLevel.Warning, $"The log file '{path}' could not be opened ({problem}); the log goes on without it.");
        }
    }

    /// <summary>Appends every later line to <paramref name="stream"/>, named <paramref name="name"/> in messages.</summary>
    public void OpenFile(Stream stream, string name)
    {
        ArgumentNullException.ThrowIfNull(stream);
        lock (gate)
        {
            CloseFile();
            file = new StreamWriter(stream) { AutoFlush = true };
            fileName = name;
        }
    }

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, clock?.Invoke() ?? 0);
        LogEntry? dropped = null;
        lock (gate)
        {
            Remember(entry);
            if (WriteToConsole && level >= MinimumConsoleLevel) Console($"[{level}] {message}");
            if (file != null)
            {
                try { file.WriteLine($"{DateTime.UtcNow:O} [{level}] {message}"); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
                {
                    // Said once, then the file is left alone: a full disk must not fail every later line.
                    var name = fileName;
                    CloseFile();
                    dropped = new LogEntry(LogLevel.Warning, $"The log file '{name}' cannot be written ({e.Message}); the log goes on without it.", entry.RealTime);
                    Remember(dropped.Value);
                    WarnOnConsole(dropped.Value.Message);
                }
            }
        }
        LineWritten?.Invoke(entry);
        if (dropped is { } d) LineWritten?.Invoke(d);
    }

    private void Remember(LogEntry entry)
    {
        history.Add(entry);
        if (history.Count > HistoryLimit) history.RemoveRange(0, history.Count - HistoryLimit);
    }

    private void CloseFile()
    {
        var f = file;
        file = null;
        fileName = null;
        if (f == null) return;
        // Closing flushes what the failed write left in the buffer, which fails again on a full disk.
        try { f.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException) { }
    }

    private void WarnOnConsole(string message)
    {
        if (WriteToConsole) Console("[Warning] " + message);
    }

    // Standard error itself may be a full disk or a closed pipe: then the console is given up, quietly.
    private void Console(string line)
    {
        try { System.Console.Error.WriteLine(line); }
        catch (IOException) { WriteToConsole = false; }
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
        lock (gate) CloseFile();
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
        else if (level >= LogLevel.Info)
        {
            try { Console.Error.WriteLine($"[{level}] {message}"); }
            catch (IOException) { }
        }
    }
}
