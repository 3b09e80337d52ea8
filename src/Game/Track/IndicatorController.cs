using StuntDrive.Engine;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Track;

/// <summary>A prop that is not shown in the level mode (the progress record's current mode 1).</summary>
public sealed class IndicatorController : Component
{
    protected override void OnStarted()
    {
        if (PlayerDataController.Instance?.playerData is { CurrentMode: 1 }) SceneObject.SetActive(false);
    }
}
