using StuntDrive.Content.Scenes;
using StuntDrive.Engine;

namespace StuntDrive.Desktop.Scenes;

/// <summary>
/// The scenes the executable can start in: the game's own (registered by the content) and the window's
/// diagnostic scenes. A diagnostic scene is not part of the game: it is registered only when <c>--scene</c> names
/// it, so the game's scene list never holds one.
/// </summary>
public static class SceneCatalog
{
    private static readonly (string Name, Action<Scene> Build)[] Diagnostics =
    {
        (RenderDemoScene.Name, RenderDemoScene.Build),
        (UiTestScene.Name, UiTestScene.Build),
        (CaptureTestScene.Name, CaptureTestScene.Build),
        (RenderTestScene.Name, RenderTestScene.Build),
        (ParticleTestScene.Name, ParticleTestScene.Build),
        (InputTestScene.Name, InputTestScene.Build),
        (StuntTestScene.Name, StuntTestScene.Build),
        (StuntTestScene.RainName, StuntTestScene.BuildRain),
        (AdsTestScene.Name, AdsTestScene.Build),
        (LevelUpTestScene.Name, LevelUpTestScene.Build),
        (ControlsScene.Name, ControlsScene.Build),
        (AccessCuesScene.Name, AccessCuesScene.BuildFull),
        (AccessCuesScene.LowName, AccessCuesScene.BuildLow),
    };

    public static IReadOnlyList<string> GameSceneNames => GameScenes.Names;

    public static IReadOnlyList<string> DiagnosticSceneNames { get; } = Array.ConvertAll(Diagnostics, d => d.Name);

    /// <summary>The two lists, as <c>--help</c> and the unknown-scene message give them.</summary>
    public static string Listing =>
        $"Game scenes: {string.Join(", ", GameSceneNames)}. Diagnostic scenes (window checks): {string.Join(", ", DiagnosticSceneNames)}.";

    /// <summary>
    /// Registers the game's scenes, and the requested scene too when it is a diagnostic one. Returns the scene to
    /// start in (the game's default when none is asked for), or null after telling <paramref name="error"/> that
    /// the name is unknown.
    /// </summary>
    public static string? Prepare(Runtime runtime, string? requested, TextWriter error)
    {
        GameScenes.RegisterAll(runtime);
        var name = requested ?? GameScenes.Default;
        if (runtime.Scenes.IsRegistered(name)) return name;
        foreach (var (diagnostic, build) in Diagnostics)
        {
            if (diagnostic != name) continue;
            runtime.Scenes.Register(diagnostic, build);
            return name;
        }
        error.WriteLine($"stuntdrive: unknown scene '{name}'. {Listing}");
        return null;
    }
}
