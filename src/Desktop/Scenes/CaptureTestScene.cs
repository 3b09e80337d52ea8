using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;

namespace StuntDrive.Desktop.Scenes;

/// <summary>
/// "capture-test": asks the engine for a screen capture at twice the window size (as the game's screenshot key
/// does at four times) into the data folder, then ends. The window tests check the file.
/// </summary>
internal static class CaptureTestScene
{
    public const string Name = "capture-test";
    public const string FileName = "capture-test.png";

    public static void Build(Scene scene)
    {
        new SceneObject("Camera").AddComponent<Camera>().BackgroundColor = new Color(200, 60, 40);
        var canvas = Ui.Canvas("Canvas");
        Ui.Panel(canvas, "Square", Ui.TopLeft, Vector2.Zero, new Vector2(640, 360), new Color(20, 40, 200));
        new SceneObject("Capturer").AddComponent<Capturer>();
    }

    private sealed class Capturer : Component
    {
        private int frames;

        protected override void OnFrame()
        {
            frames++;
            if (frames == 3) Runtime.Services.Capture.Request(Runtime.Services.DataPath(FileName), scale: 2);
            if (frames == 6) Runtime.Services.Quit();
        }
    }
}
