using StuntDrive.Engine;
using StuntDrive.Engine.UI;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Menus;

/// <summary>The lock over one environment button: shows the unlock price, and drops the cover once it is unlocked.</summary>
public class EnvironmentLockController : Component
{
    /// <summary>1-based environment number.</summary>
    public int EnvironmentId;

    /// <summary>The cover; shown in the layout until the environment is unlocked (code never shows it).</summary>
    public SceneObject? lockOverLay;

    public UiText? priceText;

    protected override void OnEnabled()
    {
        if (PlayerDataController.Instance?.playerData?.envioronmentList is not { } list) return;
        if (priceText != null && EnvironmentId >= 1 && EnvironmentId <= list.Count)
            priceText.Text = MenuAnalytics.Text(list[EnvironmentId - 1].UnlockPrice);
        foreach (var e in list)
            if (e != null && e.ID == EnvironmentId && !e.isLocked) lockOverLay?.SetActive(false);
    }
}
