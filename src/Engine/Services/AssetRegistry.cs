namespace StuntDrive.Engine.Services;

/// <summary>
/// Designer assets reached by a path (a wheel catalogue, a set of sprites): content registers them, game code
/// loads them on first use. A registered factory runs once, at the first load. Unknown paths and assets of
/// another type load as null, so a missing asset is a skipped step, not a crash.
/// </summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<string, Lazy<object?>> assets = new(StringComparer.Ordinal);
    private readonly EngineLog log;

    internal AssetRegistry(EngineLog log) => this.log = log;

    public void Register(string path, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(asset);
        assets[Normalize(path)] = new Lazy<object?>(asset);
    }

    /// <summary>Registers an asset made when it is first loaded.</summary>
    public void Register(string path, Func<object?> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(factory);
        assets[Normalize(path)] = new Lazy<object?>(factory, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public bool Contains(string path) => assets.ContainsKey(Normalize(path));

    public T? Load<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path) || !assets.TryGetValue(Normalize(path), out var entry))
        {
            log.Write(LogLevel.Warning, $"No asset at '{path}'.");
            return null;
        }
        if (entry.Value is T t) return t;
        log.Write(LogLevel.Warning, $"The asset at '{path}' is not a {typeof(T).Name}.");
        return null;
    }

    // Designers write paths with either slash and sometimes a leading one.
    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
