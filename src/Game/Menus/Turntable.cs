using System.Numerics;
using StuntDrive.Engine;

namespace StuntDrive.Game.Menus;

/// <summary>Turns the garage's turntable (and the car standing on it) slowly about the vertical axis, in real time.</summary>
public class Turntable : Component
{
    public float DegreesPerSecond = 12f;

    protected override void OnFrame()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathUtil.Deg2Rad * Runtime.Clock.RealDelta);
        Transform.LocalRotation = Quaternion.Normalize(turn * Transform.LocalRotation);
    }
}
