using StuntDrive.Engine;

namespace StuntDrive.Game.Menus;

/// <summary>A minimal menu: the back key quits; two buttons load two fixed scenes.</summary>
public class MenuManager : Component
{
    protected override void OnFrame()
    {
        if (Runtime.Input.BackPressed) Runtime.Services.Quit();
    }

    public void playCarScene() => Runtime.Scenes.Load("Race_Track_01");

    public void playBikeScene() => Runtime.Scenes.Load("Race_Track_02-2");
}
