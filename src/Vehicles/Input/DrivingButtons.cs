using StuntDrive.Engine;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.UI;

namespace StuntDrive.Vehicles.Input;

/// <summary>
/// The on-screen driving controls: gas, brake, left, right and "NOS", plus the optional steering wheel. While this
/// component is disabled (the start countdown holds it) the vehicles it drives get no player input at all, not even
/// from the keyboard. UI widgets call <see cref="Press"/> and <see cref="Release"/>; without widgets the component
/// hit-tests the pointer against the button areas itself.
/// </summary>
public sealed class DrivingButtons : Component
{
    public const string GasName = "Gas", BrakeName = "Brake", LeftName = "Left", RightName = "Right", NitroName = "NOS";

    private List<VehicleController> vehicles = new();

    /// <summary>The live controls of the running game's scene, or null (the spawner tells them to refresh).</summary>
    public static DrivingButtons? Instance => LiveInstance<DrivingButtons>.Current;

    public DrivingButton Gas { get; } = new(GasName, new ScreenArea(0.86f, 0.62f, 0.12f, 0.2f));
    public DrivingButton Brake { get; } = new(BrakeName, new ScreenArea(0.72f, 0.70f, 0.12f, 0.2f));
    public DrivingButton Left { get; } = new(LeftName, new ScreenArea(0.02f, 0.70f, 0.11f, 0.2f));
    public DrivingButton Right { get; } = new(RightName, new ScreenArea(0.15f, 0.70f, 0.11f, 0.2f));
    public DrivingButton Nitro { get; } = new(NitroName, new ScreenArea(0.86f, 0.40f, 0.12f, 0.18f));

    /// <summary>The on-screen wheel used when <see cref="SteeringInputSettings.UseSteeringWheel"/> is on (may be absent).</summary>
    public SteeringWheelControl? SteeringWheel;

    /// <summary>Hit-test the pointer against the button areas (off when UI widgets feed Press/Release).</summary>
    public bool HandlePointer = true;

    /// <summary>A button went down; the argument is its name.</summary>
    public event Action<string>? ButtonPressed;

    /// <summary>A button came up; the argument is its name.</summary>
    public event Action<string>? ButtonReleased;

    // Walked every frame: a plain array, so the walk allocates nothing (made again for a copy, in OnCreated).
    private DrivingButton[]? all;

    private DrivingButton[] Buttons => all ??= new[] { Gas, Brake, Left, Right, Nitro };

    public IReadOnlyList<DrivingButton> All => Buttons;

    /// <summary>The vehicles that take their player input through these controls.</summary>
    public IReadOnlyList<VehicleController> Vehicles => vehicles;

    public DrivingButton? Find(string name) => name switch
    {
        GasName => Gas, BrakeName => Brake, LeftName => Left, RightName => Right, NitroName => Nitro, _ => null,
    };

    protected override void OnCreated()
    {
        vehicles = new List<VehicleController>(); // a copied component must not share its original's list
        all = null;
        LiveInstance<DrivingButtons>.Set(this);
        RefreshVehicles();
    }

    protected override void OnDisabled()
    {
        // Held buttons must not stay down across the hold (countdown, pause); a key still held afterwards
        // presses the nitro again.
        foreach (var b in Buttons) SetHeld(b, false);
        Nitro.DevicesDown = false;
    }

    protected override void OnDestroyed()
    {
        LiveInstance<DrivingButtons>.Clear(this);
        foreach (var v in vehicles) if (v.PlayerControls == this) v.PlayerControls = null;
    }

    /// <summary>Finds the vehicles that accept player input and connects them to these controls.</summary>
    public void RefreshVehicles()
    {
        foreach (var v in vehicles) if (v.PlayerControls == this) v.PlayerControls = null;
        vehicles.Clear();
        foreach (var v in Runtime.FindObjectsOfType<VehicleController>())
        {
            if (!v.AcceptsPlayerInput) continue;
            vehicles.Add(v);
            v.PlayerControls = this;
        }
    }

    /// <summary>
    /// Lets a UI widget stand for button <paramref name="name"/>: holding the widget holds the button (sliding off
    /// lets it go, as touch buttons do). The component stops hit-testing the pointer itself.
    /// </summary>
    public void Bind(string name, UiSelectable widget)
    {
        var b = Find(name) ?? throw new ArgumentException($"There is no driving button named '{name}'.", nameof(name));
        b.Widget = widget;
        HandlePointer = false;
        widget.PointerDown.AddListener(() =>
        {
            if (Toggles(b)) { if (IsActiveAndEnabled) Flip(b); return; }
            b.ReleasedWhileHeld = false;
            Press(name);
        });
        widget.PointerUp.AddListener(() => { if (!Toggles(b)) Release(name); });
    }

    /// <summary>The button is switched by presses rather than held (the nitro, by the setting).</summary>
    private bool Toggles(DrivingButton b) => b == Nitro && SteeringInputSettings.NitroMode == PressMode.Toggle;

    // A switched button stays on by itself: it counts as held by a device until a press, or the empty gauge, lets go.
    private void Flip(DrivingButton b)
    {
        if (b.IsHeld) SetHeld(b, false);
        else { SetHeld(b, true); b.HeldByDevice = true; }
    }

    public void Press(string name)
    {
        if (!IsActiveAndEnabled) return;
        if (Find(name) is { } b) SetHeld(b, true);
    }

    /// <summary>Lets the button go. One still held by a finger or a key stays up until that lets go and presses
    /// again (the empty nitro gauge relies on this).</summary>
    public void Release(string name)
    {
        if (Find(name) is not { } b) return;
        if (b.Widget is { IsHeld: true }) b.ReleasedWhileHeld = true;
        SetHeld(b, false);
    }

    /// <summary>
    /// Shift and the gamepad's nitro button press and release the "NOS" button as a finger would, so that whoever
    /// watches the button (the nitro gauge) sees every device. Called each frame and by the cars before they read
    /// their inputs; calling it again with the same input changes nothing.
    /// </summary>
    public void FollowNitroDevices(InputState input)
    {
        if (!IsActiveAndEnabled) return;
        var b = Nitro;
        bool down = PlayerInputReader.NitroHeld(input);
        if (down == b.DevicesDown) return;
        b.DevicesDown = down;
        if (Toggles(b))
        {
            if (down) Flip(b);
            return;
        }
        if (down)
        {
            SetHeld(b, true);
            b.HeldByDevice = true;
        }
        else if (b.HeldByDevice)
        {
            b.HeldByDevice = false;
            bool finger = b.HeldByPointer || (b.Widget is { IsHeld: true } w && w.IsActiveAndEnabled && !b.ReleasedWhileHeld);
            if (!finger) SetHeld(b, false);
        }
    }

    private void SetHeld(DrivingButton b, bool held)
    {
        if (b.IsHeld == held) return;
        b.IsHeld = held;
        if (!held) { b.HeldByPointer = false; b.HeldByDevice = false; }
        if (held) ButtonPressed?.Invoke(b.Name);
        else ButtonReleased?.Invoke(b.Name);
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        FollowNitroDevices(input);
        foreach (var b in Buttons)
        {
            if (b.Widget == null || Toggles(b)) continue;
            bool widgetDown = b.Widget.IsHeld && b.Widget.IsActiveAndEnabled;
            if (!widgetDown) b.ReleasedWhileHeld = false;
            SetHeld(b, (widgetDown && !b.ReleasedWhileHeld) || b.HeldByDevice);
        }
        if (!HandlePointer) return;
        bool down = input.GetPointer();
        var pos = input.PointerPosition;
        var screen = input.ScreenSize;
        foreach (var b in Buttons)
        {
            bool over = down && b.Area.Contains(pos, screen);
            if (Toggles(b))
            {
                if (over && input.GetPointerPressed()) Flip(b);
                continue;
            }
            if (over && !b.IsHeld && input.GetPointerPressed()) { SetHeld(b, true); b.HeldByPointer = true; }
            else if (b.HeldByPointer && !over)
            {
                b.HeldByPointer = false;
                if (!b.HeldByDevice) SetHeld(b, false);
            }
        }
    }

    /// <summary>
    /// Shows the widgets the chosen steering needs: the left and right buttons for button steering, the wheel for
    /// wheel steering, neither for tilt. Call after the setting changes (the level scenes do when they start).
    /// </summary>
    public void ApplySteeringLayout()
    {
        var method = SteeringInputSettings.Method;
        Left.Widget?.SceneObject.SetActive(method == SteeringMethod.Buttons);
        Right.Widget?.SceneObject.SetActive(method == SteeringMethod.Buttons);
        SteeringWheel?.SceneObject.SetActive(method == SteeringMethod.SteeringWheel);
    }

    protected override void OnEnabled() => ApplySteeringLayout();

    /// <summary>True when the pointer is over one of the buttons (so the tilt stand-in ignores it).</summary>
    public bool PointerOverButton(System.Numerics.Vector2 pointer, System.Numerics.Vector2 screen)
    {
        foreach (var b in Buttons)
            if (b.Area.Contains(pointer, screen)) return true;
        return false;
    }
}
