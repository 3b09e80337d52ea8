namespace StuntDrive.Engine.Audio;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// A sound made in code: mono samples in -1..1 at <see cref="SampleRate"/>. Clips are immutable once made, so one
/// clip can be shared by any number of sources.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rates are 8000..192000 Hz.");
        if (samples.Length == 0) throw new ArgumentException("A clip needs at least one sample.", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        this.samples = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            this.samples[i] = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount => samples.Length;
    public float Length => samples.Length / (float)SampleRate;
    public ReadOnlySpan<float> Samples => samples;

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

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
