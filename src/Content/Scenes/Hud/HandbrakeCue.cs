using StuntDrive.Engine;
using StuntDrive.Vehicles.Input;

namespace StuntDrive.Content.Scenes.Hud;

/// <summary>Shows its object while the handbrake is switched on by the toggle setting (it stays on untouched).</summary>
public sealed class HandbrakeCue : Component
{
    public SceneObject? Label;

    protected override void OnLateFrame()
    {
        bool on = PlayerInputReader.HandbrakeLatched;
        if (Label != null && Label.ActiveSelf != on) Label.SetActive(on);
    }
}
