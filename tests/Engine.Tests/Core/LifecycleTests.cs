/*
 * Pins down when components and scene objects live, run and die, and in what order lookups and
 * walks find them. A MomentRecorder writes each lifecycle moment into a shared journal, and the
 * tests compare that list after changing the scene or running frames by hand. Frame lengths
 * matter: a frame of 0.01 s brings one physics step, while it takes two of 0.005 s to do so.
 * Further tests cover copies made by Instantiate, which must not stay tied to the object they came
 * from, and the shutdown of a whole runtime.
 */
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Moments_of_an_object_created_active_run_in_order()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var j = new List<string>();
        // The journal is set in the initialiser because created and enabled run inside
        // AddComponent; set afterwards, it would miss both.
        new SceneObject("car").AddComponent(new MomentRecorder { Journal = j });
        Assert.Equal(new[] { "c.created", "c.enabled" }, j);
        host.Frame(0.01f);
        Assert.Equal(new[] { "c.created", "c.enabled", "c.started", "c.physics", "c.frame", "c.late" }, j);
        j.Clear();
        host.Frame(0.01f);
        // The second frame has no started entry: that moment comes once, before the component's
        // first physics step.
        Assert.Equal(new[] { "c.physics", "c.frame", "c.late" }, j);
    }

    [Fact]
    public void Created_and_enabled_wait_until_an_inactive_object_is_activated()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var j = new List<string>();
        var o = new SceneObject("dormant");
        // Switched off before the component is added, so AddComponent runs no moment yet. That is
        // also why the journal can safely be set on the next lines.
        o.SetActive(false);
        var rec = o.AddComponent<MomentRecorder>();
        rec.Journal = j;
        host.RunFrames(3, 0.01f);
        Assert.Empty(j);

        o.SetActive(true);
        Assert.Equal(new[] { "c.created", "c.enabled" }, j);
        host.Frame(0.01f);
        Assert.Equal(new[] { "c.created", "c.enabled", "c.started", "c.physics", "c.frame", "c.late" }, j);

        j.Clear();
        // Off and on again between two frames is not merged into nothing: both moments run at
        // once, inside the two calls.
        o.SetActive(false);
        o.SetActive(true);
        host.Frame(0.01f);
        // created and started happen once in a lifetime; enable/disable every time
        Assert.Equal(new[] { "c.disabled", "c.enabled", "c.physics", "c.frame", "c.late" }, j);
    }

    [Fact]
    public void A_component_added_during_a_frame_starts_on_the_next_frame()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var j = new List<string>();
        var spawner = new SceneObject("spawner").AddComponent<SpawnsOnFirstFrame>();
        spawner.Journal = j;
        host.Frame(0.005f); // no physics step in this frame
        // The new object gets created and enabled during the spawner's own frame moment, but
        // neither started nor frame, although the frame is still going on.
        Assert.Equal(new[] { "c.created", "c.enabled" }, j);
        host.Frame(0.005f);
        // The two short frames add up to 0.01 s, so a physics step falls into this second one,
        // after started.
        Assert.Equal(new[] { "c.created", "c.enabled", "c.started", "c.physics", "c.frame", "c.late" }, j);
    }

    private sealed class SpawnsOnFirstFrame : Component
    {
        public List<string> Journal = new();
        private bool done;

        protected override void OnFrame()
        {
            // Without this guard each frame would spawn another recorder, and their entries would
            // mix in the journal.
            if (done) return;
            done = true;
            var child = new SceneObject("spawned");
            child.AddComponent(new MomentRecorder { Journal = Journal });
        }
    }

    [Fact]
    public void Activation_cascades_and_an_inactive_parent_keeps_children_inactive()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var j = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        var grandchild = new SceneObject("grandchild");
        child.Transform.SetParent(parent.Transform);
        grandchild.Transform.SetParent(child.Transform);
        var rc = new MomentRecorder { Journal = j, Label = "child" };
        var rg = new MomentRecorder { Journal = j, Label = "grand" };
        child.AddComponent(rc);
        grandchild.AddComponent(rg);
        // Drops the created and enabled entries from the setup, so the lists below show only what
        // SetActive causes.
        j.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(grandchild.ActiveInHierarchy);
        // The child's own switch is still on; it is inactive only through its parent. Keeping the
        // two apart is what lets a branch come back as it was.
        Assert.True(child.ActiveSelf);
        Assert.Equal(new[] { "child.disabled", "grand.disabled" }, j);

        j.Clear();
        // The child is already inactive through its parent, so switching its own flag off causes
        // no moment. It only keeps the branch off when the parent returns.
        child.SetActive(false);
        parent.SetActive(true);
        Assert.Empty(j); // the child is still off, so is its branch
        Assert.False(grandchild.ActiveInHierarchy);

        child.SetActive(true);
        Assert.Equal(new[] { "child.enabled", "grand.enabled" }, j);

        j.Clear();
        host.Frame(0.005f);
        // Each phase runs over all components before the next begins, so both start before either
        // has its frame. At 0.005 s there is no physics entry.
        Assert.Equal(new[] { "child.started", "grand.started", "child.frame", "grand.frame", "child.late", "grand.late" }, j);
    }

    [Fact]
    public void Destruction_is_deferred_to_the_end_of_the_frame()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var j = new List<string>();
        var victim = new SceneObject("victim");
        var child = new SceneObject("child");
        child.Transform.SetParent(victim.Transform);
        victim.AddComponent(new MomentRecorder { Journal = j, Label = "v" });
        // With RecordFrames off the child leaves out its frame entries, so the journal shows just
        // its end next to the victim's full frame.
        child.AddComponent(new MomentRecorder { Journal = j, Label = "k", RecordFrames = false });
        var killer = new SceneObject("killer").AddComponent<DestroysInFrame>();
        killer.Target = victim;
        // Runs the started moments out of the way while the killer is unarmed. It also supplies
        // the first half of the physics step seen in the next frame.
        host.Frame(0.005f);
        j.Clear();

        killer.Armed = true;
        host.Frame(0.005f);
        // the victim's late frame still ran in the frame of the destroy call; then it went away
        Assert.Equal(new[] { "v.physics", "v.frame", "v.late", "v.disabled", "k.disabled", "k.destroyed", "v.destroyed" }, j);
        Assert.True(killer.SawAliveAfterDestroy);
        Assert.True(victim.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // Lookups must not return a destroyed object, nor a child that went with its parent.
        Assert.Null(host.Runtime.Find("victim"));
        Assert.Null(host.Runtime.Find("child"));

        j.Clear();
        host.Frame(0.005f);
        Assert.Empty(j);
    }

    private sealed class DestroysInFrame : Component
    {
        public SceneObject? Target;
        /// <summary>
        /// Armed lets the test choose the frame of the destruction. SawAliveAfterDestroy keeps what
        /// the component saw right after the call, which the test could not observe from outside
        /// the frame.
        /// </summary>
        public bool Armed, SawAliveAfterDestroy;

        protected override void OnFrame()
        {
            if (!Armed || Target == null) return;
            Armed = false;
            Destroy(Target);
            SawAliveAfterDestroy = !Target.IsDestroyed && Target.ActiveInHierarchy;
        }
    }

    [Fact]
    public void Lookups_by_type_tag_and_hierarchy()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var root = new SceneObject("root");
        var mid = new SceneObject("mid") { Tag = "Player" };
        var leaf = new SceneObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        var rec = leaf.AddComponent<MomentRecorder>();

        // The search goes down through any depth: the recorder sits two levels below the root.
        // GetComponent looks at the object itself only, so on the root it finds nothing.
        Assert.Same(rec, root.GetComponentInChildren<MomentRecorder>());
        Assert.Same(rec, leaf.GetComponentInParent<MomentRecorder>());
        Assert.Null(root.GetComponent<MomentRecorder>());
        Assert.Same(mid, host.Runtime.FindWithTag("Player"));
        Assert.Same(rec, host.Runtime.FindObjectOfType<MomentRecorder>());
        Assert.Same(root.Transform, leaf.Transform.Root);
        // The path is relative to the transform it is called on, so the root's own name is not
        // part of it.
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));

        // Switching off the middle object hides the leaf as well, though the leaf's own flag stays
        // on. Lookups go by the state in the hierarchy, unless inactive objects are asked for.
        mid.SetActive(false);
        Assert.Null(host.Runtime.FindWithTag("Player"));
        Assert.Null(host.Runtime.FindObjectOfType<MomentRecorder>());
        Assert.Same(rec, host.Runtime.FindObjectOfType<MomentRecorder>(includeInactive: true));
        Assert.Null(root.GetComponentInChildren<MomentRecorder>());
        Assert.Same(rec, root.GetComponentInChildren<MomentRecorder>(includeInactive: true));
    }

    [Fact]
    public void Lookups_over_the_scenes_go_survivors_first_then_depth_first_and_skip_inactive_branches()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var rt = host.Runtime;
        var first = new SceneObject("first") { Tag = "Gate" };
        var inner = new SceneObject("inner") { Tag = "Gate" };
        inner.Transform.SetParent(first.Transform);
        var innerRec = inner.AddComponent<MomentRecorder>();
        var second = new SceneObject("second") { Tag = "Gate" };
        var secondRec = second.AddComponent<MomentRecorder>();
        var keeper = new SceneObject("keeper") { Tag = "Gate" };
        var keeperRec = keeper.AddComponent<MomentRecorder>();
        // The keeper is made after first and second but is listed before them from here on,
        // because survivors come first.
        keeper.SurviveLoads();
        var hidden = new SceneObject("hidden") { Tag = "Gate" };
        var hiddenRec = hidden.AddComponent<MomentRecorder>();
        hidden.SetActive(false);

        // The inner object stands between first and second because a root's whole branch is
        // searched before the next root. Order of creation would give the same here, except for
        // the keeper.
        Assert.Equal(new[] { keeper, first, inner, second }, rt.FindObjectsWithTag("Gate"));
        Assert.Same(keeper, rt.FindWithTag("Gate"));
        Assert.Same(inner, rt.Find("inner"));
        Assert.Null(rt.Find("hidden"));
        Assert.Equal(new[] { keeperRec, innerRec, secondRec }, rt.FindObjectsOfType<MomentRecorder>());
        // Including inactive objects adds the hidden one at its own place among the roots, which
        // is last; the others keep their order.
        Assert.Equal(new[] { keeperRec, innerRec, secondRec, hiddenRec }, rt.FindObjectsOfType<MomentRecorder>(includeInactive: true));
        Assert.Equal(new[] { innerRec }, first.GetComponentsInChildren<MomentRecorder>());

        // Takes the inner object out of the lookups too, since its whole branch is skipped.
        first.SetActive(false);
        Assert.Equal(new[] { keeper, second }, rt.FindObjectsWithTag("Gate"));
        Assert.Null(rt.Find("inner"));
        Assert.Equal(new[] { keeperRec, secondRec }, rt.FindObjectsOfType<MomentRecorder>());
    }

    [Fact]
    public void Two_games_in_one_process_number_their_objects_and_camera_activations_each_on_their_own()
    {
        using var a = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        using var b = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        // For each game, the object number and the camera's activation number, joined as
        // "id:order".
        var seen = new Dictionary<HeadlessHost, List<string>> { [a] = new(), [b] = new() };

        // Interleaved, as two tests running side by side would: neither game's numbers move the other's.
        for (int i = 0; i < 3; i++)
        {
            foreach (var host in new[] { a, b })
            {
                // New objects join the current runtime, so it has to be switched before each one
                // is made. Without this call both games' objects would land in the same runtime.
                host.Runtime.MakeCurrent();
                var o = new SceneObject($"cam{i}");
                var cam = o.AddComponent<Camera>();
                seen[host].Add($"{o.Id}:{cam.EnabledOrder}");
            }
        }

        Assert.Equal(new[] { "1:1", "2:2", "3:3" }, seen[a]);
        Assert.Equal(seen[a], seen[b]);
        b.Runtime.MakeCurrent();
        // All three cameras are enabled, so the highest activation number decides: cam2 has 3.
        Assert.Equal("cam2", Camera.Main(b.Runtime)!.SceneObject.Name); // the latest enabled
    }

    [Theory]
    [InlineData(false)] // outside a frame: destruction happens at once
    [InlineData(true)]  // from a frame moment: destruction waits for the end of the frame
    public void A_walk_of_the_loaded_roots_sees_them_as_they_stood_when_it_began(bool inFrame)
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var rt = host.Runtime;
        var keeper = new SceneObject("keeper");
        keeper.SurviveLoads();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        var seen = new List<string>();
        SceneObject? made = null;

        // Runs one walk that changes the scene when it reaches a, and notes each root it meets.
        // The names after "inner:" come from a second walk begun in the middle of the first.
        void Walk()
        {
            foreach (var root in rt.LoadedRoots)
            {
                seen.Add(root.Name);
                // The changes are made once, at a, while b and c are still ahead. That makes them
                // a real test of whether the walk keeps to its starting list.
                if (root != a) continue;
                // Change the scene under the walk: destroy a root not reached yet, add one, move one under another.
                rt.Destroy(b);
                made = new SceneObject("made");
                c.Transform.SetParent(a.Transform);
                // A walk inside the walk sees the scene as it is now.
                seen.Add("inner:" + string.Join(",", rt.LoadedRoots.Select(r => r.Name)));
            }
        }

        if (inFrame)
        {
            var walker = new SceneObject("walker");
            walker.AddComponent(new RunsInFrame { Body = Walk });
            host.Frame(0.01f);
            // The inner walk still lists b, whose destruction waits for the end of the frame, but
            // not c, which moved under a at once. The outer walk meets both and never sees made,
            // as it was not there at the start.
            Assert.Equal(new[] { "keeper", "a", "inner:keeper,a,b,walker,made", "b", "c", "walker" }, seen);
        }
        else
        {
            Walk();
            // Here b is gone from the inner walk as well, since it was destroyed at once; the
            // outer walk still visits it. Code that walks the roots must therefore expect objects
            // destroyed in the meantime.
            Assert.Equal(new[] { "keeper", "a", "inner:keeper,a,made", "b", "c" }, seen);
        }
        Assert.True(b.IsDestroyed);
        // After the frame both ways agree: b is destroyed and c is no longer a root. The walker is
        // the only difference, being made just for the frame case.
        Assert.Equal(inFrame ? new[] { "keeper", "a", "walker", "made" } : new[] { "keeper", "a", "made" },
            rt.LoadedRoots.Select(r => r.Name));
        Assert.Same(a.Transform, c.Transform.Parent);
        Assert.NotNull(made);
    }

    private sealed class RunsInFrame : Component
    {
        public Action? Body;

        protected override void OnFrame()
        {
            var body = Body;
            // Cleared before the call, so the body runs once even if it throws or more frames
            // follow.
            Body = null;
            body?.Invoke();
        }
    }

    [Fact]
    public void Instantiate_copies_a_template_and_redirects_references_inside_it()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        // A template is inactive in the hierarchy, so its components get no created moment, while
        // the copy made from it is active.
        var template = SceneObject.CreateTemplate("car");
        var wheel = new SceneObject("wheel");
        wheel.Transform.SetParent(template.Transform);
        wheel.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 2);
        var shared = new SceneObject("shared-in-scene");
        var link = template.AddComponent<Links>();
        link.Wheel = wheel;
        link.Outside = shared;
        // One reference into the template and one out of it, to check that the elements of a list
        // are treated like plain fields.
        link.Parts = new List<SceneObject> { wheel, shared };
        link.Speed = 42;
        Assert.False(template.ActiveInHierarchy);

        var copy = host.Runtime.Instantiate(template, new System.Numerics.Vector3(10, 0, 0), System.Numerics.Quaternion.Identity);
        var c = copy.GetComponent<Links>()!;
        Assert.True(copy.ActiveInHierarchy);
        // The template's flag is still false, so true here can only come from the copy's own
        // created moment.
        Assert.True(c.CreatedRan);
        Assert.Equal(42, c.Speed);
        Assert.NotSame(wheel, c.Wheel);
        // References to objects inside the template must lead to the matching object of the copy,
        // and those to outside objects stay as they are. Otherwise a copy would steer the
        // template's wheel.
        Assert.Same(copy.Transform.GetChild(0).Object, c.Wheel);
        Assert.Same(shared, c.Outside);
        Assert.Same(c.Wheel, c.Parts[0]);
        Assert.Same(shared, c.Parts[1]);
        // The wheel's local (1, 0, 2) is added to the copy's position (10, 0, 0), which shows that
        // it hangs under the copy.
        Assert.Equal(new System.Numerics.Vector3(11, 0, 2), c.Wheel!.Transform.Position);
        Assert.False(link.CreatedRan); // the template itself never lives
    }

    private sealed class Links : Component
    {
        public SceneObject? Wheel, Outside;
        public List<SceneObject> Parts = new();
        public int Speed;
        public bool CreatedRan;
        protected override void OnCreated() => CreatedRan = true;
    }
}

/// <summary>
/// Covers delegates held by components, which could tie a copy to its original: each one keeps the
/// object it was bound to.
/// </summary>
public class CopyHandlerTests
{
    private sealed class Body : Component
    {
        public event Action<Body>? Stepped;
        public Action? OwnHandler;
        public int OwnCalls;
        public void Step() => Stepped?.Invoke(this);
        /// <summary>
        /// Fills the field only when it is empty. If a copy arrived with a delegate still bound to
        /// the original, this line would keep it, and calls on the copy would be counted on the
        /// original.
        /// </summary>
        protected override void OnCreated() => OwnHandler ??= CountOwn;
        private void CountOwn() => OwnCalls++;
    }

    private sealed class Listener : Component
    {
        public int Heard;
        /// <summary>
        /// Needs a Body on the same object by the time this runs, so the Body has to be added
        /// first; without one the null reference would throw.
        /// </summary>
        protected override void OnCreated() => GetComponent<Body>()!.Stepped += OnStepped;
        private void OnStepped(Body b) => Heard++;
    }

    [Fact]
    public void A_copy_starts_without_the_originals_listeners_and_keeps_its_own_cached_handlers()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var original = new SceneObject("car");
        var body = original.AddComponent<Body>();
        var listener = original.AddComponent<Listener>();
        int outside = 0;
        // A listener that belongs to no component, so nothing in the copy could take its place; it
        // must simply be missing there.
        body.Stepped += _ => outside++;

        var copy = host.Runtime.Instantiate(original);
        var copyBody = copy.GetComponent<Body>()!;
        var copyListener = copy.GetComponent<Listener>()!;
        copyBody.Step();
        Assert.Equal(1, copyListener.Heard); // subscribed once, by the copy's own listener
        Assert.Equal(0, listener.Heard);
        Assert.Equal(0, outside);
        copyBody.OwnHandler!();
        Assert.Equal(1, copyBody.OwnCalls);
        Assert.Equal(0, body.OwnCalls);
        // Copying must not take listeners from the original either: its own component and the
        // outside one each hear this step once.
        body.Step();
        Assert.Equal(1, listener.Heard);
        Assert.Equal(1, outside);
    }
}

public class ShutdownTests
{
    [Fact]
    public void Disposing_the_runtime_disables_and_destroys_every_object_including_survivors()
    {
        var j = new List<string>();
        // Has no using, because disposing is the act under test and its effects are checked
        // afterwards.
        var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        new SceneObject("level").AddComponent(new MomentRecorder { Journal = j, Label = "level", RecordFrames = false });
        var keeper = new SceneObject("keeper");
        keeper.AddComponent(new MomentRecorder { Journal = j, Label = "keeper", RecordFrames = false });
        keeper.SurviveLoads();
        // One frame lets both objects start, so shutdown meets components in full life; clearing
        // the journal then leaves only their end.
        host.Frame();
        j.Clear();
        host.Dispose();
        // Each object is disabled and destroyed before the next one's turn, and survivors go last,
        // so a level object can still count on them while it shuts down.
        Assert.Equal(new[] { "level.disabled", "level.destroyed", "keeper.disabled", "keeper.destroyed" }, j);
        host.Dispose(); // twice is harmless
    }
}
