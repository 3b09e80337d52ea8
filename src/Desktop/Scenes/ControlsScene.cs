using StuntDrive.Content.Scenes;
using StuntDrive.Engine;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;

namespace StuntDrive.Desktop.Scenes;

/// <summary>"controls": the controls screen on its own, on the running game's bindings and settings file (Back quits).</summary>
internal static class ControlsScene
{
    public const string Name = "controls";

    public static void Build(Scene scene)
    {
        new SceneObject("Camera").AddComponent<Camera>().BackgroundColor = new Color(34, 44, 66);
        var canvas = Ui.Canvas("Controls Canvas");
        var runtime = Runtime.Current;
        ControlsPanel.Build(canvas, ControlSettingsModel.ForRuntime(runtime), () => runtime.Services.Quit());
    }
}
