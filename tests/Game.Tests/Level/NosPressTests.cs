/*
 * Checks how the nitro gauge, the driving buttons and a car's boost work on each other, at frames
 * of 0.01 s. The nested Level builds a settled car, the buttons and a gauge with two images, and
 * Nitro presses or releases the boost on one of three devices. A held press drains the gauge and
 * an empty gauge lets the button go, which ends the boost; after a release the gauge waits before
 * it refills. The last test leaves the buttons out, and there the boost no longer depends on the
 * gauge. NosPress keeps its instance and pressed flag in statics, so they are cleared around each
 * use.
 */
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Level;
using StuntDrive.Testing;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Input;

namespace StuntDrive.Game.Tests.Level;

// The gauge's slot and pressed flag are process-wide statics.
[Collection("GameStatics")]
public class NosPressTests
{
    public enum Device { Shift, Gamepad, OnScreen }

    /// <summary>A car on flat ground, the driving buttons that drive it and the HUD's gauge, as a level has them
    /// (frames of 0.01 s).</summary>
    private sealed class Level : IDisposable
    {
        public readonly CarRig Rig = new();
        public readonly VehicleController Car;
        public readonly DrivingButtons Buttons;
        public readonly NosPress Gauge;

        public Level()
        {
            // Cleared before anything is built and again in Dispose, so that neither a gauge nor a
            // pressed flag carries over from one test to another.
            NosPress.instance = null;
            NosPress.pressings = false;
            TrackFixtures.Ground();
            Car = Rig.SpawnSettled(1, new Vector3(0, 0.6f, -2000f));
            Buttons = new SceneObject("Driving Buttons").AddComponent<DrivingButtons>();
            var canvas = Ui.Canvas("HUD");
            Gauge = canvas.SceneObject.AddComponent<NosPress>();
            Gauge.Image = Ui.Image(canvas, "Nitro", Ui.TopRight, Vector2.Zero, new Vector2(180, 18), StuntDrive.Engine.Rendering.Color.White);
            Gauge.Image2 = Ui.Image(canvas, "Nitro Shine", Ui.TopRight, Vector2.Zero, new Vector2(180, 6), StuntDrive.Engine.Rendering.Color.White);
            // Runs two frames, so that the gauge has linked itself to the nitro button before a
            // test presses it.
            Rig.RunSeconds(0.02f);
        }

        public float Fill => Gauge.Image!.FillAmount;

        /// <summary>
        /// Shift and the gamepad go through the simulated input of the host, while the on-screen
        /// press goes straight to the buttons component by name.
        /// </summary>
        public void Nitro(Device d, bool down)
        {
            var input = Rig.Host.Input;
            switch (d)
            {
                case Device.Shift: if (down) input.Hold(Key.LeftShift); else input.Release(Key.LeftShift); break;
                case Device.Gamepad: if (down) input.Hold(GamepadButton.South); else input.Release(GamepadButton.South); break;
                default: if (down) Buttons.Press(DrivingButtons.NitroName); else Buttons.Release(DrivingButtons.NitroName); break;
            }
        }

        public void Dispose()
        {
            Rig.Dispose();
            NosPress.instance = null;
            NosPress.pressings = false;
        }
    }

    [Theory]
    [InlineData(Device.Shift)]
    [InlineData(Device.Gamepad)]
    [InlineData(Device.OnScreen)]
    public void Held_nitro_empties_a_full_gauge_in_5_s_and_the_boost_stops_then(Device device)
    {
        using var level = new Level();
        Assert.Same(level.Gauge, NosPress.instance);
        Assert.Same(level.Buttons.Nitro, level.Gauge.button);
        Assert.Equal(1f, level.Fill);
        level.Rig.Host.Input.Hold(Key.W);
        level.Nitro(device, true);
        level.Rig.RunSeconds(0.1f);
        Assert.True(level.Car.IsBoosting && NosPress.pressings);

        // The 0.1 s already run is added, so the range below counts from the press. If the boost
        // does not stop within 6 s the result is null, and adding 0.1 keeps it null.
        float? stopped = level.Rig.RunUntil(() => !level.Car.IsBoosting, 6f) + 0.1f;
        // Takes the gauge level at the first boosting frame of the run below; null afterwards
        // means that there was no such frame.
        float? boostedFrom = null;
        Assert.NotNull(stopped);
        Assert.InRange(stopped!.Value, 4.9f, 5.01f);
        Assert.True(NosPress.pressings == false && !level.Buttons.Nitro.IsHeld, "the empty gauge did not let the button go");
        Assert.InRange(level.Fill, 0f, 0.0101f);
        Assert.Equal(level.Fill, level.Gauge.Image2!.FillAmount);

        // Still held: no boost while the gauge refills, however long.
        level.Rig.RunSeconds(1f, () => boostedFrom ??= level.Car.IsBoosting ? level.Fill : null);
        Assert.Null(boostedFrom);
        // About 0.33 s of that second is the refill delay. The other 0.67 s at 0.2 per second
        // bring back about 0.13, which is above 0.1.
        Assert.True(level.Fill > 0.1f, "the gauge did not refill after the button was let go");
    }

    [Fact]
    public void Released_early_the_gauge_keeps_its_level_and_refills_from_the_34th_frame()
    {
        using var level = new Level();
        level.Nitro(Device.Shift, true);
        level.Rig.RunSeconds(2f);
        Assert.InRange(level.Fill, 0.59f, 0.61f);          // 2 s of 5 s used
        level.Nitro(Device.Shift, false);
        level.Rig.RunSeconds(0.01f);                        // the frame that sees the release
        float kept = level.Fill;

        // The frame that sees the release is number 1 and was run above, so entry i holds the
        // level of frame i + 2; entry 32 is the 34th frame.
        var frames = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            level.Rig.RunSeconds(0.01f);
            frames.Add(level.Fill);
        }
        Assert.All(frames.Take(32), f => Assert.Equal(kept, f));   // frames 2..33 after the release
        Assert.True(frames[32] > kept, $"not refilling on the 34th frame: {frames[32]} vs {kept}");
        Assert.Equal(0.002f, frames[33] - frames[32], 4);          // 0.2 per second of frames

        // Pressed again before it is full: the delay starts over on the next release.
        level.Nitro(Device.Shift, true);
        level.Rig.RunSeconds(0.1f);
        // While the nitro is held the delay timer stands at its start value of 10, so the part of
        // the wait that had already passed is not kept.
        Assert.Equal(10f, level.Gauge.timer);
    }

    [Fact]
    public void Without_a_panel_the_gauge_stays_full_and_a_car_boosts_while_shift_is_held()
    {
        // No driving buttons in the scene: nothing presses the gauge, and the car's boost lasts as long as it is held.
        NosPress.pressings = false;
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, -2000f));
        var canvas = Ui.Canvas("HUD");
        var gauge = canvas.SceneObject.AddComponent<NosPress>();
        gauge.Image = Ui.Image(canvas, "Nitro", Ui.TopRight, Vector2.Zero, new Vector2(180, 18), StuntDrive.Engine.Rendering.Color.White);
        rig.Host.Input.Hold(Key.W);
        rig.Host.Input.Hold(Key.LeftShift);
        rig.RunSeconds(6f);
        // The 6 s are longer than the 5 s a full gauge lasts, so a boost that still runs is not
        // limited by the gauge.
        Assert.True(car.IsBoosting);
        Assert.Null(gauge.button);
        Assert.Equal(1f, gauge.Image.FillAmount);
        // No Level is used here whose Dispose would clear the slot, so the test does it.
        NosPress.instance = null;
    }
}
