using StuntDrive.Engine;

namespace StuntDrive.Desktop.Scenes;

/// <summary>Every scene the executable can start in, by name.</summary>
public static class SceneCatalog
{
    public const string Sandbox = "sandbox";

    /// <summary>The game's scenes (registered by the content) and the window's own demo and test scenes.</summary>
    public static void RegisterAll(Runtime runtime)
    {
        runtime.Scenes.Register(RenderDemoScene.Name, RenderDemoScene.Build);
        runtime.Scenes.Register(UiTestScene.Name, UiTestScene.Build);
        runtime.Scenes.Register(CaptureTestScene.Name, CaptureTestScene.Build);
        runtime.Scenes.Register(RenderTestScene.Name, RenderTestScene.Build);
        runtime.Scenes.Register(ParticleTestScene.Name, ParticleTestScene.Build);
        runtime.Scenes.Register(InputTestScene.Name, InputTestScene.Build);
        Content.Scenes.SandboxScene.Register(runtime);
    }

    /// <summary>The scene to start in when none is named: the sandbox when there is one, else the render demo.</summary>
    public static string DefaultScene(Runtime runtime) =>
        runtime.Scenes.IsRegistered(Sandbox) ? Sandbox : RenderDemoScene.Name;
}
