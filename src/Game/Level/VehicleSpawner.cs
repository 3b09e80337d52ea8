using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Game.Monetization;
using StuntDrive.Game.Results;
using StuntDrive.Game.State;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Cameras;
using StuntDrive.Vehicles.Spawning;

namespace StuntDrive.Game.Level;

/// <summary>
/// The level scene's vehicle spawner. When the level starts it places the player's vehicle (the selected one, or
/// the tried one while a trial runs) 1 unit above the active layout's start marker, hands it to the camera,
/// dashboard and driving buttons, and asks for the gameplay banner. Its vehicle reset puts the car back on the
/// last reset point, 1 unit above it, at rest.
/// </summary>
public class VehicleSpawner : VehicleSpawnerBase
{
    public static VehicleSpawner? instance;

    /// <summary>Pose of the start marker, remembered when the car was placed.</summary>
    public Vector3 LastKnownPosition { get; private set; }
    public Quaternion LastKnownRotation { get; private set; } = Quaternion.Identity;

    /// <summary>The vehicle index (0-based template) the level started with.</summary>
    public int VehicleIndex { get; private set; } = -1;

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (instance == this) instance = null;
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        PlacePlayerVehicle();
    }

    /// <summary>This level is driven with the car of a vehicle trial (the results screen's video), not the player's own.</summary>
    public bool DrivesTrialVehicle { get; private set; }

    private void PlacePlayerVehicle()
    {
        int index = 0;
        if (PlayerDataController.Instance is { playerData: { } record }) index = record.CurrentSelectedVehicle - 1;
        DrivesTrialVehicle = TryVehicleController.LevelsCount >= 1;
        if (DrivesTrialVehicle)
        {
            TryVehicleController.LevelsCount--;
            index = TryVehicleController.SelectedVehicle - 1;
        }
        index = UsableTemplate(index);

        var marker = StartMarker();
        if (marker != null)
        {
            LastKnownPosition = marker.Transform.Position;
            LastKnownRotation = marker.Transform.Rotation;
            CheckPointController.instance?.setResetPoint(marker);
            if (MConstants.CurrentGameMode != MConstants.GAME_MODES.FREE) marker.SetActive(false);
        }
        else
        {
            Log.Warning("No start marker for the level: the car starts at the spawner.");
            LastKnownPosition = Transform.Position;
            LastKnownRotation = Transform.Rotation;
        }

        VehicleIndex = index;
        if (index >= 0) SpawnPlayerVehicle(index, LastKnownPosition + Vector3.UnitY, LastKnownRotation);

        if (AdsManagerSlot.instance is { } ads)
        {
            ads.RequestBanner();
            ads.setPosition(true);
            ads.RequestInterstitial();
        }
    }

    /// <summary>
    /// A vehicle index with a template: a selection left at 0 or beyond the templates, or a missing template, falls
    /// back to the first vehicle there is. -1 when there are no templates at all.
    /// </summary>
    private int UsableTemplate(int index)
    {
        if (index >= 0 && index < VehicleTemplates.Count && VehicleTemplates[index] != null) return index;
        for (int i = 0; i < VehicleTemplates.Count; i++)
        {
            if (VehicleTemplates[i] == null) continue;
            Log.Warning($"No vehicle {index + 1}; the level starts with vehicle {i + 1}.");
            return i;
        }
        Log.Error("The vehicle spawner has no vehicle templates.");
        return -1;
    }

    /// <summary>The start marker of the active layout, or the free-mode marker.</summary>
    private SceneObject? StartMarker()
    {
        var manager = LevelsManager.instance;
        if (manager == null) return null;
        return MConstants.CurrentGameMode == MConstants.GAME_MODES.FREE
            ? manager.Freemodelastknownposition
            : manager.ActiveLevel?.LastKnownPosition;
    }

    /// <summary>
    /// The vehicle reset: counts a reset, holds the pedals for a moment, brings the chase camera back, and puts the
    /// car at rest 1 unit above the reset point, facing its direction (in free mode, without a reset point, the
    /// start marker).
    /// </summary>
    public void ResetVehicle()
    {
        BeginReset();
        var chase = ChaseCamera.Instance;
        chase?.SceneObject.SetActive(true);
        Runtime.Clock.Scale = 1f;

        var car = PlayerVehicle is { IsDestroyed: false } v ? v : null;
        if (car?.GetComponentInChildren<IVehicleResetListener>(true) is { } listener)
        {
            listener.OnVehicleReset();
            chase?.Camera.SceneObject.SetActive(true);
        }

        var point = CheckPointController.instance?.resetPoint;
        if (point != null) PutPlayerVehicleAt(point.Transform.Position, point.Transform.Rotation);
        else if (MConstants.CurrentGameMode == MConstants.GAME_MODES.FREE) PutPlayerVehicleAt(LastKnownPosition, LastKnownRotation);
    }
}
