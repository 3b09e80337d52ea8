using System.Numerics;
using StuntDrive.Content.Scenes.Hud;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Results;

namespace StuntDrive.Content.Scenes.Results;

/// <summary>
/// The level-up popup, placed by the menu scene: the new rank in a badge, the gold it pays, and one button that
/// collects both and closes the popup. Built inactive; showing it takes the record and fills in the numbers.
/// </summary>
public static class LevelUpPopup
{
    public const string CollectButton = "Level Up Collect";

    /// <summary>
    /// Builds the popup (inactive) over the whole of <paramref name="parent"/>. <paramref name="collected"/>, when
    /// given, closes it after the reward is paid and hears the gold held before (the menu counts the balance up from
    /// there); without it the popup closes itself.
    /// </summary>
    public static LevelUpMenuManager Build(Component parent, Action<int>? collected = null)
    {
        var dim = Ui.Panel(parent, "Level Up", Ui.Center, Vector2.Zero, Vector2.Zero, ResultsScreen.Dim);
        dim.Stretch();
        dim.SceneObject.SetActive(false);
        var box = Ui.Panel(dim, "Level Up Box", Ui.Center, Vector2.Zero, new Vector2(520, 440), ResultsScreen.CardColour);
        box.Roundness = 0.08f;
        box.BorderColor = ResultsScreen.Gold;
        box.BorderWidth = 2f;

        var title = Ui.Text(box, "Level Up Title", "RANK UP!", Ui.Top, new Vector2(0, 22), new Vector2(480, 58), 50f);
        title.Bold = true;
        title.Color = ResultsScreen.Gold;
        Ui.Text(box, "Level Up Text", "You reached rank", Ui.Top, new Vector2(0, 84), new Vector2(480, 30), 24f).Color = ResultsScreen.Soft;

        var badge = Ui.Panel(box, "Rank Badge", Ui.Top, new Vector2(0, 122), new Vector2(132, 132), new Color(40, 34, 20, 255));
        badge.Roundness = 1f;
        badge.BorderColor = ResultsScreen.Gold;
        badge.BorderWidth = 4f;
        var rank = Ui.Text(badge, "Rank", "", Ui.Center, Vector2.Zero, new Vector2(132, 132), 68f);
        rank.Bold = true;

        var row = Ui.Add<UiElement>(box, "Reward Row", Ui.Top, new Vector2(0, 270), new Vector2(300, 52));
        Ui.Image(row, "Coin", Ui.Left, new Vector2(40, 0), new Vector2(42, 42), Color.White, ResultSprites.Coin).RaycastTarget = false;
        var plus = Ui.Text(row, "Reward Plus", "+", Ui.Left, new Vector2(90, 0), new Vector2(24, 52), 40f, TextAlign.Right);
        plus.Bold = true;
        plus.Color = ResultsScreen.Gold;
        var coins = Ui.Text(row, "Reward", "", Ui.Left, new Vector2(116, 0), new Vector2(90, 52), 40f, TextAlign.Left);
        coins.Bold = true;
        coins.Color = ResultsScreen.Gold;
        Ui.Text(row, "Reward Caption", "GOLD", Ui.Left, new Vector2(196, 4), new Vector2(90, 44), 24f, TextAlign.Left).Color = ResultsScreen.Soft;

        var manager = dim.SceneObject.AddComponent(new LevelUpMenuManager { requiredCoins = coins, rankText = rank });
        var collect = Ui.Button(box, CollectButton, "COLLECT", Ui.Bottom, new Vector2(0, -30), new Vector2(260, 66), () =>
        {
            int before = manager.playerData?.PlayerGold ?? 0;
            manager.giveReward();
            if (collected != null) collected(before);
            else dim.SceneObject.SetActive(false);
        });
        collect.FontSize = 30f;
        ResultsScreen.StylePrimary(collect);
        dim.SceneObject.AddComponent(new FocusOnShow { First = collect });
        return manager;
    }
}
