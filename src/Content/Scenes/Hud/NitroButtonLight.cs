using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;
using StuntDrive.Vehicles.Input;

namespace StuntDrive.Content.Scenes.Hud;

/// <summary>
/// The on-screen "NOS" button lights up while the nitro burns, whoever started it (a finger, Shift, the gamepad)
/// and however (held, or switched on by the toggle setting, when nothing else shows that it is still on).
/// </summary>
public sealed class NitroButtonLight : Component
{
    public DrivingButtons? Buttons;
    public Color Lit = new(10, 130, 240, 240); // brighter than the button at rest, dark enough for its white type

    private Color? normal;

    protected override void OnLateFrame()
    {
        if (Buttons?.Nitro.Widget is not UiButton b) return;
        normal ??= b.NormalColor;
        var want = Buttons.Nitro.IsHeld ? Lit : normal.Value;
        if (b.NormalColor != want) b.NormalColor = want;
        string text = Buttons.Nitro.IsHeld && SteeringInputSettings.NitroMode == PressMode.Toggle ? "NOS ON" : "NOS";
        if (b.Text != text) b.Text = text;
    }
}
