using StuntDrive.Engine;

namespace StuntDrive.Game.Settings;

/// <summary>Applies the stored settings when its scene starts (every scene with a camera or a HUD carries one).</summary>
public sealed class SettingsApplier : Component
{
    protected override void OnCreated() => GameSettings.Apply();
}
