using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Engine.Rendering;
using StuntDrive.Vehicles;

namespace StuntDrive.Game.Track;

/// <summary>
/// The entry volume before a stunt: the player's car driving in starts its stunt camera action at viewpoint
/// <see cref="CamId"/> (-1: one of the first three at random). It also carries its own copy of the approach and
/// slow-motion steps over its own fields, which run only if a designer sets them on the trigger.
/// </summary>
public sealed class CameraInTrigger : Component
{
    /// <summary>The matching exit volume.</summary>
    public CameraTriggerOut? CameraOut;

    public float TimescaleDown;

    /// <summary>Delay of this trigger's own restore step, seconds.</summary>
    public float TimeScaleUp;

    /// <summary>The camera the exit volume's own return step flies back to.</summary>
    public Camera? QuorCameras;

    /// <summary>This trigger's own approach flag.</summary>
    public bool Place;

    /// <summary>This trigger's own viewpoint index.</summary>
    public int ran;

    /// <summary>Viewpoint to use; -1 picks one of the first three at random.</summary>
    public int CamId = -1;

    protected override void OnTriggerEntered(Collider other)
    {
        var root = other.Transform.Root.Object;
        if (root.GetComponent<VehicleController>() is not { IsAI: false }) return;
        ActionCameras.OfPlayer(Runtime)?.StartAction(CamId);
    }

    protected override void OnFrame()
    {
        if (!Place) return;
        var action = ActionCameras.OfPlayer(Runtime);
        if (action?.Camera == null || ran < 0 || ran >= action.Target.Length || action.Target[ran] == null) return;
        var cam = action.Camera.Transform;
        float left = ActionCameras.MoveTowards(cam, action.Target[ran].Transform.Position, Cameramovement.ApproachStep);
        if (ActionCameras.PlayerVehicle(Runtime) is { } vehicle) ActionCameras.LookAt(cam, vehicle.Transform.Position);
        if (left < Cameramovement.ArriveDistance) ScheduleCall(nameof(Deactive), 0f);
    }

    /// <summary>This trigger's own slow-motion step.</summary>
    public void Deactive()
    {
        Runtime.Clock.Scale = Cameramovement.SlowMotion;
        ScheduleCall(nameof(Active), TimeScaleUp);
    }

    public void Active() => Runtime.Clock.Scale = 1f;
}
