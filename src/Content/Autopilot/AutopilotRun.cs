using System.Numerics;
using StuntDrive.Content.Layouts;
using StuntDrive.Content.Scenes;
using StuntDrive.Content.TrackKit;
using StuntDrive.Content.Vehicles;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Game.Level;
using StuntDrive.Game.State;

namespace StuntDrive.Content.Autopilot;

/// <summary>
/// A headless drive of one layout by the autopilot, played as a level: the layout is the only one of a level scene
/// (a level-mode layout, or a race for a lap circuit and a layout with opponents), the game's own checkpoints, clock, fall volume and lap
/// counting judge the run, and the autopilot drives the spawned car through its inputs until the level ends (or
/// the time limit, plus a margin, runs out). Reports the checkpoints in the order the level counted them, falls,
/// resets, laps and the stunts driven.
/// </summary>
/// <remarks>
/// The level's state is process-wide: a run starts from the game's start values and leaves them so, and two runs
/// must not overlap.
/// </remarks>
public static class AutopilotRun
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Laps a race needs (the level manager's default): the race ends on the valid crossing after them.</summary>
    public const int RaceLaps = 2;

    /// <summary>Game seconds allowed on top of the layout's time (the race countdown, the mission panel, a margin).</summary>
    public const float Margin = 40f;

    private const string SceneName = "autopilot-run";

    /// <param name="opponents">A layout with opponents is raced against them; false drives it alone (a time trial:
    /// what the car and the layout allow, with nobody to knock the car off).</param>
    public static AutopilotResult Run(string layoutNameOrPath, int seed, int vehicle = 2, Action<AutopilotDriver>? tune = null,
        Action<HeadlessHost, AutopilotDriver>? eachFrame = null, bool opponents = true)
    {
        var description = LayoutLoader.LoadFile(layoutNameOrPath);
        var layout = TrackLayout.Build(description);
        // Lap circuits, and layouts with opponents when they are to race, are raced; the rest is a level.
        bool race = layout.IsCircuit || (opponents && description.carsToSpawn > 0);
        var one = new[] { description };
        var none = Array.Empty<LayoutDescription?>();
        var catalog = race ? new LevelCatalog(none, one, none, none, null) : new LevelCatalog(one, none, none, none, null);
        return Run(catalog, race ? MConstants.GAME_MODES.MULTIPLAYER : MConstants.GAME_MODES.LEVEL, 1, seed, vehicle, tune, eachFrame, layout, opponents);
    }

    /// <summary>
    /// Plays level <paramref name="level"/> of <paramref name="mode"/> from <paramref name="catalog"/>, as the game
    /// plays it: the clock, the stars (graded, as the game does, against the level set's limit at that number) and
    /// the mode's rules (a race's countdown) are the game's.
    /// </summary>
    public static AutopilotResult Run(LevelCatalog catalog, MConstants.GAME_MODES mode, int level, int seed, int vehicle = 2,
        Action<AutopilotDriver>? tune = null, Action<HeadlessHost, AutopilotDriver>? eachFrame = null, TrackLayout? built = null,
        bool opponents = true)
    {
        var description = catalog.SetFor(mode) is { } set && level >= 1 && level <= set.Count ? set[level - 1] : null;
        if (description == null) throw new ArgumentException($"{mode} has no layout for level {level}", nameof(level));
        var layout = built ?? TrackLayout.Build(description);
        GameStatics.Reset();
        try
        {
            MConstants.CurrentGameMode = mode;
            MConstants.CurrentLevelNumber = level;
            return Drive(catalog, description, layout, seed, vehicle, tune, eachFrame, opponents);
        }
        finally
        {
            GameStatics.Reset();
        }
    }

    private static AutopilotResult Drive(LevelCatalog catalog, LayoutDescription description, TrackLayout layout, int seed, int vehicle,
        Action<AutopilotDriver>? tune, Action<HeadlessHost, AutopilotDriver>? eachFrame, bool opponents)
    {
        using var host = new HeadlessHost(new RuntimeOptions { Seed = seed, LogToFile = false, LogToConsole = false });
        var runtime = host.Runtime;
        var templates = VehicleCatalog.Shipped.BuildTemplates();
        int number = Math.Clamp(vehicle, 1, templates.Count);
        var car = templates[number - 1];
        runtime.Scenes.Register(SceneName, scene => LevelScene.Build(scene, catalog, new List<SceneObject> { car }, autopilot: true));
        runtime.Scenes.Load(SceneName);

        var manager = LevelsManager.instance!;
        // The race's creator makes its cars when it starts, from these templates.
        if (!opponents) manager.AiCarsList = Array.Empty<SceneObject?>();
        var root = manager.ActiveLevel!.GetComponent<LazyLayout>()!.Root!;
        var checkpoints = root.Checkpoints.Select(c => c.Point.GetComponent<CheckPoint>()!).ToArray();
        var fall = root.FallVolume?.GetComponent<FallVolume>();
        var pilot = runtime.FindObjectOfType<LevelAutopilot>()!;
        var sections = layout.Pieces.SelectMany(p => p.Volumes).Where(v => v.Role == VolumeRole.StuntSection).ToArray();
        var finishLine = layout.Pieces.Count == 0 ? null : FinishLineVolume(root);

        var passed = new List<int>();
        var seen = new bool[checkpoints.Length];
        var stunts = new List<string>();
        bool tuned = false, inLine = false;
        int invalid = 0, lapsWhenLeft = 0;
        bool upsideDown = false, flying = false;
        float longestJump = 0f, longestAir = 0f, airTime = 0f;
        Vector3 takeOff = default;

        // The level set's limit runs the clock in level mode; the other sets' own times are a guide, not a limit.
        float limit = manager.LevelSetLayout?.time ?? description.time;
        int maxFrames = (int)((MathF.Max(description.time, limit) + Margin) / FrameSeconds);
        var rivals = new OpponentWatch(layout, manager);
        var fallsAt = new List<string>();
        int lastOnTrack = 0;
        for (int i = 0; i < maxFrames && !MConstants.isGameOver; i++)
        {
            host.Frame(FrameSeconds);
            rivals.Update(runtime);
            var driver = pilot.Driver;
            if (driver?.Car == null) continue;
            // Where each fall began: the last place on the route the car was driving before the level caught it.
            if (fall != null && fall.Falls > fallsAt.Count)
            {
                var rp = layout.Route[Math.Clamp(lastOnTrack, 0, layout.Route.Count - 1)];
                fallsAt.Add($"{rp.Distance:0} m, piece {rp.Piece} {layout.Pieces.FirstOrDefault(p => p.Index == rp.Piece)?.Kind}");
            }
            if (driver.Car.Grounded) lastOnTrack = driver.RouteIndex;
            if (!tuned) { tune?.Invoke(driver); tuned = true; }

            for (int k = 0; k < checkpoints.Length; k++)
                if (!seen[k] && checkpoints[k].State == CheckPointState.Passed) { seen[k] = true; passed.Add(k); }

            var body = driver.Car.Body;
            var pos = body.Position;
            foreach (var v in sections)
                if (v.Contains(pos) && (stunts.Count == 0 || stunts[^1] != v.Name)) stunts.Add(v.Name);
            if (finishLine != null)
            {
                // A passage over the finish line that did not count a lap was not a valid crossing.
                bool inside = finishLine.Contains(pos);
                if (!inside && inLine)
                {
                    if (manager.PlayerLaps == lapsWhenLeft) invalid++;
                    lapsWhenLeft = manager.PlayerLaps;
                }
                inLine = inside;
            }

            // Flights and the loop, watched frame by frame.
            var up = Vector3.Transform(Vector3.UnitY, body.Rotation);
            if (driver.Car.Grounded && up.Y < -0.8f) upsideDown = true;
            if (!driver.Car.Grounded)
            {
                if (!flying) { flying = true; takeOff = pos; airTime = 0f; }
                airTime += FrameSeconds;
            }
            else if (flying)
            {
                flying = false;
                var d = pos - takeOff;
                float horizontal = new Vector2(d.X, d.Z).Length();
                if (horizontal > longestJump) { longestJump = horizontal; longestAir = airTime; }
            }
            eachFrame?.Invoke(host, driver);
        }

        var final = pilot.Driver;
        bool lapsDone = manager.PlayerLaps > manager.currentLevelsNumbersOfLaps;
        bool finished = lapsDone || (checkpoints.Length > 0 && checkpoints[^1].isFinishPoint && checkpoints[^1].State == CheckPointState.Passed);
        float time = Game.Level.Timer.Instance?.time ?? 0f;
        var outcome = MConstants.isGameOver ? LevelOutcome.Read() : null;
        // A race goes on for the opponents behind the player: do they all make it to the finish?
        if (MConstants.CurrentGameMode == MConstants.GAME_MODES.MULTIPLAYER && rivals.Count > 0)
            for (int i = 0; i < (int)(OpponentGrace / FrameSeconds) && rivals.Finished < rivals.Count; i++)
            {
                host.Frame(FrameSeconds);
                rivals.Update(runtime);
            }
        return new AutopilotResult(description.Name, seed, finished, time, description.time, passed, checkpoints.Length,
            fall?.Falls ?? 0, VehicleSpawner.instance?.ResetCount ?? 0, final?.MaxSpeedSeen ?? 0f, final?.Progress ?? 0f, layout.RouteLength)
        {
            Vehicle = number,
            StuntSections = stunts,
            LapsCompleted = manager.PlayerLaps,
            InvalidFinishLineCrossings = invalid,
            DroveUpsideDown = upsideDown,
            LongestJump = longestJump,
            LongestAirTime = longestAir,
            Outcome = outcome,
            Opponents = rivals.Count,
            OpponentsFinished = rivals.Finished,
            OpponentProgress = rivals.Progress,
            FallsAt = fallsAt,
        };
    }

    /// <summary>Short of the finish marker (m) where a car counts as arrived: the gate is 3 m deep and a finished opponent brakes to a stop at it.</summary>
    private const float FinishGateDepth = 4f;

    /// <summary>Game seconds the opponents are given after the player's race ended to reach the finish.</summary>
    public const float OpponentGrace = 90f;

    /// <summary>
    /// Follows the race's computer-driven cars along the route: a car has finished once it is past the finish gate (on
    /// a circuit: once it has driven the laps).
    /// </summary>
    private sealed class OpponentWatch
    {
        private readonly TrackLayout layout;
        private readonly LevelsManager manager;
        private readonly float finishAt;
        private readonly Dictionary<StuntDrive.Vehicles.VehicleController, int> index = new();
        private readonly HashSet<StuntDrive.Vehicles.VehicleController> done = new();
        private readonly List<StuntDrive.Vehicles.VehicleController> found = new();

        public OpponentWatch(TrackLayout layout, LevelsManager manager)
        {
            this.layout = layout;
            this.manager = manager;
            var finish = layout.Checkpoints.LastOrDefault(c => c.Kind == "finish");
            finishAt = finish?.RouteDistance ?? float.PositiveInfinity;
        }

        public int Count => index.Count;
        public int Finished => done.Count;

        /// <summary>How far along the route each opponent got (m), in the order they were first seen.</summary>
        public IReadOnlyList<float> Progress => index.Values.Select(k => layout.Route[k].Distance).ToList();

        public void Update(Runtime runtime)
        {
            if (MConstants.CurrentGameMode != MConstants.GAME_MODES.MULTIPLAYER || layout.Route.Count < 2) return;
            found.Clear();
            runtime.FindObjectsOfType(found);
            foreach (var car in found)
            {
                if (!car.IsAI || car.Body == null || done.Contains(car)) continue;
                var pos = car.Body.Position;
                if (!index.TryGetValue(car, out int k)) k = Nearest(pos, 0, layout.Route.Count);
                k = Nearest(pos, Math.Max(0, k - 4), Math.Min(layout.Route.Count, k + 60));
                index[car] = k;
                bool past = layout.IsCircuit
                    ? car.GetComponent<IRaceOpponent>() is { } d && d.Laps > manager.currentLevelsNumbersOfLaps
                    : layout.Route[k].Distance >= finishAt - FinishGateDepth;
                if (past) done.Add(car);
            }
        }

        private int Nearest(System.Numerics.Vector3 p, int from, int to)
        {
            int best = from;
            float bestD = float.MaxValue;
            for (int k = from; k < to; k++)
            {
                float d = System.Numerics.Vector3.DistanceSquared(layout.Route[k].Position, p);
                if (d < bestD) { bestD = d; best = k; }
            }
            return best;
        }
    }

    /// <summary>The finish line's volume as a box in world space, for counting the crossings.</summary>
    private static TriggerVolume? FinishLineVolume(TrackLayoutRoot root)
    {
        if (root.FinishLine is not { } line || line.Volume.GetComponent<Engine.Physics.BoxCollider>() is not { } box) return null;
        var t = line.Volume.Transform;
        return new TriggerVolume("FinishLine", VolumeRole.FinishLine, TrackFrame.FromPose(t.Position + Vector3.Transform(box.Center, t.Rotation), t.Rotation), box.Size);
    }
}
