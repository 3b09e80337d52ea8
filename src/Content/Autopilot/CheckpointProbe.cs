using StuntDrive.Engine;
using StuntDrive.Engine.Physics;

namespace StuntDrive.Content.Autopilot;

/// <summary>
/// Reports the watched car entering this trigger (a checkpoint, a boost pad, a lap marker) to the autopilot run,
/// and arms the trigger that comes next (a checkpoint's successor): checkpoints are built disarmed.
/// A car is built of several colliders and each one enters on its own: the probe reports the car, once per
/// passage (when its first collider comes in), and is ready again once all of them have left.
/// </summary>
public sealed class CheckpointProbe : Component
{
    public RigidBody? Watched;
    public Action? Entered;

    /// <summary>Report only the first passage.</summary>
    public bool Once = true;

    /// <summary>The trigger this passage arms (the next checkpoint's), enabled before the report goes out.</summary>
    public Collider? Arms;

    private int inside;
    private bool fired;

    protected override void OnTriggerEntered(Collider other)
    {
        if (Watched == null || other.AttachedRigidBody != Watched) return;
        if (inside++ > 0) return;
        if (Once && fired) return;
        fired = true;
        if (Arms != null) Arms.Enabled = true;
        Entered?.Invoke();
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (Watched == null || other.AttachedRigidBody != Watched) return;
        if (inside > 0) inside--;
    }
}
