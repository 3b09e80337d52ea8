using System.Numerics;
using BenchmarkDotNet.Attributes;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.UI;
using Color = StuntDrive.Engine.Rendering.Color;

namespace StuntDrive.Benchmarks;

/// <summary>
/// What the UI adds to a frame: a level-selection-sized menu (25 level buttons with labels, 19 hidden popups with
/// a panel, a text and two buttons each, a header) laid out, hit-tested and navigated every frame, against the
/// same frame with no UI as the baseline. The window lays the UI out once more to draw it (the Layout row).
/// </summary>
[MemoryDiagnoser]
public class RenderUiBenchmarks
{
    private HeadlessHost bare = null!, menu = null!;
    private UiSystem ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        bare = new HeadlessHost(new RuntimeOptions { LogToConsole = false, LogToFile = false });
        new SceneObject("Nothing");
        bare.RunFrames(10);

        menu = new HeadlessHost(new RuntimeOptions { LogToConsole = false, LogToFile = false });
        var canvas = Ui.Canvas("Menu");
        Ui.Text(canvas, "Title", "Select a level", Ui.Top, new Vector2(0, 30), new Vector2(600, 60), 48);
        for (int i = 0; i < 25; i++)
        {
            var b = Ui.Button(canvas, $"Level {i + 1}", $"{i + 1}", Ui.TopLeft, new Vector2(140 + i % 5 * 210, 130 + i / 5 * 110), new Vector2(180, 90));
            Ui.Text(b, "Stars", "***", Ui.Bottom, new Vector2(0, -6), new Vector2(160, 24), 20);
        }
        for (int p = 0; p < 19; p++)
        {
            var popup = Ui.Panel(canvas, $"Popup {p}", Ui.Center, Vector2.Zero, new Vector2(700, 420), new Color(0, 0, 0, 200));
            Ui.Text(popup, "Message", "Unlock this level?", Ui.Top, new Vector2(0, 40), new Vector2(600, 60));
            Ui.Button(popup, "Yes", "Yes", Ui.Bottom, new Vector2(-150, -40), new Vector2(220, 80));
            Ui.Button(popup, "No", "No", Ui.Bottom, new Vector2(150, -40), new Vector2(220, 80));
            popup.SceneObject.SetActive(false);
        }
        menu.Input.PointerPosition = new Vector2(700, 400);
        menu.RunFrames(10);
        ui = UiSystem.Of(menu.Runtime);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bare.Dispose();
        menu.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutUi() => bare.Frame();

    [Benchmark]
    public void FrameWithMenu() => menu.Frame();

    [Benchmark]
    public int Layout() => ui.Layout(new Vector2(1920, 1080)).Count;
}
