/*
 * Tests the small scene scripts around a track: moving props, rain that follows the camera, the
 * weather draw, culling distances, the start tape and the mode sign. Most tests build a bare
 * headless host, attach one script with its fields set, run a few frames of fixed length and
 * compare the transform or scene state with a value worked out in the test. The start tape needs
 * physics and a car, so it uses a CarRig instead. The sign depends on the static player data slot,
 * which its test fills by hand.
 */
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Physics;
using StuntDrive.Engine.Rendering;
using StuntDrive.Game.State;
using StuntDrive.Game.Track;
using StuntDrive.Testing;

namespace StuntDrive.Game.Tests.Track;

public class PropsAndWeatherTests
{
    private static HeadlessHost Host() => new(new RuntimeOptions { LogToConsole = false });

    [Theory]
    [InlineData(2f)]
    [InlineData(30f)]
    [InlineData(400f)]
    public void A_circling_prop_turns_at_the_same_angular_speed_whatever_its_distance(float radius)
    {
        using var host = Host();
        var centre = new SceneObject("Mast");
        centre.Transform.Position = new Vector3(5f, 0f, -3f);
        var prop = new SceneObject("Drone");
        // Starts on the +X side of the mast, at angle 0, so the angle measured after the run is
        // the whole turn.
        prop.Transform.Position = centre.Transform.Position + new Vector3(radius, 2f, 0f);
        prop.AddComponent(new RotateArround { target = centre, speedMod = 45f });
        host.RunFrames(120, 1f / 60f);                       // 2 s: 90 degrees
        var offset = prop.Transform.Position - centre.Transform.Position;
        // The orbit must keep both the height and the radius. The angle is compared without its
        // sign, so the direction of turning is left open.
        Assert.Equal(2f, offset.Y, 3);
        float angle = MathF.Atan2(offset.Z, offset.X) * MathUtil.Rad2Deg;
        Assert.Equal(90f, MathF.Abs(angle), 1);
        Assert.Equal(radius, new Vector2(offset.X, offset.Z).Length(), 2);
    }

    [Fact]
    public void A_swinging_prop_follows_the_sine_of_its_time_over_its_period()
    {
        using var host = Host();
        var parent = new SceneObject("Arm");
        // The arm's yaw must not leak into the result: the lamp swings in its parent's frame, and
        // only its local rotation is read.
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var lamp = new SceneObject("Lamp");
        lamp.Transform.SetParent(parent.Transform, keepWorldPose: false);
        var rotator = lamp.AddComponent(new Rotator { _Angle = 30f, _Period = 0.5f });
        // The frames add up, so the swing is sampled after 30, 75 and 135 frames.
        foreach (int frames in new[] { 30, 45, 60 })
        {
            host.RunFrames(frames, 1f / 60f);
            // The period divides the time inside the sine and is not the length of a full swing.
            // When _Time is 0.5 the angle is sin(1) * 30, about 25.2 degrees; a whole swing takes
            // 2 pi * 0.5, about 3.14 s.
            float expected = MathF.Sin(rotator._Time / 0.5f) * 30f;
            var q = lamp.Transform.LocalRotation;
            // For a rotation about Z alone, Z and W are the sine and cosine of half the angle. X
            // and Y at zero confirm that no other axis takes part.
            float angle = 2f * MathF.Atan2(q.Z, q.W) * MathUtil.Rad2Deg;
            Assert.Equal(expected, angle, 2);
            Assert.Equal(0f, q.X, 5);
            Assert.Equal(0f, q.Y, 5);
        }
        // With _Period left unset the prop must stay at rest; a division by zero would show up
        // here as a NaN rotation.
        var still = new SceneObject("No period");
        still.AddComponent(new Rotator { _Angle = 30f });
        host.RunFrames(10, 1f / 60f);
        Assert.Equal(Quaternion.Identity, still.Transform.LocalRotation);
    }

    [Fact]
    public void The_rain_hangs_25_above_and_7_behind_the_camera_turned_with_its_heading_only()
    {
        using var host = Host();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(10f, 40f, 5f);
        float yaw = 0.6f;
        // Yaw, pitch and roll are all non-zero, so a follower that copied the whole camera
        // rotation would fail; the rain may take over only the yaw.
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f)
                                 * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        var rain = new SceneObject("Rain");
        var snow = new SceneObject("Rain Follow").AddComponent(new SnowController { Camera = cam, RainFallParticleSystem = rain });
        host.RunFrames(2, 1f / 60f);
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        Assert.True(MathUtil.Angle(heading, rain.Transform.Rotation) < 0.01f);
        var expected = cam.Transform.Position + Vector3.Transform(new Vector3(0f, 25f, -7f), heading);
        Assert.True(Vector3.Distance(expected, rain.Transform.Position) < 1e-3f);

        // Without a rain object the script must neither throw nor move the old one, even though
        // the camera has jumped 50 units.
        snow.RainFallParticleSystem = null;
        cam.Transform.Position += new Vector3(50f, 0f, 0f);
        host.RunFrames(2, 1f / 60f);
        Assert.True(Vector3.Distance(expected, rain.Transform.Position) < 1e-3f);
    }

    /// <summary>
    /// The rows 14 and 15 sit on both sides of the limit. The last row repeats draw 19 with
    /// isRainMode set, where the clear day wins.
    /// </summary>
    public static TheoryData<int, bool, bool> Draws => new()
    {
        // draw, isRainMode, rainy
        { 0, false, false }, { 14, false, false }, { 15, false, true }, { 19, false, true }, { 19, true, false },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void Draws_of_15_to_19_make_a_rainy_day_unless_the_rain_mode_forces_the_clear_one(int draw, bool rainMode, bool rainy)
    {
        using var host = Host();
        var lighting = host.Runtime.ActiveScene.Lighting;
        var sceneSky = new SkyMaterial { Name = "Scene's" };
        lighting.Sky = sceneSky;
        // Read before the weather is applied, because a clear day must leave the scene's ambient
        // colour as it was.
        var ambient = lighting.AmbientColor;
        var clear = new SkyMaterial { Name = "Clear" };
        var wet = new SkyMaterial { Name = "Rain" };
        var rain = new SceneObject("Rain");
        var sun = new SceneObject("Sun");
        var weather = new SceneObject("Weather").AddComponent(new WeatherEffcetManager
        {
            clearDaySkyBox = clear, rainyDaySkyBox = wet, rainEffect = rain, clearDayEffect = sun, isRainMode = rainMode,
        });
        // Called directly with a chosen draw and without running frames, which keeps the random
        // draw at level start out of this test.
        weather.ApplyWeather(draw);
        Assert.Same(rainy ? wet : clear, lighting.Sky);
        Assert.Equal(rainy, rain.ActiveSelf);
        Assert.Equal(!rainy, sun.ActiveSelf);
        Assert.Equal(rainy ? new Color(79, 76, 76) : ambient, lighting.AmbientColor);
        Assert.Equal(rainy, weather.IsRaining);
    }

    [Fact]
    public void The_weather_is_drawn_once_when_the_level_starts_and_a_missing_sky_keeps_the_scenes()
    {
        int rainy = 0;
        for (int seed = 1; seed <= 200; seed++)
        {
            using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, Seed = seed });
            var sky = new SkyMaterial();
            host.Runtime.ActiveScene.Lighting.Sky = sky;
            // A second generator with the same seed predicts the draw. This holds only while the
            // weather takes the first number from the runtime's generator; an earlier draw
            // elsewhere would shift the sequence.
            int expected = new GameRandom(seed).Range(0, WeatherEffcetManager.Draws);
            // The clear sky is left null on purpose, so on a dry day the scene's own sky object
            // must still be there.
            var weather = new SceneObject("Weather").AddComponent(new WeatherEffcetManager { rainyDaySkyBox = new SkyMaterial() });
            host.RunFrames(3, 1f / 60f);
            Assert.Equal(expected >= 15, weather.IsRaining);
            if (weather.IsRaining) rainy++;
            else Assert.Same(sky, host.Runtime.ActiveScene.Lighting.Sky);
        }
        // A quarter of 200 is 50. The seeds are fixed, so the count is the same on each run and
        // the range only allows for the spread.
        Assert.InRange(rainy, 30, 70);                      // about one level in four
    }

    [Fact]
    public void The_culling_script_gives_layers_14_16_and_21_their_distances_and_the_rest_the_far_plane()
    {
        using var host = Host();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        // This earlier value must be reset as well: layer 9 is expected to end at 0, the value for
        // no distance of its own.
        cam.LayerCullDistances[9] = 500f;
        cam.SceneObject.AddComponent<LayerCullingScript>();
        host.RunFrames(1);
        var d = cam.LayerCullDistances;
        Assert.Equal(32, d.Length);
        for (int layer = 0; layer < 32; layer++)
            Assert.Equal(layer switch { 14 => 120f, 16 => 80f, 21 => 60f, _ => 0f }, d[layer]);
    }

    [Fact]
    public void The_start_hider_goes_away_when_the_player_drives_through_and_not_for_anything_else()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var tape = new SceneObject("Start tape");
        tape.Transform.Position = new Vector3(0f, 1.5f, 12f);
        var box = tape.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(10f, 3f, 1f);
        tape.AddComponent<StartHider>();
        // The crate lies inside the trigger, which spans x from -5 to 5, y from 0 to 3 and z from
        // 11.5 to 12.5. It has a rigid body, so the tape staying active shows that the script
        // looks at what entered.
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(3f, 1f, 12f);
        crate.AddComponent<RigidBody>();
        crate.AddComponent<BoxCollider>();
        rig.RunSeconds(0.5f);
        Assert.True(tape.ActiveSelf);
        // Spawned after the crate check, so the tape cannot have been hidden by the car before
        // then.
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        car.AcceptsPlayerInput = false;
        Assert.NotNull(rig.RunUntil(() => !tape.ActiveSelf, 5f, () => car.GasInput = 1f));
        Assert.True(car.Transform.Position.Z > 8f);          // the car's nose reached the tape
    }
}

public class IndicatorControllerTests : GameStaticsTest
{
    /// <summary>
    /// The first row has no player data at all and must still show the sign. Of the modes 0, 1 and
    /// 2, mode 1 hides it.
    /// </summary>
    [Theory]
    [InlineData(false, 1, true)]
    [InlineData(true, 1, false)]
    [InlineData(true, 2, true)]
    [InlineData(true, 0, true)]
    public void The_indicator_is_hidden_in_the_level_mode_only(bool progress, int mode, bool shown)
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        if (progress)
        {
            // The slot as the menu leaves it (no save file needed here).
            PlayerDataController.Instance = new PlayerDataController { playerData = new PlayerDataSerializeable { CurrentMode = mode } };
        }
        var sign = new SceneObject("Sign");
        sign.AddComponent<IndicatorController>();
        host.RunFrames(2);
        Assert.Equal(shown, sign.ActiveSelf);
    }
}
