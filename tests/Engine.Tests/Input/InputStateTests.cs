using System.Numerics;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.UI;

namespace StuntDrive.Engine.Tests.Input;

public class InputStateTests
{
    // What the window reports for one frame: the key's state when the frame is read, and whether its queue holds a
    // press since the last frame. "tap" = down and up again in between; "down" = went down and stays; "retap" = a
    // held key let go and pressed again in between; "held" / "up" = no change (a source without a queue gives these
    // too, and "held" after "up" is then a press seen by the state alone).
    private static (bool held, bool queued) Report(string frame) => frame switch
    {
        "tap" => (false, true),
        "down" or "retap" => (true, true),
        "held" => (true, false),
        "up" => (false, false),
        _ => throw new ArgumentException(frame),
    };

    // Expected per frame: H held, P pressed this frame, R released this frame, '-' for false.
    [Theory]
    [InlineData("tap up up", "-P- --R ---")]                       // the short tap: pressed, then released the frame after
    [InlineData("down held up up", "HP- H-- --R ---")]             // an ordinary press, queue and state agree
    [InlineData("up held held up", "--- HP- H-- --R")]             // a press seen by the state alone
    [InlineData("tap tap up", "-P- -PR --R")]                      // two taps in a row: each pressed once, each released
    [InlineData("tap down held up", "-P- HPR H-- --R")]            // a tap, then the key held: a new press
    [InlineData("down retap up", "HP- HP- --R")]                   // a held key let go and pressed again within a frame
    public void A_press_between_two_frames_is_pressed_in_its_frame_and_released_in_the_next(string frames, string expected)
    {
        var input = new InputState();
        var seen = new List<string>();
        foreach (var frame in frames.Split(' '))
        {
            var (held, queued) = Report(frame);
            input.BeginFrame();
            input.ReleaseAll();
            input.SetKey(Key.Tab, held);
            if (queued) input.NoteKeyPress(Key.Tab);
            input.SetPointerButton(PointerButton.Right, held);
            if (queued) input.NotePointerPress(PointerButton.Right);

            string Flags(bool h, bool p, bool r) => $"{(h ? 'H' : '-')}{(p ? 'P' : '-')}{(r ? 'R' : '-')}";
            var key = Flags(input.GetKey(Key.Tab), input.GetKeyPressed(Key.Tab), input.GetKeyReleased(Key.Tab));
            var pointer = Flags(input.GetPointer(PointerButton.Right), input.GetPointerPressed(PointerButton.Right), input.GetPointerReleased(PointerButton.Right));
            Assert.Equal(key, pointer);
            Assert.Equal(key[1] == 'P', input.AnyPressed);
            Assert.False(input.GetKeyPressed(Key.Enter) || input.GetKeyReleased(Key.Enter));
            seen.Add(key);
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void A_short_escape_tap_is_the_back_key_and_short_taps_and_clicks_work_the_ui()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = Ui.Canvas("Canvas");
        var a = Ui.Button(canvas, "A", "A", Ui.TopLeft, new Vector2(100, 100), new Vector2(200, 100), () => clicks.Add("A"));
        Ui.Button(canvas, "B", "B", Ui.TopLeft, new Vector2(100, 300), new Vector2(200, 100), () => clicks.Add("B"));
        host.Frame();

        host.Input.QuickTap(Key.Escape);
        host.Frame();
        Assert.True(host.Runtime.Input.BackPressed);
        host.Frame();
        Assert.False(host.Runtime.Input.BackPressed);

        // A click shorter than a frame clicks the button once, a frame later when its release is seen.
        host.Input.QuickClick(new Vector2(150, 150));
        host.RunFrames(3);
        Assert.Equal(new[] { "A" }, clicks);
        Assert.False(a.IsHeld);

        // Tab moves the focus to the first button, Enter submits it and does not leave it held down.
        host.Input.QuickTap(Key.Tab);
        host.Frame();
        Assert.True(a.IsFocused);
        host.Input.QuickTap(Key.Enter);
        host.RunFrames(3);
        Assert.Equal(new[] { "A", "A" }, clicks);
        Assert.False(a.IsHeld);
    }
}
