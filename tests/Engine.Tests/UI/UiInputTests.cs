/*
 * Drives the UI with simulated input on a headless host and checks which widget reacts, through
 * state, focus and recorded handler calls. Tests set up pointer, key, stick or gamepad input on
 * host.Input and then run frames, because the input takes effect when a frame is processed.
 * Fixture supplies the host, a canvas and a list that button handlers append to, so the order and
 * number of entries show what was activated. Positions are in the headless window's 1280 by 720
 * coordinates, with y growing downwards from Ui.TopLeft.
 */
using System.Numerics;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.UI;
using Color = StuntDrive.Engine.Rendering.Color;

namespace StuntDrive.Engine.Tests.UI;

public class UiInputTests
{
    /// <summary>
    /// The host comes first because Ui.Canvas is handed no host to attach to. The caller owns the
    /// returned host and disposes it with a using declaration. The click list starts empty and is
    /// filled by the handlers a test passes to its buttons.
    /// </summary>
    private static (HeadlessHost host, UiCanvas canvas, List<string> clicks) Fixture()
    {
        var host = new HeadlessHost();
        var canvas = Ui.Canvas("Canvas");
        return (host, canvas, new List<string>());
    }

    /// <summary>
    /// Runs two frames after queuing the click, so the handlers have run when this returns and the
    /// caller can assert or click again at once.
    /// </summary>
    private static void Click(HeadlessHost host, Vector2 at)
    {
        host.Input.Click(at);
        host.RunFrames(2);
    }

    // A tap holds the key for one frame; the next frame lets it go so a following tap is a new press.
    private static void Press(HeadlessHost host, Key key)
    {
        host.Input.Tap(key);
        host.RunFrames(2);
    }

    [Fact]
    public void A_click_reaches_the_topmost_widget_and_panels_above_block_what_is_below()
    {
        var (host, canvas, clicks) = Fixture();
        using var _ = host;
        // A at 100..300, B drawn later over 200..400; a second canvas with a higher sort order holds a backdrop at 600..800.
        Ui.Button(canvas, "A", "A", Ui.TopLeft, new Vector2(100, 100), new Vector2(200, 100), () => clicks.Add("A"));
        Ui.Button(canvas, "B", "B", Ui.TopLeft, new Vector2(200, 100), new Vector2(200, 100), () => clicks.Add("B"));
        Ui.Button(canvas, "C", "C", Ui.TopLeft, new Vector2(600, 100), new Vector2(200, 100), () => clicks.Add("C"));
        // The backdrop has no handler of its own, so its blocking shows as a "C" that never
        // arrives, although the pointer at x 700 is inside C's 600..800.
        var overlay = Ui.Canvas("Overlay", sortOrder: 5);
        Ui.Panel(overlay, "Backdrop", Ui.TopLeft, new Vector2(600, 0), new Vector2(200, 720), new Color(0, 0, 0, 128));
        var label = Ui.Text(canvas, "OverA", "label", Ui.TopLeft, new Vector2(100, 100), new Vector2(50, 50)); // text lets clicks through
        host.Frame();

        Click(host, new Vector2(120, 150));   // A only (under its label)
        Click(host, new Vector2(250, 150));   // overlap: B is above
        Click(host, new Vector2(350, 150));   // B only
        Click(host, new Vector2(700, 150));   // C is under the higher canvas's backdrop
        Click(host, new Vector2(900, 150));   // nothing there
        // Five clicks leave three entries: A, B in the overlap 200..300, and B again. The blocked
        // click and the one on empty space add nothing.
        Assert.Equal(new[] { "A", "B", "B" }, clicks);
        Assert.NotNull(label);
    }

    [Fact]
    public void A_press_that_slides_off_does_not_click_and_states_follow_the_pointer()
    {
        var (host, canvas, clicks) = Fixture();
        using var _ = host;
        var b = Ui.Button(canvas, "B", "B", Ui.TopLeft, new Vector2(100, 100), new Vector2(200, 100), () => clicks.Add("B"));
        // Down and up are counted apart from clicks, because a press that slides off must still
        // deliver its PointerUp without running the click handler.
        int downs = 0, ups = 0;
        b.PointerDown.AddListener(() => downs++);
        b.PointerUp.AddListener(() => ups++);

        host.Input.PointerPosition = new Vector2(150, 150);
        host.Frame();
        Assert.Equal(UiState.Hovered, b.State);
        host.Input.HoldPointer();
        host.Frame();
        Assert.Equal(UiState.Pressed, b.State);
        Assert.True(b.IsHeld);
        // (500, 500) is outside the button's 100..300 by 100..200. The hold ends on the next
        // frame, while the pointer is still down, so a control that reads IsHeld lets go as soon
        // as the finger leaves it.
        host.Input.PointerPosition = new Vector2(500, 500);
        host.Frame();
        Assert.False(b.IsHeld);
        host.Input.ReleasePointer();
        host.Frame();
        Assert.Empty(clicks);
        // One down is matched by one up even though the release happened away from the button, so
        // a listener that starts something on down can stop it on up.
        Assert.Equal((1, 1), (downs, ups));
        Assert.Equal(UiState.Normal, b.State);

        // Not interactable, hidden, or disabled: no click.
        b.Interactable = false;
        Click(host, new Vector2(150, 150));
        Assert.Equal(UiState.Disabled, b.State);
        b.Interactable = true;
        b.SceneObject.SetActive(false);
        Click(host, new Vector2(150, 150));
        b.SceneObject.SetActive(true);
        Click(host, new Vector2(150, 150));
        // Three clicks at the same spot give one entry: the first met a disabled button, the
        // second an inactive object, and the third worked because both settings had been restored.
        Assert.Equal(new[] { "B" }, clicks);
    }

    [Fact]
    public void Keys_and_gamepad_move_the_focus_and_press_only_reachable_widgets()
    {
        var (host, canvas, clicks) = Fixture();
        using var _ = host;
        // Play and Garage share a row at y 300, and Quit is below Garage at y 500. Right therefore
        // leads from Play to Garage, and down from Garage to Quit.
        foreach (var (name, x, y) in new[] { ("Play", 300, 300), ("Garage", 600, 300), ("Quit", 600, 500) })
            Ui.Button(canvas, name, name, Ui.TopLeft, new Vector2(x, y), new Vector2(200, 80), () => clicks.Add(name));
        var ui = UiSystem.Of(host.Runtime);
        host.Frame();
        Assert.Null(ui.Focused);

        Press(host, Key.Right);        // first press focuses the first widget in reading order
        Assert.Equal("Play", ui.Focused?.Name);
        Press(host, Key.Right);
        Assert.Equal("Garage", ui.Focused?.Name);
        Press(host, Key.Right);        // nothing further right: focus stays
        Assert.Equal("Garage", ui.Focused?.Name);
        host.Input.Tap(GamepadButton.DpadDown); host.RunFrames(2);
        Assert.Equal("Quit", ui.Focused?.Name);
        // Negative LeftY means up, so the focus returns from Quit to Garage. The axis is set back
        // to 0 afterwards so that the later key presses are not mixed with a held stick.
        host.Input.SetAxis(GamepadAxis.LeftY, -0.9f); host.Frame(); host.Frame(); // a held stick moves one step
        host.Input.SetAxis(GamepadAxis.LeftY, 0f);
        Assert.Equal("Garage", ui.Focused?.Name);
        host.Input.Tap(Key.Enter); host.RunFrames(2);
        host.Input.Tap(GamepadButton.South); host.RunFrames(2);
        // Enter and the gamepad's South button each press the focused widget once, hence two
        // entries for Garage.
        Assert.Equal(new[] { "Garage", "Garage" }, clicks);

        // A popup over the screen: only its own button can take the focus, and the confirm key presses it.
        var popup = Ui.Canvas("Popup", sortOrder: 1);
        Ui.Panel(popup, "Backdrop", Ui.Center, Vector2.Zero, new Vector2(1280, 720), new Color(0, 0, 0, 160));
        Ui.Button(popup, "Ok", "OK", Ui.Center, new Vector2(0, 200), new Vector2(200, 80), () => clicks.Add("Ok"));
        host.Frame();
        // Garage had the focus until the popup covered it. A covered widget loses the focus
        // instead of keeping it, or the confirm key would press a button behind the popup.
        Assert.Null(ui.Focused);
        Assert.Equal(new[] { "Ok" }, ui.NavigableWidgets().Select(w => w.Name));
        Press(host, Key.Tab);
        host.Input.Tap(Key.Enter); host.RunFrames(2);
        Assert.Equal("Ok", clicks[^1]);

        // The driving HUD turns navigation off so arrow keys only steer.
        popup.SceneObject.SetActive(false);
        // With the popup inactive the three buttons are reachable again, and a direction key would
        // focus the first one as it did at the start. The null focus below therefore comes from
        // Navigation being off.
        canvas.Navigation = false;
        Press(host, Key.Up);
        Assert.Null(ui.Focused);
    }

    [Fact]
    public void A_pointer_moved_onto_a_button_takes_the_focus_from_the_focused_one_and_a_still_pointer_leaves_it_to_the_keys()
    {
        var (host, canvas, clicks) = Fixture();
        using var _ = host;
        foreach (var (name, y) in new[] { ("Resume", 200), ("Retry", 320) })
            Ui.Button(canvas, name, name, Ui.TopLeft, new Vector2(500, y), new Vector2(200, 80), () => clicks.Add(name));
        var ui = UiSystem.Of(host.Runtime);
        host.Frame();
        Press(host, Key.Down);
        Assert.Equal("Resume", ui.Focused?.Name);

        host.Input.PointerPosition = new Vector2(600, 360); // over Retry
        host.RunFrames(2);
        Assert.Equal("Retry", ui.Focused?.Name);
        // Focus is exclusive: giving it to Retry must also clear the flag on Resume, so that two
        // buttons are not highlighted together.
        Assert.False(canvas.SceneObject.Transform.Find("Resume")!.Object.GetComponent<UiButton>()!.IsFocused);

        // The pointer still lies inside Retry (500..700 by 320..400) during these frames. Hover
        // takes the focus when the pointer moves, not while it rests, or the keys could never
        // leave the button under it.
        Press(host, Key.Up);                          // the pointer rests on Retry: the keys move the focus
        Assert.Equal("Resume", ui.Focused?.Name);
        // ...and only the focused button shows as chosen until the pointer moves again.
        var retry = canvas.SceneObject.Transform.Find("Retry")!.Object.GetComponent<UiButton>()!;
        Assert.Equal(UiState.Normal, retry.State);
        // Ten units, still inside Retry, are enough to count as a move: the button shows as
        // hovered again without the pointer having left it.
        host.Input.PointerPosition = new Vector2(610, 360);
        host.RunFrames(1);
        Assert.Equal(UiState.Hovered, retry.State);
        Press(host, Key.Up);
        Assert.Equal("Resume", ui.Focused?.Name);

        canvas.Navigation = false;                    // a HUD that does not navigate: hovering moves no focus
        host.Input.PointerPosition = new Vector2(600, 360);
        host.RunFrames(2);
        // Rules out Retry alone, so the test holds whether the focus stays on Resume or is dropped
        // when navigation is turned off.
        Assert.NotEqual("Retry", ui.Focused?.Name);
    }

    [Fact]
    public void Toggles_flip_on_click_and_sliders_follow_drag_and_keys()
    {
        var (host, canvas, _) = Fixture();
        using var __ = host;
        var toggle = Ui.Toggle(canvas, "Sound", "Sound", Ui.TopLeft, new Vector2(100, 100), new Vector2(200, 60), isOn: true);
        var seen = new List<bool>();
        // The listener receives the new value. The toggle starts on, so the first click reports
        // false and the second true.
        toggle.OnValueChanged.AddListener(seen.Add);
        var slider = Ui.Slider(canvas, "Volume", Ui.TopLeft, new Vector2(100, 300), new Vector2(400, 40), 0, 10, 5);
        // The range 0..10 over 400 units of width makes 40 units per whole step, which is what
        // turns the pointer positions below into values.
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        host.Frame();

        Click(host, new Vector2(150, 130));
        Click(host, new Vector2(150, 130));
        Assert.Equal(new[] { false, true }, seen);

        host.Input.PointerPosition = new Vector2(100 + 400 * 0.28f, 320);
        host.Input.HoldPointer(); host.Frame();
        Assert.Equal(3f, slider.Value);                 // 2.8 rounds to a whole 3
        host.Input.PointerPosition = new Vector2(1000, 320); host.Frame(); // dragging past the end clamps
        Assert.Equal(10f, slider.Value);
        host.Input.ReleasePointer(); host.Frame();

        // Focus is set directly because the keys adjust the focused slider. One press of Left
        // moves it by 1, from 10 to 9.
        UiSystem.Of(host.Runtime).SetFocus(slider);
        Press(host, Key.Left);
        Assert.Equal(9f, slider.Value);
        // One notification per change of value: 3 from the press, 10 from the drag, 9 from the
        // key. Releasing the pointer changes nothing and so reports nothing.
        Assert.Equal(new[] { 3f, 10f, 9f }, values);
        Assert.Equal("Volume", UiSystem.Of(host.Runtime).Focused?.Name); // left/right adjusts instead of moving the focus
    }

    [Fact]
    public void Copies_of_a_button_template_keep_the_template_handlers_but_get_their_own_list()
    {
        var (host, canvas, clicks) = Fixture();
        using var _ = host;
        var template = Ui.Button(canvas, "Level", "1", Ui.TopLeft, new Vector2(0, 0), new Vector2(100, 100), () => clicks.Add("shared"));
        // The copy starts where its template is, so it is moved to x 200..300 before clicking;
        // otherwise the two would cover each other.
        var copy = host.Runtime.Instantiate(template.SceneObject, canvas.Transform).GetComponent<UiButton>()!;
        copy.Place(Ui.TopLeft, new Vector2(200, 0), new Vector2(100, 100));
        copy.OnClick.AddListener(() => clicks.Add("copy"));
        host.Frame();
        Click(host, new Vector2(50, 50));
        Click(host, new Vector2(250, 50));
        // The first click gives one "shared", which shows that the listener added to the copy did
        // not reach the template. The second gives "shared" and then "copy": the inherited handler
        // runs before the one added later.
        Assert.Equal(new[] { "shared", "shared", "copy" }, clicks);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_handlers_still_run()
    {
        // Rethrowing is turned off so that the exception is counted by the runtime instead of
        // leaving the frame and ending the test.
        var host = new HeadlessHost(rethrowExceptions: false);
        using var _ = host;
        var b = Ui.Button(Ui.Canvas("C"), "B", "B", Ui.Center, Vector2.Zero, new Vector2(100, 100));
        int ran = 0;
        // The throwing handler is added first on purpose: the counter behind it can reach 1 only
        // if the calls go on after the exception.
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.OnClick.AddListener(() => ran++);
        host.Frame();
        Click(host, new Vector2(640, 360));
        Assert.Equal(1, ran);
        Assert.Equal(1, host.Runtime.ExceptionCount);
        Assert.IsType<InvalidOperationException>(host.Runtime.LastException);
    }

    [Fact]
    public void A_settings_row_steps_with_left_right_and_its_arrows_and_confirm_or_a_click_elsewhere_runs_its_action()
    {
        var (host, canvas, clicks) = Fixture();
        using var _ = host;
        // The row spans x 100..700 and y 100..150, which the click positions below rely on.
        var row = Ui.Add<UiStepper>(canvas, "Row", Ui.TopLeft, new Vector2(100, 100), new Vector2(600, 50));
        var steps = new List<int>();
        row.OnStep.AddListener(steps.Add);
        row.OnClick.AddListener(() => clicks.Add("row"));
        host.Frame();
        UiSystem.Of(host.Runtime).SetFocus(row);

        Press(host, Key.Right);
        Press(host, Key.Left);
        Press(host, Key.Enter);
        // The value's area is the right 36% (216 px) less 16 px of padding: its outer fifths are the arrows.
        Click(host, new Vector2(700 - 16 - 216 + 10, 125)); // the left arrow
        Click(host, new Vector2(150, 125));                 // the caption
        // x 695 lies in the row's last 16 px of padding and still counts as the right arrow.
        Click(host, new Vector2(695, 125));                 // the right arrow
        Press(host, Key.Enter);                             // a key press after a click on an arrow is a confirm again
        // In order: the Right key, the Left key, the left arrow, the right arrow. Enter and the
        // caption click add no step, just as the arrows add no "row" below.
        Assert.Equal(new[] { 1, -1, -1, 1 }, steps);
        Assert.Equal(new[] { "row", "row", "row" }, clicks);
    }
}
