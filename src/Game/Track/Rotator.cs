using System.Numerics;
using StuntDrive.Engine;

namespace StuntDrive.Game.Track;

/// <summary>A prop that swings about its local z: sin(time / <see cref="_Period"/>) x <see cref="_Angle"/> degrees.</summary>
public sealed class Rotator : Component
{
    /// <summary>Swing amplitude, degrees.</summary>
    public float _Angle;

    /// <summary>Time divisor of the swing (not 0).</summary>
    public float _Period;

    /// <summary>Accumulated game time, seconds.</summary>
    public float _Time;

    protected override void OnFrame()
    {
        _Time += Runtime.Clock.FrameDelta;
        // A period of 0 has no swing to give (the sine of an infinite phase): the prop keeps its pose.
        if (_Period == 0f) return;
        float angle = MathF.Sin(_Time / _Period) * _Angle;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathUtil.Deg2Rad);
    }
}
