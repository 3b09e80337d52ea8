using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Vehicles.Templates;

namespace StuntDrive.Game.Level;

/// <summary>
/// A health kit on the track: the player's car driving through it heals one step (the HUD's fixed step, up to full
/// health), and the kit is gone for <see cref="ReactiveSeconds"/> before it comes back, also when it healed
/// nothing.
/// </summary>
public class HealthKit : Component
{
    public const float ReactiveSeconds = 8f;

    /// <summary>The visible kit.</summary>
    public SceneObject? Inner;

    /// <summary>The pickup's trigger.</summary>
    public Collider? capCollider;

    /// <summary>Not used: the HUD always heals by its fixed step.</summary>
    public float healthToIncrease = 30f;

    /// <summary>The kit is out (taken, not yet back).</summary>
    public bool IsTaken => IsCallScheduled(nameof(Reactive));

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.CompareTag(VehicleFactory.PlayerTag) && !other.CompareTag(VehicleFactory.PlayerColliderTag)) return;
        if (IsTaken) return;
        HudMenuManager.instance?.AddHealth(healthToIncrease);
        Inner?.SetActive(false);
        if (capCollider != null) capCollider.Enabled = false;
        ScheduleCall(nameof(Reactive), ReactiveSeconds);
    }

    public void Reactive()
    {
        Inner?.SetActive(true);
        if (capCollider != null) capCollider.Enabled = true;
    }
}
