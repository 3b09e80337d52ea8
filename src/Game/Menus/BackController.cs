using StuntDrive.Engine;

namespace StuntDrive.Game.Menus;

/// <summary>For a level scene: the back key returns to the menu scene at once (nothing is saved or paused).</summary>
public class BackController : Component
{
    protected override void OnFrame()
    {
        if (Runtime.Input.BackPressed) Runtime.Scenes.Load(Splash.MenuScene);
    }
}
