using System.Numerics;
using StuntDrive.Content.Autopilot;
using StuntDrive.Content.Scenes;
using StuntDrive.Content.TrackKit;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;
using StuntDrive.Vehicles;
using StuntDrive.Game.Level;
using StuntDrive.Vehicles.Cameras;

namespace StuntDrive.Content.Tests.Scenes;

// The sandbox's HUD has the nitro gauge, whose slot and pressed flag are process-wide statics.
[Collection("GameStatics")]
public class SandboxSceneTests
{
    [Fact]
    public void The_sandbox_puts_the_default_car_on_the_start_with_the_chase_camera_and_a_speed_read_out()
    {
        using var host = new HeadlessHost();
        SandboxScene.Register(host.Runtime);
        Assert.True(host.Runtime.Scenes.Load(SandboxScene.Name));
        host.RunFrames(60);

        var track = host.Runtime.FindObjectOfType<TrackLayoutRoot>()!;
        var car = host.Runtime.FindObjectOfType<VehicleController>()!;
        Assert.Equal("Bolt", car.SceneObject.Name.Replace("(Clone)", "").Trim());
        var start = track.LastKnownPosition!.Transform.Position;
        Assert.True(Vector3.Distance(car.Transform.Position, start) < 1.5f, $"car at {car.Transform.Position}, start at {start}");
        Assert.Equal(4, car.GroundedWheelCount);                    // standing on the deck, not falling
        // The level's chain runs it: the start gate counts as passed, it armed the next gate only.
        Assert.Equal(new[] { CheckPointState.Passed, CheckPointState.Armed }.Concat(Enumerable.Repeat(CheckPointState.Disarmed, track.Checkpoints.Count - 2)),
            track.Checkpoints.Select(c => c.Point.GetComponent<CheckPoint>()!.State));

        var chase = ChaseCamera.Instance!;
        Assert.Same(car, chase.Target);
        Assert.Same(chase.Camera, Camera.Main(host.Runtime));
        Assert.Equal("Day", host.Runtime.ActiveScene.Lighting.Sky!.Name);                // the sandbox's own sky

        // Hold the throttle: the car moves off and the read-out follows the speed.
        host.Input.Hold(Key.W);
        host.RunFrames(120);
        var speed = host.Runtime.FindObjectsOfType<UiText>().First(t => t.SceneObject.Name == "Speed");
        Assert.True(car.Speed > 30f, $"{car.Speed} km/h");
        Assert.EndsWith(" km/h", speed.Text);
        Assert.InRange(int.Parse(speed.Text.Split(' ')[0]), (int)car.Speed - 3, (int)car.Speed + 3);

        // R puts it back on the start marker.
        host.Input.Release(Key.W);
        host.Input.Hold(Key.R);
        host.RunFrames(1);
        host.Input.Release(Key.R);
        host.RunFrames(2);
        Assert.True(Vector3.Distance(car.Transform.Position, start + Vector3.UnitY) < 0.5f);
        Assert.True(VehicleController.IsResetting);
        // The reset ends on its own.
        host.RunFrames(20);
        Assert.False(VehicleController.IsResetting);
    }

    [Fact]
    public void Tab_hands_the_sandbox_car_to_the_autopilot()
    {
        using var host = new HeadlessHost();
        SandboxScene.Register(host.Runtime);
        host.Runtime.Scenes.Load(SandboxScene.Name);
        // The player drives off first; the autopilot then takes over from where the car is.
        host.Input.Hold(Key.W);
        host.RunFrames(240);
        host.Input.Release(Key.W);
        var car = host.Runtime.FindObjectOfType<VehicleController>()!;
        var autopilot = host.Runtime.FindObjectOfType<AutopilotDriver>(includeInactive: true)!;
        Assert.False(autopilot.Enabled);
        float driven = car.Transform.Position.Z;
        Assert.True(driven > 40f, $"player drove to z {driven}");
        host.Input.Hold(Key.Tab);
        host.RunFrames(1);
        host.Input.Release(Key.Tab);
        host.RunFrames(300);
        Assert.True(autopilot.Enabled);
        Assert.False(car.AcceptsPlayerInput);
        Assert.True(autopilot.Progress > driven + 40f, $"autopilot at {autopilot.Progress} m of the route, the car was at z {driven}");
        Assert.Equal(0, autopilot.Resets);
        // Past the first gate after the start: it is the level's reset point now, and it armed the next.
        var track = host.Runtime.FindObjectOfType<TrackLayoutRoot>()!;
        Assert.True(track.Checkpoints[2].IsArmed);
        Assert.Same(track.Checkpoints[1].Target, CheckPointController.instance!.resetPoint);
    }

    [Fact]
    public void After_the_fifth_fall_the_sandbox_says_so_and_R_starts_it_again()
    {
        using var host = new HeadlessHost();
        SandboxScene.Register(host.Runtime);
        host.Runtime.Scenes.Load(SandboxScene.Name);
        host.RunFrames(5);
        var hud = StuntDrive.Game.Level.HudMenuManager.instance!;
        for (int i = 0; i < 5; i++) hud.doDamage();
        host.RunFrames(2);
        Assert.True(StuntDrive.Game.State.MConstants.isGameOver);
        Assert.EndsWith("· R restarts", host.Runtime.FindObjectOfType<SandboxHud>()!.Checkpoints!.Text);
        host.Input.Hold(Key.R);
        host.RunFrames(1);
        host.Input.Release(Key.R);
        host.RunFrames(3);
        Assert.False(StuntDrive.Game.State.MConstants.isGameOver);
        Assert.Equal(100f, StuntDrive.Game.Level.HudMenuManager.instance!.currentHealth);
        Assert.NotSame(hud, StuntDrive.Game.Level.HudMenuManager.instance);
    }
}
