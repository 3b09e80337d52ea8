/*
 * Two passes share Write, which turns interleaved samples into a stereo file and prints its
 * length. The first runs a table of delegates, timing each as it makes its clip; the second drives
 * one EngineNote per engine size through a scripted eight-second sweep, block by block, and writes
 * the joined blocks as mono.
 */
using System.Diagnostics;
using StuntDrive.Engine.Audio;
using StuntDrive.Engine.Audio.Library;
using StuntDrive.Engine.Audio.Synth;

// dotnet run -c Release --project tools/SoundExport -- DIR
// Writes every sound of the game's library to DIR as 16-bit stereo WAV files, plus an engine rev sweep per
// engine size, for listening without running the game.
var dir = args.Length > 0 ? args[0] : "sounds";
Directory.CreateDirectory(dir);

void Write(string name, ReadOnlySpan<float> samples, int channels)
{
    // Dividing first drops an incomplete last frame: 7 samples in 2 channels give 3 frames, so 6
    // floats.
    var stereo = new float[samples.Length / channels * 2];
    for (int i = 0; i < stereo.Length / 2; i++)
    {
        stereo[2 * i] = samples[i * channels];
        // With one channel the offset is 0, so both sides get the same sample; with two it picks
        // the right one.
        stereo[2 * i + 1] = samples[i * channels + channels - 1];
    }
    using var w = WavWriter.Create(Path.Combine(dir, name + ".wav"));
    w.Write(stereo);
    Console.WriteLine($"{name}.wav  {stereo.Length / 2 / (float)AudioMixer.SampleRate:0.00} s");
}

// Delegates put off each sound's making until the loop calls it, inside the stopwatch's span.
var clips = new (string, Func<AudioClip>)[]
{
    ("music-1-day", () => GameSounds.LevelMusic(1)), ("music-2-dusk", () => GameSounds.LevelMusic(2)), ("music-3-night", () => GameSounds.LevelMusic(3)),
    ("checkpoint", () => GameSounds.CheckpointPick), ("coins", () => GameSounds.CoinCounter), ("skid", () => GameSounds.Skid),
    ("countdown-beep", () => GameSounds.CountdownBeep), ("countdown-go", () => GameSounds.CountdownGo), ("menu-click", () => GameSounds.MenuClick),
    ("popup-open", () => GameSounds.PopupOpen), ("popup-close", () => GameSounds.PopupClose), ("tyre-squeal", () => GameSounds.TyreSqueal),
    ("wind", () => GameSounds.Wind), ("boost", () => GameSounds.BoostRush), ("boost-ignite", () => GameSounds.BoostIgnite),
    ("landing", () => GameSounds.LandingThump), ("barrier-hit", () => GameSounds.BarrierHit), ("scrape", () => GameSounds.Scrape),
    ("explosion", () => GameSounds.Explosion),
};
foreach (var (name, make) in clips)
{
    var sw = Stopwatch.StartNew();
    var clip = make();
    Console.Write($"({sw.ElapsedMilliseconds} ms) ");
    Write(name, clip.Samples, clip.Channels);
}

// Idle, a pull to the redline, a lift with its burble, idle again.
foreach (var (label, cyl, formant, lump, rasp, idle, red) in new[] { ("four", 4, 1100f, 0.15f, 0.45f, 900f, 7200f), ("six", 6, 850f, 0.25f, 0.35f, 800f, 7600f), ("eight", 8, 600f, 0.6f, 0.4f, 750f, 6200f) })
{
    var note = new EngineNote { Cylinders = cyl, Formant = formant, Lumpiness = lump, Rasp = rasp, RedlineRpm = red, Detail = 1 };
    // 735 samples at 60 blocks a second make 44,100 a second.
    var buf = new float[735];
    var all = new List<float>();
    for (int b = 0; b < 60 * 8; b++)
    {
        // For "four", t = 2.25 is halfway up the pull: 900 + 6300 * 0.5 = 4050 rpm. At t = 5.5 the
        // lift has k = 0.5, giving 6840 - 2970 = 3870 rpm and burble 0.5.
        float t = b / 60f;
        float rpm, load, burble = 0;
        if (t < 1) { rpm = idle; load = 0.05f; }
        else if (t < 3.5f) { rpm = idle + (red - idle) * (t - 1) / 2.5f; load = 1; }
        else if (t < 4.5f) { rpm = red * 0.95f; load = 1; }
        else if (t < 6.5f) { float k = (t - 4.5f) / 2f; rpm = red * 0.95f - (red * 0.95f - idle) * k; load = 0; burble = 1 - k; }
        else { rpm = idle; load = 0.05f; }
        note.Rpm = rpm; note.Load = load; note.Burble = burble;
        note.Render(buf, rpm / EngineNote.ReferenceRpm);
        // AddRange copies the block, so the next Render can reuse buf.
        all.AddRange(buf);
    }
    Write("engine-" + label, all.ToArray(), 1);
}
