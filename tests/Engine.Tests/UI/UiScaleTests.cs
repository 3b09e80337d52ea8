using System.Numerics;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.UI;
using Color = StuntDrive.Engine.Rendering.Color;

namespace StuntDrive.Engine.Tests.UI;

/// <summary>The player's UI scale: parts grow about their anchors as far as they stay in the window and clear of each other.</summary>
public class UiScaleTests
{
    private static float Width(UiElement e) => MathF.Round(e.ScreenRect.Width, 2);

    [Fact]
    public void With_room_every_part_grows_by_the_scale_about_its_anchor_and_its_labels_with_it()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas("Canvas");
        var corner = Ui.Panel(canvas, "Corner", Ui.TopLeft, new Vector2(20, 10), new Vector2(200, 40), Color.Black);
        var label = Ui.Text(corner, "Label", "HP", Ui.Left, new Vector2(10, 0), new Vector2(60, 30), 20f);
        var other = Ui.Panel(canvas, "Other", Ui.BottomRight, new Vector2(-20, -10), new Vector2(200, 40), Color.Black);
        var fixedCanvas = Ui.Canvas("Fixed");
        fixedCanvas.UserScalable = false;
        var unscaled = Ui.Panel(fixedCanvas, "Unscaled", Ui.Center, Vector2.Zero, new Vector2(100, 100), Color.Black);
        var ui = UiSystem.Of(host.Runtime);

        ui.UserScale = 1.5f;
        ui.Layout(new Vector2(1280, 720));
        Assert.Equal(new UiRect(30, 15, 300, 60), corner.ScreenRect);
        Assert.Equal(new UiRect(45, 22.5f, 90, 45), label.ScreenRect);
        Assert.Equal(1.5f, label.LayoutScale);
        Assert.Equal(new UiRect(1280 - 30 - 300, 720 - 15 - 60, 300, 60), other.ScreenRect);
        Assert.Equal(100f, Width(unscaled));

        ui.UserScale = 0.5f; // smaller always fits
        ui.Layout(new Vector2(1280, 720));
        Assert.Equal((100f, 100f), (Width(corner), Width(unscaled)));
        ui.UserScale = float.NaN;
        Assert.Equal(1f, ui.UserScale);
        ui.UserScale = 9f;
        Assert.Equal(3f, ui.UserScale);
    }

    [Fact]
    public void Without_room_parts_stop_clear_of_each_other_and_inside_the_window_and_a_group_shares_one_scale()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas("Canvas");
        // Two corner panels 400 wide on a 1280 window: at 2x they would meet in the middle.
        var left = Ui.Panel(canvas, "Left", Ui.TopLeft, new Vector2(20, 10), new Vector2(400, 40), Color.Black);
        var right = Ui.Panel(canvas, "Right", Ui.TopRight, new Vector2(-20, 10), new Vector2(400, 40), Color.Black);
        // A group at the bottom: a wide bar and a small button, side by side.
        var group = Ui.Add<UiElement>(canvas, "Group", Ui.Center, Vector2.Zero, Vector2.Zero).Stretch();
        var bar = Ui.Panel(group, "Bar", Ui.BottomLeft, new Vector2(20, -10), new Vector2(600, 60), Color.Black);
        var button = Ui.Button(group, "Button", "GO", Ui.BottomLeft, new Vector2(640, -10), new Vector2(60, 60));
        // A popup taller than the window at 2x, and a message that floats over everything.
        var popup = Ui.Panel(canvas, "Popup", Ui.Center, Vector2.Zero, new Vector2(300, 500), Color.Black);
        popup.FloatsOver = true;
        var ui = UiSystem.Of(host.Runtime);
        ui.UserScale = 2f;
        ui.Layout(new Vector2(1280, 720));

        float gap = right.ScreenRect.X - left.ScreenRect.Right;
        Assert.InRange(gap, 7.5f, 40f); // kept apart, by about the margin
        Assert.True(Width(left) > 500f, $"the corner only grew to {Width(left)}");
        Assert.Equal(Width(left), Width(right));
        // The group: both at one scale, the button still beside the bar, everything in the window.
        Assert.Equal(bar.LayoutScale, button.LayoutScale);
        Assert.True(button.ScreenRect.X >= bar.ScreenRect.Right);
        Assert.True(button.ScreenRect.Right <= 1280 && bar.ScreenRect.Bottom <= 720);
        // The popup fits the window's height, never below its design, and it made no one smaller.
        Assert.InRange(popup.ScreenRect.Height, 500f, 720.5f);
        Assert.True(popup.ScreenRect.Height > 680f);
        Assert.True(bar.LayoutScale > 1.5f, $"the bar grew only to {bar.LayoutScale}");
    }
}
