/*
 * Sells a rim for cash and puts an owned one on the selected car. OnFrame looks up ownership again
 * each frame, so the button follows a change of car, and the resulting unlocked flag tells OnClick
 * whether to fit or buy first. Price and starting ownership come from the Zdr_Wheels catalogue;
 * payment and fitting go through Zdr_ModHandler.
 */
using System.Globalization;
using StuntDrive.Engine;
using StuntDrive.Engine.UI;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Menus;

/// <summary>
/// A rim button: owned per car (stored key "CarId&lt;car&gt;OwnedWheel&lt;index&gt;") or from the start when the
/// catalogue says so, bought with cash at the catalogue's price.
/// </summary>
public class Zdr_ModificationWheel : Component
{
    public int wheelIndex;
    public bool unlocked;
    public UiText? priceLabel;
    public UiImage? priceImage;
    public PlayerDataSerializeable? playerData;

    private string? priceText;

    protected override void OnStarted()
    {
        priceLabel ??= GetComponentInChildren<UiText>(true);
        priceImage ??= priceLabel?.SceneObject.GetComponentInParent<UiImage>(true);
        unlocked = Entry?.unlocked ?? false;
        playerData = PlayerDataController.Instance?.playerData;
    }

    private Zdr_Wheels.WheelEntry? Entry => Zdr_Wheels.Load(Runtime)?.Entry(wheelIndex);

    private int Price => Entry?.price ?? 0;

    /// <summary>
    /// Vehicle 2 with wheel 3 gives "CarId2OwnedWheel3". Rims already bought are found by this
    /// exact text, so changing the format would lose them.
    /// </summary>
    public static string OwnershipKey(int vehicle, int wheelIndex) =>
        "CarId" + vehicle.ToString(CultureInfo.InvariantCulture) + "OwnedWheel" + wheelIndex.ToString(CultureInfo.InvariantCulture);

    private string Key => OwnershipKey(playerData?.CurrentSelectedVehicle ?? 0, wheelIndex);

    public void OnClick()
    {
        // An owned rim goes on the car (+); a rim bought now goes on at once.
        if (unlocked || BuyWheel()) Runtime.FindObjectOfType<Zdr_ModHandler>()?.ChangeWheels(wheelIndex);
    }

    public bool BuyWheel()
    {
        playerData ??= PlayerDataController.Instance?.playerData;
        if (playerData == null || Price > playerData.PlayerCash) return false;
        Runtime.FindObjectOfType<Zdr_ModHandler>()?.BuyProperty(Price, Key);
        return true;
    }

    protected override void OnFrame()
    {
        if (playerData == null) return;
        var settings = Runtime.Services.Settings;
        var key = Key;
        // A free rim gets its key stored, so the HasKey test below finds it. After a change of car
        // that test first clears the flag, and the next frame stores the new car's key.
        if (Price < 1 && !unlocked)
        {
            settings.SetInt(key, 1);
            unlocked = true;
        }
        // The key's presence alone counts, not its value; a rim the catalogue unlocks needs no
        // key.
        unlocked = settings.HasKey(key) || Entry is { unlocked: true };
        priceImage?.SceneObject.SetActive(!unlocked);
        if (priceLabel == null) return;
        var text = unlocked ? Zdr_ModificationColor.Unlocked : priceText ??= Price.ToString(CultureInfo.InvariantCulture);
        if (priceLabel.Text != text) priceLabel.Text = text;
    }
}
