namespace StuntDrive.Engine.Audio;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// A sound made in code: samples in -1..1 at <see cref="SampleRate"/>, mono or stereo (interleaved left, right).
/// Clips are immutable once made, so one clip can be shared by any number of sources (and games).
/// </summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rates are 8000..192000 Hz.");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips are mono or stereo.");
        if (samples.Length < channels) throw new ArgumentException("A clip needs at least one sample.", nameof(samples));
        if (samples.Length % channels != 0) throw new ArgumentException("A stereo clip holds whole left/right pairs.", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        this.samples = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            this.samples[i] = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
    }

    // For the clip makers of this assembly: the array is already clean and is handed over, not copied (music is big).
    private AudioClip(string name, float[] owned, int sampleRate, int channels, bool _)
    {
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        samples = owned;
    }

    /// <summary>Takes <paramref name="samples"/> as they are after clamping them in place.</summary>
    internal static AudioClip Adopt(string name, float[] samples, int sampleRate, int channels)
    {
        for (int i = 0; i < samples.Length; i++)
            samples[i] = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
        return new AudioClip(name, samples, sampleRate, channels, true);
    }

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved).</summary>
    public int Channels { get; }

    /// <summary>Sample frames (one value per channel each).</summary>
    public int SampleCount => samples.Length / Channels;

    public float Length => SampleCount / (float)SampleRate;

    /// <summary>All samples, interleaved for stereo.</summary>
    public ReadOnlySpan<float> Samples => samples;

    internal float[] Data => samples;

    /// <summary>Samples from a function of time (seconds) for <paramref name="seconds"/>.</summary>
    public static AudioClip Generate(string name, float seconds, Func<float, float> wave, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(wave);
        int n = Math.Max(1, (int)MathF.Round(seconds * sampleRate));
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = wave(i / (float)sampleRate);
        return new AudioClip(name, s, sampleRate);
    }

    /// <summary>A tone with short fades at both ends (no clicks); seeded noise for <see cref="Waveform.Noise"/>.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, Waveform waveform = Waveform.Sine,
        float volume = 0.5f, int sampleRate = 44100, int seed = 1)
    {
        var rng = new Random(seed);
        float fade = MathF.Min(0.01f, seconds / 4f);
        return Generate(name, seconds, t =>
        {
            float phase = t * frequency % 1f;
            float v = waveform switch
            {
                Waveform.Sine => MathF.Sin(phase * MathF.Tau),
                Waveform.Square => phase < 0.5f ? 1f : -1f,
                Waveform.Triangle => 4f * MathF.Abs(phase - 0.5f) - 1f,
                Waveform.Saw => 2f * phase - 1f,
                _ => (float)(rng.NextDouble() * 2 - 1),
            };
            float env = MathF.Min(1f, MathF.Min(t / fade, (seconds - t) / fade));
            return v * volume * MathF.Max(0f, env);
        }, sampleRate);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s{(Channels == 2 ? ", stereo" : "")})";
}
