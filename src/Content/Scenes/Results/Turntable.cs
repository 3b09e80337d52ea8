using System.Numerics;
using StuntDrive.Engine;

namespace StuntDrive.Content.Scenes.Results;

/// <summary>Turns its object about the world's up axis at a steady rate, in real time (a car on a showroom plinth).</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond = 28f;

    protected override void OnFrame()
    {
        float step = DegreesPerSecond * MathUtil.Deg2Rad * Runtime.Clock.RealDelta;
        Transform.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, step) * Transform.LocalRotation);
    }
}
