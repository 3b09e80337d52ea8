/*
 * Checks which camera counts as the main one and which layers a camera draws. A camera that
 * renders into a UI view is passed over as main despite its higher depth, and the view has a
 * picture while that camera's object is active.
 */
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;

namespace StuntDrive.Engine.Tests.Rendering;

public class CameraViewTests
{
    [Fact]
    public void A_camera_drawn_into_a_view_never_becomes_the_main_camera_whatever_its_depth()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, LogToFile = false });
        host.Runtime.MakeCurrent();
        var main = new SceneObject("Main").AddComponent<Camera>();
        var plinth = new SceneObject("Plinth").AddComponent(new Camera { Depth = 50f, RendersToView = true });
        var view = Ui.Add<UiCameraView>(Ui.Canvas("UI"), "View", Ui.Center, default, new(200, 200));
        view.Camera = plinth;

        Assert.Same(main, Camera.Main(host.Runtime));
        Assert.True(view.HasPicture);
        plinth.SceneObject.SetActive(false);
        Assert.False(view.HasPicture);
        main.Enabled = false;
        Assert.Null(Camera.Main(host.Runtime));
    }

    /// <summary>
    /// C# takes int shift counts modulo 32, so 1 &lt;&lt; 32 equals 1 &lt;&lt; 0 and 1 &lt;&lt; -1
    /// equals 1 &lt;&lt; 31; layers 32 and -1 need a range check to be refused under a full mask.
    /// </summary>
    [Theory]
    // culling mask, layer -> drawn
    [InlineData(~0, 0, true)]
    [InlineData(~0, 31, true)]
    [InlineData(1 << 30, 30, true)]
    [InlineData(1 << 30, 0, false)]
    [InlineData(~(1 << 30), 30, false)]
    [InlineData(~0, 32, false)]
    [InlineData(~0, -1, false)]
    public void The_culling_mask_says_which_layers_a_camera_draws(int mask, int layer, bool drawn) =>
        Assert.Equal(drawn, new Camera { CullingMask = mask }.Draws(layer));
}
