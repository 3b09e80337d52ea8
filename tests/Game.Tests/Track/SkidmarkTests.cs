/*
 * Tests the tyre mark and smoke effects from the mesh up to a driven car. Marks go into
 * PelkSkidmarks as numbered sections in a ring of 1024 slots; each section names its predecessor,
 * and a rebuild turns joined pairs into quads at most once a frame. The first tests feed
 * AddSkidMark by hand, the next ones check when a single wheel step lays a mark, and the later
 * ones put the wheel components on a car and slide it. SmokeBurstTests does the same for the smoke
 * and skid sound: first by enabling the component on a timed schedule, then through SmokeOnSlide.
 */
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Audio;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Rendering;
using StuntDrive.Game.Track;
using StuntDrive.Testing;
using StuntDrive.Vehicles;

namespace StuntDrive.Game.Tests.Track;

public class SkidmarkTests
{
    private static HeadlessHost Host() => new(new RuntimeOptions { LogToConsole = false });

    private static PelkSkidmarks Manager() => new SceneObject("Skidmarks").AddComponent<PelkSkidmarks>();

    private static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>Marks along +Z, one unit apart, continuing the strip; returns the last index.</summary>
    private static int Strip(PelkSkidmarks m, int count, float x = 0f, int last = -1, float intensity = 0.8f, float z0 = 0f)
    {
        // Each call passes on the index returned by the one before, which is what joins the marks.
        // The default -1 has no predecessor and so starts a new strip.
        for (int i = 0; i < count; i++) last = m.AddSkidMark(new Vector3(x, 0f, z0 + i), Up, intensity, last);
        return last;
    }

    [Fact]
    public void A_first_mark_draws_nothing_and_the_second_joins_it_with_a_quad_of_black_with_alpha()
    {
        using var host = Host();
        var m = Manager();
        host.RunFrames(1);
        int a = m.AddSkidMark(new Vector3(1f, 2f, 3f), Up, 0.5f, -1);
        Assert.Equal(0, a);
        // Adding a mark sets the flag and the next frame's rebuild clears it. One section alone
        // has nothing to join, so the mesh stays empty.
        Assert.True(m.updated);
        host.RunFrames(1);
        Assert.False(m.updated);
        Assert.Equal(0, m.Mesh!.TriangleCount);

        int b = m.AddSkidMark(new Vector3(1f, 2f, 4f), Up, 0.9f, a);
        Assert.Equal(1, b);
        host.RunFrames(1);
        var mesh = m.Mesh!;
        Assert.Equal(2, mesh.TriangleCount);
        // Lifted by 0.02, 0.275 wide, the left edge on the driver's left of the travel (+Z): +X.
        var v = mesh.Vertices;
        Assert.Equal(new Vector3(1f + 0.1375f, 2.02f, 3f), v[0]);
        Assert.Equal(new Vector3(1f - 0.1375f, 2.02f, 3f), v[1]);
        Assert.Equal(new Vector3(1f + 0.1375f, 2.02f, 4f), v[2]);
        Assert.Equal(new Vector3(1f - 0.1375f, 2.02f, 4f), v[3]);
        // Two triangles, 0-2-1 and 2-3-1, share the edge between vertices 1 and 2. Changing the
        // vertex order would turn the quad's face over.
        Assert.Equal(new[] { 0, 2, 1, 2, 3, 1 }, mesh.Indices.Take(6));
        // Alpha is the section's own intensity times 255, rounded: 0.5 gives 127.5 and so 128, 0.9
        // gives 229.5 and so 230. The quad therefore fades along its length from one mark to the
        // next.
        Assert.Equal(new Color(0, 0, 0, 128), mesh.Colors![0]);
        Assert.Equal(new Color(0, 0, 0, 128), mesh.Colors[1]);
        Assert.Equal(new Color(0, 0, 0, 230), mesh.Colors[2]);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) }, mesh.Uvs!.Take(4));
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), mesh.Tangents![0]);
        Assert.Equal(Up, mesh.Normals![2]);
        // The vertices hold world positions, which come out right only while the manager itself
        // sits at the origin.
        Assert.Equal(Vector3.Zero, m.Transform.Position);
    }

    [Fact]
    public void Frames_without_new_marks_leave_the_mesh_alone()
    {
        using var host = Host();
        var m = Manager();
        host.RunFrames(1);
        Strip(m, 5);
        host.RunFrames(1);
        // The mesh version and the rebuild count are compared separately, so neither a silent
        // upload nor a needless rebuild goes unnoticed.
        int version = m.Mesh!.Version, rebuilds = m.Rebuilds;
        host.RunFrames(10);
        Assert.Equal(version, m.Mesh.Version);
        Assert.Equal(rebuilds, m.Rebuilds);
        // Both calls start a new strip, so they add no quads, yet the two marks together must cost
        // exactly one rebuild.
        Strip(m, 1, z0: 10f);
        Strip(m, 1, z0: 20f);
        host.RunFrames(1);
        Assert.Equal(rebuilds + 1, m.Rebuilds);             // once per frame, however many marks came
    }

    [Fact]
    public void The_buffer_wraps_at_1024_and_a_section_whose_predecessor_is_the_oldest_is_no_longer_drawn()
    {
        using var host = Host();
        var m = Manager();
        host.RunFrames(1);
        Assert.Equal(1024, m.skidmarks.Length);
        int last = Strip(m, 1024);                          // one strip filling the buffer
        // Rebuild is called directly here, so the section counts can be checked without running a
        // frame.
        m.Rebuild();
        // 1023 joined sections, but the one joined to section 0 (= numMarks - 1024) already counts as gone.
        Assert.Equal(1022, m.DrawnSections);

        // The returned index keeps counting while the slot is the index modulo 1024, so section
        // 1024 lands in slot 0.
        last = m.AddSkidMark(new Vector3(0f, 0f, 1024f), Up, 0.8f, last);
        Assert.Equal(1024, last);
        Assert.Equal(1025, m.numMarks);
        Assert.Equal(new Vector3(0f, 0.02f, 1024f), m.skidmarks[0].pos);   // slot 0 overwritten
        Assert.Equal(new Vector3(0f, 0.02f, 1f), m.skidmarks[1].pos);      // section 1 still in slot 1
        m.Rebuild();
        // DrawnSections * 4 is the part of the vertex array in use; what lies behind it does not
        // count as drawn.
        var drawn = m.Mesh!.Vertices.Take(m.DrawnSections * 4).ToList();
        // The buffer now holds sections 1 to 1024, and a predecessor must be newer than 1025 -
        // 1024 = 1. Sections 3 to 1024 pass, which is again 1022.
        Assert.Equal(1022, m.DrawnSections);
        // Section 2 joins section 1 = numMarks - 1024: not drawn, one step before slot 1 is overwritten.
        Assert.DoesNotContain(new Vector3(0.1375f, 0.02f, 1f), drawn);
        Assert.Contains(new Vector3(0.1375f, 0.02f, 2f), drawn);
        Assert.Contains(new Vector3(0.1375f, 0.02f, 1024f), drawn);        // section 1024 joins 1023

        // However far the strip runs on, a full buffer of one strip draws 1022 quads.
        for (int i = 0; i < 1500; i++) last = m.AddSkidMark(new Vector3(0f, 0f, 1025f + i), Up, 0.8f, last);
        // By now numMarks is 2525, so the ring has gone round more than twice and holds sections
        // 1501 to 2524. Those from 1503 on are drawn: 1022 once more.
        m.Rebuild();
        Assert.Equal(1022, m.DrawnSections);
    }

    [Fact]
    public void Intensity_is_capped_at_1_and_a_negative_one_adds_nothing()
    {
        using var host = Host();
        var m = Manager();
        host.RunFrames(1);
        int a = m.AddSkidMark(Vector3.Zero, Up, 1.7f, -1);
        Assert.Equal(1f, m.skidmarks[a].intensity);
        // Cleared by hand, so the check below shows that the refused mark does not ask for a
        // rebuild.
        m.updated = false;
        // The -1 also ends the strip for a caller that stores the result as its last index. An
        // intensity of exactly 0 is still accepted and takes the next index.
        Assert.Equal(-1, m.AddSkidMark(new Vector3(0, 0, 1), Up, -0.1f, a));
        Assert.Equal(1, m.numMarks);
        Assert.False(m.updated);
        Assert.Equal(1, m.AddSkidMark(new Vector3(0, 0, 1), Up, 0f, a));
    }

    [Fact]
    public void Two_wheels_sliding_at_once_build_two_strips_whose_sections_interleave()
    {
        using var host = Host();
        var m = Manager();
        host.RunFrames(1);
        int left = -1, right = -1;
        for (int i = 0; i < 4; i++)
        {
            left = m.AddSkidMark(new Vector3(1f, 0f, i), Up, 1f, left);
            right = m.AddSkidMark(new Vector3(-1f, 0f, i), Up, 1f, right);
        }
        // After the two starts each section points two back, past the other wheel's section.
        // Joining by buffer neighbour instead of lastIndex would draw quads across the car.
        Assert.Equal(new[] { -1, -1, 0, 1, 2, 3, 4, 5 }, m.skidmarks.Take(8).Select(s => s.lastIndex));
        m.Rebuild();
        // Eight marks less the two that start a strip.
        Assert.Equal(6, m.DrawnSections);
        // Every quad stays on its own wheel's line.
        var v = m.Mesh!.Vertices;
        for (int q = 0; q < 6; q++)
        {
            // The mean of a quad's two edge vertices is its centre line, which must be the same at
            // both ends and lie at x = 1 or x = -1.
            float x = (v[4 * q].X + v[4 * q + 1].X) * 0.5f;
            Assert.True(MathF.Abs(v[4 * q + 2].X + v[4 * q + 3].X - 2f * x) < 1e-5f);
            Assert.True(MathF.Abs(MathF.Abs(x) - 1f) < 1e-5f);
        }
    }

    /// <summary>
    /// The limits are 0.25 sideways and 0.5 forward, and passing either one is enough. Values
    /// exactly on a limit do not mark, and the sign of the slip is ignored. The last three rows
    /// take strong slip and vary only the ground contact and the speed.
    /// </summary>
    public static TheoryData<float, float, bool, float, bool> Slips => new()
    {
        // sideways, forward, grounded, speed (units/s), marks
        { 0.25f, 0f, true, 10f, false },
        { 0.2501f, 0f, true, 10f, true },
        { -0.3f, 0f, true, 10f, true },
        { 0f, 0.5f, true, 10f, false },
        { 0f, -0.51f, true, 10f, true },
        { 0.9f, 1f, false, 10f, false },
        { 0.9f, 1f, true, 1f, false },
        { 0.9f, 1f, true, 1.01f, true },
    };

    [Theory]
    [MemberData(nameof(Slips))]
    public void A_wheel_marks_only_strictly_past_the_slip_thresholds_and_above_1_unit_a_second(float side, float forward, bool grounded,
        float speed, bool marks)
    {
        using var host = Host();
        var m = Manager();
        host.RunFrames(1);
        var hit = new WheelGroundHit { Point = new Vector3(2f, 0f, 5f), Normal = Up, SidewaysSlip = side, ForwardSlip = forward };
        var velocity = new Vector3(0f, 0f, speed);
        // The 0.01 is the step length in seconds and 7 the previous index, chosen so that it can
        // be recognised in the stored section.
        int index = SkidWheelStep.Mark(m, grounded, hit, velocity, 0.01f, 0.25f, 7, out float s, out float f);
        Assert.Equal(marks ? 0 : -1, index);
        // The slips are handed back as absolute values even when no mark is laid, and as 0 in the
        // air, whatever the stale hit data says.
        Assert.Equal(grounded ? MathF.Abs(side) : 0f, s);
        Assert.Equal(grounded ? MathF.Abs(forward) : 0f, f);
        if (!marks) return;
        var section = m.skidmarks[0];
        Assert.Equal(7, section.lastIndex);
        // For the last row this is 0.9 * 0.5 + 1 / 2.5 = 0.85. At 0.2501 sideways alone it is
        // about 0.125, so marks begin faintly.
        Assert.Equal(Math.Min(1f, MathF.Abs(side) * 0.5f + MathF.Abs(forward) / 2.5f), section.intensity, 5);
        // Laid two steps of travel ahead of the contact.
        Assert.Equal(new Vector3(2f, 0.02f, 5f + speed * 0.02f), section.pos);
    }

    [Fact]
    public void Without_a_manager_each_wheel_says_so_once_and_does_nothing()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.Spawn(1, new Vector3(0, 0.6f, 0));
        var wheels = car.Wheels;
        // Three component types on three wheels, with no PelkSkidmarks in the scene. Half a second
        // covers many steps, so a warning repeated per step would give far more than three lines.
        wheels[0].SceneObject.AddComponent(new PelkWheelCollider { carController = car });
        wheels[1].SceneObject.AddComponent(new PelkWheelSkidmarks { vehicle = car.SceneObject });
        wheels[2].SceneObject.AddComponent<CustomSkidMarks>();
        rig.RunSeconds(0.5f);
        var lines = rig.Runtime.Log.History.Select(e => e.Message).Where(l => l.StartsWith("No skidmarks object found", StringComparison.Ordinal)).ToList();
        // The lines come in wheel order. The texts differ in the manager's name, and the test
        // compares them in full, so rewording one breaks it.
        Assert.Equal(new[]
        {
            "No skidmarks object found. Skidmarks will not be drawn. Drag ''QuorSkidmarksManager'' from Prefabs folder, and drop on to your existing scene...",
            "No skidmarks object found. Skidmarks will not be drawn. Drag ''PelkSkidmarksManager'' from Prefabs folder, and drop on to your existing scene...",
            "No skidmarks object found. Skidmarks will not be drawn. Drag ''QuorSkidmarksManager'' from Prefabs folder, and drop on to your existing scene...",
        }, lines);
        Assert.DoesNotContain(rig.Runtime.Log.History, e => e.Message.StartsWith("Point ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_hard_slide_draws_marks_and_straight_driving_never_does()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var m = Manager();
        var car = rig.Spawn(1, new Vector3(0, 0.6f, 0));
        car.AcceptsPlayerInput = false;
        var w = car.Wheels;
        w[0].SceneObject.AddComponent(new PelkWheelSkidmarks { vehicle = car.SceneObject });
        w[1].SceneObject.AddComponent(new PelkWheelSkidmarks { vehicle = car.SceneObject });
        w[2].SceneObject.AddComponent(new PelkWheelCollider { carController = car });
        w[3].SceneObject.AddComponent(new PelkWheelCollider { carController = car });
        rig.RunSeconds(0.6f);

        // Away from a standstill at full throttle, then cruising: not a mark.
        rig.RunSeconds(10f, () => car.GasInput = car.Speed < 100f ? 1f : 0.3f);
        Assert.True(car.Speed > 90f);
        Assert.Equal(0, m.numMarks);

        // Handbrake turn at speed: the tail slides out and all four wheels mark.
        rig.RunSeconds(1.2f, () => { car.GasInput = 0.3f; car.SteerInput = 1f; car.HandbrakeInput = true; });
        Assert.True(m.numMarks > 100, $"{m.numMarks} marks");
        Assert.True(m.DrawnSections > 50);
        // Each wheel carries one of the two components, so a null from the first lookup falls
        // through to the second. An index of 0 or more means that the wheel was laying a strip at
        // the last step.
        var lastOf = car.Wheels.Select(x => x.GetComponent<PelkWheelCollider>()?.lastSkidmark ?? x.GetComponent<PelkWheelSkidmarks>()!.lastSkidmark);
        Assert.Equal(4, lastOf.Count(i => i >= 0));

        // Straight again, the strips break and no more come.
        rig.RunSeconds(3f, () => { car.HandbrakeInput = false; car.SteerInput = 0f; car.GasInput = 0.4f; });
        // The first three seconds let the car straighten out and may still add marks; the count is
        // taken only after them.
        int after = m.numMarks;
        rig.RunSeconds(3f, () => car.GasInput = 0.5f);
        Assert.Equal(after, m.numMarks);
        Assert.All(car.Wheels.Select(x => x.GetComponent<PelkWheelCollider>()?.lastSkidmark ?? x.GetComponent<PelkWheelSkidmarks>()!.lastSkidmark),
            i => Assert.Equal(-1, i));
    }

    [Fact]
    public void The_test_wheel_marks_every_step_and_logs_its_point()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var m = Manager();
        var car = rig.Spawn(1, new Vector3(0, 0.6f, 0));
        car.Wheels[0].SceneObject.AddComponent<CustomSkidMarks>();
        rig.RunSeconds(0.6f);
        int before = m.numMarks;
        rig.RunSeconds(0.1f);
        // Ten marks in 0.1 s means one for each step of 0.01 s, with no slip needed although the
        // car is standing.
        Assert.Equal(before + 10, m.numMarks);
        Assert.Equal(0.9f, m.skidmarks[before].intensity, 5);
        // The tenth new mark points at the ninth. The modulo turns its index into a slot; before
        // is used directly because 0.6 s of steps stays far below 1024.
        Assert.Equal(before + 8, m.skidmarks[(before + 9) % 1024].lastIndex);
        Assert.Contains(rig.Runtime.Log.History, e => e.Message.StartsWith("Point (", StringComparison.Ordinal));
    }
}

/// <summary>
/// Covers SmokeIntanition, where enabling the component is the trigger for a burst, and
/// SmokeOnSlide, which pulls that trigger from the wheels' slip.
/// </summary>
public class SmokeBurstTests
{
    /// <summary>A car whose smoke burst has a puff template and a skid sound; the component starts disabled.</summary>
    private static (CarRig Rig, VehicleController Car, SmokeIntanition Smoke, AudioSource Sound) Rig()
    {
        var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.Spawn(1, new Vector3(0, 0.6f, 0));
        car.AcceptsPlayerInput = false;
        var puff = SceneObject.CreateTemplate("Wheel Smoke");
        // The emitter is a child set 0.6 below the puff's root, so the copies must keep the
        // template's inner structure to end up under the wheels.
        var emitter = SceneObject.CreateTemplate("Puff");
        emitter.Transform.SetParent(puff.Transform, keepWorldPose: false);
        emitter.Transform.LocalPosition = new Vector3(0f, -0.6f, 0f);
        emitter.AddComponent<ParticleEmitter>().RatePerSecond = 50f;
        var sound = car.SceneObject.AddComponent(new AudioSource { Clip = AudioClip.Tone("Skid", 300f, 2f, Waveform.Noise) });
        var smoke = new SmokeIntanition { allWheelColliders = car.Wheels, audioSkidMarks = sound, wheelSmoke = puff };
        // Disabled before it is added, so setting up does not set off a burst. The wheel emitters
        // must exist nevertheless, since the tests read them as soon as this method returns.
        smoke.Enabled = false;
        car.SceneObject.AddComponent(smoke);
        rig.RunSeconds(0.5f);
        return (rig, car, smoke, sound);
    }

    [Fact]
    public void Four_wheels_get_four_silent_emitters_one_under_each_wheel()
    {
        var (rig, car, smoke, _) = Rig();
        using var _rig = rig;
        Assert.Equal(4, smoke.wheelParticles.Count);
        for (int i = 0; i < 4; i++)
        {
            var e = smoke.wheelParticles[i];
            Assert.False(e.Emitting);
            Assert.Equal(0, e.Count);
            Assert.True(e.Transform.IsChildOf(car.Wheels[i].Transform));
            var offset = e.Transform.Position - car.Wheels[i].Transform.Position;
            // The template's offset is 0.6, and the rest of the 0.7 is tolerance.
            Assert.True(offset.Length() < 0.7f);
        }
    }

    [Fact]
    public void Each_enabling_is_a_burst_with_its_own_switch_off_and_the_sound_fades_in_a_second()
    {
        var (rig, _, smoke, sound) = Rig();
        using var _rig = rig;
        smoke.Enabled = true;
        // Smoke starts at once and the volume jumps to 1, but the sound itself waits 0.2 s. At
        // 0.22 s the volume is already 1 - 0.22 = 0.78, so the fade runs from the enabling and not
        // from the start of playback.
        Assert.All(smoke.wheelParticles, e => Assert.True(e.Emitting));
        Assert.Equal(1f, sound.Volume);
        Assert.False(sound.IsPlaying);
        rig.RunSeconds(0.19f);
        Assert.False(sound.IsPlaying);
        rig.RunSeconds(0.03f);
        Assert.True(sound.IsPlaying);                        // from 0.2 s
        Assert.Equal(0.78f, sound.Volume, 2);

        // Again at 0.5 s: the sound restarts at full volume; the first switch-off still comes at 1.2 s.
        rig.RunSeconds(0.28f);
        smoke.Enabled = false;
        smoke.Enabled = true;
        Assert.Equal(1f, sound.Volume);
        // This brings the clock to 1.19 s, just before the first burst's switch-off; the next 0.03
        // s passes it. Enabling again has not postponed it.
        rig.RunSeconds(0.69f);
        Assert.All(smoke.wheelParticles, e => Assert.True(e.Emitting));
        rig.RunSeconds(0.03f);
        Assert.All(smoke.wheelParticles, e => Assert.False(e.Emitting));   // 1.2 s after the first
        // Turns the emitters on again by hand, so the second switch-off has something to act on.
        // It is due at 0.5 + 1.2 = 1.7 s, and the next run ends at 1.71 s.
        smoke.SmokeInstantiateRate();                        // the second switch-off is still due
        rig.RunSeconds(0.49f);
        Assert.Equal(0f, sound.Volume);                      // silent 1 s after the volume went to 1
        Assert.All(smoke.wheelParticles, e => Assert.False(e.Emitting));
        // Reaching volume 0 does not stop the clip; this call does.
        smoke.disaleSkidSound();
        Assert.False(sound.IsPlaying);
    }

    [Fact]
    public void A_hard_slide_sets_off_the_burst_and_a_long_slide_repeats_it()
    {
        var (rig, car, smoke, _) = Rig();
        using var _rig = rig;
        var trigger = car.SceneObject.AddComponent(new SmokeOnSlide { smoke = smoke });
        // Pulling away and cruising near 90 must not count as a slide.
        rig.RunSeconds(8f, () => car.GasInput = car.Speed < 90f ? 1f : 0.3f);
        Assert.Equal(0, trigger.Bursts);

        // A steady corner at full throttle: the tyres reach their limit along (forward slip past the marking limit)
        // without sliding sideways; no smoke.
        float forwardSlip = 0f, sideSlip = 0f;
        rig.RunSeconds(2f, () =>
        {
            car.GasInput = 1f; car.SteerInput = 0.15f;
            foreach (var w in car.Wheels) { forwardSlip = MathF.Max(forwardSlip, MathF.Abs(w.ForwardSlip)); sideSlip = MathF.Max(sideSlip, MathF.Abs(w.SidewaysSlip)); }
        });
        // Confirms that the corner really was the intended case. Without this check, zero bursts
        // could simply mean that the tyres never came near their limit.
        Assert.True(forwardSlip > 0.5f && sideSlip <= 0.25f, $"forward {forwardSlip:0.00}, sideways {sideSlip:0.00}");
        Assert.Equal(0, trigger.Bursts);
        rig.RunSeconds(2.6f, () => { car.GasInput = 0.4f; car.SteerInput = 1f; car.HandbrakeInput = true; });
        // More than one burst in 2.6 s shows that a lasting slide sets it off again, and the upper
        // limit of 3 that it does not do so at each step.
        Assert.InRange(trigger.Bursts, 2, 3);
        Assert.Contains(smoke.wheelParticles, e => e.Emitting && e.Count > 0);
    }
}
