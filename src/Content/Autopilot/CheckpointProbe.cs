using StuntDrive.Engine;
using StuntDrive.Engine.Physics;

namespace StuntDrive.Content.Autopilot;

/// <summary>Reports the watched car entering this trigger (a checkpoint, a boost pad) to the autopilot run.</summary>
public sealed class CheckpointProbe : Component
{
    public RigidBody? Watched;
    public Action? Entered;
    public bool Once = true;
    private bool fired;

    protected override void OnTriggerEntered(Collider other)
    {
        if (Watched == null || other.AttachedRigidBody != Watched) return;
        if (Once && fired) return;
        fired = true;
        Entered?.Invoke();
    }
}
