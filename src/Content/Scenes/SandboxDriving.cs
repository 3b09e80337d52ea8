using StuntDrive.Content.Autopilot;
using StuntDrive.Content.TrackKit;
using StuntDrive.Engine;
using StuntDrive.Engine.Input;
using StuntDrive.Game.Level;
using StuntDrive.Game.State;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Dashboard;

namespace StuntDrive.Content.Scenes;

/// <summary>
/// The sandbox's own keys and read-outs on top of the level's rules: R asks for a reset to the last reset point
/// (once the run is over, at the finish or after the fifth fall, it starts the sandbox again), Tab hands the wheel
/// to the autopilot and back, the back key quits; the HUD shows the speed and the gates passed.
/// </summary>
public sealed class SandboxDriving : Component
{
    public LazyLayout? Track;
    public VehicleSpawner? Spawner;
    public AutopilotDriver? Autopilot;
    public SandboxHud? Hud;

    /// <summary>The player's car, once the spawner has placed it.</summary>
    public VehicleController? Car { get; private set; }

    private CheckPoint[] gates = Array.Empty<CheckPoint>();
    private int shownPassed = -1, shownSpeed = -1;
    private bool shownAutopilot, shownFinished, shownWrecked;

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (input.BackPressed) Runtime.Services.Quit();
        if (Car == null && !TakeCar()) return;
        if (input.GetKeyPressed(Key.R))
        {
            if (MConstants.isGameOver) Runtime.Scenes.Load(SandboxScene.Name);
            else HudMenuManager.instance?.RequestReset();
        }
        if (input.GetKeyPressed(Key.Tab) && Autopilot != null)
        {
            Autopilot.Enabled = !Autopilot.Enabled;
            Car!.AcceptsPlayerInput = !Autopilot.Enabled;
            if (!Autopilot.Enabled) { Car.GasInput = 0f; Car.BrakeInput = 0f; Car.SteerInput = 0f; Car.BoostInput = 1f; }
        }
        Show();
    }

    /// <summary>Takes the car the spawner placed and hands it to the autopilot (which keeps it while switched off).</summary>
    private bool TakeCar()
    {
        Car = Spawner?.PlayerController;
        if (Car == null || Track?.Root == null) return false;
        gates = Track.Root.Checkpoints.Select(c => c.Point.GetComponent<CheckPoint>()).OfType<CheckPoint>().ToArray();
        if (Autopilot != null)
        {
            Autopilot.Layout = Track.Root.Layout;
            Autopilot.Car = new VehicleAutopilotCar(Car);
            Autopilot.MayDrive = static () => MConstants.isGameStarted && !MConstants.isGameOver;
            Autopilot.RequestReset = static () => HudMenuManager.instance?.RequestReset();
        }
        Car.AcceptsPlayerInput = Autopilot is not { Enabled: true };    // Tab swaps the driver
        return true;
    }

    // Texts change only when what they show does, so a steady frame makes no strings.
    private void Show()
    {
        if (Hud == null) return;
        int speed = VehicleDashboard.Instance?.SpeedKmh ?? (int)Car!.Speed;
        if (Hud.Speed != null && speed != shownSpeed)
        {
            shownSpeed = speed;
            Hud.Speed.Text = $"{speed} km/h";
        }
        int passed = 0;
        foreach (var g in gates) if (g.State == CheckPointState.Passed) passed++;
        bool auto = Autopilot is { Enabled: true };
        bool finished = gates.Length > 0 && gates[^1].State == CheckPointState.Passed;
        bool wrecked = MConstants.isGameOver && !finished;
        if (Hud.Checkpoints != null && (passed != shownPassed || auto != shownAutopilot || finished != shownFinished || wrecked != shownWrecked))
        {
            shownPassed = passed;
            shownAutopilot = auto;
            shownFinished = finished;
            shownWrecked = wrecked;
            Hud.Checkpoints.Text = wrecked
                ? $"Checkpoints {passed}/{gates.Length}  · R restarts"
                : $"Checkpoints {passed}/{gates.Length}{(finished ? "  · finished" : "")}{(auto ? "  · autopilot" : "")}";
        }
    }
}
