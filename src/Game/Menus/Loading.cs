using StuntDrive.Engine;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Monetization;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Menus;

/// <summary>
/// The loading screen shown while a scene loads: its bar follows the scene being built in the background, a hint
/// for the race mode, and the native ad while it is open.
/// </summary>
public class Loading : Component
{
    public UiImage? fillBar;

    /// <summary>Not read.</summary>
    public float value;

    /// <summary>The race mode's hint (may be absent).</summary>
    public SceneObject? hint;

    protected override void OnEnabled()
    {
        hint?.SetActive(MConstants.CurrentGameMode == MConstants.GAME_MODES.MULTIPLAYER);
        AdsManager.instance?.ShowHideNativeAd(true);
        OnValueUpdate(Runtime.Scenes.CurrentBackgroundLoad?.Progress ?? 0f);
    }

    protected override void OnDisabled() => AdsManager.instance?.ShowHideNativeAd(false);

    // The progress display: the bar takes the background load's progress (+: read here each frame).
    protected override void OnFrame()
    {
        if (Runtime.Scenes.CurrentBackgroundLoad is { } load) OnValueUpdate(load.Progress);
    }

    public void OnValueUpdate(float value)
    {
        if (fillBar != null) fillBar.FillAmount = value;
    }
}
