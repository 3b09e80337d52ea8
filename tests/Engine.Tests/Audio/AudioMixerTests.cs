/*
 * Checks the mixer's output in numbers: a headless game runs frame by frame, an AudioPump mixes
 * the sound for each frame's real time, and the loudness of the left and right channels is
 * compared. WithListener builds the game with its camera, Tone puts a looping sine source into it,
 * and Frame and Settled advance the game and measure a mix. The host has to exist before a source
 * is made, and a level is read through Settled after a gain has changed. Further tests check the
 * captured WAV file, the volumes kept between runs and the samples of the library's clips.
 */
using System.Numerics;
using StuntDrive.Engine.Audio;
using StuntDrive.Engine.Audio.Library;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Sample pairs (one left, one right) in a frame of 1/60 s; 90 of these are the exact length
    /// the capture test expects of its file.
    /// </summary>
    private const int FrameSamples = AudioMixer.SampleRate / 60;

    /// <summary>A headless game with a camera at the origin looking along +Z (its right is -X).</summary>
    private static HeadlessHost WithListener()
    {
        var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, LogToFile = false });
        // The host must come first: SceneObject is given no runtime and joins the current one.
        new SceneObject("Camera").AddComponent<Camera>();
        return host;
    }

    /// <summary>
    /// Clip amplitude 0.5 times the default volume 0.5 gives a peak of about 0.25 before distance,
    /// pan and bus volumes. The loudness limits in the tests rest on these defaults, so changing
    /// one means checking the limits again.
    /// </summary>
    private static AudioSource Tone(Vector3 at, float spatial, float freq = 440f, AudioBus bus = AudioBus.Effects, float volume = 0.5f)
    {
        var o = new SceneObject("Speaker");
        o.Transform.Position = at;
        var s = o.AddComponent<AudioSource>();
        s.Clip = AudioClip.Tone("tone", freq, 1f, Waveform.Sine, 0.5f);
        s.Loop = true;
        s.SpatialBlend = spatial;
        s.Bus = bus;
        s.Volume = volume;
        // The test distances are chosen around these two: 4 lies inside the full-level zone, 10 is
        // twice the minimum and 150 is past the maximum.
        s.MinDistance = 5f;
        s.MaxDistance = 100f;
        s.Play();
        return s;
    }

    /// <summary>Runs one frame and mixes it; the RMS of each channel.</summary>
    private static (float left, float right) Frame(HeadlessHost host, AudioPump pump)
    {
        host.Frame();
        var mixed = pump.MixFor(host.Runtime.Clock.RealDelta);
        double l = 0, r = 0;
        // The mix is interleaved, left at even indexes and right at odd ones, so n counts pairs.
        // Max keeps an empty mix from dividing by zero; it then reads as silence.
        for (int i = 0; i < mixed.Length; i += 2) { l += mixed[i] * mixed[i]; r += mixed[i + 1] * mixed[i + 1]; }
        int n = Math.Max(1, mixed.Length / 2);
        return ((float)Math.Sqrt(l / n), (float)Math.Sqrt(r / n));
    }

    /// <summary>
    /// Returns the steady level by mixing twice and keeping the second result. Measuring the first
    /// would average the old gain into the new one and blur ratios such as one half.
    /// </summary>
    private static (float left, float right) Settled(HeadlessHost host, AudioPump pump)
    {
        Frame(host, pump);                      // the first mix glides from the last gains
        return Frame(host, pump);
    }

    [Theory]
    // x, z of the source (the camera's right is -X), what the ears should hear
    [InlineData(-20f, 0f, "right")]
    [InlineData(20f, 0f, "left")]
    [InlineData(-10f, -10f, "right")]              // behind and to the right
    [InlineData(0f, 10f, "centre")]
    [InlineData(0f, 150f, "silent")]               // past the maximum distance
    public void World_sources_sound_from_their_side_and_fade_with_distance(float x, float z, string heard)
    {
        using var host = WithListener();
        using var pump = new AudioPump(host.Runtime);
        Tone(new Vector3(x, 0f, z), spatial: 1f);
        var (l, r) = Settled(host, pump);
        // A side counts as heard when its RMS is over three times the other's. The added minimum
        // matters: by the ratio alone, a faint leak into one channel would pass as well.
        switch (heard)
        {
            case "right": Assert.True(r > 3f * l && r > 0.02f, $"L {l} R {r}"); break;
            case "left": Assert.True(l > 3f * r && l > 0.02f, $"L {l} R {r}"); break;
            case "centre": Assert.True(MathF.Abs(l - r) < 0.02f * l && l > 0.05f, $"L {l} R {r}"); break;
            default: Assert.True(l < 1e-4f && r < 1e-4f, $"L {l} R {r}"); break;
        }
    }

    [Fact]
    public void Distance_halves_the_level_at_twice_the_minimum_and_the_listener_follows_the_camera()
    {
        using var host = WithListener();
        using var pump = new AudioPump(host.Runtime);
        var s = Tone(new Vector3(0f, 0f, 4f), spatial: 1f);
        // At 4 units the source is nearer than its minimum distance of 5, so this is the full
        // level. At 10 units the expected gain is 5 / 10 = 0.5.
        var near = Settled(host, pump).left;
        s.Transform.Position = new Vector3(0f, 0f, 10f);
        var far = Settled(host, pump).left;
        Assert.InRange(far / near, 0.45f, 0.55f);

        // Turn the camera to face +X: the source that was straight ahead is now on its right, and is heard there.
        var cam = Camera.Main(host.Runtime)!;
        // A quarter turn about Y takes forward from +Z to +X and the right-hand side from -X to
        // +Z, where the source still stands at z = 10.
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var (l, r) = Settled(host, pump);
        Assert.True(r > 3f * l, $"L {l} R {r}");
        // Without a camera a world source is heard plainly.
        Component.Destroy(cam.SceneObject);
        // Destroy acts at once outside a frame, so both mixes taken here already run without a
        // listener. The tone is then louder than at 10 units, because distance no longer weakens
        // it.
        var (l2, r2) = Settled(host, pump);
        Assert.Equal(l2, r2, 4);
        Assert.True(l2 > far);
    }

    [Fact]
    public void Music_and_effects_have_their_own_volumes_kept_in_the_settings_and_the_master_volume_silences_both()
    {
        // A folder of its own for each run, so that settings left by another run cannot change the
        // default volumes checked first.
        var folder = Path.Combine(Path.GetTempPath(), "sd-mixer-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder, LogToConsole = false, LogToFile = false }))
            {
                using var pump = new AudioPump(host.Runtime);
                var mixer = pump.Mixer;
                Assert.Equal((1f, 1f), (mixer.MusicVolume, mixer.EffectsVolume));
                // Equal amplitudes at different pitches add in power, so one tone alone should
                // read 1 / 1.414 = 0.71 of the pair. A mix of 1/60 s holds no whole number of
                // periods of either tone, hence the wide range around that value.
                var music = Tone(Vector3.Zero, 0f, 220f, AudioBus.Music);
                var fx = Tone(Vector3.Zero, 0f, 880f, AudioBus.Effects);
                float both = Settled(host, pump).left;
                mixer.MusicVolume = 0f;
                float fxOnly = Settled(host, pump).left;
                Assert.InRange(fxOnly / both, 0.6f, 0.8f);              // two equal tones: the sum is sqrt 2 louder
                // With its source muted, raising the music volume to 0.3 must not add any sound to
                // the effects. The value stays set, for the second run to find.
                music.Mute = true;
                mixer.MusicVolume = 0.3f;
                Assert.InRange(Settled(host, pump).left / fxOnly, 0.97f, 1.03f);
                mixer.EffectsVolume = 0.5f;
                Assert.InRange(Settled(host, pump).left / fxOnly, 0.45f, 0.55f);
                host.Runtime.Services.MasterVolume = 0f;
                Assert.True(Settled(host, pump).left < 1e-5f);
                Assert.True(fx.IsPlaying);                             // muted, not stopped
            }
            // The next run starts with the volumes the player chose.
            using (var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder, LogToConsole = false, LogToFile = false }))
            {
                // Only the data folder links this host to the first one, so 0.3 and 0.5 must come
                // from the stored settings. No pump is needed to reach the mixer.
                var mixer = AudioMixer.Of(host.Runtime);
                Assert.Equal((0.3f, 0.5f), (mixer.MusicVolume, mixer.EffectsVolume));
                Assert.Equal(0.3f, host.Runtime.Services.Settings.GetFloat(AudioMixer.MusicVolumeKey), 4);
            }
        }
        finally
        {
            // Directory.Delete throws on a missing folder, which would hide the real failure if
            // the test broke before the folder was made.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Sounds_that_stop_or_go_away_glide_out_and_their_one_shots_ring_on()
    {
        using var host = WithListener();
        using var pump = new AudioPump(host.Runtime);
        var s = Tone(Vector3.Zero, 0f, volume: 1f);
        Settled(host, pump);
        s.Stop();
        // The glide happens in the very first mix after Stop, so Settled cannot be used here: it
        // would throw that mix away.
        host.Frame();
        var fade = pump.MixFor(host.Runtime.Clock.RealDelta).ToArray();
        // Indexes count left and right values together: 0 to 200 covers the first 100 sample
        // pairs, and the last 20 values are the final 10 pairs.
        float Peak(int from, int to) { float m = 0; for (int i = from; i < to; i++) m = MathF.Max(m, MathF.Abs(fade[i])); return m; }
        Assert.True(Peak(0, 200) > 0.2f, "the first moments are still heard");
        Assert.True(Peak(fade.Length - 20, fade.Length) < 0.01f, "it has glided to silence by the end of the mix");
        Assert.True(Frame(host, pump).left < 1e-6f);

        // A one-shot on an object that is destroyed at once (a car blowing up) plays to its end.
        var boom = new SceneObject("Boom").AddComponent<AudioSource>();
        // The object is destroyed before any mix has run, so the one-shot can be heard only if the
        // mixer carries it on without its source.
        boom.PlayOneShot(GameSounds.BarrierHit);
        Component.Destroy(boom.SceneObject);
        float heard = 0f;
        // 40 frames are 0.67 s, enough to outlast the clip, so the checks after the loop see the
        // mixer with the one-shot finished and its source dropped.
        for (int i = 0; i < 40; i++) heard = MathF.Max(heard, Frame(host, pump).left);   // the hit lasts half a second
        Assert.True(heard > 0.05f, $"hit {heard}");
        Assert.Equal(1, pump.Mixer.SourceCount);                 // only the stopped tone is left
        Assert.True(Frame(host, pump).left < 1e-6f, "and then it is over");
    }

    [Fact]
    public void The_capture_holds_exactly_the_run_and_a_killed_run_still_leaves_a_readable_file()
    {
        var path = Path.Combine(Path.GetTempPath(), "sd-capture-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            using (var host = WithListener())
            using (var pump = new AudioPump(host.Runtime, path))
            {
                Tone(new Vector3(-10f, 0f, 0f), spatial: 1f);
                for (int i = 0; i < 90; i++) { host.Frame(); pump.MixFor(host.Runtime.Clock.RealDelta); }   // 1.5 s
                // Mid-run the header already tells the sound up to its last whole second.
                byte[] bytes;
                // The pump still has the file open for writing; on Windows, opening it without
                // sharing write access would fail.
                using (var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
                {
                    bytes = new byte[f.Length];
                    f.ReadExactly(bytes);
                }
                var partial = WavData.Read(bytes);
                // 1.5 s have been mixed, so the last whole second is 1 and the header must tell
                // exactly SampleRate sample pairs.
                Assert.Equal(AudioMixer.SampleRate, partial.Frames);
            }
            // Read only after the pump is disposed: now the length must cover all 90 frames,
            // including the half second the header left out during the run.
            var wav = WavData.Read(path);
            Assert.Equal((AudioMixer.SampleRate, 2), (wav.SampleRate, wav.Channels));
            Assert.Equal(90 * FrameSamples, wav.Frames);
            var left = wav.Channel(0); var right = wav.Channel(1);
            Assert.True(Rms(right) > 3f * Rms(left), "the source on the right is in the right channel of the file");
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Root mean square of all values given, with channels not told apart; the skid test uses it
    /// too. The sum is a double so that long clips lose little precision, and an empty span gives 0
    /// instead of NaN.
    /// </summary>
    internal static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += v * v;
        return s.Length == 0 ? 0f : (float)Math.Sqrt(sum / s.Length);
    }

    [Fact]
    public void Every_clip_of_the_library_is_sound_and_the_loops_run_on_without_a_seam()
    {
        var clips = new[]
        {
            GameSounds.CheckpointPick, GameSounds.CoinCounter, GameSounds.Skid, GameSounds.CountdownBeep, GameSounds.CountdownGo,
            GameSounds.MenuClick, GameSounds.PopupOpen, GameSounds.PopupClose, GameSounds.TyreSqueal, GameSounds.Wind,
            GameSounds.BoostRush, GameSounds.BoostIgnite, GameSounds.LandingThump, GameSounds.BarrierHit, GameSounds.Scrape,
            GameSounds.Explosion, GameSounds.LevelMusic(1), GameSounds.LevelMusic(2), GameSounds.LevelMusic(3),
        };
        // This list decides which end check a clip gets below. A clip that is not in it is held to
        // the one-shot rule, so a new loop belongs in both arrays.
        var loops = new[] { GameSounds.CoinCounter, GameSounds.TyreSqueal, GameSounds.Wind, GameSounds.BoostRush, GameSounds.Scrape,
            GameSounds.LevelMusic(1), GameSounds.LevelMusic(2), GameSounds.LevelMusic(3) };
        Assert.Equal(clips.Length, clips.Distinct().Count());
        foreach (var c in clips)
        {
            var s = c.Samples;
            float peak = 0f;
            foreach (float v in s) peak = MathF.Max(peak, MathF.Abs(v));
            Assert.InRange(peak, 0.3f, 0.96f);
            // The peak alone would accept a clip with one loud spike and hardly anything else; the
            // RMS rules that out.
            Assert.True(Rms(s) > 0.02f, $"{c.Name} is nearly silent");
            bool loop = loops.Contains(c);
            if (!loop)
            {
                // One-shots start and end quietly: no click.
                Assert.True(MathF.Abs(s[0]) < 0.02f && MathF.Abs(s[^1]) < 0.02f, $"{c.Name} clicks");
                continue;
            }
            // A loop's end runs into its start: the jump across the seam is no bigger than the wave's own steps.
            int ch = c.Channels;
            // Samples are interleaved, so s[^ch] is the last value of the first channel: with two
            // channels, the second from the end. The steps below are taken along that same
            // channel, so like is compared with like.
            float seam = MathF.Abs(s[0] - s[^ch]);
            float typical = 0f;
            for (int i = ch; i < s.Length; i += ch) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - ch]));
            Assert.True(seam <= typical, $"{c.Name}: seam {seam}, largest step {typical}");
        }
        // Levels 1 and 7 are two rounds of three apart and must share one clip object, not just
        // equal sound.
        Assert.Same(GameSounds.LevelMusic(1), GameSounds.LevelMusic(7));
        Assert.All(new[] { 1, 2, 3 }, e => Assert.True(GameSounds.LevelMusic(e).Length is > 25f and < 45f && GameSounds.LevelMusic(e).Channels == 2));
    }
}
