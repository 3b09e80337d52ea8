using System.Globalization;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Menus;

/// <summary>
/// A paint button: owned per car (stored key "CarId&lt;car&gt;OwnedColor&lt;RGBA text&gt;"), bought with cash; an
/// owned paint goes on the car when clicked. A price below 1 is owned as soon as the button is shown.
/// </summary>
public class Zdr_ModificationColor : Component
{
    public const string Unlocked = "UNLOCKED";

    public Color pickedColor = Color.White;
    public int colorPrice;
    public bool unlocked;
    public UiText? priceLabel;
    public UiImage? priceImage;
    public PlayerDataSerializeable? playerData;

    private string? priceText;

    protected override void OnStarted()
    {
        priceLabel ??= GetComponentInChildren<UiText>(true);
        priceImage ??= priceLabel?.SceneObject.GetComponentInParent<UiImage>(true);
        playerData = PlayerDataController.Instance?.playerData;
    }

    /// <summary>The colour as its key writes it.</summary>
    public static string ColorText(Color c) => string.Format(CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})",
        c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public static string OwnershipKey(int vehicle, Color c) =>
        "CarId" + vehicle.ToString(CultureInfo.InvariantCulture) + "OwnedColor" + ColorText(c);

    private string Key => OwnershipKey(playerData?.CurrentSelectedVehicle ?? 0, pickedColor);

    public void OnClick()
    {
        if (unlocked)
        {
            Handler()?.ChangeChassisColor(pickedColor);
            return;
        }
        // A bought paint goes on at once (+): the player sees what was paid for.
        if (BuyColor()) Handler()?.ChangeChassisColor(pickedColor);
    }

    /// <summary>Buys the paint when the cash covers it; true when bought.</summary>
    public bool BuyColor()
    {
        playerData ??= PlayerDataController.Instance?.playerData;
        if (playerData == null || colorPrice > playerData.PlayerCash) return false;
        Handler()?.BuyProperty(colorPrice, Key);
        return true;
    }

    protected override void OnFrame()
    {
        if (playerData == null) return;
        var settings = Runtime.Services.Settings;
        var key = Key;
        if (colorPrice < 1 && !unlocked)
        {
            settings.SetInt(key, 1);
            unlocked = true;
        }
        unlocked = settings.HasKey(key);
        ShowPrice(unlocked);
    }

    private void ShowPrice(bool owned)
    {
        priceImage?.SceneObject.SetActive(!owned);
        if (priceLabel == null) return;
        var text = owned ? Unlocked : priceText ??= colorPrice.ToString(CultureInfo.InvariantCulture);
        if (priceLabel.Text != text) priceLabel.Text = text;
    }

    private Zdr_ModHandler? Handler() => Runtime.FindObjectOfType<Zdr_ModHandler>();
}
