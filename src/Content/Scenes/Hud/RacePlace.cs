using System.Numerics;
using StuntDrive.Content.TrackKit;
using StuntDrive.Engine;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Level;
using StuntDrive.Game.State;
using StuntDrive.Vehicles;

namespace StuntDrive.Content.Scenes.Hud;

/// <summary>
/// The race's running order on the HUD ("2/4"): the player's place among the cars on the track, by how far each
/// has come along the layout's route (laps counted round a circuit); an opponent home before the player stays
/// ahead. Hidden outside races. Once the player is home it shows the place the finish gave.
/// </summary>
public sealed class RacePlace : Component
{
    /// <summary>The panel shown in races, and its text.</summary>
    public SceneObject? Panel;
    public UiText? Text;

    /// <summary>Route points searched either side of a car's last one each frame (2 m apart).</summary>
    private const int Window = 40;

    private TrackLayout? layout;
    private readonly Dictionary<VehicleController, Tracker> trackers = new();
    private string shown = "";
    private int final;

    /// <summary>The player's place as shown (1 = leading); 0 before the race has a field.</summary>
    public int Place { get; private set; }

    public int Field { get; private set; }

    private sealed class Tracker
    {
        public int Index = -1;
        public int Laps;
    }

    protected override void OnStarted()
    {
        bool race = MConstants.CurrentGameMode == MConstants.GAME_MODES.MULTIPLAYER;
        Panel?.SetActive(race);
        if (!race) Enabled = false;
    }

    protected override void OnFrame()
    {
        var manager = LevelsManager.instance;
        if (manager?.enemyCreator is not EnemyCreator creator || creator.aiCars.Count == 0) { Show(0, 0); return; }
        var player = VehicleSpawner.instance?.PlayerController;
        layout ??= manager.ActiveLevel?.GetComponent<LazyLayout>()?.Root?.Layout;
        if (player == null || layout == null || layout.Route.Count < 2) return;

        int field = creator.aiCars.Count + 1;
        if (final > 0) return;
        if (MConstants.isGameOver)
        {
            // The player is home: behind every opponent already home (a lap race counts its own), and it stays so.
            int home = 0;
            foreach (var driver in creator.aiCars)
                if (driver is { IsDestroyed: false, endTime: > 0f }) home++;
            final = layout.IsCircuit && manager.PlayerPosition > 0 ? manager.PlayerPosition : home + 1;
            Show(final, field);
            return;
        }

        float mine = Progress(player);
        int ahead = 0;
        foreach (var driver in creator.aiCars)
        {
            if (driver is not { IsDestroyed: false, CarController: { } car }) continue;
            if (driver.endTime > 0f || Progress(car) > mine) ahead++;
        }
        Show(ahead + 1, field);
    }

    /// <summary>Metres along the route (and round it, for a circuit) that a car has come.</summary>
    private float Progress(VehicleController car)
    {
        if (!trackers.TryGetValue(car, out var t)) trackers[car] = t = new Tracker();
        var route = layout!.Route;
        int n = route.Count;
        var pos = car.Transform.Position;
        int best = -1;
        float bestDistance = float.MaxValue;
        bool whole = t.Index < 0;
        int from = whole ? 0 : t.Index - Window, to = whole ? n - 1 : t.Index + Window;
        for (int i = from; i <= to; i++)
        {
            int k = layout.IsCircuit ? ((i % n) + n) % n : Math.Clamp(i, 0, n - 1);
            float d = Vector3.DistanceSquared(route[k].Position, pos);
            if (d < bestDistance) { bestDistance = d; best = k; }
        }
        if (layout.IsCircuit && t.Index >= 0)
        {
            // Over the line one way or the other.
            if (t.Index > n - Window && best < Window) t.Laps++;
            else if (t.Index < Window && best > n - Window) t.Laps--;
        }
        t.Index = best;
        return route[best].Distance + t.Laps * layout.RouteLength;
    }

    private void Show(int place, int field)
    {
        Place = place;
        Field = field;
        string text = place > 0 ? $"{place}/{field}" : "-";
        if (text == shown || Text == null) return;
        shown = text;
        Text.Text = text;
    }
}
