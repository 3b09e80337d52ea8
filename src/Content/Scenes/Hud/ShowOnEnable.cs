using StuntDrive.Engine;

namespace StuntDrive.Content.Scenes.Hud;

/// <summary>Whenever its panel is shown: <see cref="Show"/> shown, <see cref="Hide"/> hidden (a panel opens on its first page).</summary>
public sealed class ShowOnEnable : Component
{
    public SceneObject? Show, Hide;

    protected override void OnEnabled()
    {
        Hide?.SetActive(false);
        Show?.SetActive(true);
    }
}
