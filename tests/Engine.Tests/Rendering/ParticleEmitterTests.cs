using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    private static (HeadlessHost host, ParticleEmitter smoke) Setup()
    {
        var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var wheel = new SceneObject("wheel");
        var smoke = wheel.AddComponent(new ParticleEmitter
        {
            Emitting = false, RatePerSecond = 10f, Lifetime = 0.5f, Speed = 2f, Spread = 0f, Direction = Vector3.UnitY,
        });
        host.Frame();
        return (host, smoke);
    }

    // Smoke switched on for a burst: born at the rate while on, rising along the direction, gone after their
    // lifetime once switched off; they stay where they were born when the wheel moves on.
    [Fact]
    public void Emission_follows_the_switch_rate_and_lifetime()
    {
        var (host, smoke) = Setup();
        using var _ = host;
        host.RunFrames(30, 0.02f);
        Assert.Equal(0, smoke.Count); // silent until switched on

        smoke.Emitting = true;
        host.RunFrames(25, 0.02f); // 0.5 s at 10 per second
        Assert.InRange(smoke.Count, 4, 5); // older ones already died at 0.5 s
        foreach (var p in smoke.Particles)
        {
            Assert.Equal(2f * p.Age, p.Position.Y, 3); // born at the wheel, rising at the launch speed
            Assert.Equal(0f, p.Position.X, 3);
        }

        smoke.Transform.Position = new Vector3(50, 0, 0); // the car drives on
        var oldest = smoke.Particles[0];
        host.Frame(0.02f);
        Assert.True(smoke.Particles[0].Position.X < 1f, "live particles do not jump with the emitter");
        Assert.True(smoke.Particles[0].Age > oldest.Age);

        smoke.Emitting = false;
        host.RunFrames(30, 0.02f);
        Assert.Equal(0, smoke.Count);
    }

    [Fact]
    public void Pause_slows_particles_and_disabling_clears_them()
    {
        var (host, smoke) = Setup();
        using var _ = host;
        smoke.Emit(3);
        Assert.Equal(3, smoke.Count);
        host.Runtime.Clock.Scale = 0.001f;
        host.RunFrames(120, 1f / 60f); // 2 real seconds, 2 ms of game time
        Assert.Equal(3, smoke.Count);
        Assert.InRange(smoke.Particles[0].Life01, 0f, 0.01f);
        Assert.Equal(smoke.StartSize, smoke.SizeAt(smoke.Particles[0]), 2);

        smoke.Enabled = false;
        Assert.Equal(0, smoke.Count);
    }

    [Fact]
    public void Capacity_keeps_the_newest_particles_and_effects_leave_the_game_random_alone()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, Seed = 7 });
        var expected = new GameRandom(7);
        var rain = new SceneObject("rain").AddComponent(new ParticleEmitter { RatePerSecond = 1000f, Lifetime = 5f, Spread = 1f, MaxParticles = 50 });
        host.RunFrames(10, 0.02f);
        Assert.Equal(50, rain.Count);
        Assert.Equal(expected.NextUInt(), host.Runtime.Random.NextUInt());
        for (int i = 1; i < rain.Count; i++) Assert.True(rain.Particles[i - 1].Age >= rain.Particles[i].Age);
        Assert.True(rain.Particles[0].Age < 0.1f, "the oldest ones made way");
    }

    [Fact]
    public void Particles_are_born_all_over_the_emit_box_in_the_objects_axes()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var cloud = new SceneObject("cloud");
        cloud.Transform.SetPositionAndRotation(new Vector3(10f, 30f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        var rain = cloud.AddComponent(new ParticleEmitter
        {
            RatePerSecond = 0f, Speed = 0f, Spread = 0f, Lifetime = 10f, MaxParticles = 400, EmitBox = new Vector3(20f, 0.5f, 2f),
        });
        host.RunFrames(1);
        rain.Emit(400);
        var local = rain.Particles.ToArray().Select(p => cloud.Transform.InverseTransformPoint(p.Position)).ToArray();
        Assert.All(local, p => Assert.True(MathF.Abs(p.X) <= 20.001f && MathF.Abs(p.Y) <= 0.501f && MathF.Abs(p.Z) <= 2.001f));
        // Spread over the box, turned with the object: wide along world Z here.
        Assert.True(local.Max(p => p.X) - local.Min(p => p.X) > 30f);
        var world = rain.Particles.ToArray();
        Assert.True(world.Max(p => p.Position.Z) - world.Min(p => p.Position.Z) > 30f);
    }

    // Smoke is shaded by the scene's light and hidden by its fog; a flame keeps its own colour.
    [Fact]
    public void Lit_particles_take_the_scenes_light_and_fog_and_glowing_ones_keep_their_colour()
    {
        var white = new Color(230, 230, 230, 200);
        var clear = new SceneLighting { AmbientColor = new Color(90, 96, 110), SunColor = new Color(255, 248, 235), FogEnabled = false };
        var rainy = new SceneLighting { AmbientColor = new Color(79, 76, 76), SunColor = new Color(120, 120, 125), FogEnabled = false };
        var smoke = new ParticleEmitter { Lit = true };
        var flame = new ParticleEmitter();

        Assert.Equal(white, flame.ShadeAt(white, rainy, 5f));
        var day = smoke.ShadeAt(white, clear, 5f);
        var rain = smoke.ShadeAt(white, rainy, 5f);
        Assert.InRange((int)day.R, 200, 230);                 // near white on a clear day
        Assert.InRange((int)rain.R, 110, 160);                // grey under a rainy sky
        Assert.Equal(white.A, rain.A);
        // Bright light never brightens a particle beyond its own colour.
        var noon = new SceneLighting { AmbientColor = new Color(255, 255, 255), SunColor = new Color(255, 255, 255), FogEnabled = false };
        Assert.Equal(white, smoke.ShadeAt(white, noon, 5f));

        // In fog it fades to the fog's colour with distance, as the world does.
        var foggy = new SceneLighting { AmbientColor = rainy.AmbientColor, SunColor = rainy.SunColor, FogColor = new Color(160, 150, 150), FogDensity = 0.02f };
        Assert.Equal(rain.R, smoke.ShadeAt(white, foggy, 0f).R);
        var far = smoke.ShadeAt(white, foggy, 400f);
        Assert.Equal(new Color(160, 150, 150, 200), far);
    }
}
