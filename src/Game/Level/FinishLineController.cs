using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Game.State;
using StuntDrive.Vehicles;

namespace StuntDrive.Game.Level;

/// <summary>
/// The guard on a circuit's finish line: crossing it without having passed the validating marker half-way round
/// (a wrong-way or short-cut crossing) loses the level, with an explosion when the car has one.
/// </summary>
public class FinishLineController : Component
{
    public static FinishLineController? instance;

    /// <summary>The player passed the validating marker since the last counted crossing.</summary>
    public bool isValidFinishLineCrossing;

    /// <summary>Banner over the line, hidden while the player stays on a valid line.</summary>
    public SceneObject? cylinder;

    /// <summary>Never set: the banner test compares against 0.</summary>
    public float enterTime;

    // The lap counter on the same line consumes a valid crossing (clears the flag) in the same trigger batch as
    // this guard sees it; whichever runs first, that crossing was valid.
    internal long consumedInStep = -1;

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    internal void ConsumeCrossing()
    {
        isValidFinishLineCrossing = false;
        consumedInStep = Runtime.Clock.PhysicsStepCount;
    }

    private bool ValidNow => isValidFinishLineCrossing || consumedInStep == Runtime.Clock.PhysicsStepCount;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!LevelColliders.IsPlayerCollider(other) || ValidNow) return;
        if (IsCallScheduled(nameof(GameOverAfterCrossing))) return;
        MConstants.isPlayerWin = false;
        var explosion = FindExplosion(LevelColliders.RootVehicle(other));
        if (explosion != null)
        {
            explosion.Explode();
            ScheduleCall(nameof(GameOverAfterCrossing), 5f);
        }
        else
        {
            ScheduleCall(nameof(GameOverAfterCrossing), 1f);
        }
    }

    protected override void OnTriggerStayed(Collider other)
    {
        if (!LevelColliders.IsPlayerCollider(other)) return;
        if (Runtime.Clock.Now > enterTime + 3f && isValidFinishLineCrossing) cylinder?.SetActive(false);
    }

    public void GameOverAfterCrossing() => HudMenuManager.instance?.GameOver();

    /// <summary>The player car's explosion controller; else one in the scene that is not on an opponent.</summary>
    private IExplosion? FindExplosion(VehicleController? player)
    {
        if (player?.GetComponentInChildren<IExplosion>(true) is { } own) return own;
        foreach (var e in Runtime.FindObjectsOfType<Component>())
        {
            if (e is not IExplosion explosion) continue;
            if (e.GetComponentInParent<VehicleController>(true) is { IsAI: true }) continue;
            return explosion;
        }
        return null;
    }
}
