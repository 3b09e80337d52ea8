namespace StuntDrive.Engine.Physics;

/// <summary>Base of every collider shape. The physics layer fills in the shapes and their simulation.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger { get; set; }
}
