/*
 * Checks how controls are rebound, from the captured key press to the stored text and back. A
 * capture starts with BeginCapture; each host frame then brings in the input, and Poll reports
 * whether the model is still waiting, has bound the press, refused it or cancelled.
 * ControlBindings decides conflicts within a group of actions and turns the bindings into text,
 * which the last test feeds with unusable entries to see what Load makes of them.
 */
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.Services;
using StuntDrive.Testing;

namespace StuntDrive.Vehicles.Tests;

public class ControlBindingTests
{
    [Fact]
    public void A_key_bound_in_the_controls_screen_drives_the_car_and_is_kept_in_the_settings_file()
    {
        // Declared outside the rig's using block so that the files outlive the rig; the reload at
        // the end can then learn of K only from what was saved.
        var files = new MemoryFileSystem();
        using (var rig = new CarRig())
        {
            TrackFixtures.Ground();
            var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
            var model = ControlSettingsModel.ForRuntime(rig.Runtime);
            var input = rig.Host.Input;

            // Bind K to the throttle: the press is waited for, taken, stored.
            model.BeginCapture(ControlAction.Gas, slot: 0);
            rig.RunSeconds(0.05f, () => Assert.Equal(CaptureOutcome.Waiting, model.Poll(rig.Runtime.Input)));
            input.Hold(Key.K);
            // One frame must pass between holding the key and polling, or the model would still
            // see the input from before the press.
            rig.Host.Frame(CarRig.Step);
            Assert.Equal(CaptureOutcome.Bound, model.Poll(rig.Runtime.Input));
            // Binding into slot 0 replaces the W that was there instead of adding K beside it.
            Assert.DoesNotContain(InputBinding.Of(Key.W), model.Bindings.For(ControlAction.Gas));

            rig.RunSeconds(2f);
            Assert.True(car.ForwardSpeed > 30f, $"K: forward speed {car.ForwardSpeed}");
            input.Release(Key.K);
            rig.RunSeconds(3f);
            // Taken after three seconds off the throttle. A coasting car only slows, so any real
            // gain in the next second would have to come from W.
            float coasting = car.ForwardSpeed;
            // W no longer does anything for the throttle.
            input.Hold(Key.W);
            rig.RunSeconds(1f);
            Assert.True(car.ForwardSpeed <= coasting + 0.5f, $"W: {coasting} -> {car.ForwardSpeed}");

            var settings = new KeyValueStore("/d/settings.json", rig.Runtime.Log, new FileStore(files));
            // Two steps: the bindings go into the key-value store, then the store is written to
            // its file.
            model.Bindings.Save(settings);
            settings.Save();
        }
        var reloaded = ControlBindings.Load(new KeyValueStore("/d/settings.json", new EngineLog(), new FileStore(files)));
        Assert.Equal(InputBinding.Of(Key.K), reloaded.For(ControlAction.Gas)[0]);
    }

    /// <summary>
    /// A null takenBy means that the binding is accepted. Space drives the handbrake yet is free
    /// for MenuConfirm, which is in another group, and W for Gas is no conflict because Gas itself
    /// has it.
    /// </summary>
    [Theory]
    // A key another driving action has is refused; the menus are a group of their own.
    [InlineData(ControlAction.Gas, "key:D", ControlAction.SteerRight)]
    [InlineData(ControlAction.Nitro, "axis:LeftX+", ControlAction.SteerRight)]
    [InlineData(ControlAction.Reset, "pad:Start", ControlAction.Pause)]
    [InlineData(ControlAction.MenuConfirm, "key:Up", ControlAction.MenuUp)]
    [InlineData(ControlAction.MenuConfirm, "key:Space", null)]
    [InlineData(ControlAction.Gas, "key:W", null)]
    public void A_binding_another_action_of_its_group_has_is_refused_with_the_reason(ControlAction action, string text, ControlAction? takenBy)
    {
        var bindings = new ControlBindings();
        Assert.True(InputBinding.TryParse(text, out var binding));
        // A snapshot of all bindings as text, so that a refusal can be shown to have changed no
        // action, not just the one asked for.
        var before = bindings.Serialize();
        var conflict = bindings.TryBind(action, binding.Value);
        // With no conflict object the left side is null too, so one comparison covers both
        // outcomes.
        Assert.Equal(takenBy, conflict?.TakenBy);
        if (takenBy is { } other)
        {
            Assert.Equal(before, bindings.Serialize());
            Assert.Contains(ControlActions.Label(other), conflict!.Message);
        }
        else Assert.Contains(binding.Value, bindings.For(action));
    }

    [Fact]
    public void The_controls_screen_shows_the_conflict_and_escape_cancels_a_wait()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, LogToFile = false });
        var model = new ControlSettingsModel(new ControlBindings(), host.Runtime.Services.Settings);
        model.BeginCapture(ControlAction.Brake);
        host.Frame();
        Assert.Equal(CaptureOutcome.Waiting, model.Poll(host.Runtime.Input));
        host.Input.Hold(Key.A);
        host.Frame();
        Assert.Equal(CaptureOutcome.Refused, model.Poll(host.Runtime.Input));
        Assert.True(model.LastWasConflict);
        Assert.Equal("A already does \"Steer left\"; unbind it there first.", model.Message);
        // A refusal also ends the capture, which is why the second half has to call BeginCapture
        // again.
        Assert.Null(model.Capturing);
        // A must be up before the next capture, where Escape is meant to be the only press.
        host.Input.Release(Key.A);

        model.BeginCapture(ControlAction.Brake);
        host.Frame();
        model.Poll(host.Runtime.Input);
        host.Input.Hold(Key.Escape);
        host.Frame();
        Assert.Equal(CaptureOutcome.Cancelled, model.Poll(host.Runtime.Input));
        // Covers both attempts: neither the refused A nor the cancelled wait left a trace in
        // Brake's bindings.
        Assert.Equal(ControlBindings.Defaults(ControlAction.Brake), model.Bindings.For(ControlAction.Brake));
    }

    [Fact]
    public void Stored_bindings_that_cannot_be_used_fall_back_to_the_defaults()
    {
        var store = new KeyValueStore(null, new EngineLog());
        store.SetString(ControlBindings.SettingKey(ControlAction.Gas), "key:W key:Banana");        // no such key
        store.SetString(ControlBindings.SettingKey(ControlAction.Brake), "key:D pad:East");        // D is steering's too
        store.SetString(ControlBindings.SettingKey(ControlAction.Handbrake), "axis:LeftTrigger");  // no direction
        store.SetString(ControlBindings.SettingKey(ControlAction.Nitro), "pad:North key:N");       // Y was Reset's
        var b = ControlBindings.Load(store);
        // One unreadable word is enough to give the whole action its defaults.
        Assert.Equal(ControlBindings.Defaults(ControlAction.Gas), b.For(ControlAction.Gas));
        // Two actions with one key: the earlier action keeps it.
        Assert.Equal(new[] { InputBinding.Of(Key.D), InputBinding.Of(GamepadButton.East) }, b.For(ControlAction.Brake));
        // SteerRight and Reset have no stored entry here, yet each gives up a default that another
        // action's stored entry claims: D goes to Brake and North to Nitro.
        Assert.DoesNotContain(InputBinding.Of(Key.D), b.For(ControlAction.SteerRight));
        Assert.Equal(ControlBindings.Defaults(ControlAction.Handbrake), b.For(ControlAction.Handbrake));
        Assert.Equal(new[] { InputBinding.Of(GamepadButton.North), InputBinding.Of(Key.N) }, b.For(ControlAction.Nitro));
        Assert.DoesNotContain(InputBinding.Of(GamepadButton.North), b.For(ControlAction.Reset));
        // Every binding's text reads back as itself.
        foreach (var a in ControlActions.All)
            foreach (var binding in ControlBindings.Defaults(a))
                Assert.True(InputBinding.TryParse(binding.ToString(), out var again) && again == binding, binding.ToString());
        // The round trip uses the repaired set, so lists that lost a binding must survive as text
        // as well.
        Assert.Equal(b.Serialize(), ControlBindings.Deserialize(b.Serialize()).Serialize());
    }
}
