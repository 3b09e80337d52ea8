using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;

namespace StuntDrive.Desktop.Scenes;

/// <summary>
/// "ui-test": one big button in the middle of the window. The window tests click it with the real mouse; the
/// handler prints a line and ends the game, and "ui-test: ready" tells them when the window is up.
/// </summary>
internal static class UiTestScene
{
    public const string Name = "ui-test";
    public const string ReadyLine = "ui-test: ready";
    public const string ClickedLine = "ui-test: button clicked";
    public const string BackLine = "ui-test: back key";

    public static void Build(Scene scene)
    {
        var camObj = new SceneObject("Camera");
        camObj.AddComponent<Camera>().BackgroundColor = new Color(30, 34, 44);
        camObj.Transform.Position = new Vector3(0, 2, -10);

        var quitter = new SceneObject("Quitter").AddComponent<DelayedQuit>();
        var canvas = Ui.Canvas("TestCanvas");
        Ui.Text(canvas, "Hint", "Click the button", Ui.Top, new Vector2(0, 60), new Vector2(800, 60), 40);
        // Reference 400x160 at the centre: window pixels 440..840 x 280..440 at 1280x720.
        var button = Ui.Button(canvas, "TestButton", "Click me", Ui.Center, Vector2.Zero, new Vector2(400, 160));
        button.FontSize = 44;
        button.OnClick.AddListener(() =>
        {
            Console.Out.WriteLine(ClickedLine);
            Console.Out.Flush();
            Log.Info(ClickedLine);
            quitter.QuitSoon();
        });
        new SceneObject("Ready").AddComponent<ReadySignal>();
    }

    /// <summary>
    /// Ends the game half a second after the click or the back key, so the test that sent them through the
    /// virtual display has closed its connection before the display goes away with the game.
    /// </summary>
    private sealed class DelayedQuit : Component
    {
        public void QuitSoon()
        {
            if (!IsCallScheduled(nameof(Quit))) ScheduleCall(nameof(Quit), 0.5f);
        }

        public void Quit() => Runtime.Services.Quit();

        protected override void OnFrame()
        {
            if (Runtime.Input.BackPressed)
            {
                Console.Out.WriteLine(BackLine);
                Console.Out.Flush();
                QuitSoon();
            }
        }
    }

    /// <summary>Prints the ready line once a few frames have been drawn.</summary>
    private sealed class ReadySignal : Component
    {
        private int frames;

        protected override void OnFrame()
        {
            if (++frames != 5) return;
            Console.Out.WriteLine(ReadyLine);
            Console.Out.Flush();
        }
    }
}
