using StuntDrive.Engine;

namespace StuntDrive.Game.Menus;

/// <summary>Hides <see cref="back"/> when enabled; the back key quits the app.</summary>
public class OnBack : Component
{
    public SceneObject? back;

    protected override void OnEnabled() => back?.SetActive(false);

    protected override void OnFrame()
    {
        if (Runtime.Input.BackPressed) Runtime.Services.Quit();
    }
}
