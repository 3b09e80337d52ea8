using StuntDrive.Content.TrackKit;
using StuntDrive.Engine;
using StuntDrive.Game.Level;
using StuntDrive.Game.State;
using StuntDrive.Vehicles;

namespace StuntDrive.Content.Autopilot;

/// <summary>
/// Puts the autopilot at the wheel of the player's car in a level scene, once the spawner has placed it. The
/// autopilot drives through the car's normal inputs, waits for the countdown, asks the game for a reset when the
/// car is stuck (as the reset key does) and leaves a fall to the level's fall volume.
/// </summary>
public sealed class LevelAutopilot : Component
{
    public AutopilotDriver? Driver { get; private set; }

    /// <summary>How long the autopilot looks at the mission panel before it presses start, seconds of real time.</summary>
    public float MissionReadSeconds = 1f;

    private VehicleController? attachedTo;
    private float missionShown;

    protected override void OnFrame()
    {
        // The mission panel waits for the player: read it a moment, then start, as a player would.
        var ready = FindReady();
        if (ready is { IsWaitingForMission: true })
        {
            missionShown += Runtime.Clock.RealDelta;
            if (missionShown >= MissionReadSeconds) ready.StartGame();
        }
        var car = VehicleSpawner.instance?.PlayerController;
        if (car == null || car == attachedTo) return;
        var layout = ActiveLayout();
        if (layout == null) return;
        attachedTo = car;
        if (Driver != null) Driver.Enabled = false;
        var driver = Driver = SceneObject.GetComponent<AutopilotDriver>() ?? SceneObject.AddComponent(new AutopilotDriver { Layout = layout });
        driver.Layout = layout;
        driver.Car = new VehicleAutopilotCar(car);
        driver.MayDrive = static () => MConstants.isGameStarted && !MConstants.isGameOver;
        driver.RequestReset = static () => VehicleSpawner.instance?.ResetVehicle();
        driver.Enabled = true;
    }

    private ReadyToGO? ready;

    private ReadyToGO? FindReady() => ready is { IsDestroyed: false } ? ready : ready = Runtime.FindObjectOfType<ReadyToGO>();

    /// <summary>The layout being played: the active level's, or the free-ride track.</summary>
    private static TrackLayout? ActiveLayout()
    {
        var manager = LevelsManager.instance;
        if (manager == null) return null;
        var obj = MConstants.CurrentGameMode == MConstants.GAME_MODES.FREE ? manager.freeModeLevel : manager.ActiveLevel?.SceneObject;
        return obj?.GetComponent<LazyLayout>()?.Root?.Layout;
    }
}
