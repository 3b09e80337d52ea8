/*
 * Starts a headless game in the menu scene and gives tests short ways to press, click, wait and
 * look. The constructor registers the scenes, runs the caller's hook, loads the scene and steps
 * two frames, so a test begins with a menu that is already up. The properties read the game's
 * statics afresh on each use and therefore follow a change of scene. Input helpers run frames
 * themselves, so game time passes with each click or key.
 */
using System.Numerics;
using StuntDrive.Content.Scenes;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.Services;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Menus;
using StuntDrive.Game.State;

namespace StuntDrive.Content.Tests.Scenes;

/// <summary>The game headless on an in-memory data folder, in the menu scene, driven by keys and clicks.</summary>
internal sealed class MenuRig : IDisposable
{
    public const string DataFolder = "/data";

    /// <summary>
    /// Open to tests so that a second rig can be given the same files and read what the first one
    /// saved.
    /// </summary>
    public readonly MemoryFileSystem Files;
    public readonly HeadlessHost Host;

    public MenuRig(MemoryFileSystem? files = null, Action<Runtime>? beforeEntry = null, string scene = "UIScene")
    {
        Files = files ?? new MemoryFileSystem();
        Host = new HeadlessHost(new RuntimeOptions { DataFolder = DataFolder, FileSystem = Files, LogToConsole = false, LogToFile = false, Seed = 2 });
        GameScenes.RegisterAll(Host.Runtime);
        // Runs after the scenes are registered and before one is loaded: the place for what the
        // menu must find on entry.
        beforeEntry?.Invoke(Host.Runtime);
        Host.Runtime.Scenes.Load(scene);
        Host.RunFrames(2);
    }

    public Runtime Runtime => Host.Runtime;
    /// <summary>
    /// Throws where no main menu is alive, as in a level; Screen, Popup and Shown go through it and
    /// throw too.
    /// </summary>
    public MainMenuManager Menu => MainMenuManager.Instance ?? throw new InvalidOperationException("no main menu");
    public PlayerDataSerializeable Record => PlayerDataController.Instance!.playerData!;
    public MenuNames Screen => Menu.currentMenuName;
    /// <summary>
    /// Asks for visibility first, so a closed popup reads as null.
    /// </summary>
    public SubMenuNames? Popup => Menu.isSubMenuVisible ? Menu.currentSubMenu : null;
    public bool Quit => Runtime.Services.QuitRequested;

    public T Find<T>() where T : class => Runtime.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    /// <summary>Which of the five screens are shown.</summary>
    public MenuNames[] Shown() => Enum.GetValues<MenuNames>().Where(n => Menu.menusList[(int)n]!.ActiveSelf).ToArray();

    public void Frames(int n = 1) => Host.RunFrames(n);

    /// <summary>
    /// Rounds up to whole frames at 60 a second: 0.25 s is 15 frames and 0.01 s is one.
    /// </summary>
    public void Seconds(float s) => Host.RunFrames((int)MathF.Ceiling(s * 60f));

    public void Back()
    {
        Host.Input.Tap(Key.Escape);
        Frames(2);
    }

    /// <summary>Clicks the middle of the named button, as a player's pointer does (1280x720 window).</summary>
    public void Click(string buttonName)
    {
        var button = Runtime.FindObjectsOfType<UiButton>().FirstOrDefault(b => b.SceneObject.Name == buttonName && b.IsActiveAndEnabled)
                     ?? throw new InvalidOperationException($"no visible button '{buttonName}'");
        // Runs a frame before reading the rectangle, so that a panel just opened has its layout.
        Frames(1);
        var centre = button.ScreenRect.Center;
        Host.Input.PointerPosition = centre;
        Frames(1);
        Host.Input.Click(centre);
        Frames(3);
    }

    /// <summary>Enter on the focused button.</summary>
    public void Confirm()
    {
        Host.Input.Tap(Key.Enter, 2);
        Frames(3);
    }

    /// <summary>
    /// Adds no separator: "a.dat" would be looked up as "/dataa.dat".
    /// </summary>
    public bool FileExists(string name) => Files.FileExists(DataFolder + name);

    public void Dispose() => Host.Dispose();
}
