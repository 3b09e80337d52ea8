using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Menus;

/// <summary>
/// The customisation panel: three tabs (paint, rims, upgrades) of item buttons, and the selected car's speed,
/// handling and brake as bars that glide to their values. Paint and rims are paid in cash and owned per car for
/// good (stored settings); upgrade steps are paid in gold and live in the car's entry of the record.
/// </summary>
public class Zdr_ModHandler : Component
{
    /// <summary>The active tab button's tint.</summary>
    public static readonly Color ActiveTabColor = new(166, 255, 0);

    public PlayerCar? currentApplier;
    public PlayerDataSerializeable? playerData;
    public SceneObject? colorClass;
    public SceneObject? wheelClass;
    public SceneObject? upgradesClass;
    public UiButton? bodyPaintButton;
    public UiButton? rimButton;
    public UiButton? upgradeButton;
    public Color orgButtonColor;
    public UiSlider? speedBar;
    public UiSlider? handlingBar;
    public UiSlider? brakeBar;
    public UiSlider? maxSpeedBar;
    public UiSlider? maxHandlingBar;
    public UiSlider? maxBrakeBar;
    public UiText? speedUpgradeLevel;
    public UiText? handlingUpgradeLevel;
    public UiText? brakeUpgradeLevel;

    /// <summary>The body material of vehicle k at index k - 1.</summary>
    public List<Material?> MaterialList = new();

    public Material? CurrentBodyMaterial;

    /// <summary>The rim material of vehicle k at index k - 1 (+).</summary>
    public List<Material?> RimMaterialList = new();

    private float shownSpeed = float.NaN, shownHandling = float.NaN, shownBrake = float.NaN;

    protected override void OnCreated() => orgButtonColor = bodyPaintButton?.NormalColor ?? Color.White;

    protected override void OnStarted() => playerData = PlayerDataController.Instance?.playerData;

    protected override void OnEnabled() => RefreshControl();

    public void RefreshControl()
    {
        playerData ??= PlayerDataController.Instance?.playerData;
        int i = (playerData?.CurrentSelectedVehicle ?? 0) - 1;
        var cars = playerData?.CarsList;
        currentApplier = cars != null && i >= 0 && i < cars.Count ? cars[i] : null;
        CurrentBodyMaterial = i >= 0 && i < MaterialList.Count ? MaterialList[i] : null;
    }

    public void ChooseClass(SceneObject activeClass)
    {
        colorClass?.SetActive(false);
        wheelClass?.SetActive(false);
        upgradesClass?.SetActive(false);
        activeClass?.SetActive(true);
    }

    public void CheckButtonColors(UiButton activeButton)
    {
        foreach (var b in new[] { bodyPaintButton, rimButton, upgradeButton })
            if (b != null) b.NormalColor = orgButtonColor;
        if (activeButton != null) activeButton.NormalColor = ActiveTabColor;
    }

    /// <summary>Paints the selected car's body (+: and keeps the choice for the car in the levels).</summary>
    public void ChangeChassisColor(Color color)
    {
        if (CurrentBodyMaterial != null) CurrentBodyMaterial.Color = color;
        if (playerData != null) GarageLook.SavePaint(Runtime.Services.Settings, playerData.CurrentSelectedVehicle, color);
    }

    /// <summary>Puts an owned rim on the selected car (+: the Part's handler had no effect here).</summary>
    public void ChangeWheels(int wheelIndex)
    {
        if (playerData == null || Zdr_Wheels.Load(Runtime)?.Entry(wheelIndex) is not { } entry) return;
        int i = playerData.CurrentSelectedVehicle - 1;
        if (i >= 0 && i < RimMaterialList.Count && RimMaterialList[i] is { } rim) rim.Color = entry.rimColor;
        GarageLook.SaveRim(Runtime.Services.Settings, playerData.CurrentSelectedVehicle, wheelIndex);
    }

    /// <summary>
    /// Pays cash for an item and stores its ownership key. The record is saved with it (+): the key is kept for
    /// good at once, so a price left unsaved would give the item away for free after a quit.
    /// </summary>
    public void BuyProperty(int price, string prefsKey)
    {
        if (playerData == null) return;
        playerData.PlayerCash -= price;
        Runtime.Services.Settings.SetInt(prefsKey, 1);
        PlayerDataController.Instance?.Save();
        MainMenuManager.Instance?.RefreshData();
    }

    protected override void OnFrame()
    {
        if (playerData?.CarsList is not { } cars) return;
        int i = playerData.CurrentSelectedVehicle - 1;
        if (i < 0 || i >= cars.Count) return;
        var v = cars[i];
        float k = Math.Clamp(5f * Runtime.Clock.FrameDelta, 0f, 1f);
        Glide(speedBar, (v.Speed + 10f * v.SpeedLevel) / 350f, k);
        Glide(handlingBar, v.Control + 2f * v.handlingLevel, k);
        Glide(brakeBar, v.brake + 2f * v.brakinglevel, k);
        Glide(maxSpeedBar, (v.Speed + 50f) / 350f, k);
        Glide(maxHandlingBar, v.Control + 10f, k);
        Glide(maxBrakeBar, v.brake + 2f * v.brakinglevel, k);
        Write(speedUpgradeLevel, v.SpeedLevel, ref shownSpeed);
        Write(handlingUpgradeLevel, v.handlingLevel, ref shownHandling);
        Write(brakeUpgradeLevel, v.brakinglevel, ref shownBrake);
    }

    private static void Glide(UiSlider? bar, float target, float k)
    {
        if (bar == null) return;
        bar.Value = bar.Value + (target - bar.Value) * k;
    }

    // The level labels are rewritten only when the level changed: no new text every frame.
    private static void Write(UiText? label, float level, ref float shown)
    {
        if (label == null || level == shown) return;
        shown = level;
        label.Text = level.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
    }
}
