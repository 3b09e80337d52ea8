/*
 * Runs the sandbox scene headless and holds throttle and nitro together, checking that the gauge
 * empties while the car boosts and fills again once Shift is released.
 */
using StuntDrive.Content.Scenes;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Input;
using StuntDrive.Game.Level;
using StuntDrive.Vehicles;

namespace StuntDrive.Content.Tests.Scenes;

// The HUD's gauge keeps its slot and pressed flag in process-wide statics.
[Collection("GameStatics")]
public class SandboxNitroTests
{
    [Fact]
    public void Shift_drains_the_sandbox_nitro_gauge_while_the_car_boosts_and_it_refills_after()
    {
        using var host = new HeadlessHost();
        SandboxScene.Register(host.Runtime);
        host.Runtime.Scenes.Load(SandboxScene.Name);
        host.RunFrames(30);
        var gauge = host.Runtime.FindObjectOfType<NosPress>()!;
        Assert.Same(gauge, NosPress.instance);
        var car = host.Runtime.FindObjectOfType<VehicleController>()!;
        Assert.Equal(1f, gauge.Image!.FillAmount);

        host.Input.Hold(Key.W);
        host.Input.Hold(Key.LeftShift);
        host.RunFrames(120);                                        // 2 s at 60 frames a second
        Assert.True(car.IsBoosting);
        // The full gauge loses about 0.4 in 2 s, or 0.2 a second, so it would last some 5 s.
        Assert.InRange(gauge.Image.FillAmount, 0.58f, 0.62f);
        Assert.Equal(gauge.Image.FillAmount, gauge.Image2!.FillAmount);

        host.Input.Release(Key.LeftShift);
        host.RunFrames(60);
        Assert.False(car.IsBoosting);
        // 0.62 is the top of the range accepted above, so any reading over it proves a refill,
        // wherever in that range the gauge stood.
        Assert.True(gauge.Image.FillAmount > 0.62f, $"gauge at {gauge.Image.FillAmount} a second after release");
    }
}
