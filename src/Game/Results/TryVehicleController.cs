using StuntDrive.Engine;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Results;

/// <summary>
/// The try-vehicle offer of the results screen: one locked vehicle shown on its plinth, driven for the next two
/// level starts after a rewarded video. The trial lives in the two statics, which survive scene loads and are never
/// saved (quitting ends a trial); the vehicle spawner counts <see cref="LevelsCount"/> down at each level start.
/// </summary>
public class TryVehicleController : Component
{
    /// <summary>Tested draws before the last, untested one.</summary>
    public const int TestedDraws = 14;

    /// <summary>Display models of the offerable vehicles.</summary>
    public List<SceneObject?> VehicleObjectList = new();

    /// <summary>The vehicle numbers (1-based) of those models, in the same order.</summary>
    public List<int> VehicleIDsList = new();

    /// <summary>Vehicle number (1-based) chosen for the offer.</summary>
    public static int SelectedVehicle;

    /// <summary>Level starts still to be driven with the tried vehicle.</summary>
    public static int LevelsCount;

    public static TryVehicleController? instance;

    /// <summary>The camera that films the offered model.</summary>
    public SceneObject? Camera;

    /// <summary>The position in the lists of the model shown by the last <see cref="SetVehicles"/>, or -1.</summary>
    public int ShownIndex { get; private set; } = -1;

    protected override void OnCreated()
    {
        instance = this;
        Camera?.SetActive(false);
        foreach (var model in VehicleObjectList) model?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>At least one of the offerable vehicles is still locked in the record.</summary>
    public bool IsToShowTryVehicle()
    {
        foreach (int id in VehicleIDsList)
            if (IsLocked(id)) return true;
        return false;
    }

    /// <summary>
    /// Shows the camera and picks the vehicle to offer: a uniform draw among the list, kept when that vehicle is
    /// locked, up to 14 tested draws; a 15th is taken untested. Its model alone is shown.
    /// </summary>
    public void SetVehicles()
    {
        Camera?.SetActive(true);
        int count = VehicleIDsList.Count;
        if (count == 0) return;
        int pick = Runtime.Random.Range(0, count);
        for (int draw = 1; draw < TestedDraws && !IsLocked(VehicleIDsList[pick]); draw++) pick = Runtime.Random.Range(0, count);
        if (!IsLocked(VehicleIDsList[pick])) pick = Runtime.Random.Range(0, count);

        for (int i = 0; i < VehicleObjectList.Count; i++) VehicleObjectList[i]?.SetActive(i == pick);
        ShownIndex = pick;
        SelectedVehicle = VehicleIDsList[pick];
    }

    private static bool IsLocked(int vehicleNumber)
    {
        var cars = PlayerDataController.Instance?.playerData?.CarsList;
        int index = vehicleNumber - 1;
        return cars != null && index >= 0 && index < cars.Count && cars[index] is { isLocked: true };
    }

    internal static void ResetToProcessStart()
    {
        SelectedVehicle = 0;
        LevelsCount = 0;
        instance = null;
    }
}
