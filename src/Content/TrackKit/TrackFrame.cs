using System.Numerics;

namespace StuntDrive.Content.TrackKit;

/// <summary>
/// A pose on the track's centre line: position on the deck surface, driving direction and deck normal.
/// Right = forward x up (the engine's right is -X when facing +Z).
/// </summary>
public readonly record struct TrackFrame(Vector3 Position, Vector3 Forward, Vector3 Up)
{
    public static readonly TrackFrame Identity = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);

    public Vector3 Right => Vector3.Cross(Forward, Up);

    public Quaternion Rotation => Engine.MathUtil.LookRotation(Forward, Up);

    public static TrackFrame FromPose(Vector3 position, Quaternion rotation) =>
        new(position, Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation));

    /// <summary>Expresses a frame given in this frame's local space in the space this frame lives in.</summary>
    public TrackFrame Compose(TrackFrame local)
    {
        var q = Rotation;
        return new TrackFrame(Position + Vector3.Transform(local.Position, q),
            Vector3.Transform(local.Forward, q), Vector3.Transform(local.Up, q));
    }

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local, Rotation);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>The same place with the heading kept and the deck made level (how pieces hand over to the next one).</summary>
    public TrackFrame Levelled()
    {
        var flat = new Vector3(Forward.X, 0f, Forward.Z);
        if (flat.LengthSquared() < 1e-8f)
        {
            // Straight up or down (top of a loop): take the heading from the deck normal instead.
            flat = new Vector3(-Up.X, 0f, -Up.Z) * MathF.Sign(Forward.Y);
        }
        return new TrackFrame(Position, Vector3.Normalize(flat), Vector3.UnitY);
    }

    /// <summary>Point at <paramref name="right"/> metres to the right and <paramref name="up"/> above the deck.</summary>
    public Vector3 Offset(float right, float up = 0f, float ahead = 0f) =>
        Position + Right * right + Up * up + Forward * ahead;
}
