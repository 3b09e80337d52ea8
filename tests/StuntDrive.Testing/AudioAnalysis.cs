namespace StuntDrive.Testing;

/// <summary>Measurements of captured sound for tests: loudness per channel and the pitch of a note.</summary>
public static class AudioAnalysis
{
    public static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += v * v;
        return s.Length == 0 ? 0f : (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>Root-mean-square of the left and right channels of interleaved stereo.</summary>
    public static (float left, float right) StereoRms(ReadOnlySpan<float> stereo)
    {
        double l = 0, r = 0;
        for (int i = 0; i + 1 < stereo.Length; i += 2) { l += stereo[i] * stereo[i]; r += stereo[i + 1] * stereo[i + 1]; }
        int n = Math.Max(1, stereo.Length / 2);
        return ((float)Math.Sqrt(l / n), (float)Math.Sqrt(r / n));
    }

    /// <summary>
    /// The fundamental (Hz) of a periodic sound between <paramref name="minHz"/> and <paramref name="maxHz"/>, from the
    /// normalised autocorrelation: the shortest lag that repeats the wave nearly as well as the best one (so a
    /// note is not mistaken for its octave below).
    /// </summary>
    public static float Fundamental(ReadOnlySpan<float> mono, int sampleRate, float minHz = 15f, float maxHz = 1000f)
    {
        int minLag = (int)(sampleRate / maxHz), maxLag = (int)(sampleRate / minHz);
        int n = mono.Length - maxLag;
        if (n <= 0) throw new ArgumentException("Too short for the lowest pitch asked for.", nameof(mono));
        var r = new float[maxLag + 2];
        double e0 = 0;
        for (int i = 0; i < n; i++) e0 += mono[i] * mono[i];
        for (int lag = minLag; lag <= maxLag + 1 && lag < mono.Length - n + 1; lag++)
        {
            double c = 0, e1 = 0;
            for (int i = 0; i < n; i++)
            {
                float b = mono[i + lag];
                c += mono[i] * b;
                e1 += b * b;
            }
            r[lag] = (float)(c / Math.Sqrt(Math.Max(1e-12, e0 * e1)));
        }
        float best = 0f;
        for (int lag = minLag + 1; lag <= maxLag; lag++) best = MathF.Max(best, r[lag]);
        for (int lag = minLag + 1; lag <= maxLag; lag++)
        {
            if (r[lag] < 0.9f * best || r[lag] < r[lag - 1] || r[lag] < r[lag + 1]) continue;
            // Parabolic interpolation around the peak for a fraction of a sample.
            float a = r[lag - 1], b = r[lag], c2 = r[lag + 1];
            float den = a - 2f * b + c2;
            float shift = MathF.Abs(den) > 1e-9f ? 0.5f * (a - c2) / den : 0f;
            return sampleRate / (lag + shift);
        }
        return 0f;
    }
}
