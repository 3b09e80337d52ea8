using System.Numerics;
using StuntDrive.Content.TrackKit;

namespace StuntDrive.Content.Layouts;

/// <summary>One entry of a layout: a piece or a marker with its checked parameters, in file order.</summary>
public sealed record LayoutEntry(int Index, EntryKind Kind, PieceParams Params)
{
    public bool IsPiece => Kind.IsPiece;
}

/// <summary>A loaded layout file: the mission data and the chain of pieces and markers.</summary>
public sealed class LayoutDescription
{
    public required string Name { get; init; }

    /// <summary>The file it came from (for messages), or a label for layouts built in code.</summary>
    public required string Source { get; init; }

    /// <summary>Time limit in seconds.</summary>
    public float time { get; init; }
    public bool isTimedMission { get; init; }
    public bool isSurvivalMission { get; init; }

    /// <summary>
    /// How many opponents a race on this layout starts (<c>carsToSpawn</c>); 0 when it is not raced. The loader
    /// refuses a layout with fewer opponent spawns than this.
    /// </summary>
    public int carsToSpawn { get; init; }

    public float TrackWidth { get; init; } = 8f;

    /// <summary>Where the first piece starts, and the heading in degrees (0 = +Z, positive turns right).</summary>
    public Vector3 Origin { get; init; } = new(0f, 60f, 0f);
    public float Heading { get; init; }

    /// <summary>Height of the ground or sea plane far below the track.</summary>
    public float Ground { get; init; }

    public required IReadOnlyList<LayoutEntry> Entries { get; init; }

    public TrackFrame OriginFrame
    {
        get
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -Heading * Engine.MathUtil.Deg2Rad);
            return new TrackFrame(Origin, Vector3.Transform(Vector3.UnitZ, q), Vector3.UnitY);
        }
    }
}
