namespace StuntDrive.Vehicles.Input;

/// <summary>One on-screen driving button: its name (the nitro gauge looks for "NOS"), where it sits, whether it is held.</summary>
public sealed class DrivingButton
{
    public DrivingButton(string name, ScreenArea area)
    {
        Name = name;
        Area = area;
    }

    public string Name { get; }
    public ScreenArea Area { get; set; }
    public bool IsHeld { get; internal set; }

    /// <summary>Held by the pointer (as opposed to a UI widget calling Press).</summary>
    internal bool HeldByPointer;

    /// <summary>Held by a key or gamepad button (the nitro); <see cref="DevicesDown"/> is what the devices did at
    /// the last look, so a key let go by code must be released and pressed again.</summary>
    internal bool HeldByDevice, DevicesDown;

    /// <summary>Let go by code while the finger is still on it (the empty nitro gauge does this): it stays up
    /// until the widget is released and pressed again.</summary>
    internal bool ReleasedWhileHeld;

    /// <summary>The UI widget drawn for this button, when one is bound.</summary>
    public StuntDrive.Engine.UI.UiSelectable? Widget { get; internal set; }
}
