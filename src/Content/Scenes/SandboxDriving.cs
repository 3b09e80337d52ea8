using System.Globalization;
using StuntDrive.Content.Autopilot;
using StuntDrive.Content.TrackKit;
using StuntDrive.Engine;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.Rendering;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Dashboard;
using StuntDrive.Vehicles.Spawning;

namespace StuntDrive.Content.Scenes;

/// <summary>
/// The sandbox's small rules: passed checkpoints turn green and become the reset point, R resets, Tab toggles the
/// autopilot, the clock runs from the start to the finish, the back key quits.
/// </summary>
public sealed class SandboxDriving : Component
{
    public TrackLayoutRoot? Track;
    public VehicleSpawnerBase? Spawner;
    public VehicleController? Car;
    public AutopilotDriver? Autopilot;
    public SandboxHud? Hud;
    public Material? Green;

    private Transform? resetPoint;
    private int passed;
    private double startTime;
    private double? finishTime;

    protected override void OnStarted()
    {
        if (Track == null || Car == null) return;
        resetPoint = Track.LastKnownPosition?.Transform;
        startTime = Runtime.Clock.Now;
        // The camera, dashboard and buttons wake with the scene, after the car was made: hand it over now.
        Spawner?.HandOverToPlayer(Car);
        if (Autopilot != null) Autopilot.Car = new VehicleAutopilotCar(Car);
        Car.AcceptsPlayerInput = Autopilot is not { Enabled: true };    // Tab swaps the driver
        // The chain is built disarmed: the start arms the first checkpoint, each one passed the next.
        foreach (var cp in Track.Checkpoints)
        {
            var probe = cp.Point.AddComponent<CheckpointProbe>();
            probe.Watched = Car.Body;
            probe.Arms = Track.NextCheckpoint(cp)?.Trigger;
            var c = cp;
            probe.Entered = () => Passed(c);
        }
        Track.StartPoint?.Arm();
        foreach (var b in Track.BoostPads)
        {
            var probe = b.AddComponent<CheckpointProbe>();
            probe.Watched = Car.Body;
            probe.Once = false;
            probe.Entered = () => Autopilot?.OnBoosterEntered();
        }
    }

    private void Passed(CheckpointObjects c)
    {
        passed++;
        resetPoint = c.Target.Transform;
        if (Autopilot != null) Autopilot.ResetPoint = resetPoint;
        if (c.Point.GetComponent<MeshRenderer>() is { } r && Green != null) r.Material = Green;
        if (c.IsFinishPoint && finishTime == null) finishTime = Runtime.Clock.Now;
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (input.BackPressed) Runtime.Services.Quit();
        if (Car == null || Spawner == null) return;
        if (input.GetKeyPressed(Key.R) && resetPoint != null)
            Spawner.ResetPlayerVehicle(resetPoint.Position, resetPoint.Rotation);
        if (input.GetKeyPressed(Key.Tab) && Autopilot != null)
        {
            Autopilot.Enabled = !Autopilot.Enabled;
            Car.AcceptsPlayerInput = !Autopilot.Enabled;
            if (!Autopilot.Enabled) { Car.GasInput = 0f; Car.BrakeInput = 0f; Car.SteerInput = 0f; Car.BoostInput = 1f; }
        }
        if (Hud == null) return;
        var dash = VehicleDashboard.Instance;
        if (Hud.Speed != null) Hud.Speed.Text = $"{dash?.SpeedKmh ?? (int)Car.Speed} km/h";
        double t = (finishTime ?? Runtime.Clock.Now) - startTime;
        if (Hud.Clock != null) Hud.Clock.Text = FormatTime(t) + (finishTime != null ? "  finished" : "");
        if (Hud.Checkpoints != null && Track != null)
            Hud.Checkpoints.Text = $"Checkpoints {passed}/{Track.Checkpoints.Count}{(Autopilot is { Enabled: true } ? "  · autopilot" : "")}";
    }

    public static string FormatTime(double seconds)
    {
        var ts = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}.{2}", (int)ts.TotalMinutes, ts.Seconds, ts.Milliseconds / 100);
    }
}
