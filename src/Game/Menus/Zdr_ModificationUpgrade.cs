/*
 * Sells one step of the selected car's speed, handling or brake level for gold. OnEnabled fetches
 * the record and the car that the later calls work on. OnClick and BuyUpgrade test the gold, then
 * Step raises the level, takes the price and saves. OnFrame reads the level back into
 * fullyUpgraded, which OnClick tests, and updates the price display.
 */
using System.Globalization;
using StuntDrive.Engine;
using StuntDrive.Engine.UI;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Menus;

/// <summary>
/// An upgrade-step button: speed, handling or brake, one step for gold, five steps at most per statistic. Siren,
/// NOS and Turbo buttons take nothing and change nothing.
/// </summary>
public class Zdr_ModificationUpgrade : Component
{
    public const int MaxSteps = 5;
    public const string Upgraded = "UPGRADED";

    public UpgradeClass upgradeClass;
    public int upgradePrice;
    public bool fullyUpgraded;
    public UiText? priceLabel;
    public UiImage? priceImage;
    public PlayerDataSerializeable? playerData;
    public PlayerCar? applier;

    private string? priceText;

    protected override void OnCreated() => priceImage ??= priceLabel?.SceneObject.GetComponentInParent<UiImage>(true);

    protected override void OnEnabled()
    {
        playerData = PlayerDataController.Instance?.playerData;
        applier = Selected();
    }

    private PlayerCar? Selected()
    {
        var cars = playerData?.CarsList;
        // Vehicle numbers start at 1, so vehicle 3 is cars[2]; without a record the index is -1
        // and the result null.
        int i = (playerData?.CurrentSelectedVehicle ?? 0) - 1;
        return cars != null && i >= 0 && i < cars.Count ? cars[i] : null;
    }

    public void OnClick()
    {
        if (playerData == null || playerData.PlayerGold < upgradePrice || fullyUpgraded) return;
        Step();
    }

    public void BuyUpgrade()
    {
        // Does not test fullyUpgraded: Step keeps the level limit and takes no gold at the
        // maximum.
        if (playerData == null || playerData.PlayerGold < upgradePrice) return;
        Step();
    }

    private void Step()
    {
        if (applier == null || playerData == null) return;
        bool bought = false;
        // The guards stop each level at MaxSteps: 4 becomes 5, but at 5 no case matches, bought
        // stays false and no gold is taken.
        switch (upgradeClass)
        {
            case UpgradeClass.Speed when applier.SpeedLevel < MaxSteps: applier.SpeedLevel += 1; bought = true; break;
            case UpgradeClass.Handling when applier.handlingLevel < MaxSteps: applier.handlingLevel += 1; bought = true; break;
            case UpgradeClass.Brake when applier.brakinglevel < MaxSteps: applier.brakinglevel += 1; bought = true; break;
        }
        if (!bought) return;
        playerData.PlayerGold -= upgradePrice;
        // Saved with the step (+): a bought step must not be lost to a quit before the record's next save.
        PlayerDataController.Instance?.Save();
        MainMenuManager.Instance?.RefreshData();
    }

    private float Level => upgradeClass switch
    {
        UpgradeClass.Speed => applier?.SpeedLevel ?? 0f,
        UpgradeClass.Handling => applier?.handlingLevel ?? 0f,
        UpgradeClass.Brake => applier?.brakinglevel ?? 0f,
        _ => 0f,
    };

    protected override void OnFrame()
    {
        // The other classes have no level here, so their flag keeps the value it was given.
        if (upgradeClass is UpgradeClass.Speed or UpgradeClass.Handling or UpgradeClass.Brake) fullyUpgraded = Level >= MaxSteps;
        priceImage?.SceneObject.SetActive(!fullyUpgraded);
        if (priceLabel == null) return;
        // The price is formatted once and kept in priceText, so later frames make no new string.
        var text = fullyUpgraded ? Upgraded : priceText ??= upgradePrice.ToString(CultureInfo.InvariantCulture);
        if (priceLabel.Text != text) priceLabel.Text = text;
    }
}
