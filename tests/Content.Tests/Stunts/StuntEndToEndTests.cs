/*
 * Plays whole levels headless and checks how the stunt stabiliser, the stunt and ramp cameras and
 * the rain behave in motion. The driving tests give AutopilotRun.Run a per-frame callback that
 * gathers evidence in captured locals, then assert on these and on the returned result once the
 * run is over. Handlers on the log or on the player's car are hooked from the first callback,
 * where the host is handed to the test. The weather test has no driver: it starts a level through
 * Play for one seed after another until it has met both kinds of sky.
 */
using System.Numerics;
using StuntDrive.Content.Autopilot;
using StuntDrive.Content.Layouts;
using StuntDrive.Content.Scenes;
using StuntDrive.Content.TrackKit;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.Services;
using StuntDrive.Game.Track;
using StuntDrive.Testing;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Cameras;
using Xunit.Abstractions;
using Modes = StuntDrive.Game.State.MConstants.GAME_MODES;

namespace StuntDrive.Content.Tests.Stunts;

/// <summary>The stunt devices in whole levels, driven by the autopilot headless.</summary>
public class StuntEndToEndTests : GameStaticsTest
{
    private readonly ITestOutputHelper output;
    public StuntEndToEndTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Builds the layout's geometry on its own, apart from the running level. Car positions from
    /// that level are later tested against these volumes, so both must come from the same layout
    /// file and share its coordinates.
    /// </summary>
    private static TriggerVolume[] Sections(string layout) =>
        TrackLayout.Build(LayoutLoader.LoadFile(layout)).Pieces.SelectMany(p => p.Volumes).Where(v => v.Role == VolumeRole.StuntSection).ToArray();

    /// <summary>
    /// First throws when there is no player car, so a level that lacks one fails right here. The
    /// search is repeated on each call and nothing is cached.
    /// </summary>
    private static VehicleController Player(HeadlessHost host) => host.Runtime.FindObjectsOfType<VehicleController>().First(c => !c.IsAI);

    [Theory]
    [InlineData("sandbox")]
    [InlineData("level-03")]
    [InlineData("challenge-03")]
    public void The_autopilot_drives_loops_and_bridges_with_the_stabiliser_on_inside_their_volumes_and_off_after(string layout)
    {
        var sections = Sections(layout);
        var events = new List<(bool On, string Line, bool Inside)>();
        // The callback runs every frame but may subscribe only once: a second handler would record
        // each log line twice and break the count of two events per section.
        bool hooked = false;
        var result = AutopilotRun.Run(layout, 1, 2, eachFrame: (host, driver) =>
        {
            if (hooked) return;
            hooked = true;
            host.Runtime.Log.LineWritten += e =>
            {
                // The log is the evidence for switching, so the test depends on its wording. A
                // line with this prefix that does not go on with "on" is recorded as an off event.
                if (!e.Message.StartsWith("Stunt stabiliser ", StringComparison.Ordinal)) return;
                var pos = Player(host).Body!.Position;
                // The car's body meets the volume before its centre does: within half a car length of it.
                events.Add((e.Message.StartsWith("Stunt stabiliser on", StringComparison.Ordinal), e.Message, sections.Any(s => s.Contains(pos, 2.6f))));
            };
        });
        foreach (var e in events) output.WriteLine($"{e.Line} (inside a section volume: {e.Inside})");
        output.WriteLine(result.ToString());
        Assert.True(result.Completed, result.ToString());
        // On and off in turn, once per section driven; on only inside a volume.
        Assert.Equal(2 * sections.Length, events.Count);
        // Even entries must be on and odd ones off: two sections give on, off, on, off. Two ons in
        // a row fail here even when the total is right.
        for (int i = 0; i < events.Count; i++) Assert.Equal(i % 2 == 0, events[i].On);
        Assert.All(events.Where(e => e.On), e => Assert.True(e.Inside, e.Line));
        // The logged line carries the path's name, so these two make sure that both a loop and a
        // bridge were driven, which the count alone would not show.
        Assert.Contains(events, e => e.Line.Contains("LoopPath"));
        Assert.Contains(events, e => e.Line.Contains("BridgePath"));
    }

    [Fact]
    public void A_driver_who_lets_the_wheel_drift_on_the_narrow_sections_stays_on_with_the_stabiliser_and_falls_off_without()
    {
        var sections = Sections("sandbox");
        // Runs the same level with the same arguments each time; only the presence of the
        // StuntCarController differs, so a different outcome can be put down to it.
        AutopilotResult Drive(bool stabiliser)
        {
            bool hooked = false;
            return AutopilotRun.Run("sandbox", 1, 2,
                tune: d =>
                {
                    if (!stabiliser) foreach (var s in d.Runtime.FindObjectsOfType<StuntCarController>()) Component.Destroy(s);
                },
                eachFrame: (host, _) =>
                {
                    if (hooked) return;
                    hooked = true;
                    // In the loop and on the bridge the hands leave the wheel, which pulls a little to the right.
                    Player(host).WritingInputs += c =>
                    {
                        var p = c.Body!.Position;
                        // The test uses the car's centre with no margin. Outside the volumes the
                        // handler leaves SteerInput alone, so the autopilot's own steering stands
                        // there.
                        if (sections.Any(s => s.Contains(p))) c.SteerInput = 0.03f;
                    };
                });
        }
        var with = Drive(stabiliser: true);
        var without = Drive(stabiliser: false);
        output.WriteLine("with: " + with);
        output.WriteLine("without: " + without);
        Assert.True(with.Completed, with.ToString());
        Assert.True(without.Falls > 0, without.ToString());
        // Falls above zero is not enough, since a run could fall, recover and still finish; this
        // run must also end incomplete.
        Assert.False(without.Completed);
        // It went off at the bridge, after the loop: the checkpoints before the bridge were passed.
        Assert.Equal(new[] { 0, 1, 2, 3 }, without.CheckpointsPassed);
    }

    [Fact]
    public void In_a_level_with_camera_volumes_the_stunt_camera_films_the_jump_in_slow_motion_and_hands_back_to_the_chase_camera()
    {
        // Running minima, started at their upper ends. If a camera never shows, its value stays at
        // 90 and the limits of 50 and 30 degrees below fail.
        float slowest = 1f, narrowest = 90f, rampNarrowest = 90f;
        int actionFrames = 0, chaseBackFrames = 0, rampFrames = 0, returnFrames = 0;
        bool wasAction = false, inAction = false;
        var result = AutopilotRun.Run("mega-01", 1, 2, eachFrame: (host, _) =>
        {
            var rt = host.Runtime;
            var action = Player(host).GetComponentInChildren<Cameramovement>(true)!;
            var chase = ChaseCamera.Instance!;
            slowest = MathF.Min(slowest, rt.Clock.Scale);
            var main = Camera.Main(rt);
            // The ramp camera, switched on later, shows over the action camera for its 3 s.
            bool ramp = main != null && main.SceneObject.Name == "RampCamera";
            // The field of view is sampled only while the ramp camera is the main one, so its
            // value at rest does not count.
            if (ramp) { rampFrames++; rampNarrowest = MathF.Min(rampNarrowest, main!.FieldOfView); }
            if (action.Camera!.ActiveSelf)
            {
                actionFrames++;
                // The chase camera must be off in every frame in which the action camera is on.
                Assert.False(chase.Camera.SceneObject.ActiveSelf);
                // While the ramp camera shows on top, the main camera is that one, so the
                // comparison is left out for those frames.
                if (!ramp) Assert.Same(action.Camera.GetComponent<Camera>(), main);
                var view = action.Camera.GetComponent<Camera>()!;
                narrowest = MathF.Min(narrowest, view.FieldOfView);
                // Flying back, the narrowed view keeps the car in the picture.
                if (action.Go)
                {
                    returnFrames++;
                    var toCar = Vector3.Normalize(Player(host).Transform.Position - view.Transform.Position);
                    // Angle between the view's axis and the car: a dot product of 0.9 gives about
                    // 26 degrees, which fits a 60 degree view, whose half is 30. The clamp keeps a
                    // rounded value just above 1 from turning Acos into NaN.
                    float off = MathF.Acos(Math.Clamp(Vector3.Dot(toCar, view.Transform.Forward), -1f, 1f)) * 180f / MathF.PI;
                    Assert.True(off < view.FieldOfView / 2f, $"car {off:0.0} degrees off the view's axis, view {view.FieldOfView:0.0} degrees");
                }
            }
            inAction = action.Place || action.Go;
            // Counts handovers, not frames: it rises only when the action flags were set in the
            // previous frame, are clear now and the chase camera is on. One clean return therefore
            // gives exactly 1.
            if (wasAction && !inAction && chase.Camera.SceneObject.ActiveSelf) chaseBackFrames++;
            wasAction = inAction;
        });
        output.WriteLine(result.ToString());
        output.WriteLine($"action camera {actionFrames} frames, slowest {slowest}, narrowest view {narrowest:0.0}, ramp camera {rampFrames} frames down to {rampNarrowest:0.0} degrees");
        Assert.True(result.Completed, result.ToString());
        Assert.True(actionFrames > 30);
        Assert.True(returnFrames > 10);
        // An exact match: the clock must have reached 0.4 and in no sampled frame gone below it.
        Assert.Equal(0.4f, slowest);
        Assert.True(narrowest < 50f);
        Assert.True(rampFrames > 30);
        Assert.True(rampNarrowest < 30f, $"the ramp camera's view narrowed to {rampNarrowest:0.0} degrees"); // zooming in on the flight
        Assert.Equal(1, chaseBackFrames);
    }

    /// <summary>A level scene played as the play command starts it, with the given seed.</summary>
    private static HeadlessHost Play(int seed)
    {
        // The caller owns the returned host and must dispose it. No frame has been run here, so
        // the scene still needs RunFrames before its state is worth checking.
        var host = new HeadlessHost(new RuntimeOptions
        {
            DataFolder = "/data", FileSystem = new MemoryFileSystem(), LogToConsole = false, LogToFile = false, Seed = seed,
        });
        LevelScene.Register(host.Runtime, LevelCatalog.Shipped);
        host.Runtime.Scenes.Load(LevelPlay.Prepare(host.Runtime, new LevelPlayRequest(Modes.LEVEL, 2, null, 2)));
        return host;
    }

    [Fact]
    public void A_rainy_level_has_its_rainy_sky_darker_light_and_rain_over_the_camera_and_a_clear_one_its_own_sky()
    {
        int clearSeen = 0, rainSeen = 0;
        // Seeds 1 to 12 are tried in turn and the loop stops once both weathers were seen: a clear
        // seed 1 and a rainy seed 2 end it after two rounds.
        for (int seed = 1; seed <= 12 && (clearSeen == 0 || rainSeen == 0); seed++)
        {
            using var host = Play(seed);
            // The rain needs these frames to build up the particle counts that are checked below.
            host.RunFrames(90);
            var weather = host.Runtime.FindObjectOfType<WeatherEffcetManager>()!;
            var lighting = host.Runtime.ActiveScene.Lighting;
            var rain = weather.rainEffect!;
            if (!weather.IsRaining)
            {
                clearSeen++;
                Assert.Equal("Night", lighting.Sky!.Name);
                Assert.False(rain.ActiveSelf);
                Assert.True(weather.clearDayEffect!.ActiveSelf);
                continue;
            }
            rainSeen++;
            var preset = TrackSkies.Rainy(2);
            Assert.Equal(preset.Sky.Name, lighting.Sky!.Name);
            Assert.Equal(new Color(79, 76, 76), lighting.AmbientColor);
            Assert.Equal(preset.Fog, lighting.FogColor);
            var fall = rain.GetComponentInChildren<ParticleEmitter>()!;
            var cam = ChaseCamera.Instance!.Camera.Transform;
            var above = fall.Transform.Position - cam.Position;
            Assert.Equal(StuntScenery.RainHeight, above.Y, 2);
            // Born ahead along the camera's heading, where a driving camera will be when the drops reach eye height.
            var heading = Vector3.Normalize(cam.Forward with { Y = 0f });
            // The heading was flattened and then normalised, so the camera's pitch does not
            // shorten the measured distance: pitched 30 degrees down, the flat part would be only
            // 0.87 long.
            Assert.Equal(StuntScenery.RainAhead, Vector3.Dot(above with { Y = 0f }, heading), 1);
            Assert.True(fall.Count > 1000);
            // The drops fall round the camera: most of them within the emit box around it, below where they are born.
            Assert.True(fall.Particles.ToArray().Count(p => MathF.Abs(p.Position.X - cam.Position.X) < 32f && p.Position.Y < fall.Transform.Position.Y) > 1000);
        }
        // Without this, twelve seeds of one weather would pass with the other branch never
        // checked.
        Assert.True(clearSeen > 0 && rainSeen > 0, $"clear {clearSeen}, rain {rainSeen}");
    }
}
