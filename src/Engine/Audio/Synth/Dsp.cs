using System.Runtime.CompilerServices;

namespace StuntDrive.Engine.Audio.Synth;

/// <summary>Seeded white noise, -1..1 (xorshift: cheap enough for every sample of every voice).</summary>
public struct Noise
{
    private uint state;

    public Noise(int seed) => state = (uint)seed * 2654435761u | 1u;

    /// <summary>The generator's state, for hot loops that step it in a local with <see cref="Step"/>.</summary>
    public uint State { readonly get => state; set => state = value == 0 ? 1u : value; }

    /// <summary>One step of the generator on a local state: -1..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Step(ref uint x)
    {
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return (int)x * (1f / 2147483648f);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (int)x * (1f / 2147483648f);
    }

    /// <summary>0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Unit() => Next() * 0.5f + 0.5f;
}

/// <summary>A one-pole filter: smooths toward its input (low pass) or keeps what it leaves (high pass).</summary>
public struct OnePole
{
    public float Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x, float a) => Z += (x - Z) * a;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float x, float a) => x - (Z += (x - Z) * a);
}

/// <summary>A state-variable filter (trapezoidal), stable at any cutoff and cheap to retune every few samples.</summary>
public struct Svf
{
    private float ic1, ic2, a1, a2, a3, k;

    /// <summary>Coefficients and state, for hot loops that run the filter written out in locals.</summary>
    public readonly void Get(out float c1, out float c2, out float c3, out float z1, out float z2)
    {
        c1 = a1; c2 = a2; c3 = a3; z1 = ic1; z2 = ic2;
    }

    public void Put(float z1, float z2)
    {
        ic1 = z1;
        ic2 = z2;
    }

    public void Set(float cutoff, float q, float sampleRate)
    {
        float fc = Math.Clamp(cutoff, 10f, sampleRate * 0.45f);
        float g = MathF.Tan(MathF.PI * fc / sampleRate);
        k = 1f / MathF.Max(0.3f, q);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    /// <summary>One sample in; the low, band and high outputs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Process(float x, out float low, out float band, out float high)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        low = v2;
        band = v1;
        high = x - k * v1 - v2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x)
    {
        Process(x, out float l, out _, out _);
        return l;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Band(float x)
    {
        Process(x, out _, out float b, out _);
        return b;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float x)
    {
        Process(x, out _, out _, out float h);
        return h;
    }
}

/// <summary>Small helpers for making sounds.</summary>
public static class Dsp
{
    public const int Rate = AudioMixer.SampleRate;

    /// <summary>The one-pole coefficient for a cutoff in Hz.</summary>
    public static float OnePoleCoefficient(float cutoff, float sampleRate = Rate) =>
        1f - MathF.Exp(-MathF.Tau * Math.Clamp(cutoff, 1f, sampleRate * 0.49f) / sampleRate);

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static int Frames(float seconds, int rate = Rate) => Math.Max(1, (int)MathF.Round(seconds * rate));

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(Span<float> s, float peak)
    {
        float max = 0f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>Short linear fades at both ends (no click when a clip starts or stops).</summary>
    public static void FadeEnds(Span<float> s, int fadeIn, int fadeOut, int channels = 1)
    {
        int frames = s.Length / channels;
        fadeIn = Math.Min(fadeIn, frames / 2);
        fadeOut = Math.Min(fadeOut, frames / 2);
        for (int i = 0; i < fadeIn; i++)
            for (int c = 0; c < channels; c++) s[i * channels + c] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut; i++)
            for (int c = 0; c < channels; c++) s[(frames - 1 - i) * channels + c] *= i / (float)fadeOut;
    }

    /// <summary>
    /// Makes a seamless loop of <paramref name="s"/>: its last <paramref name="crossfade"/> frames are faded into
    /// its first ones and dropped, so the end runs straight on into the start.
    /// </summary>
    public static float[] Loop(ReadOnlySpan<float> s, int crossfade, int channels = 1)
    {
        int frames = s.Length / channels;
        crossfade = Math.Clamp(crossfade, 1, frames / 2);
        int outFrames = frames - crossfade;
        var result = s[..(outFrames * channels)].ToArray();
        for (int i = 0; i < crossfade; i++)
        {
            // Equal-power: noise-like sounds keep their loudness through the seam.
            float t = (i + 0.5f) / crossfade;
            float fin = MathF.Sin(t * MathF.PI * 0.5f), fout = MathF.Cos(t * MathF.PI * 0.5f);
            for (int c = 0; c < channels; c++)
            {
                int k = i * channels + c;
                result[k] = result[k] * fin + s[(outFrames + i) * channels + c] * fout;
            }
        }
        return result;
    }

    /// <summary>Adds <paramref name="tail"/> frames past the end back onto the start (notes ringing across a loop point).</summary>
    public static float[] FoldTail(float[] s, int loopFrames, int channels)
    {
        var result = new float[loopFrames * channels];
        Array.Copy(s, result, Math.Min(result.Length, s.Length));
        for (int k = result.Length; k < s.Length; k++) result[k % result.Length] += s[k];
        return result;
    }
}
