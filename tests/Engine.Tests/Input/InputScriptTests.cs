/*
 * Checks that a timed input script, written as one JSON object per line, is parsed strictly and
 * played back on the right frames. Parsing turns the lines into a script or throws. The playback
 * tests then drive a bare InputState by hand: begin the frame, release everything, apply the
 * script at the current time, and log the edges seen. The logs are compared whole, so an extra,
 * missing or reordered event fails too.
 */
using System.Numerics;
using StuntDrive.Engine.Input;

namespace StuntDrive.Engine.Tests.Input;

public class InputScriptTests
{
    /// <summary>
    /// Each expected text is only a prefix, so wording after it may change. The key "7" matters
    /// because .NET enum parsing accepts numeric strings; a key has to be given by name.
    /// </summary>
    [Theory]
    [InlineData("{\"key\": \"Enter\"}", "line 1: \"at\"")]
    [InlineData("{\"at\": -1, \"key\": \"Enter\"}", "line 1: \"at\"")]
    [InlineData("{\"at\": 1, \"key\": \"Hyper\"}", "line 1: unknown key")]
    [InlineData("{\"at\": 1, \"key\": \"7\"}", "line 1: unknown key")]
    [InlineData("{\"at\": 1, \"click\": [3]}", "line 1: a position")]
    [InlineData("{\"at\": 1, \"button\": \"Z\"}", "line 1: unknown gamepad button")]
    [InlineData("{\"at\": 1}", "line 1: a step needs")]
    [InlineData("[1, 2]", "line 1: each line")]
    [InlineData("{\"at\": 1, \"key\": \"Enter\", \"hold\": 0}", "line 1: \"hold\"")]
    [InlineData("not json", "line 1:")]
    public void A_bad_line_is_refused_with_its_number_and_the_reason(string line, string start)
    {
        // The error must come from Parse itself, before any playback. The only line is number 1,
        // so counting starts at one.
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(new[] { line }));
        Assert.StartsWith(start, e.Message);
    }

    [Fact]
    public void Steps_play_at_their_time_taps_show_as_pressed_and_held_keys_stay_down_until_let_go()
    {
        // The click at 0.5 is listed first but must play third: order comes from "at", not from
        // the position in the list.
        var script = InputScript.Parse(new[]
        {
            "# comments and blank lines are skipped", "",
            "{\"at\": 0.5, \"click\": [100, 200]}",
            "{\"at\": 0.2, \"key\": \"Enter\"}",
            "{\"at\": 0.3, \"down\": \"W\"}",
            "{\"at\": 0.6, \"up\": \"W\"}",
            "{\"at\": 0.6, \"button\": \"East\"}",
        });
        var state = new InputState();
        var seen = new List<string>();
        for (int frame = 0; frame <= 60; frame++)
        {
            state.BeginFrame();
            // Everything is let go before each Apply, so the script has to press W again on every
            // frame from 18 to 35, or its release would be logged too early.
            state.ReleaseAll();
            // The clock starts at 10, yet 0.2 s lands on frame 12 (0.2 x 60): step times count
            // from the first Apply.
            script.Apply(state, 10.0 + frame / 60.0);
            if (state.GetKeyPressed(Key.Enter)) seen.Add($"enter {frame}");
            if (state.GetKeyPressed(Key.W)) seen.Add($"w down {frame}");
            if (state.GetKeyReleased(Key.W)) seen.Add($"w up {frame}");
            if (state.GetPointerPressed()) seen.Add($"click {frame} {state.PointerPosition}");
            if (state.BackPressed) seen.Add($"back {frame}");
        }
        Assert.Equal(new[] { "enter 12", "w down 18", "click 30 <100, 200>", "w up 36", "back 36" }, seen);
        Assert.Equal(new Vector2(100, 200), state.PointerPosition);
        Assert.True(script.Finished);
    }

    [Fact]
    public void Presses_that_fell_due_during_a_slow_frame_play_one_a_frame_in_their_order()
    {
        var script = InputScript.Parse(new[]
        {
            "{\"at\": 0.1, \"click\": [10, 20]}",
            "{\"at\": 0.2, \"down\": \"W\"}",
            "{\"at\": 0.3, \"click\": [30, 40]}",
            "{\"at\": 0.4, \"key\": \"Enter\"}",
        });
        var state = new InputState();
        var seen = new List<string>();
        // The first frame, then one that took two seconds, then ordinary ones.
        foreach (var (frame, now) in new[] { (0, 0.0), (1, 2.0), (2, 2.016), (3, 2.033), (4, 2.05) })
        {
            state.BeginFrame();
            state.ReleaseAll();
            script.Apply(state, now);
            if (state.GetPointerPressed()) seen.Add($"click {frame} {state.PointerPosition}");
            if (state.GetKeyPressed(Key.W)) seen.Add($"w down {frame}");
            if (state.GetKeyPressed(Key.Enter)) seen.Add($"enter {frame}");
        }
        // All four steps are overdue at frame 1. The W press shares that frame with the first
        // click, but the second click and Enter each wait for a later one, so no press is merged
        // or lost.
        Assert.Equal(new[] { "click 1 <10, 20>", "w down 1", "click 2 <30, 40>", "enter 3" }, seen);
    }
}
