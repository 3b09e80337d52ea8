namespace StuntDrive.Content.TrackKit;

/// <summary>The checked parameters of one piece or marker, with the layout's defaults filled in.</summary>
public sealed class PieceParams
{
    private readonly Dictionary<string, float> values;

    public PieceParams(IReadOnlyDictionary<string, float> values, float trackWidth)
    {
        this.values = new Dictionary<string, float>(values, StringComparer.Ordinal);
        TrackWidth = trackWidth;
    }

    /// <summary>The layout's deck width, used where a piece's own width is not given.</summary>
    public float TrackWidth { get; }

    public float this[string name] => values.TryGetValue(name, out var v)
        ? v
        : throw new KeyNotFoundException($"Parameter '{name}' was not given and has no default.");

    public float Get(string name, float fallback) => values.TryGetValue(name, out var v) ? v : fallback;

    public bool Has(string name) => values.ContainsKey(name);

    public float Width => Get("width", TrackWidth);

    public bool Flag(string name, bool fallback) => values.TryGetValue(name, out var v) ? v >= 0.5f : fallback;

    public static PieceParams Of(float trackWidth, params (string Name, float Value)[] values) =>
        new(values.ToDictionary(v => v.Name, v => v.Value), trackWidth);
}
