/*
 * Exercises scene loading: immediate and background loads, what is destroyed or kept at a switch,
 * and when the objects of a new scene wake. Scenes are registered by name with a builder, plain or
 * staged, and the objects a builder creates land in the scene being built. Outside a frame Load
 * has switched by the time it returns, a load requested inside a frame waits for its end, and a
 * background load needs further frames. Two helper components publish results through static
 * fields, which outlive a single scene.
 */
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;

namespace StuntDrive.Engine.Tests.Core;

public class SceneTests
{
    private static void BuildMenu(Scene s)
    {
        new SceneObject("menu-root");
        new SceneObject("menu-camera");
    }

    /// <summary>
    /// A staged builder: each yield hands back the progress so far and gives the loader a place to
    /// pause between pieces.
    /// </summary>
    private static IEnumerable<float> BuildLevel(Scene s)
    {
        for (int i = 0; i < 5; i++)
        {
            new SceneObject($"piece{i}");
            // The values run 0.2, 0.4, 0.6, 0.8, 1, so the last piece reports completion.
            yield return (i + 1) / 5f;
        }
    }

    [Fact]
    public void Background_load_reports_progress_and_replaces_everything_not_marked_to_survive()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var rt = host.Runtime;
        rt.Scenes.Register("UIScene", BuildMenu);
        rt.Scenes.RegisterStaged("Level", BuildLevel);
        Assert.True(rt.Scenes.Load("UIScene"));
        Assert.Equal("UIScene", rt.ActiveScene.Name);
        var keeper = new SceneObject("progress-controller");
        keeper.SurviveLoads();
        var keeperChild = new SceneObject("keeper-child");
        // The child is not marked itself; it survives because its root does.
        keeperChild.Transform.SetParent(keeper.Transform);
        // The reference is taken now, since the object can no longer be found by name after the
        // switch.
        var doomed = rt.Find("menu-root")!;

        var op = rt.Scenes.LoadInBackground("Level")!;
        var progress = new List<float> { op.Progress };
        while (!op.IsDone)
        {
            Assert.NotNull(rt.Find("menu-root")); // the old scene stays until the switch
            Assert.Null(rt.Find("piece0"));       // the new one is not visible while it builds
            host.Frame(1f / 60f);
            progress.Add(op.Progress);
            // Bounds the loop, so a load that never finishes fails the test instead of hanging it.
            Assert.True(progress.Count < 20);
        }
        Assert.Equal(0f, progress[0]);
        Assert.Equal(1f, progress[^1]);
        // The list starts with the value before any frame, so four entries mean the load was
        // spread over at least three frames.
        Assert.True(progress.Count >= 4);
        // Progress may stand still between frames but must not go back.
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] >= progress[i - 1]);

        Assert.Equal("Level", rt.ActiveScene.Name);
        Assert.True(doomed.IsDestroyed);
        Assert.Null(rt.Find("menu-camera"));
        for (int i = 0; i < 5; i++) Assert.NotNull(rt.Find($"piece{i}"));
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeperChild, rt.Find("keeper-child"));
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_an_error_and_changes_nothing()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var rt = host.Runtime;
        rt.Scenes.Register("UIScene", BuildMenu);
        rt.Scenes.Load("UIScene");
        // An unknown name is reported through the return value, false here and null for the
        // background form, and not by an exception.
        Assert.False(rt.Scenes.Load("Env_9"));
        Assert.Null(rt.Scenes.LoadInBackground("Env_9"));
        host.RunFrames(3);
        Assert.Equal("UIScene", rt.ActiveScene.Name);
        Assert.NotNull(rt.Find("menu-root"));
        // Two errors, one from each of the two refused requests.
        Assert.Equal(2, rt.Log.History.Count(e => e.Level == LogLevel.Error && e.Message.Contains("Env_9")));
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_switches_at_the_end_of_that_frame()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var rt = host.Runtime;
        rt.Scenes.Register("A", _ => new SceneObject("a").AddComponent<LoadsB>());
        rt.Scenes.Register("B", _ => new SceneObject("b"));
        rt.Scenes.Load("A");
        // Kept in a local because the switch to B removes the object; its plain field can still be
        // read afterwards.
        var loader = rt.FindObjectOfType<LoadsB>()!;
        host.Frame();
        Assert.True(loader.LateRanAfterRequest);
        Assert.Equal("B", rt.ActiveScene.Name);
        Assert.NotNull(rt.Find("b"));
    }

    /// <summary>
    /// Asks for the other scene in its frame moment and notes whether its own late moment still
    /// came in the same frame.
    /// </summary>
    private sealed class LoadsB : Component
    {
        private bool asked;
        public bool LateRanAfterRequest;
        protected override void OnFrame()
        {
            if (asked) return;
            asked = true;
            Runtime.Scenes.Load("B");
        }
        /// <summary>
        /// Late runs after frame, so it sees the flag set moments earlier. The or-assignment keeps
        /// a true result once reached.
        /// </summary>
        protected override void OnLateFrame() => LateRanAfterRequest |= asked;
    }
}

public class SceneWakeTests
{
    private sealed class Spawner : Component
    {
        /// <summary>
        /// Filled by the created moment, so it tells whether the spawner has woken. Being static it
        /// keeps its value between loads until the next spawner wakes.
        /// </summary>
        public static Spawner? Instance;
        public SceneObject? Template;
        public SceneObject? Spawned;
        protected override void OnCreated() => Instance = this;
        /// <summary>
        /// Template must be assigned before this is called.
        /// </summary>
        public void Spawn() => Spawned = Runtime.Instantiate(Template!);
    }

    [Fact]
    public void Objects_wake_after_the_whole_scene_exists_and_when_loaded_steps_see_them_awake()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var rt = host.Runtime;
        var order = new List<string>();
        rt.Scenes.Register("Level", scene =>
        {
            var spawner = new SceneObject("spawner").AddComponent<Spawner>();
            Assert.False(spawner.SceneObject.ActiveInHierarchy); // not awake while the builder lays it out
            spawner.Template = SceneObject.CreateTemplate("car");
            // The callback runs after the scene's objects have woken, so Instance is already set
            // and spawning is possible. Both happen before Load returns, which lets the test check
            // the list straight away.
            scene.WhenLoaded(() =>
            {
                order.Add(Spawner.Instance == spawner ? "spawner awake" : "spawner asleep");
                spawner.Spawn();
            });
        });
        rt.Scenes.Load("Level");
        Assert.Equal(new[] { "spawner awake" }, order);
        var car = Spawner.Instance!.Spawned!;
        Assert.True(car.ActiveInHierarchy);
        // An object spawned from the when-loaded step belongs to the scene just loaded, not to the
        // one being replaced.
        Assert.Same(rt.ActiveScene, car.Scene);

        // objects made during play after a load land in the new scene, awake
        host.Frame();
        var late = new SceneObject("made-in-play");
        Assert.True(late.ActiveInHierarchy);
        Assert.Same(rt.ActiveScene, late.Scene);
        // Loading the scene that is already active still replaces it, so objects made during play
        // go away too.
        rt.Scenes.Load("Level");
        Assert.True(late.IsDestroyed);
    }

    private sealed class CarWheel : Component { }
    private sealed class LevelSpawner : Component { }

    /// <summary>Records, in its created moment, what it can already find awake.</summary>
    private sealed class Looker : Component
    {
        public SceneObject? Hide;
        public string Seen = "";
        protected override void OnCreated()
        {
            // Hiding comes before the lookups, so it takes effect while the rest of the scene is
            // still waking.
            Hide?.SetActive(false);
            Seen = $"spawner:{Runtime.FindObjectOfType<LevelSpawner>() != null} wheels:{GetComponentsInChildren<CarWheel>().Length}";
        }
    }

    private sealed class WakeCounter : Component
    {
        /// <summary>
        /// Static, so it adds up over all counters and has to be set to zero before each
        /// measurement.
        /// </summary>
        public static int Count;
        protected override void OnCreated() => Count++;
    }

    // A manager created first in a scene finds what the designer put after it; a car's root finds its wheels
    // when it is copied and when its layout is switched on; an object an earlier moment switched off never wakes.
    [Fact]
    public void Moments_of_a_waking_branch_see_the_whole_branch_awake()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var rt = host.Runtime;
        Looker? manager = null;
        rt.Scenes.Register("Level", s =>
        {
            // Despite its name this object stays on. It comes before the manager and its counter
            // runs, whereas the one on later is switched off by the manager first; hence the count
            // of 1.
            var hidden = new SceneObject("hidden");
            manager = new SceneObject("manager").AddComponent(new Looker { Hide = null });
            new SceneObject("spawner").AddComponent<LevelSpawner>();
            var later = new SceneObject("later");
            later.AddComponent<WakeCounter>();
            // Can be assigned this late because nothing wakes until the builder has returned.
            manager.Hide = later;
            hidden.AddComponent<WakeCounter>();
        });
        WakeCounter.Count = 0;
        rt.Scenes.Load("Level");
        Assert.Equal("spawner:True wheels:0", manager!.Seen);
        Assert.Equal(1, WakeCounter.Count); // "later" was switched off before its turn came

        var car = SceneObject.CreateTemplate("car");
        var looker = car.AddComponent<Looker>();
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject($"wheel{i}");
            w.Transform.SetParent(car.Transform, keepWorldPose: false);
            w.AddComponent<CarWheel>();
        }
        // The looker sits on the root, yet it finds all four wheels in its created moment, so the
        // whole branch must count as awake before the first moment runs. The spawner it reports is
        // the one from the loaded level.
        var copy = rt.Instantiate(car);
        Assert.Equal("spawner:True wheels:4", copy.GetComponent<Looker>()!.Seen);

        var layout = new SceneObject("layout");
        layout.SetActive(false);
        // Copied under a switched-off parent, the branch stays asleep; its created moment runs
        // when the layout is switched on, with the same view of the wheels.
        var parked = rt.Instantiate(car, layout.Transform);
        Assert.Equal("", parked.GetComponent<Looker>()!.Seen);
        layout.SetActive(true);
        Assert.Equal("spawner:True wheels:4", parked.GetComponent<Looker>()!.Seen);
        Assert.Equal("", looker.Seen); // the template itself never wakes
    }
}

public class BackgroundBuildTimingTests
{
    [Fact]
    public void A_background_load_lets_a_frame_be_drawn_before_the_builder_runs()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var rt = host.Runtime;
        // -1 means the builder has not run; afterwards it holds the frame number in which it did.
        int builtInFrame = -1;
        rt.Scenes.Register("Level", _ => builtInFrame = (int)rt.Clock.FrameCount);
        rt.Scenes.Register("Menu", _ => new SceneObject("loading overlay"));
        rt.Scenes.Load("Menu");
        var op = rt.Scenes.LoadInBackground("Level")!;
        Assert.Equal(-1, builtInFrame); // nothing heavy inside the request
        host.Frame();
        Assert.Equal(-1, builtInFrame); // the frame that shows the loading screen
        // The limit of 10 makes a stuck load fail here instead of running on.
        Assert.True(host.RunUntil(() => op.IsDone, 10));
        Assert.True(builtInFrame >= 1);
        Assert.Null(rt.Find("loading overlay"));
    }
}
