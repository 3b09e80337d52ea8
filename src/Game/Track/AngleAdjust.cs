using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;

namespace StuntDrive.Game.Track;

/// <summary>Reads its object's orientation each physics step into fields that nothing reads: it has no effect on play.</summary>
public sealed class AngleAdjust : Component
{
    public Vector3 _eulers;
    public Vector3 _right;
    public RigidBody? _Rigid;

    protected override void OnStarted() => _Rigid = GetComponent<RigidBody>();

    protected override void OnPhysicsStep() => AdjustAngle();

    public void AdjustAngle()
    {
        _eulers = Transform.EulerAngles;
        _right = new Vector3(Handedness.RightOf(Transform).X, 0f, 0f);
    }

    public void AdjustZAngle() => AdjustAngle();
}
