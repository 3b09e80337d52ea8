using StuntDrive.Engine;
using StuntDrive.Game.Level;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Cameras;

namespace StuntDrive.Game.Track;

/// <summary>
/// The stunt camera action of the player's vehicle. A stunt's entry volume starts it: the action camera takes the
/// chase camera's pose and view, flies to one of the viewpoints (<see cref="Target"/>) and films the car from there,
/// the game slowed to 0.4 while it sits at the viewpoint; the exit volume sends it back to the chase camera, which
/// then takes the view again. The moves are fixed steps per frame (0.9 units out, 0.34 back), as designed.
/// </summary>
public sealed class Cameramovement : Component, IVehicleResetListener
{
    public const float ApproachStep = 0.9f, ReturnStep = 0.34f;
    public const float ArriveDistance = 0.001f, ReturnDistance = 0.0001f;
    public const float SlowMotion = 0.4f, SlowMotionStretch = 0.6f;

    /// <summary>The action camera's object; inactive except during an action.</summary>
    public SceneObject? Camera;

    /// <summary>The viewpoints the action camera flies to.</summary>
    public SceneObject[] Target = Array.Empty<SceneObject>();

    /// <summary>What the action camera looks at while flying back.</summary>
    public SceneObject? Target2;

    /// <summary>Length of each slow-motion stretch, seconds of game time.</summary>
    public float TimeScaleUp;

    /// <summary>The approach is running.</summary>
    public bool Place;

    /// <summary>Index in <see cref="Target"/> of the chosen viewpoint.</summary>
    public int ran;

    /// <summary>The return is running.</summary>
    public bool Go;

    // A slow-motion restore is still due (so that it is not lost if the car goes away first).
    private bool restoreDue;

    /// <summary>Starts the approach to viewpoint <paramref name="camId"/> (-1: one of the first three at random).</summary>
    public void StartAction(int camId)
    {
        // The player switched the stunt cameras off (a comfort setting): no cut, no slow motion.
        if (!Settings.GameSettings.StuntCameraCuts) return;
        if (camId == -1) camId = Runtime.Random.Range(0, 3);
        Go = false;
        ran = camId;
        // The viewpoints keep clear of the scenery only while filmed from (see ClearViewpoint).
        if (ran >= 0 && ran < Target.Length) Target[ran]?.GetComponent<ClearViewpoint>()?.Place();
        var chase = ChaseCamera.Instance;
        if (Camera != null && chase != null) Camera.Transform.SetPositionAndRotation(chase.Transform.Position, chase.Transform.Rotation);
        Camera?.SetActive(true);
        chase?.Camera.SceneObject.SetActive(false);
        Place = true;
        TimeScaleUp = SlowMotionStretch;
    }

    /// <summary>Starts the return to the chase camera.</summary>
    public void StopAction()
    {
        Place = false;
        Go = true;
    }

    /// <summary>
    /// The vehicle is being put back: the action ends on the spot and the action camera goes off (the reset then
    /// switches the chase camera's camera on).
    /// </summary>
    public void OnVehicleReset()
    {
        Place = false;
        Go = false;
        Camera?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (Place) Approach();
        if (Go) Return();
    }

    private void Approach()
    {
        if (Camera == null || ran < 0 || ran >= Target.Length || Target[ran] == null) return;
        var cam = Camera.Transform;
        float left = ActionCameras.MoveTowards(cam, Target[ran].Transform.Position, ApproachStep);
        ActionCameras.LookAt(cam, VehiclePosition());
        if (left < ArriveDistance && Place) ScheduleCall(nameof(Deactive), 0f);
    }

    private void Return()
    {
        var chase = ChaseCamera.Instance;
        if (Camera == null || chase == null) return;
        var chaseView = chase.Camera.SceneObject;
        var cam = Camera.Transform;
        float left = ActionCameras.MoveTowards(cam, chaseView.Transform.Position, ReturnStep);
        if (Target2 != null) ActionCameras.LookAt(cam, Target2.Transform.Position);
        if (left >= ReturnDistance) return;
        Camera.SetActive(false);
        chaseView.SetActive(true);
        Go = false;
    }

    /// <summary>Slow motion while the camera sits at its viewpoint (scheduled by name).</summary>
    public void Deactive()
    {
        if (!Place) return;
        Runtime.Clock.Scale = SlowMotion;
        restoreDue = true;
        // The restore must come even if the car is switched off meanwhile.
        ScheduleCall(nameof(Active), TimeScaleUp, keepWhileInactive: true);
    }

    /// <summary>The restore step (scheduled by name).</summary>
    public void Active()
    {
        Runtime.Clock.Scale = 1f;
        restoreDue = false;
    }

    /// <summary>
    /// A car switched off or removed in the middle of an action (a vehicle switch) gives the view back to the chase
    /// camera, and the game its normal speed, instead of leaving the screen on a camera that went away.
    /// </summary>
    protected override void OnDisabled() => HandBack();

    protected override void OnDestroyed() => HandBack();

    private void HandBack()
    {
        bool running = Place || Go;
        Place = false;
        Go = false;
        if (running)
        {
            Camera?.SetActive(false);
            if (ChaseCamera.Instance is { } chase) chase.Camera.SceneObject.SetActive(true);
        }
        if (!restoreDue) return;
        CancelCall(nameof(Active));
        if (Runtime.Clock.Scale == SlowMotion) Runtime.Clock.Scale = 1f;
        restoreDue = false;
    }

    private System.Numerics.Vector3 VehiclePosition() =>
        (GetComponentInParent<VehicleController>(true)?.Transform ?? Transform.Root).Position;
}
