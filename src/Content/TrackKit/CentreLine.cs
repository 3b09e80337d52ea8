namespace StuntDrive.Content.TrackKit;

/// <summary>
/// Segments joined end to end in a piece's local space. Each segment starts at the previous one's end frame, so
/// the line has neither gaps nor kinks in its position.
/// </summary>
public sealed class CentreLine
{
    private readonly List<LineSegment> segments = new();
    private readonly List<TrackFrame> starts = new();
    private readonly List<float> offsets = new();

    public IReadOnlyList<LineSegment> Segments => segments;
    public float Length { get; private set; }

    /// <summary>The frame where the next segment would start.</summary>
    public TrackFrame End { get; private set; } = TrackFrame.Identity;

    public CentreLine Add(LineSegment segment, bool levelBefore = false)
    {
        var start = levelBefore ? End.Levelled() : End;
        segments.Add(segment);
        starts.Add(start);
        offsets.Add(Length);
        Length += segment.Length;
        End = start.Compose(segment.At(1f));
        return this;
    }

    public TrackFrame StartOf(int segment) => starts[segment];

    /// <summary>Frame of segment <paramref name="segment"/> at its parameter u, in piece space.</summary>
    public TrackFrame At(int segment, float u) => starts[segment].Compose(segments[segment].At(u));

    public float WidthAt(int segment, float u) => segments[segment].WidthAt(u);

    /// <summary>Frame and width at arc length s from the piece's start.</summary>
    public (TrackFrame Frame, float Width) AtDistance(float s)
    {
        if (segments.Count == 0) return (TrackFrame.Identity, 0f);
        int i = segments.Count - 1;
        for (int k = 0; k < segments.Count; k++)
            if (s < offsets[k] + segments[k].Length) { i = k; break; }
        float u = segments[i].ParameterAt(s - offsets[i]);
        return (At(i, u), segments[i].WidthAt(u));
    }
}
