/*
 * Checks how screen rectangles follow from anchor, offset, size and window. The layout tests call
 * UiSystem.Layout with a chosen window size and read ScreenRect afterwards, so no frame has to
 * run. Sizes are in units of a 1280x720 reference, scaled by the smaller of width / 1280 and
 * height / 720. The fill test skips layout and hands FilledRect a rectangle of its own.
 */
using System.Numerics;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.UI;
using Color = StuntDrive.Engine.Rendering.Color;

namespace StuntDrive.Engine.Tests.UI;

public class UiLayoutTests
{
    // anchor name, window size, expected rect (x, y, w, h) of a 200x100 box placed 10,20 in from that anchor.
    public static TheoryData<string, float, float, float, float, float, float> Cases => new()
    {
        { "TopLeft", 1280, 720, 10, 20, 200, 100 },
        { "BottomRight", 1280, 720, 1280 - 10 - 200, 720 - 20 - 100, 200, 100 },
        { "Center", 1280, 720, 640 - 100 + 10, 360 - 50 + 20, 200, 100 },
        { "TopLeft", 1920, 1080, 15, 30, 300, 150 },                      // 1.5x window: everything 1.5x
        { "BottomRight", 1920, 1080, 1920 - 15 - 300, 1080 - 30 - 150, 300, 150 },
        { "TopRight", 2560, 720, 2560 - 10 - 200, 20, 200, 100 },         // wider window: scale by height, stick to the edge
        { "Center", 640, 720, 320 - 50 + 5, 360 - 25 + 10, 100, 50 },     // narrow window: scale by width
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Fixed_size_boxes_keep_to_their_anchor_and_scale_with_the_window(string anchorName, float w, float h, float x, float y, float rw, float rh)
    {
        using var host = new HeadlessHost();
        // Looks the anchor up by name among the public fields of Ui; a misspelt name in Cases
        // fails here with a null reference.
        var anchor = (Vector2)typeof(Ui).GetField(anchorName)!.GetValue(null)!;
        var canvas = Ui.Canvas("Canvas");
        // Position points inward from the anchor: +x from the left, -x from the right.
        var inward = new Vector2(anchor.X < 0.5f ? 10 : anchor.X > 0.5f ? -10 : 10, anchor.Y < 0.5f ? 20 : anchor.Y > 0.5f ? -20 : 20);
        var box = Ui.Panel(canvas, "Box", anchor, inward, new Vector2(200, 100), Color.White);
        UiSystem.Of(host.Runtime).Layout(new Vector2(w, h));
        var r = box.ScreenRect;
        // Rounding to two decimals keeps float noise from the scaling out of an exact comparison.
        Assert.Equal(new UiRect(x, y, rw, rh), r with { X = MathF.Round(r.X, 2), Y = MathF.Round(r.Y, 2), Width = MathF.Round(r.Width, 2), Height = MathF.Round(r.Height, 2) });
    }

    [Fact]
    public void Stretched_and_nested_elements_follow_their_parent_and_inactive_branches_are_left_out()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas("Canvas");
        var popup = Ui.Panel(canvas, "Popup", Ui.Center, Vector2.Zero, new Vector2(600, 400), Color.Black);
        var inner = Ui.Add<UiPanel>(popup, "Inner", Ui.Center, Vector2.Zero, Vector2.Zero);
        inner.Stretch(20);
        var label = Ui.Text(inner, "Label", "Hi", Ui.Bottom, new Vector2(0, -10), new Vector2(100, 40));
        var hidden = Ui.Panel(canvas, "Hidden", Ui.Center, Vector2.Zero, new Vector2(50, 50), Color.Black);
        hidden.SceneObject.SetActive(false);

        var items = UiSystem.Of(host.Runtime).Layout(new Vector2(2560, 1440));
        // The scale is 2, so 600x400 becomes 1200x800 and (2560 - 1200) / 2 = 680 remains on the
        // left.
        Assert.Equal(new UiRect(680, 320, 1200, 800), popup.ScreenRect);
        // The margin of 20 scales too: 40 pixels off each side turns 1200x800 into 1120x720.
        Assert.Equal(new UiRect(720, 360, 1120, 720), inner.ScreenRect);
        // Hangs from the inner panel's bottom edge at 360 + 720 = 1080, less the scaled offset of
        // 20 and height of 80.
        Assert.Equal(new UiRect(1280 - 100, 1080 - 20 - 80, 200, 80), label.ScreenRect);
        Assert.Equal(2f, label.LayoutScale);
        // The order counts: parents come before their children, and the inactive panel is missing.
        Assert.Equal(new UiElement[] { canvas, popup, inner, label }, items.Select(i => i.Element).ToArray());
    }

    [Fact]
    public void Fill_amount_is_clamped_and_crops_the_image_from_its_origin()
    {
        using var host = new HeadlessHost();
        var img = Ui.Image(Ui.Canvas("C"), "Bar", Ui.TopLeft, Vector2.Zero, new Vector2(200, 20), Color.Red);
        img.FillMethod = FillMethod.Horizontal;
        var r = new UiRect(100, 50, 200, 20);
        img.FillAmount = 1.7f;
        Assert.Equal(1f, img.FillAmount);
        // NaN passes through an ordinary clamp unchanged, so it needs its own rule and ends at 0.
        img.FillAmount = float.NaN;
        Assert.Equal(0f, img.FillAmount);
        img.FillAmount = 0.25f;
        Assert.Equal(new UiRect(100, 50, 50, 20), img.FilledRect(r));
        img.FillReversed = true;
        // Measured from the right edge: 300 - 50 = 250.
        Assert.Equal(new UiRect(250, 50, 50, 20), img.FilledRect(r));
        img.FillMethod = FillMethod.Vertical;
        img.FillReversed = false;
        // A quarter of 20 is 5, taken from the bottom edge at 70.
        Assert.Equal(new UiRect(100, 65, 200, 5), img.FilledRect(r)); // vertical bars grow upwards
    }
}
