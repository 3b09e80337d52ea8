using StuntDrive.Engine.Audio;
using StuntDrive.Engine.Audio.Library;
using StuntDrive.Engine.Hosting;

namespace StuntDrive.Engine.Tests.Audio;

public class SkidSoundTests
{
    /// <summary>The tyre smoke burst's sound steps as the game's smoke component makes them: each enabling starts
    /// the skid 0.2 s later at full volume, and every physics step takes the step's length off the volume.</summary>
    private sealed class SkidBurst : Component
    {
        public AudioSource? audioSkidMarks;

        protected override void OnEnabled()
        {
            if (audioSkidMarks == null) return;
            audioSkidMarks.PlayDelayed(0.2f);
            audioSkidMarks.Volume = 1f;
        }

        protected override void OnPhysicsStep()
        {
            if (audioSkidMarks != null) audioSkidMarks.Volume -= Runtime.Clock.PhysicsStep;
        }
    }

    [Fact]
    public void The_skid_is_heard_from_0_2_s_after_the_burst_and_is_silent_1_s_after_it()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, LogToFile = false });
        using var pump = new AudioPump(host.Runtime);
        var car = new SceneObject("Car");
        var source = car.AddComponent<AudioSource>();
        source.Clip = GameSounds.Skid;
        var burst = car.AddComponent<SkidBurst>();
        burst.audioSkidMarks = source;
        burst.Enabled = false;
        host.Frame();
        pump.MixFor(1f / 60f);

        // Ten-millisecond windows of what is heard, from the moment the burst starts.
        List<float> Listen(float seconds)
        {
            var all = new List<float>();
            for (int f = 0; f < (int)MathF.Round(seconds * 60f); f++)
            {
                host.Frame();
                all.AddRange(pump.MixFor(host.Runtime.Clock.RealDelta).ToArray());
            }
            var samples = all.ToArray();
            var levels = new List<float>();
            for (int w = 0; w + 441 * 2 <= samples.Length; w += 441 * 2) levels.Add(AudioMixerTests.Rms(samples.AsSpan(w, 441 * 2)));
            return levels;
        }

        burst.Enabled = true;
        var heard = Listen(1.4f);
        float At(float t) => heard[(int)(t * 100f)];
        for (float t = 0f; t < 0.18f; t += 0.01f) Assert.True(At(t) < 1e-4f, $"heard at {t:0.00} s: {At(t)}");
        Assert.True(At(0.25f) > 0.1f, $"quiet at 0.25 s: {At(0.25f)}");
        Assert.True(At(0.5f) > 0.4f * At(0.25f) && At(0.5f) < At(0.25f), "it fades");
        Assert.True(At(0.9f) > 1e-3f, "still heard at 0.9 s");
        for (float t = 1.02f; t < 1.4f; t += 0.01f) Assert.True(At(t) < 1e-4f, $"heard at {t:0.00} s: {At(t)}");

        // A second burst within 1.2 s starts the sound again at full volume.
        burst.Enabled = false;
        burst.Enabled = true;
        var again = Listen(0.4f);
        Assert.True(again[25] > 0.1f, $"second burst {again[25]}");
    }
}
