/*
 * Each enable re-reads the shared player record and writes the unlock price of its
 * `CurrentEnvironment` into the label.
 */
using StuntDrive.Engine;
using StuntDrive.Engine.UI;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Menus;

/// <summary>The environment unlock popup's price: the environment the record names as <c>CurrentEnvironment</c>.</summary>
public class EnvironmentPopupManager : Component
{
    public UiText? requiredCoins;
    public PlayerDataSerializeable? playerData;

    protected override void OnEnabled()
    {
        playerData = PlayerDataController.Instance?.playerData;
        if (playerData?.envioronmentList is not { } list || requiredCoins == null) return;
        int n = playerData.CurrentEnvironment;
        // Environment numbers start at 1, so 2 reads list[1]; 0 or a number past the list leaves
        // the old text.
        if (n >= 1 && n <= list.Count) requiredCoins.Text = MenuAnalytics.Text(list[n - 1].UnlockPrice);
    }
}
