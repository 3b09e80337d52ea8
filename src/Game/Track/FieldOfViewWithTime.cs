using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Vehicles.Cameras;

namespace StuntDrive.Game.Track;

/// <summary>
/// Narrows a camera's field of view by 20 degrees per second of game time, down to 20, starting again from
/// <see cref="StartFielOfView"/> each time it is enabled. On the chase camera's own camera it takes the field of
/// view over from the chase camera while enabled (the rig's speed-based widening steps aside).
/// </summary>
public sealed class FieldOfViewWithTime : Component
{
    public const float DegreesPerSecond = 20f, Floor = 20f;

    public float StartFielOfView = 60f;

    /// <summary>The camera whose field of view is driven.</summary>
    public Camera? camera;

    public float currentFieldOfView = 60f;

    protected override void OnEnabled()
    {
        currentFieldOfView = StartFielOfView;
        if (camera == null) return;
        camera.FieldOfView = currentFieldOfView;
        if (ChaseCamera.Instance is { } chase && ReferenceEquals(chase.Camera, camera)) chase.FieldOfViewOwner = this;
    }

    protected override void OnPhysicsStep()
    {
        currentFieldOfView = MathF.Max(currentFieldOfView - DegreesPerSecond * Runtime.Clock.PhysicsStep, Floor);
        if (camera != null) camera.FieldOfView = currentFieldOfView;
    }

    protected override void OnDisabled()
    {
        if (ChaseCamera.Instance is { } chase && ReferenceEquals(chase.FieldOfViewOwner, this)) chase.FieldOfViewOwner = null;
    }
}
