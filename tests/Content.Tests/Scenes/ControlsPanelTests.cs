/*
 * Drives the controls panel with simulated clicks and key taps on a bare canvas, then reads the
 * result from the panel's model, its labels and the saved settings file. The file system is in
 * memory, so the stored JSON can be read back directly. Frames are run after each input so that
 * the panel has handled it before the asserts.
 */
using StuntDrive.Content.Scenes;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.Services;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Runs;
using StuntDrive.Testing;

namespace StuntDrive.Content.Tests.Scenes;

public class ControlsPanelTests : GameStaticsTest
{
    [Fact]
    public void Clicking_add_and_pressing_a_key_binds_it_the_arrows_do_not_move_the_focus_meanwhile_and_the_ghost_switch_is_stored()
    {
        var files = new MemoryFileSystem();
        using var host = new HeadlessHost(new RuntimeOptions { DataFolder = "/d", FileSystem = files, LogToConsole = false, LogToFile = false });
        var canvas = Ui.Canvas("Canvas");
        var panel = ControlsPanel.Build(canvas, ControlSettingsModel.ForRuntime(host.Runtime));
        host.RunFrames(2);

        var add = panel.AddButtons[ControlAction.Handbrake];
        host.Input.Click(add.ScreenRect.Center);
        host.RunFrames(3);
        Assert.Equal(ControlAction.Handbrake, panel.Model!.Capturing);
        // Navigation is off while a key is awaited; otherwise the Down tap below would also move
        // the focus.
        Assert.False(canvas.Navigation);
        host.Input.Tap(Key.Down, 2);
        host.RunFrames(4);
        // Down is the brake's: refused, said in the message, and the wait is over.
        Assert.Null(panel.Model.Capturing);
        Assert.Contains("Brake / reverse", panel.MessageLabel!.Text);
        Assert.True(canvas.Navigation);

        // The refused key ended the wait, so a new click is needed before C can be captured.
        host.Input.Click(add.ScreenRect.Center);
        host.RunFrames(3);
        host.Input.Tap(Key.C, 2);
        host.RunFrames(4);
        Assert.EndsWith("C", panel.BindingTexts[ControlAction.Handbrake].Text);

        host.Input.Click(panel.GhostButton!.ScreenRect.Center);
        host.RunFrames(3);
        Assert.Equal("GHOST CAR: OFF", panel.GhostButton.Text);
        // Save writes the settings out to the data folder "/d", which is where the next line reads
        // them.
        host.Runtime.Services.Settings.Save();
        var stored = System.Text.Encoding.UTF8.GetString(files.ReadAllBytes("/d/settings.json"));
        Assert.Contains("\"ghostCar\": 0", stored);
        Assert.Contains("key:C", stored);
        Assert.False(GhostCar.IsEnabled(host.Runtime.Services.Settings));
    }
}
