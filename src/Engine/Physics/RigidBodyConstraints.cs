namespace StuntDrive.Engine.Physics;

/// <summary>Rotation locks about the world axes.</summary>
[Flags]
public enum RigidBodyConstraints
{
    None = 0,
    FreezeRotationX = 1,
    FreezeRotationY = 2,
    FreezeRotationZ = 4,
    FreezeRotation = 7,
}
