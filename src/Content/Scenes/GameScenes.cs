using StuntDrive.Engine;

namespace StuntDrive.Content.Scenes;

/// <summary>
/// Every scene the game ships, registered by name in one place. The executable calls <see cref="RegisterAll"/>
/// and adds only its own diagnostic scenes; nothing else registers game scenes.
/// </summary>
public static class GameScenes
{
    /// <summary>The scene the game starts in when none is asked for: the splash, which opens the menu.</summary>
    public const string Default = Menus.SplashScene.Name;

    /// <summary>Each game scene with the call that registers its builder.</summary>
    private static readonly (string Name, Action<Runtime> Register)[] All =
    {
        (Menus.SplashScene.Name, Menus.SplashScene.Register),
        (Menus.MenuScene.Name, Menus.MenuScene.Register),
        (SandboxScene.Name, SandboxScene.Register),
        (LevelScene.Harbour, r => r.Scenes.Register(LevelScene.Harbour, s => LevelScene.Build(s, LevelCatalog.Shipped))),
        (LevelScene.Endless, r => r.Scenes.Register(LevelScene.Endless, s => LevelScene.Build(s, LevelCatalog.Shipped))),
        (Game.Runs.RunSession.ReplayScene, r => ReplayScene.Register(r, LevelCatalog.Shipped)),
    };

    /// <summary>The names of the game's scenes, in registration order.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(All, s => s.Name);

    /// <summary>Registers every game scene, and takes the release's settings for the run (the store page).</summary>
    public static void RegisterAll(Runtime runtime)
    {
        foreach (var (_, register) in All) register(runtime);
        Data.StoreSettings.Apply(runtime);
    }
}
