using StuntDrive.Engine;
using StuntDrive.Engine.Physics;

namespace StuntDrive.Game.Track;

/// <summary>
/// The exit volume after a stunt: the player's car ("PlayerCollider") driving in sends its action camera back to
/// the chase camera. It also carries its own copy of the return step over its own flag <see cref="Go"/>, which runs
/// only if a designer sets it.
/// </summary>
public sealed class CameraTriggerOut : Component
{
    public const string PlayerColliderTag = "PlayerCollider";

    public CameraInTrigger? CameraIn;

    /// <summary>This trigger's own return flag.</summary>
    public bool Go;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.CompareTag(PlayerColliderTag)) return;
        ActionCameras.OfPlayer(Runtime)?.StopAction();
    }

    protected override void OnFrame()
    {
        if (!Go) return;
        var action = ActionCameras.OfPlayer(Runtime);
        var home = CameraIn?.QuorCameras;
        if (action?.Camera == null || home == null) return;
        var cam = action.Camera.Transform;
        float left = ActionCameras.MoveTowards(cam, home.Transform.Position, Cameramovement.ReturnStep);
        if (action.Target2 != null) ActionCameras.LookAt(cam, action.Target2.Transform.Position);
        if (left >= Cameramovement.ReturnDistance) return;
        action.Camera.SetActive(false);
        home.SceneObject.SetActive(true);
        Go = false;
    }
}
