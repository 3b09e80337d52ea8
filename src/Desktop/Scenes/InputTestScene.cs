using StuntDrive.Engine;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;

namespace StuntDrive.Desktop.Scenes;

/// <summary>
/// "input-test": prints a line for every key and pointer press and release the game sees, so the window tests can
/// send real taps through the display and count what arrived. F10 ends it ("input-test: ready" once it is up).
/// </summary>
internal static class InputTestScene
{
    public const string Name = "input-test";
    public const string ReadyLine = "input-test: ready";
    public const Key QuitKey = Key.F10;

    public static void Build(Scene scene)
    {
        new SceneObject("Camera").AddComponent<Camera>().BackgroundColor = new Color(30, 34, 44);
        var canvas = Ui.Canvas("Canvas");
        Ui.Text(canvas, "Hint", "Input test: every press is counted. F10 ends.", Ui.Top, new System.Numerics.Vector2(0, 60),
            new System.Numerics.Vector2(1000, 60), 36);
        new SceneObject("Counter").AddComponent<PressCounter>();
    }

    /// <summary>The start of the line printed for a press or release; the count follows ("input-test: Tab pressed 3").</summary>
    public static string Line(string what, bool pressed) => $"input-test: {what} {(pressed ? "pressed" : "released")}";

    private sealed class PressCounter : Component
    {
        private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        private static readonly PointerButton[] Pointers = Enum.GetValues<PointerButton>();
        private readonly Dictionary<string, int> presses = new(), releases = new();
        private int frames;
        private bool quitting;

        protected override void OnFrame()
        {
            if (++frames == 5) Print(ReadyLine);
            var input = Runtime.Input;
            foreach (var k in Keys) Count(k.ToString(), input.GetKeyPressed(k), input.GetKeyReleased(k));
            foreach (var b in Pointers) Count("Pointer" + b, input.GetPointerPressed(b), input.GetPointerReleased(b));
            if (input.GetKeyPressed(QuitKey) && !quitting)
            {
                // Half a second, so the test that sent the key has closed its display connection.
                quitting = true;
                ScheduleCall(nameof(Quit), 0.5f);
            }
        }

        public void Quit() => Runtime.Services.Quit();

        private void Count(string what, bool pressed, bool released)
        {
            if (pressed) Print($"{Line(what, true)} {presses[what] = presses.GetValueOrDefault(what) + 1}");
            if (released) Print($"{Line(what, false)} {releases[what] = releases.GetValueOrDefault(what) + 1}");
        }

        private static void Print(string line)
        {
            Console.Out.WriteLine(line);
            Console.Out.Flush();
        }
    }
}
