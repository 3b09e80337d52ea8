/*
 * Tests the settings from the menu rows down to the stored file and the live values they control.
 * Two hosts that share one MemoryFileSystem play the part of two successive game starts. Rows
 * change a setting and take effect at once, the file is written at the end of a frame, and a new
 * game takes the stored values over when SettingsApplier is added. Other tests feed raw JSON to
 * the reader, drive SettingRow on plain local variables, and follow the driving assist, which is
 * kept in the progress record.
 */
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Services;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Settings;
using StuntDrive.Game.State;
using StuntDrive.Game.Tests.State;
using StuntDrive.Testing;
using StuntDrive.Vehicles.Cameras;
using StuntDrive.Vehicles.Input;

namespace StuntDrive.Game.Tests.Settings;

public class GameSettingsTests : GameStaticsTest
{
    /// <summary>
    /// The file system comes from the caller, so what one host wrote is still there for the next
    /// host after the first is disposed.
    /// </summary>
    private static HeadlessHost Game(MemoryFileSystem fs) =>
        new(new RuntimeOptions { DataFolder = "/data", FileSystem = fs, LogToConsole = false, LogToFile = false });

    private static SettingRow Row(IReadOnlyList<SettingRow> rows, string key) => rows.Single(r => r.Key == key);

    [Fact]
    public void Settings_changed_through_the_rows_are_applied_at_once_and_read_back_from_the_file_by_the_next_game()
    {
        var fs = new MemoryFileSystem();
        using (var first = Game(fs))
        {
            first.Runtime.MakeCurrent();
            var rows = SettingsModel.Rows();
            Assert.Equal(new[] { "UI SCALE", "CAMERA SHAKE", "SPEED VIEW", "STUNT CAMERAS", "NITRO", "HANDBRAKE", "DRIVING ASSIST" }, rows.Select(r => r.Label));
            Assert.All(rows, r => Assert.False(string.IsNullOrWhiteSpace(r.Explanation)));
            Assert.Equal(new[] { "100%", "ON", "ON", "ON", "HOLD", "HOLD", "ON" }, rows.Select(r => r.ValueText));

            // Five steps of 10 take the scale from 100 to 150 percent. The lines after it mix
            // Activate, Step(-1) and Step(+1), since each of them must flip a setting with two
            // values.
            for (int i = 0; i < 5; i++) Row(rows, GameSettings.UiScaleKey).Step(+1);
            Row(rows, GameSettings.CameraShakeKey).Activate();
            Row(rows, GameSettings.SpeedFieldOfViewKey).Step(-1);
            Row(rows, GameSettings.StuntCameraCutsKey).Step(+1);
            Row(rows, GameSettings.NitroToggleKey).Step(+1);
            Row(rows, GameSettings.HandbrakeToggleKey).Activate();

            // Only the first six rows are compared because the seventh, the driving assist, is not
            // touched here.
            Assert.Equal(new[] { "150%", "OFF", "OFF", "OFF", "TOGGLE", "TOGGLE" }, rows.Take(6).Select(r => r.ValueText));
            Assert.Equal(1.5f, UiSystem.Of(first.Runtime).UserScale, 3);
            Assert.Equal((false, false), (CameraComfort.Shake, CameraComfort.SpeedFieldOfView));
            Assert.Equal((PressMode.Toggle, PressMode.Toggle), (SteeringInputSettings.NitroMode, SteeringInputSettings.HandbrakeMode));
            Assert.False(GameSettings.StuntCameraCuts);
            first.Frame(); // the store writes at the end of the frame
        }

        using var second = Game(fs);
        second.Runtime.MakeCurrent();
        // Before the applier exists the live values are still the defaults, although the file
        // already holds the changed ones. This shows that the next assertion measures the applier
        // and not leftovers of the first game.
        Assert.Equal((1f, true, PressMode.Hold), (UiSystem.Of(second.Runtime).UserScale, CameraComfort.Shake, SteeringInputSettings.NitroMode));
        new SceneObject("Applier").AddComponent<SettingsApplier>();
        Assert.Equal((1.5f, false, false, PressMode.Toggle, PressMode.Toggle),
            (UiSystem.Of(second.Runtime).UserScale, CameraComfort.Shake, CameraComfort.SpeedFieldOfView, SteeringInputSettings.NitroMode, SteeringInputSettings.HandbrakeMode));
        Assert.Equal((150, false), (GameSettings.UiScalePercent, GameSettings.StuntCameraCuts));
    }

    /// <summary>
    /// Out of range values go to the nearer bound, so 999 gives 200 and 40 gives 100. 155 lies
    /// halfway between two steps and goes up to 160. A JSON string and the fraction 1.5 both end at
    /// 100.
    /// </summary>
    [Theory]
    [InlineData("999", 200)]
    [InlineData("40", 100)]
    [InlineData("-5", 100)]
    [InlineData("155", 160)]
    [InlineData("\"big\"", 100)]
    [InlineData("1.5", 100)]
    public void A_ui_scale_off_its_range_or_steps_in_the_file_is_read_as_the_nearest_step_or_the_default(string stored, int expected)
    {
        var fs = new MemoryFileSystem();
        // The stored text is pasted in unquoted, so each case decides its own JSON type; only the
        // "big" case brings quotes and becomes a string.
        fs.WriteAllBytes("/data/settings.json", System.Text.Encoding.UTF8.GetBytes("{\"UiScale\": " + stored + ", \"CameraShake\": 7}"));
        using var host = Game(fs);
        host.Runtime.MakeCurrent();
        Assert.Equal(expected, GameSettings.UiScalePercent);
        Assert.True(GameSettings.CameraShake); // any number but 0 is on
        GameSettings.Apply();
        Assert.Equal(expected / 100f, UiSystem.Of(host.Runtime).UserScale, 3);
    }

    [Fact]
    public void Rows_step_within_their_bounds_confirm_cycles_and_on_off_flips()
    {
        // The rows read and write these locals through their delegates, so the test sees the
        // stored number and the displayed text separately.
        int percent = 100, choice = 0, flag = 1;
        var scale = new SettingRow("s", "S", SettingKind.Percent, "x", () => percent, v => percent = v, min: 100, max: 200, step: 10);
        var pick = new SettingRow("c", "C", SettingKind.Choice, "x", () => choice, v => choice = v, new[] { "A", "B", "C" });
        var onOff = new SettingRow("o", "O", SettingKind.OnOff, "x", () => flag, v => flag = v);
        int changed = 0;
        scale.Changed += _ => changed++;

        scale.Step(-1);
        Assert.Equal(100, percent); // the lowest stays
        // Ten of the twelve steps reach 200 and the last two must leave it there.
        for (int i = 0; i < 12; i++) scale.Step(+1);
        Assert.Equal((200, "200%"), (percent, scale.ValueText));
        scale.Activate();
        Assert.Equal(100, percent); // past the top, confirm wraps
        scale.Set(570);
        Assert.Equal(200, percent);
        // Changed is raised for each call, even when the value stays the same: 1 step down, 12
        // steps up, 1 Activate and 1 Set make 15.
        Assert.Equal(15, changed);

        // Step stops at the last choice, so the third step stays on C; Activate is what wraps
        // round to A.
        pick.Step(+1); pick.Step(+1); pick.Step(+1);
        Assert.Equal("C", pick.ValueText);
        pick.Activate();
        Assert.Equal("A", pick.ValueText);

        onOff.Step(+1);
        Assert.Equal(("OFF", false), (onOff.ValueText, onOff.IsOn));
        onOff.Step(+1);
        onOff.Activate();
        Assert.Equal("OFF", onOff.ValueText);
        // A choice row needs more than one option, and the constructor refuses a single one.
        Assert.Throws<ArgumentException>(() => new SettingRow("bad", "B", SettingKind.Choice, "x", () => 0, _ => { }, new[] { "only" }));
    }

    /// <summary>
    /// The row and the record have opposite senses: the row is on while isAutoAssistDisabled is
    /// false. One step must therefore set the flag to true both in MConstants and in the player
    /// data.
    /// </summary>
    [Fact]
    public void The_driving_assist_row_switches_the_assist_and_keeps_it_in_the_progress_record()
    {
        using var save = new SaveTestHost(inMemory: true);
        save.Runtime.MakeCurrent();
        var controller = save.Controller(SaveTestHost.Defaults());
        var row = Row(SettingsModel.Rows(), SettingsModel.DrivingAssistKey);
        Assert.True(row.IsOn);
        row.Step(+1);
        Assert.True(MConstants.isAutoAssistDisabled);
        Assert.True(controller.playerData!.isAutoAssistDisabled);
        Assert.Contains("lands", row.Explanation);

        // Saved: a new controller reads it back.
        PlayerDataController.Instance = null;
        var again = save.Controller(SaveTestHost.Defaults());
        Assert.True(again.playerData!.isAutoAssistDisabled);
        Assert.False(Row(SettingsModel.Rows(), SettingsModel.DrivingAssistKey).IsOn);
    }
}
