using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Monetization;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Menus;

/// <summary>
/// The garage the main menu opens: one car model at a time on the turntable, browsed with previous and next (the
/// last car wraps to the first), its lock and unlock price, the unlock for gold, the orbit camera while the
/// garage is shown, and the free-gold video once every car is unlocked. Browsing writes the selection into the
/// record at once.
/// </summary>
public class VehicleMenuManagerOffRoad : Component
{
    public const int minCars = 1;
    public const float PreviousLock = 0.2f, NextLock = 0.25f;

    /// <summary>How high a model is lifted when it comes up, before it settles back on the turntable.</summary>
    public const float Lift = 0.2f;

    public MainMenuManager? menuManger;
    public SceneObject? carLock;
    public UiText? BuyPrice;
    public SceneObject?[] GarageCars = Array.Empty<SceneObject?>();
    public PlayerDataSerializeable? playerData;
    public SceneObject? BuyButton;
    public SceneObject? carUpgreds;
    public GarageOrbitCamera? garageOrbitCamera;
    public bool isMoveAble = true;
    public int currentCar = 1;
    public int previousCar = 1;
    public int maxCars = 5;
    public SceneObject? freeGold;

    /// <summary>The upgrade panel beside this garage (+): its buttons, price and bars follow the car shown.</summary>
    public VehicleMenuManager? upgradePanel;

    /// <summary>The car's name (+), and the names by vehicle number - 1.</summary>
    public UiText? carName;
    public string[] carNames = Array.Empty<string>();

    private readonly Dictionary<SceneObject, float> restHeights = new();

    private MainMenuManager? Menu => menuManger ?? MainMenuManager.Instance;

    protected override void OnEnabled()
    {
        playerData = PlayerDataController.Instance?.playerData;
        maxCars = GarageCars.Length;
        currentCar = Math.Clamp(playerData?.CurrentSelectedVehicle ?? 1, minCars, Math.Max(minCars, maxCars));
        for (int i = 0; i < GarageCars.Length; i++) GarageCars[i]?.SetActive(i == currentCar - 1);
        refreshContent();
        if (garageOrbitCamera != null) garageOrbitCamera.Enabled = true;
        freeGold?.SetActive(playerData is { unlockedAllCars: true });
    }

    protected override void OnDisabled()
    {
        if (garageOrbitCamera != null) garageOrbitCamera.Enabled = false;
    }

    protected override void OnFrame()
    {
        // A model that came up lifted settles back onto the turntable.
        if (Model(currentCar) is { } model && restHeights.TryGetValue(model, out float rest))
        {
            var p = model.Transform.LocalPosition;
            if (p.Y > rest)
            {
                p.Y = MathF.Max(rest, p.Y - Runtime.Clock.RealDelta * 1.2f);
                model.Transform.LocalPosition = p;
            }
        }
    }

    public void refreshContent()
    {
        var car = Car(currentCar);
        bool locked = car is { isLocked: true };
        BuyButton?.SetActive(locked);
        carLock?.SetActive(locked);
        if (BuyPrice != null && car != null) BuyPrice.Text = MenuAnalytics.Text(car.UnlockPrice);
        if (carName != null) carName.Text = currentCar >= 1 && currentCar <= carNames.Length ? carNames[currentCar - 1] : "";
        upgradePanel?.refreshContent();
    }

    public void loadPreviousCar() => Browse(-1, PreviousLock);

    public void loadNextCar() => Browse(+1, NextLock);

    public void makeMoveAble() => isMoveAble = true;

    private void Browse(int step, float lockSeconds)
    {
        if (!isMoveAble || maxCars < minCars) return;
        isMoveAble = false;
        // The lock must end even if the garage is hidden before it does, or browsing would stay locked for good.
        ScheduleCall(nameof(makeMoveAble), lockSeconds, keepWhileInactive: true);
        previousCar = currentCar;
        currentCar += step;
        if (currentCar < minCars) currentCar = maxCars;
        else if (currentCar > maxCars) currentCar = minCars;
        if (PlayerDataController.Instance?.playerData is { } record) record.CurrentSelectedVehicle = currentCar;
        refreshContent();
        Model(previousCar)?.SetActive(false);
        if (Model(currentCar) is { } model)
        {
            model.SetActive(true);
            // Lifted relative to where it rests, never higher and higher with each visit.
            if (!restHeights.TryGetValue(model, out float rest)) restHeights[model] = rest = model.Transform.LocalPosition.Y;
            var p = model.Transform.LocalPosition;
            model.Transform.LocalPosition = new Vector3(p.X, rest + Lift, p.Z);
        }
    }

    /// <summary>Buys the selected car with gold (the main menu tested the balance before offering it).</summary>
    public void Unlock()
    {
        if (PlayerDataController.Instance is not { playerData: { } record } controller || Car(currentCar) is not { } car) return;
        record.PlayerGold -= car.UnlockPrice;
        car.isLocked = false;
        controller.Save();
        Menu?.RefreshData();
        refreshContent();
        MenuAnalytics.Report("Unlock", "CarId", MenuAnalytics.Text(car.ID));
    }

    /// <summary>The free-gold video: no purpose flag, so a watched video opens the congratulations popup.</summary>
    public void ShowRewardedAdd()
    {
        AdsManager.isUnLockLevel = false;
        AdsManager.isRevive = false;
        AdsManager.TryVehicle = false;
        MainMenuManager.RequestRewardedVideo();
        MenuAnalytics.Report("ShowRewardedAdd", "Positon", "Garage");
    }

    public void UnLockAllCars()
    {
        if (PlayerDataController.Instance is not { playerData: { } record } controller) return;
        foreach (var car in record.CarsList ?? new List<PlayerCar>())
            if (car != null) car.isLocked = false;
        record.unlockedAllCars = true;
        controller.Save();
        freeGold?.SetActive(true);
        refreshContent();
    }

    private SceneObject? Model(int vehicle) => vehicle >= 1 && vehicle <= GarageCars.Length ? GarageCars[vehicle - 1] : null;

    private PlayerCar? Car(int vehicle)
    {
        var cars = (playerData ?? PlayerDataController.Instance?.playerData)?.CarsList;
        return cars != null && vehicle >= 1 && vehicle <= cars.Count ? cars[vehicle - 1] : null;
    }
}
