using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace StuntDrive.Engine.Services;

/// <summary>
/// Stored settings: ints, floats and strings by key, kept in one JSON file. Changes are written at the end of the
/// frame they were made in (and by <see cref="Save"/>) through the <see cref="FileStore"/>, so a crash never
/// leaves half a file. A damaged file (not JSON, a key given twice, not a regular file, too large) is set aside
/// with a log line and the store starts empty. A file that is there but cannot be opened is not damage: it is left
/// as it is, the store starts empty and writes nothing over it in this run.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, JsonNode> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly EngineLog log;
    private readonly FileStore files;
    private bool readOnly, failing, changedSinceFailure;

    public KeyValueStore(string? path, EngineLog log, FileStore? files = null)
    {
        this.path = path;
        this.log = log;
        this.files = files ?? new FileStore();
        Load();
    }

    public string? FilePath => path;
    public bool IsDirty { get; private set; }
    public IEnumerable<string> Keys => values.Keys;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out int i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!values.TryGetValue(key, out var n) || n is not JsonValue v) return defaultValue;
        if (v.TryGetValue(out float f)) return f;
        if (v.TryGetValue(out double d)) return (float)d;
        if (v.TryGetValue(out int i)) return i;
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out string? s) && s != null ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "Only finite numbers can be stored.");
        Set(key, JsonValue.Create(value));
    }
    public void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? string.Empty));

    public void DeleteKey(string key) { if (values.Remove(key)) Changed(); }
    public void DeleteAll() { if (values.Count > 0) { values.Clear(); Changed(); } }

    private void Set(string key, JsonNode value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        values[key] = value;
        Changed();
    }

    private void Changed()
    {
        IsDirty = true;
        if (failing) changedSinceFailure = true;
    }

    /// <summary>
    /// Whether the end of the frame should write the store: it changed, and the last write did not fail, or it
    /// changed again since (a full disk is not tried again every frame).
    /// </summary>
    public bool ShouldSaveAtFrameEnd => IsDirty && (!failing || changedSinceFailure);

    /// <summary>
    /// Writes the store when it changed; true when what is set is on the disk (or nothing is kept on a disk). A
    /// failure is logged once until a write works again, and retried at the next save.
    /// </summary>
    public bool Save()
    {
        if (path == null) { IsDirty = false; return true; }
        if (readOnly) { IsDirty = false; return false; }
        if (!IsDirty) return true;
        try
        {
            var obj = new JsonObject();
            foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal)) obj[k] = v.DeepClone();
            var json = obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            files.Replace(path, Encoding.UTF8.GetBytes(json));
            IsDirty = false;
            failing = false;
            return true;
        }
        catch (Exception e) when (FileStore.IsFileError(e))
        {
            if (!failing) log.Write(LogLevel.Warning, $"Settings could not be saved to '{path}': {e.Message}");
            failing = true;
            changedSinceFailure = false;
            return false;
        }
    }

    private void Load()
    {
        if (path == null) return;
        var read = files.Read(path);
        if (read.Status == FileReadStatus.Missing) return;
        if (read.Status == FileReadStatus.Unreadable)
        {
            readOnly = true;
            log.Write(LogLevel.Warning, $"Settings file '{path}' cannot be opened ({read.Problem}); it is left as it is, and the game starts with empty settings and saves none over it in this run.");
            return;
        }
        string? problem = read.IsRead ? null : read.Problem;
        if (problem == null)
        {
            try
            {
                using var doc = JsonInput.Parse(read.Bytes);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) problem = "the file does not hold a JSON object";
                else
                {
                    foreach (var p in doc.RootElement.EnumerateObject())
                        if (p.Value.ValueKind is JsonValueKind.String or JsonValueKind.Number)
                            values[p.Name] = JsonNode.Parse(p.Value.GetRawText())!;
                    return;
                }
            }
            catch (JsonInputException e)
            {
                problem = e.Message;
            }
        }
        values.Clear();
        string kept;
        try { kept = $"kept as '{files.SetAside(path)}'"; }
        catch (Exception e) when (FileStore.IsFileError(e)) { kept = $"it could not be moved aside ({e.Message})"; }
        log.Write(LogLevel.Warning, $"Settings file '{path}' is damaged ({problem}); {kept}, starting with empty settings.");
    }

    public override string ToString() => string.Join(", ", values.Select(p => $"{p.Key}={p.Value.ToJsonString()}"));

    internal static string Invariant(float f) => f.ToString(CultureInfo.InvariantCulture);
}
