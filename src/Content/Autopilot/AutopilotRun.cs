using System.Numerics;
using StuntDrive.Content.Layouts;
using StuntDrive.Content.TrackKit;
using StuntDrive.Content.Vehicles;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;

namespace StuntDrive.Content.Autopilot;

/// <summary>
/// A headless drive of a layout by the autopilot: builds the track, puts a car on the start marker, drives until
/// the finish (or the time limit, plus a margin, runs out) and reports checkpoints, falls and resets.
/// </summary>
public static class AutopilotRun
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Laps a race needs (the level manager's default): the race ends on the valid crossing after them.</summary>
    public const int RaceLaps = 2;

    /// <summary>Creates the car at a pose in the current scene.</summary>
    public delegate IAutopilotCar CarFactory(Runtime runtime, Vector3 position, Quaternion rotation);

    public static AutopilotResult Run(string layoutNameOrPath, int seed, CarFactory makeCar, Action<AutopilotDriver>? tune = null,
        Action<HeadlessHost, AutopilotDriver>? eachFrame = null)
    {
        var description = LayoutLoader.LoadFile(layoutNameOrPath);
        using var host = new HeadlessHost(new RuntimeOptions { Seed = seed, LogToFile = false, LogToConsole = false });
        var root = LayoutBuilder.Build(description, new TrackMaterials());
        var layout = root.Layout!;
        var start = root.LastKnownPosition!.Transform;
        var car = makeCar(host.Runtime, start.Position + Vector3.UnitY, start.Rotation);
        GameVehicles.Decorate(car.Root);  // driven as the game drives it: with the driving assist and brake lights

        var driverObj = new SceneObject("Autopilot");
        var driver = driverObj.AddComponent<AutopilotDriver>();
        driver.Layout = layout;
        driver.Car = car;
        driver.ResetPoint = start;
        tune?.Invoke(driver);

        var passed = new List<int>();
        bool finished = false;
        double startTime = host.Runtime.Clock.Now, finishTime = 0;
        // The chain is built disarmed: the start arms the first checkpoint, each one passed the next.
        foreach (var cp in root.Checkpoints)
        {
            var probe = cp.Point.AddComponent<CheckpointProbe>();
            probe.Watched = car.Body;
            probe.Arms = root.NextCheckpoint(cp)?.Trigger;
            var c = cp;
            probe.Entered = () =>
            {
                passed.Add(c.Order);
                driver.ResetPoint = c.Target.Transform;
                if (c.IsFinishPoint && !finished && !layout.IsCircuit)
                {
                    finished = true;
                    finishTime = host.Runtime.Clock.Now;
                    driver.Stopped = true;
                }
            };
        }
        root.StartPoint?.Arm();
        foreach (var b in root.BoostPads)
        {
            var probe = b.AddComponent<CheckpointProbe>();
            probe.Watched = car.Body;
            probe.Once = false;
            probe.Entered = driver.OnBoosterEntered;
        }

        // Circuits: the validating marker arms the finish line, a valid crossing counts a lap, and the race ends
        // on the crossing after the last lap (as the level's lap counting does); a crossing that is not valid is
        // the one the finish-line guard punishes, so it is counted.
        bool lapValid = false;
        int crossings = 0, invalidCrossings = 0;
        if (root.LapValidator != null && root.FinishLine != null)
        {
            var marker = root.LapValidator.Volume.AddComponent<CheckpointProbe>();
            marker.Watched = car.Body;
            marker.Once = false;
            marker.Entered = () => lapValid = true;
            var line = root.FinishLine.Volume.AddComponent<CheckpointProbe>();
            line.Watched = car.Body;
            line.Once = false;
            line.Entered = () =>
            {
                if (!lapValid) { invalidCrossings++; return; }
                lapValid = false;
                crossings++;
                if (layout.IsCircuit && crossings > RaceLaps && !finished)
                {
                    finished = true;
                    finishTime = host.Runtime.Clock.Now;
                    driver.Stopped = true;
                }
            };
        }

        var sections = new List<string>();
        foreach (var (volume, _) in root.StuntSections)
        {
            var probe = volume.AddComponent<CheckpointProbe>();
            probe.Watched = car.Body;
            probe.Once = false;
            var name = volume.Name;
            probe.Entered = () => { if (sections.Count == 0 || sections[^1] != name) sections.Add(name); };
        }

        // Flights and the loop, watched frame by frame.
        bool upsideDown = false, flying = false;
        float longestJump = 0f, longestAir = 0f, airTime = 0f;
        Vector3 takeOff = default;
        void Watch()
        {
            var body = car.Body;
            var up = Vector3.Transform(Vector3.UnitY, body.Rotation);
            if (car.Grounded && up.Y < -0.8f) upsideDown = true;
            if (!car.Grounded)
            {
                if (!flying) { flying = true; takeOff = body.Position; airTime = 0f; }
                airTime += FrameSeconds;
            }
            else if (flying)
            {
                flying = false;
                var d = body.Position - takeOff;
                float horizontal = new Vector2(d.X, d.Z).Length();
                if (horizontal > longestJump) { longestJump = horizontal; longestAir = airTime; }
            }
        }

        float limit = description.time;
        int maxFrames = (int)((limit + 30f) / FrameSeconds);
        for (int i = 0; i < maxFrames && !finished; i++)
        {
            host.Frame(FrameSeconds);
            Watch();
            eachFrame?.Invoke(host, driver);
        }
        return new AutopilotResult(description.Name, seed, finished, (float)(finishTime - startTime), limit, passed,
            root.Checkpoints.Count, driver.Falls, driver.Resets, driver.MaxSpeedSeen, driver.Progress, layout.RouteLength)
        {
            StuntSections = sections,
            LapsCompleted = crossings,
            InvalidFinishLineCrossings = invalidCrossings,
            DroveUpsideDown = upsideDown,
            LongestJump = longestJump,
            LongestAirTime = longestAir,
        };
    }
}
