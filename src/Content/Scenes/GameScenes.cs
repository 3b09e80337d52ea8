using StuntDrive.Engine;

namespace StuntDrive.Content.Scenes;

/// <summary>
/// Every scene the game ships, registered by name in one place. The executable calls <see cref="RegisterAll"/>
/// and adds only its own diagnostic scenes; nothing else registers game scenes.
/// </summary>
/// <remarks>
/// The splash scene and the menu scene "UIScene" join <see cref="All"/> when they are built, each with its builder;
/// the splash then becomes <see cref="Default"/>, since the game starts there.
/// </remarks>
public static class GameScenes
{
    /// <summary>The scene the game starts in when none is asked for: the sandbox, until the splash exists.</summary>
    public const string Default = SandboxScene.Name;

    /// <summary>Each game scene with the call that registers its builder.</summary>
    private static readonly (string Name, Action<Runtime> Register)[] All =
    {
        (SandboxScene.Name, SandboxScene.Register),
        (LevelScene.Harbour, r => r.Scenes.Register(LevelScene.Harbour, s => LevelScene.Build(s, LevelCatalog.Shipped))),
        (LevelScene.Endless, r => r.Scenes.Register(LevelScene.Endless, s => LevelScene.Build(s, LevelCatalog.Shipped))),
        (Game.Runs.RunSession.ReplayScene, r => ReplayScene.Register(r, LevelCatalog.Shipped)),
    };

    /// <summary>The names of the game's scenes, in registration order.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(All, s => s.Name);

    public static void RegisterAll(Runtime runtime)
    {
        foreach (var (_, register) in All) register(runtime);
    }
}
