using System.Numerics;

namespace StuntDrive.Engine.Physics;

/// <summary>One point of a contact; the normal points from the other collider toward the receiver.</summary>
public sealed class ContactPoint
{
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    /// <summary>Distance between the surfaces at this point (negative while they overlap).</summary>
    public float Separation { get; internal set; }
}
