using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Engine.Rendering;
using StuntDrive.Game.State;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Cameras;

namespace StuntDrive.Game.Level;

/// <summary>
/// One gate of a layout's chain. Only an armed gate can be passed: the start point arms its successor when the
/// level starts, and each gate the player passes arms the next one, becomes the reset point and moves the direction
/// arrow on; so the chain cannot be driven out of order. The finish ends the level: a win, unless an opponent got
/// there first (in a race the finish watches for opponents from the start, before the player has armed it).
/// A passed gate keeps standing, green, with its trigger off: the player sees what is behind and what is ahead.
/// </summary>
public class CheckPoint : Component
{
    /// <summary>How fast an armed panel pulses, cycles per second, and how far it dims.</summary>
    private const float PulseRate = 1.25f, PulseDepth = 0.35f;

    /// <summary>The following checkpoint; for the finish point, an object shown on arrival.</summary>
    public SceneObject? nextPoint;

    /// <summary>A second visual of the following checkpoint, armed with it.</summary>
    public SceneObject? InnerNextPoint;

    public bool isFinishPoint;
    public bool isStartPoint;

    /// <summary>This checkpoint's aiming point and reset pose.</summary>
    public SceneObject? target;

    /// <summary>The glowing panel: hidden while disarmed and once passed, shown pulsing while armed (default: the
    /// renderer on this object).</summary>
    public MeshRenderer? panel;

    /// <summary>The gate's frame: green once passed.</summary>
    public MeshRenderer? frame;

    /// <summary>The panel's look while armed (default: the look it was built with).</summary>
    public Material? armedMaterial;

    /// <summary>Shown once the gate is passed (a tick over the gate).</summary>
    public SceneObject? passedMarker;

    public CheckPointState State { get; private set; }

    private readonly HashSet<VehicleController> countedOpponents = new();

    protected override void OnCreated()
    {
        panel ??= GetComponent<MeshRenderer>();
        var trigger = LevelColliders.TriggerOf(SceneObject);
        State = trigger is { Enabled: true } ? CheckPointState.Armed : CheckPointState.Disarmed;
        ApplyLook();
    }

    protected override void OnStarted()
    {
        MConstants.playerPosition = 0;
        if (isStartPoint)
        {
            if (isFinishPoint)
            {
                // A chain of one gate: the start is also the finish, so it is the gate to reach.
                Arm();
                CheckPointController.instance?.SetTarget(target);
                return;
            }
            if (nextPoint != null) ArmPoint(nextPoint);
            // The car starts here: the start point counts as passed, and the arrow shows the gate it armed rather
            // than the start gate behind the car.
            CheckPointController.instance?.SetTarget(nextPoint?.GetComponent<CheckPoint>()?.target ?? target);
            Pass();
            return;
        }
        if (isFinishPoint && State == CheckPointState.Disarmed && MConstants.CurrentGameMode == MConstants.GAME_MODES.MULTIPLAYER)
        {
            // Opponents are counted at the finish from the start; the player's arrival counts once the finish is armed.
            if (LevelColliders.TriggerOf(SceneObject) is { } trigger) trigger.Enabled = true;
        }
    }

    protected override void OnFrame()
    {
        if (State != CheckPointState.Armed || panel == null) return;
        float wave = 0.5f + 0.5f * MathF.Sin((float)Runtime.Clock.RealNow * PulseRate * MathF.Tau);
        panel.Tint = Color.White.Multiply(1f - PulseDepth * wave);
    }

    /// <summary>Arms this checkpoint: its trigger sees cars, its panel glows.</summary>
    public void Arm()
    {
        if (State == CheckPointState.Passed) return;
        if (LevelColliders.TriggerOf(SceneObject) is { } trigger) trigger.Enabled = true;
        State = CheckPointState.Armed;
        ApplyLook();
    }

    /// <summary>Arms a following point: its checkpoint when it has one, else just its trigger.</summary>
    private void ArmPoint(SceneObject point)
    {
        if (point.GetComponent<CheckPoint>() is { } next) next.Arm();
        else if (LevelColliders.TriggerOf(point) is { } trigger) trigger.Enabled = true;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        var car = LevelColliders.RootVehicle(other);
        if (car == null) return;
        if (!car.IsAI)
        {
            if (State == CheckPointState.Armed) PlayerPassed();
            return;
        }
        // An opponent at the finish while the player has not won: one place lost, once per opponent.
        if (isFinishPoint && !MConstants.isPlayerWin && countedOpponents.Add(car))
        {
            MConstants.playerPosition++;
            Log.Info("PlayerPOsition " + MConstants.playerPosition.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private void PlayerPassed()
    {
        var controller = CheckPointController.instance;
        if (isFinishPoint)
        {
            nextPoint?.SetActive(true);
            if (ChaseCamera.Instance is { } chase)
            {
                if (MConstants.CurrentGameMode == MConstants.GAME_MODES.LEVEL) chase.Camera.SceneObject.SetActive(false);
                else chase.SetThirdPersonMode(true);
            }
            var hud = HudMenuManager.instance;
            if (MConstants.playerPosition != 0)
            {
                MConstants.isPlayerWin = false;
                hud?.GameOver();
            }
            else
            {
                hud?.GameComplete();
                hud?.GameMusic?.Stop();
            }
        }
        else
        {
            if (nextPoint != null)
            {
                ArmPoint(nextPoint);
                var next = nextPoint.GetComponent<CheckPoint>();
                controller?.SetTarget(next?.target ?? nextPoint);
                var innerLook = next?.armedMaterial ?? armedMaterial;
                if (innerLook != null && InnerNextPoint?.GetComponent<MeshRenderer>() is { } inner) inner.Material = innerLook;
            }
            controller?.PlayPickSound();
        }
        controller?.setResetPoint(target);
        Pass();
    }

    /// <summary>Passed: the trigger and this component go off for good, the gate shows it was passed.</summary>
    private void Pass()
    {
        if (LevelColliders.TriggerOf(SceneObject) is { } trigger) trigger.Enabled = false;
        State = CheckPointState.Passed;
        ApplyLook();
        Enabled = false;
    }

    private void ApplyLook()
    {
        switch (State)
        {
            case CheckPointState.Disarmed:
                if (panel != null) panel.Enabled = false;
                break;
            case CheckPointState.Armed:
                if (panel != null)
                {
                    if (armedMaterial != null) panel.Material = armedMaterial;
                    panel.Enabled = true;
                }
                break;
            default:
                var green = LevelsManager.instance?.greenCheckPointMaterial;
                if (frame != null)
                {
                    if (green != null) frame.Material = green;
                    if (panel != null) panel.Enabled = false;
                }
                else if (panel != null)
                {
                    // Without a frame to colour the panel itself shows the pass.
                    if (green != null) panel.Material = green;
                    panel.Tint = Color.White;
                    panel.Enabled = true;
                }
                passedMarker?.SetActive(true);
                break;
        }
    }
}
