namespace StuntDrive.Engine.Physics;

/// <summary>What a collision moment reports about the other side of a contact.</summary>
public sealed class Collision
{
    public Collider? Collider { get; internal set; }
    public SceneObject? Object => Collider?.SceneObject;
}
