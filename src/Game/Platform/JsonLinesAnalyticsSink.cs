using System.Buffers;
using System.Globalization;
using System.Text.Json;
using StuntDrive.Engine;
using StuntDrive.Engine.Services;

namespace StuntDrive.Game.Platform;

/// <summary>
/// Our stand-in for an analytics service: appends each event as one JSON line,
/// <c>{"name":"…","params":{…},"time":"…"}</c>, to a file in the data folder.
/// <para>
/// One sink is the only writer of its file in the process (a second one for the same file is refused), and
/// events from any thread are written whole, one after the other. Each line goes to the operating system in a
/// single write as soon as it is reported, so a crash of the game loses at most the line being written; a line
/// cut short that way is closed off when the file is opened again, so it cannot spoil the next one. When the
/// disk refuses (full, read-only, the path taken by a folder), events are dropped with one warning in the log
/// and the sink tries again with the next event; nothing is thrown at the game.
/// </para>
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink, IDisposable
{
    /// <summary>The file of the engine-analytics events in the data folder.</summary>
    public static readonly string EngineEventsFile = Path.Combine("analytics", "engine.jsonl");

    /// <summary>The file of the hosted analytics service's events in the data folder.</summary>
    public static readonly string HostedEventsFile = Path.Combine("analytics", "hosted.jsonl");

    // Files that have a writer in this process.
    private static readonly HashSet<string> OpenFiles = new(StringComparer.Ordinal);

    private readonly object gate = new();
    private readonly EngineLog? log;
    private readonly Func<DateTime> utcNow;
    private readonly ArrayBufferWriter<byte> line = new(256);
    private FileStream? stream;
    private bool refusing;
    private bool disposed;

    /// <summary>Opens (or creates) the file at <paramref name="path"/> for appending.</summary>
    /// <exception cref="InvalidOperationException">Another sink of this process writes that file.</exception>
    public JsonLinesAnalyticsSink(string path, EngineLog? log = null, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        FilePath = Path.GetFullPath(path);
        this.log = log;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        lock (OpenFiles)
        {
            if (!OpenFiles.Add(FilePath))
                throw new InvalidOperationException($"'{FilePath}' already has an analytics writer in this process.");
        }
        lock (gate) TryOpen();
    }

    /// <summary>A sink for <paramref name="fileName"/> in the runtime's data folder, or null when it keeps no files.</summary>
    public static JsonLinesAnalyticsSink? InDataFolder(Runtime runtime, string fileName) =>
        runtime.Services.DataFolder is null ? null : new JsonLinesAnalyticsSink(runtime.Services.DataPath(fileName), runtime.Log);

    public string FilePath { get; }

    /// <summary>Events written so far.</summary>
    public int Written { get; private set; }

    /// <summary>Events dropped so far (the disk refused, or the sink was closed).</summary>
    public int Dropped { get; private set; }

    public void Report(string eventName, IReadOnlyDictionary<string, object>? parameters = null)
    {
        lock (gate)
        {
            if (disposed) { Dropped++; return; }
            if (!Format(eventName, parameters)) { Dropped++; return; }
            if (stream == null && !TryOpen()) { Dropped++; return; }
            try
            {
                stream!.Write(line.WrittenSpan);
                Written++;
                refusing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Refused(e);
                Close();
                Dropped++;
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            Close();
        }
        lock (OpenFiles) OpenFiles.Remove(FilePath);
    }

    private bool TryOpen()
    {
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // No buffering: every line is one write to the operating system the moment it is reported.
            var s = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
            try
            {
                if (s.CanSeek && s.Length > 0)
                {
                    s.Seek(-1, SeekOrigin.End);
                    bool cut = s.ReadByte() != '\n';
                    s.Seek(0, SeekOrigin.End);
                    if (cut) s.WriteByte((byte)'\n'); // a line the last run could not finish stays on its own
                }
            }
            catch
            {
                s.Dispose();
                throw;
            }
            stream = s;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Refused(e);
            return false;
        }
    }

    private void Refused(Exception e)
    {
        if (refusing) return; // one warning per spell of refusals, not one per event
        refusing = true;
        var message = $"Analytics events cannot be written to '{FilePath}' ({e.Message}); they are dropped until it works again.";
        if (log != null) log.Write(LogLevel.Warning, message);
        else Log.Warning(message);
    }

    private void Close()
    {
        try { stream?.Dispose(); }
        catch (IOException) { }
        stream = null;
    }

    /// <summary>Builds the event's line (with its newline) in <see cref="line"/>; false when the JSON writer refuses it.</summary>
    private bool Format(string eventName, IReadOnlyDictionary<string, object>? parameters)
    {
        line.Clear();
        try
        {
            using (var w = new Utf8JsonWriter(line))
            {
                w.WriteStartObject();
                w.WriteString("name", eventName ?? "");
                w.WriteStartObject("params");
                if (parameters != null)
                    foreach (var (key, value) in parameters) WriteValue(w, key ?? "", value);
                w.WriteEndObject();
                w.WriteString("time", utcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            line.Write("\n"u8);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // The writer refuses what it cannot hold (a text beyond its size limit); that event alone is lost.
            var message = $"An analytics event '{eventName}' could not be written as JSON ({e.Message}); it is dropped.";
            if (log != null) log.Write(LogLevel.Warning, message);
            else Log.Warning(message);
            return false;
        }
    }

    private static void WriteValue(Utf8JsonWriter w, string key, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(key); break;
            case string s: w.WriteString(key, s); break;
            case bool b: w.WriteBoolean(key, b); break;
            case int or long or short or sbyte or byte or ushort or uint:
                w.WriteNumber(key, Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong u: w.WriteNumber(key, u); break;
            case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
            case decimal m: w.WriteNumber(key, m); break;
            default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
