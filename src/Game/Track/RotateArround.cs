using System.Numerics;
using StuntDrive.Engine;

namespace StuntDrive.Game.Track;

/// <summary>A prop that circles <see cref="target"/> about the world vertical at <see cref="speedMod"/> degrees per second.</summary>
public sealed class RotateArround : Component
{
    public SceneObject? target;

    /// <summary>Degrees per second of game time.</summary>
    public float speedMod = 10f;

    protected override void OnStarted()
    {
        if (target != null) ActionCameras.LookAt(Transform, target.Transform.Position);
    }

    protected override void OnFrame()
    {
        if (target == null) return;
        Transform.RotateAround(target.Transform.Position, Vector3.UnitY, speedMod * Runtime.Clock.FrameDelta);
    }
}
