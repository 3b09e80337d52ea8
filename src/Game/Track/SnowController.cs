using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Game.Track;

/// <summary>
/// Keeps the falling-rain effect over the camera: <see cref="RainHeight"/> above and, along the camera's heading,
/// <see cref="RainForwardOffset"/> ahead of it (negative: behind), turned with the camera's heading only.
/// </summary>
public sealed class SnowController : Component
{
    /// <summary>The camera followed.</summary>
    public Camera? Camera;

    /// <summary>The falling-rain effect object.</summary>
    public SceneObject? RainFallParticleSystem;

    public float RainHeight = 25f;
    public float RainForwardOffset = -7f;

    protected override void OnFrame()
    {
        if (RainFallParticleSystem == null || Camera == null) return;
        var effect = RainFallParticleSystem.Transform;
        var cam = Camera.Transform;
        effect.Position = cam.Position;
        // Along the effect's own axes as they were turned last frame.
        effect.Translate(new Vector3(0f, RainHeight, RainForwardOffset));
        var f = cam.Forward;
        effect.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(f.X, f.Z));
    }
}
