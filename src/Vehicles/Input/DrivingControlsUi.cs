using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;

namespace StuntDrive.Vehicles.Input;

/// <summary>
/// Builds the on-screen driving controls on a UI canvas: brake and gas at the bottom right with "NOS" above them,
/// left and right at the bottom left, and the steering wheel's area in the same corner (shown when the wheel is
/// the chosen steering). The returned component sits on the group object, so deactivating that object hides and
/// holds the controls together.
/// </summary>
public static class DrivingControlsUi
{
    public static DrivingButtons Build(Component parent)
    {
        var group = Ui.Add<UiElement>(parent, "Driving Controls", Ui.Center, Vector2.Zero, Vector2.Zero);
        group.Stretch();
        var buttons = group.SceneObject.AddComponent<DrivingButtons>();

        var size = new Vector2(130, 130);
        Bind(buttons, group, DrivingButtons.LeftName, "<", Ui.BottomLeft, new Vector2(30, -30), size);
        Bind(buttons, group, DrivingButtons.RightName, ">", Ui.BottomLeft, new Vector2(180, -30), size);
        Bind(buttons, group, DrivingButtons.BrakeName, "BRAKE", Ui.BottomRight, new Vector2(-180, -30), size);
        Bind(buttons, group, DrivingButtons.GasName, "GAS", Ui.BottomRight, new Vector2(-30, -30), size);
        var nos = Bind(buttons, group, DrivingButtons.NitroName, "NOS", Ui.BottomRight, new Vector2(-30, -180), new Vector2(130, 90));
        nos.NormalColor = new Color(30, 90, 170, 230);

        var wheelImage = Ui.Image(group, "Steering Wheel", Ui.BottomLeft, new Vector2(40, -30), new Vector2(250, 250), new Color(44, 52, 68, 200));
        var wheel = wheelImage.SceneObject.AddComponent<SteeringWheelControl>();
        wheel.Image = wheelImage;
        buttons.SteeringWheel = wheel;
        buttons.ApplySteeringLayout();
        return buttons;
    }

    private static UiButton Bind(DrivingButtons buttons, Component parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Anchored at a corner with the pivot there too, so the offsets read as margins from that corner.
        var b = Ui.Button(parent, name, caption, anchor, position, size);
        b.FontSize = name == DrivingButtons.NitroName ? 30f : 34f;
        buttons.Bind(name, b);
        return b;
    }
}
