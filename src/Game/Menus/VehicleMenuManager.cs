using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Monetization;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Menus;

/// <summary>
/// The garage with paid upgrades: four statistic bars (the current value and the value after the next upgrade),
/// the unlock for gold, upgrades for cash (+10 % on speed, acceleration, control and nitro, five at most) and a
/// drive-away change of model while browsing. Every car of the record is browsed, however many there are. Beside
/// the main garage it serves as its upgrade panel (without models of its own): it then follows the selected car.
/// </summary>
public class VehicleMenuManager : Component
{
    public const int minCars = 1;
    public const float BrowseLock = 1.5f;
    public const int MaxUpgrades = 5;
    public static float MAX_SPEED = 220f, MAX_ACC = 50f, MAX_CTRL = 100f, MAX_N2O = 100f;

    /// <summary>Where a model that drove away is parked, out of sight.</summary>
    public static readonly Vector3 ParkedPosition = new(-24.36f, 1.51f, 13.45f);

    public SceneObject? back;
    public SceneObject?[] GarageCars = Array.Empty<SceneObject?>();
    public MainMenuManager? menuManger;
    public SceneObject? carLock;
    public SceneObject? target;
    public float speed = 12f;
    public SceneObject? BuyButton;
    public SceneObject? UpgradeButton;
    public SceneObject? FullyUpgradedButton;
    public UiText? BuyPrice;
    public UiText? UpgradePrice;
    public UiImage?[] SpeedBars = Array.Empty<UiImage?>();
    public UiImage?[] AccBars = Array.Empty<UiImage?>();
    public UiImage?[] CtrlBars = Array.Empty<UiImage?>();
    public UiImage?[] N2oBars = Array.Empty<UiImage?>();
    public bool move;
    public int currentCar = 1;
    public int previousCar = 1;
    public PlayerDataSerializeable? playerData;
    public bool isMoveAble = true;
    public bool isReset;

    /// <summary>The cars browsed: one per model, or every car of the record when there are no models.</summary>
    public int maxCars => GarageCars.Length > 0 ? GarageCars.Length : Record?.CarsList?.Count ?? 0;

    private MainMenuManager? Menu => menuManger ?? MainMenuManager.Instance;
    private PlayerDataSerializeable? Record => playerData ?? PlayerDataController.Instance?.playerData;

    protected override void OnEnabled()
    {
        isMoveAble = true;
        playerData = PlayerDataController.Instance?.playerData;
        currentCar = Math.Clamp(playerData?.CurrentSelectedVehicle ?? 1, minCars, Math.Max(minCars, maxCars));
        if (Model(currentCar) is { } model)
        {
            model.SetActive(true);
            PlayEntry(model);
        }
        refreshContent();
    }

    protected override void OnDisabled()
    {
        if (Model(currentCar) is { } model)
        {
            if (target != null) model.Transform.Position = target.Transform.Position;
            model.SetActive(false);
        }
    }

    protected override void OnFrame()
    {
        if (!move) return;
        var old = Model(previousCar);
        if (old == null || target == null)
        {
            FinishMove(old);
            return;
        }
        var to = target.Transform.Position;
        if (Vector3.Distance(old.Transform.Position, to) < 2f && !isReset)
        {
            FinishMove(old);
            return;
        }
        var p = old.Transform.Position;
        var d = to - p;
        float step = speed * Runtime.Clock.FrameDelta;
        old.Transform.Position = d.Length() <= step ? to : p + Vector3.Normalize(d) * step;
    }

    private void FinishMove(SceneObject? old)
    {
        move = false;
        isReset = true;
        if (old != null)
        {
            old.Transform.Position = ParkedPosition;
            old.SetActive(false);
        }
        if (Model(currentCar) is { } model)
        {
            model.SetActive(true);
            PlayEntry(model);
        }
    }

    private static void PlayEntry(SceneObject model)
    {
        if (model.GetComponent<GarageEntryAnimation>() is not { } entry) return;
        entry.Enabled = false;
        entry.Enabled = true;
    }

    /// <summary>Buttons, prices and bars of the selected car.</summary>
    public void refreshContent()
    {
        var record = Record;
        if (record == null) return;
        // The selected car is the record's: it follows the main garage when this is its upgrade panel.
        currentCar = Math.Clamp(record.CurrentSelectedVehicle, minCars, Math.Max(minCars, maxCars));
        if (Car(currentCar) is not { } v) return;
        bool locked = v.isLocked;
        BuyButton?.SetActive(locked);
        carLock?.SetActive(locked);
        UpgradeButton?.SetActive(!locked && !v.isFullyUpgraded);
        FullyUpgradedButton?.SetActive(!locked && v.isFullyUpgraded);
        if (BuyPrice != null) BuyPrice.Text = MenuAnalytics.Text(v.UnlockPrice);
        if (UpgradePrice != null) UpgradePrice.Text = MenuAnalytics.Text(v.UpgradePrice);
        Fill(SpeedBars, v.Speed, MAX_SPEED);
        Fill(AccBars, v.Acceleration, MAX_ACC);
        Fill(CtrlBars, v.Control, MAX_CTRL);
        Fill(N2oBars, v.N2O, MAX_N2O);
    }

    /// <summary>Element 1 shows the value now, every other element the value after the next upgrade.</summary>
    private static void Fill(UiImage?[] bars, float value, float max)
    {
        for (int i = 0; i < bars.Length; i++)
        {
            if (bars[i] is not { } bar) continue;
            float v = i == 1 ? value : value + value * 10f / 100f;
            bar.FillAmount = max > 0 ? v / max : 0f;
        }
    }

    public void loadPreviousCar() => Browse(-1);

    public void loadNextCar() => Browse(+1);

    public void makeMoveAble() => isMoveAble = true;

    public void moveCars(int prevCar, int currCar) { }

    private void Browse(int step)
    {
        int count = maxCars;
        if (!isMoveAble || count < minCars) return;
        isMoveAble = false;
        ScheduleCall(nameof(makeMoveAble), BrowseLock, keepWhileInactive: true);
        previousCar = currentCar;
        currentCar += step;
        if (currentCar < minCars) currentCar = count;
        else if (currentCar > count) currentCar = minCars;
        if (PlayerDataController.Instance?.playerData is { } record) record.CurrentSelectedVehicle = currentCar;
        refreshContent();
        isReset = false;
        move = true;
    }

    public void Unlock()
    {
        if (PlayerDataController.Instance is not { playerData: { } record } controller || Car(record.CurrentSelectedVehicle) is not { } car) return;
        record.PlayerGold -= car.UnlockPrice;
        car.isLocked = false;
        controller.Save();
        Menu?.RefreshData();
        refreshContent();
        MenuAnalytics.Report("Unlock", "CarId", MenuAnalytics.Text(car.ID));
    }

    /// <summary>One upgrade for cash (the main menu tested the balance): +10 % on the four statistics.</summary>
    public void upgrade()
    {
        if (PlayerDataController.Instance is not { playerData: { } record } controller || Car(record.CurrentSelectedVehicle) is not { } car) return;
        record.PlayerCash -= car.UpgradePrice;
        car.UpgradeLevel++;
        car.Speed += car.Speed * 10f / 100f;
        car.Acceleration += car.Acceleration * 10f / 100f;
        car.Control += car.Control * 10f / 100f;
        car.N2O += car.N2O * 10f / 100f;
        if (car.UpgradeLevel >= MaxUpgrades) car.isFullyUpgraded = true;
        controller.Save();
        Menu?.RefreshData();
        refreshContent();
        MenuAnalytics.Report("Upgrade", "CarId", MenuAnalytics.Text(car.ID));
    }

    public void ShowRewardedAdd()
    {
        AdsManager.isUnLockLevel = false;
        AdsManager.isRevive = false;
        AdsManager.TryVehicle = false;
        MainMenuManager.RequestRewardedVideo();
        MenuAnalytics.Report("ShowRewardedAdd", "Positon", "Garage");
    }

    private SceneObject? Model(int vehicle) => vehicle >= 1 && vehicle <= GarageCars.Length ? GarageCars[vehicle - 1] : null;

    private PlayerCar? Car(int vehicle)
    {
        var cars = Record?.CarsList;
        return cars != null && vehicle >= 1 && vehicle <= cars.Count ? cars[vehicle - 1] : null;
    }
}
