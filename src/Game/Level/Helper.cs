using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Level;

/// <summary>
/// The direction arrow: turns about the vertical to face the checkpoint to reach, and hides while it is close to
/// it (within <see cref="DistanceToHide"/>), so it never sits inside the gate it points at. It goes for good at the
/// end of the level and in free mode.
/// </summary>
public class Helper : Component
{
    /// <summary>What the arrow points at (the checkpoint controller's target, taken every frame).</summary>
    public SceneObject? Target;

    public float DistanceToHide;

    private MeshRenderer? arrow;

    protected override void OnCreated() => arrow = GetComponentInChildren<MeshRenderer>(true);

    protected override void OnFrame()
    {
        var controller = CheckPointController.instance;
        if (controller == null) return;
        if (MConstants.isGameOver || MConstants.CurrentGameMode == MConstants.GAME_MODES.FREE) SceneObject.SetActive(false);

        Target = controller.targetCheckPoint;
        var euler = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(0f, euler.Y, 0f);
        if (Target == null) return;
        var to = Target.Transform.Position;
        bool near = Vector3.Distance(to, Transform.Position) <= DistanceToHide;
        // Shown again once the target moves on to a gate further away.
        if (arrow != null) arrow.Enabled = !near;
        if (!near) Transform.LookAt(to);
    }
}
