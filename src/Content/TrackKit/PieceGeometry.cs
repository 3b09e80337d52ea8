using System.Numerics;

namespace StuntDrive.Content.TrackKit;

/// <summary>Which shared material a part is drawn with.</summary>
public enum TrackSurface { Platform, Underside, Rail, Support, Container, ContainerMega, Booster, Gate, Glow, Prop }

/// <summary>What a trigger volume is for; the level components are attached by role.</summary>
public enum VolumeRole
{
    Booster, StuntSection, RampCamera, StuntCameraIn, StuntCameraOut, Checkpoint, LapMarker, FinishLine,
    OpponentReset, HealthKit, VehicleGate, CarGate,
}

/// <summary>A mesh of a piece with its material slot; solid parts also become static mesh colliders.</summary>
public sealed record PiecePart(string Name, TrackSurface Surface, MeshData Mesh, bool Solid, int Layer)
{
    /// <summary>The surface a solid part collides with when it is more than what is drawn of it; null: the drawn mesh.</summary>
    public MeshData? Collision { get; init; }
}

/// <summary>A box-shaped trigger volume: centre pose and full size in that pose's axes.</summary>
public sealed record TriggerVolume(string Name, VolumeRole Role, TrackFrame Pose, Vector3 Size, string Tag = "Untagged")
{
    /// <summary>True when a world point lies inside the box.</summary>
    public bool Contains(Vector3 point, float margin = 0f)
    {
        var local = Vector3.Transform(point - Pose.Position, Quaternion.Inverse(Pose.Rotation));
        var h = Size * 0.5f + new Vector3(margin);
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z;
    }

    public TriggerVolume Moved(TrackFrame frame) => this with { Pose = frame.Compose(Pose) };
}

/// <summary>Waypoints in driving order (the stabiliser's path along a loop or a narrow section).</summary>
public sealed record WaypointPath(string Name, IReadOnlyList<Vector3> Points)
{
    public WaypointPath Moved(TrackFrame frame) => this with { Points = Points.Select(frame.TransformPoint).ToArray() };
}

/// <summary>A named pose a piece offers (a ramp camera rig, for instance).</summary>
public sealed record PieceMarker(string Name, TrackFrame Pose);

/// <summary>
/// Speeds the centre line asks for between two distances from the piece's start (m/s). The autopilot reads
/// them; a loop sets a minimum, a curve or a narrow bridge a maximum.
/// </summary>
public readonly record struct SpeedHint(float From, float To, float Min, float Max);

/// <summary>Everything a piece builds, in its own space: its start pose is the identity frame.</summary>
public sealed class PieceGeometry
{
    public PieceGeometry(string kind, CentreLine line, bool hasDeck = true)
    {
        Kind = kind;
        Line = line;
        HasDeck = hasDeck;
        EndPose = line.End.Levelled();
    }

    public string Kind { get; }
    public CentreLine Line { get; }
    public bool HasDeck { get; }

    /// <summary>Where the next piece starts: the end of the centre line with the deck levelled.</summary>
    public TrackFrame EndPose { get; set; }

    public List<PiecePart> Parts { get; } = new();
    public List<TriggerVolume> Volumes { get; } = new();
    public List<WaypointPath> Paths { get; } = new();
    public List<PieceMarker> Markers { get; } = new();
    public List<SpeedHint> SpeedHints { get; } = new();

    /// <summary>Distances along the line where pillars may stand (a loop only carries them at its foot).</summary>
    public List<(float From, float To)> SupportRanges { get; } = new();

    /// <summary>True when the piece ends in a lip that throws the car (ramp, mega ramp).</summary>
    public bool IsLaunch { get; set; }

    /// <summary>Left and right top corners of the deck at the start and at the end (for joining checks).</summary>
    public (Vector3 Left, Vector3 Right) StartEdge { get; set; }
    public (Vector3 Left, Vector3 Right) EndEdge { get; set; }

    public PiecePart? Part(string name) => Parts.FirstOrDefault(p => p.Name == name);
}
