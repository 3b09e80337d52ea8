using System.Numerics;

namespace StuntDrive.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Between steps, dynamic bodies show a pose blended between their last two steps (the window turns this on;
    /// headless runs keep exact step poses). Physics-step moments and queries always see the simulated pose.
    /// </summary>
    public bool Interpolation { get; set; }

    void IPhysicsModule.BeginFrameSteps()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.ShowingBlend) continue;
            b.ShowingBlend = false;
            var t = b.Owner.Transform;
            if (t.Version != b.WrittenVersion || b.J == null) continue; // moved by game code: a teleport follows
            var (pos, rot) = b.SimulatedPose();
            t.SetPositionAndRotation(pos, rot);
            b.WrittenVersion = t.Version;
        }
    }

    void IPhysicsModule.EndFrameSteps(float alpha)
    {
        if (!Interpolation) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var o = b.Owner;
            if (!b.HasPrev || !o.Interpolate || o.IsKinematic || b.J is not { IsActive: true }) continue;
            var t = o.Transform;
            if (t.Version != b.WrittenVersion) continue;
            var (pos, rot) = b.SimulatedPose();
            t.SetPositionAndRotation(Vector3.Lerp(b.PrevPosition, pos, alpha), Quaternion.Slerp(b.PrevRotation, rot, alpha));
            b.WrittenVersion = t.Version;
            b.ShowingBlend = true;
        }
    }
}
