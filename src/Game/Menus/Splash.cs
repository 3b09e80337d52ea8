using StuntDrive.Engine;

namespace StuntDrive.Game.Menus;

/// <summary>The splash screen: 3 s after it starts, the menu scene starts loading.</summary>
public class Splash : Component
{
    public const string MenuScene = "UIScene";
    public const float Delay = 3f;

    protected override void OnStarted() => ScheduleCall(nameof(LoadScene), Delay);

    public void LoadScene() => Runtime.Scenes.LoadInBackground(MenuScene);
}
