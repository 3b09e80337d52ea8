/*
 * Runs a car in a simulated scene while an AudioPump mixes the sound for the same time step, then
 * measures the mixed samples. Capture drives both together: it lets the sound settle, then returns
 * interleaved stereo. The tests reduce that to a fundamental frequency, a loudness for each side
 * or a peak, and compare it with the car's revs, position or fall height. The pump must be called
 * on every step, as it supplies the samples being measured.
 */
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Audio;
using StuntDrive.Engine.Rendering;
using StuntDrive.Testing;
using StuntDrive.Vehicles.Cameras;

namespace StuntDrive.Vehicles.Tests.Audio;

public class VehicleSoundsTests
{
    /// <summary>Lets the sound settle for <paramref name="settle"/> seconds, then captures <paramref name="seconds"/> of it.</summary>
    private static float[] Capture(CarRig rig, AudioPump pump, float settle, float seconds)
    {
        // Mixes during the settling time too and drops the result, so that the start-up sound
        // isn't in the measured part.
        rig.RunSeconds(settle, () => pump.MixFor(CarRig.Step));
        var all = new List<float>();
        rig.RunSeconds(seconds, () => all.AddRange(pump.MixFor(CarRig.Step).ToArray()));
        return all.ToArray();
    }

    [Fact]
    public void The_engine_notes_fundamental_rises_with_the_revs_at_the_firing_rate()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        car.AcceptsPlayerInput = false;
        // The chase camera is given the car as its target before anything is captured, so the
        // listening point goes with the car.
        new SceneObject("Chase Camera").AddComponent<ChaseCamera>().SetTarget(car);
        // Held in place, the car revs with the throttle alone.
        car.Body!.IsKinematic = true;
        var sounds = car.GetComponent<VehicleSounds>()!;
        using var pump = new AudioPump(rig.Runtime);

        var measured = new List<(float rpm, float hz)>();
        foreach (float gas in new[] { 0f, 0.5f, 1f })
        {
            car.GasInput = gas;
            var stereo = Capture(rig, pump, 0.8f, 0.3f);
            var left = new float[stereo.Length / 2];
            // Samples alternate left and right, so the even indexes make up the left channel.
            for (int i = 0; i < left.Length; i++) left[i] = stereo[2 * i];
            measured.Add((sounds.Rpm, AudioAnalysis.Fundamental(left, AudioMixer.SampleRate)));
        }
        for (int i = 0; i < measured.Count; i++)
        {
            var (rpm, hz) = measured[i];
            // A four-stroke cylinder fires once in two turns: at 3000 rpm with 4 cylinders that is
            // 50 turns a second times 2, or 100 Hz. The measured note may be 4% off.
            float firing = rpm / 60f * sounds.Cylinders / 2f;
            Assert.InRange(hz, firing * 0.96f, firing * 1.04f);
            if (i > 0) Assert.True(rpm > measured[i - 1].rpm * 1.3f && hz > measured[i - 1].hz * 1.3f, $"{measured[i - 1]} then {measured[i]}");
        }
    }

    [Theory]
    // The camera looks along +Z from the origin; its right is -X.
    [InlineData(true, -12f, "right")]
    [InlineData(true, 12f, "left")]
    [InlineData(false, -12f, "right")]
    public void Cars_are_heard_from_their_side_of_the_camera(bool opponent, float x, string side)
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        new SceneObject("Camera").AddComponent<Camera>();
        var car = rig.SpawnSettled(1, new Vector3(x, 0.6f, 0));
        car.IsAI = opponent;
        car.AcceptsPlayerInput = false;
        using var pump = new AudioPump(rig.Runtime);
        var (l, r) = AudioAnalysis.StereoRms(Capture(rig, pump, 0.3f, 0.3f));
        Assert.True(side == "right" ? r > 2.5f * l : l > 2.5f * r, $"L {l} R {r}");
        // The ratio alone would pass on near silence, for instance 0 against 0.0001, so the louder
        // side must also reach an audible level.
        Assert.True(MathF.Max(l, r) > 0.01f, $"too quiet: {MathF.Max(l, r)}");
    }

    [Fact]
    public void The_players_car_is_louder_than_an_opponent_in_the_same_place_and_a_far_opponent_is_quieter_still()
    {
        float Heard(bool opponent, float z)
        {
            using var rig = new CarRig();
            TrackFixtures.Ground();
            new SceneObject("Camera").AddComponent<Camera>();
            var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, z));
            car.IsAI = opponent;
            car.AcceptsPlayerInput = false;
            using var pump = new AudioPump(rig.Runtime);
            // The car is straight ahead at x = 0, so one channel is enough to compare levels.
            return AudioAnalysis.StereoRms(Capture(rig, pump, 0.3f, 0.3f)).left;
        }
        float player = Heard(false, 10f), near = Heard(true, 10f), far = Heard(true, 60f);
        Assert.True(player > 1.5f * near, $"player {player}, opponent {near}");
        Assert.True(near > 3f * far, $"near {near}, far {far}");
        Assert.True(far > 1e-4f, "a car 60 m away is still heard");
    }

    [Fact]
    public void A_landing_thumps_louder_the_harder_the_car_comes_down()
    {
        float Thump(float height)
        {
            using var rig = new CarRig();
            TrackFixtures.Ground();
            new SceneObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(0f, 1f, -8f);
            // Spawned in the air without settling, since the fall itself is the test: 1 m puts the
            // car at y = 1.6.
            var car = rig.Spawn(1, new Vector3(0f, 0.6f + height, 0f));
            car.AcceptsPlayerInput = false;
            using var pump = new AudioPump(rig.Runtime);
            bool landed = false;
            car.Landed += (_, _) => landed = true;
            // Mixing during the fall uses up the sound from before the landing, so it can't count
            // towards the peak.
            rig.RunUntil(() => landed, 5f, () => pump.MixFor(CarRig.Step));
            Assert.True(landed, $"no landing from {height} m");
            // The engine idles throughout: the loudest moment after touching down is the thump.
            float peak = 0f;
            rig.RunSeconds(0.3f, () => { foreach (float v in pump.MixFor(CarRig.Step)) peak = MathF.Max(peak, MathF.Abs(v)); });
            return peak;
        }
        // Impact speed grows with the square root of the height, so 6 m lands about 2.4 times as
        // fast as 1 m.
        float soft = Thump(1f), hard = Thump(6f);
        Assert.True(hard > 1.5f * soft, $"from 1 m {soft}, from 6 m {hard}");
    }
}
