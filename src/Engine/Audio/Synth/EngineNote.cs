namespace StuntDrive.Engine.Audio.Synth;

/// <summary>
/// A combustion engine's note, made as it plays. One cycle of the wave holds two firings; its pitch is the firing
/// rate of <see cref="ReferenceRpm"/> times the source's pitch, so the car sets the revs through the source's
/// <see cref="AudioSource.Pitch"/> (= rpm / <see cref="ReferenceRpm"/>) and the Doppler shift comes for free. The
/// throttle (<see cref="Load"/>) blends a soft, round wave into a hard, raspy one and opens the exhaust's resonance;
/// <see cref="Rpm"/> brightens it further; <see cref="Lumpiness"/> makes alternate firings unequal (the lope of
/// a big engine); <see cref="Burble"/> adds the pops and crackles of a lifted throttle at high revs. Each cycle
/// varies a little, as a real engine does.
/// </summary>
public sealed class EngineNote : AudioGenerator
{
    /// <summary>The revs at which a source pitch of 1 plays.</summary>
    public const float ReferenceRpm = 3000f;

    private const int TableSize = 2048;
    private const int RetuneEvery = 32;
    private const float Rate = AudioMixer.SampleRate;

    // Even harmonics of the cycle are the firing rate's; odd ones come from unequal firings.
    private static readonly float[] SoftTable = BuildTable(seed: 3, evenAmount: 1f, evenSlope: 1.7f, oddAmount: 0f, formantBoost: 0.6f);
    private static readonly float[] HardTable = BuildTable(seed: 5, evenAmount: 1f, evenSlope: 0.85f, oddAmount: 0f, formantBoost: 0.3f);
    private static readonly float[] LumpTable = BuildTable(seed: 7, evenAmount: 0f, evenSlope: 1f, oddAmount: 1f, formantBoost: 0f);

    /// <summary>Cylinders of a four-stroke engine: the firing rate is rpm / 60 * cylinders / 2.</summary>
    public int Cylinders { get; set; } = 4;

    /// <summary>The revs now (timbre only; the pitch comes from the source).</summary>
    public float Rpm { get; set; } = 900f;

    public float RedlineRpm { get; set; } = 7000f;

    /// <summary>Throttle 0..1 (1 also while the nitro burns).</summary>
    public float Load { get; set; }

    /// <summary>0..1: how much the lifted throttle pops and crackles.</summary>
    public float Burble { get; set; }

    /// <summary>0..1: alternate firings unequal (small engines smooth, big ones loping).</summary>
    public float Lumpiness { get; set; } = 0.25f;

    /// <summary>The exhaust's resonance at half throttle, Hz (low for big engines, higher for small ones).</summary>
    public float Formant { get; set; } = 900f;

    /// <summary>0..1: breathy rasp riding on each firing.</summary>
    public float Rasp { get; set; } = 0.4f;

    public int Seed { get; set; } = 1;

    private float phase;
    private float lastInc = -1f, lastLoad, lastRev, lastBurble;
    private float cycleGain = 1f, cycleBend = 1f;
    private float popEnv, popDecay;
    private bool inSecondHalf;
    private Svf body, pops;
    private OnePole raspFilter, raspSmooth;
    private Noise noise;
    private bool seeded;

    /// <summary>The firing rate (Hz) at the given revs.</summary>
    public float FiringRate(float rpm) => rpm / 60f * Cylinders / 2f;

    public override void Restart()
    {
        phase = 0f;
        lastInc = -1f;
        popEnv = 0f;
        body = default;
        pops = default;
        raspFilter = default;
        raspSmooth = default;
        seeded = false;
    }

    public override void Render(Span<float> output, float pitch)
    {
        int n = output.Length;
        if (n == 0) return;
        if (!seeded)
        {
            noise = new Noise(Seed * 7919 + 17);
            popDecay = MathF.Exp(-1f / (0.007f * Rate));
            seeded = true;
        }

        // Cycle rate = half the firing rate (one cycle of the table holds two firings).
        float cycleHz = FiringRate(ReferenceRpm) * 0.5f * MathF.Max(0.01f, pitch);
        float inc1 = Math.Clamp(cycleHz * TableSize / Rate, 0f, TableSize * 0.25f);
        float load1 = Math.Clamp(Load, 0f, 1f);
        float rev1 = Math.Clamp(Rpm / MathF.Max(1000f, RedlineRpm), 0f, 1.2f);
        float burble1 = Math.Clamp(Burble, 0f, 1f);
        if (lastInc < 0f) { lastInc = inc1; lastLoad = load1; lastRev = rev1; lastBurble = burble1; }

        float inc = lastInc, dInc = (inc1 - lastInc) / n;
        float load = lastLoad, dLoad = (load1 - lastLoad) / n;
        float rev = lastRev, dRev = (rev1 - lastRev) / n;
        float burble = lastBurble, dBurble = (burble1 - lastBurble) / n;
        float lump = Math.Clamp(Lumpiness, 0f, 1f);
        float rasp = Math.Clamp(Rasp, 0f, 1f);
        float raspHigh = Dsp.OnePoleCoefficient(700f), raspLow = Dsp.OnePoleCoefficient(4500f);
        var soft = SoftTable;
        var hard = HardTable;
        var lumps = LumpTable;
        float p = phase;

        for (int i = 0; i < n; i++)
        {
            if (i % RetuneEvery == 0)
            {
                // The exhaust opens up with the throttle and the revs.
                float cutoff = Formant * (0.6f + 1.2f * load) * (0.65f + 0.9f * rev);
                body.Set(cutoff, 1.2f + 0.8f * load, Rate);
            }

            p += inc * cycleBend;
            if (p >= TableSize)
            {
                p -= TableSize;
                if (p >= TableSize) p %= TableSize;
                // No two cycles quite alike.
                cycleGain = 1f + 0.07f * noise.Next();
                cycleBend = 1f + 0.004f * noise.Next();
                inSecondHalf = false;
                Pop(burble, rev);
            }
            else if (!inSecondHalf && p >= TableSize / 2)
            {
                inSecondHalf = true;
                Pop(burble, rev);
            }

            int idx = (int)p;
            float frac = p - idx;
            float s0 = soft[idx], h0 = hard[idx], l0 = lumps[idx];
            float s = s0 + (soft[idx + 1] - s0) * frac;
            float h = h0 + (hard[idx + 1] - h0) * frac;
            float l = l0 + (lumps[idx + 1] - l0) * frac;
            float x = (s + (h - s) * load + lump * l) * cycleGain;

            float nz = noise.Next();
            // Breath on the firing peaks, more with the throttle.
            float band = raspFilter.High(raspSmooth.Low(nz, raspLow), raspHigh);
            float breath = band * (x > 0f ? x : 0f) * rasp * (0.4f + 1.2f * load);
            float y = body.Low(x + breath) + 0.18f * x + 0.5f * breath;

            if (popEnv > 1e-4f)
            {
                y += pops.Band(nz * popEnv) * 3f;
                popEnv *= popDecay;
            }
            output[i] = y * 0.42f;

            inc += dInc;
            load += dLoad;
            rev += dRev;
            burble += dBurble;
        }

        phase = p;
        lastInc = inc1;
        lastLoad = load1;
        lastRev = rev1;
        lastBurble = burble1;
    }

    private void Pop(float burble, float rev)
    {
        if (burble <= 0.01f) return;
        // Unburnt fuel catching in the exhaust: irregular, louder at high revs.
        if (noise.Unit() > burble * 0.38f) return;
        popEnv = MathF.Max(popEnv, (0.45f + 0.55f * noise.Unit()) * burble * (0.5f + 0.6f * rev));
        pops.Set(500f + 900f * noise.Unit(), 0.9f, Rate);
    }

    protected override void OnCopied()
    {
        body = default;
        pops = default;
        Restart();
    }

    /// <summary>
    /// One cycle of the wave: harmonics of the cycle with seeded phases. Even harmonics (the firing rate and its
    /// overtones) fall off by <paramref name="evenSlope"/>; odd ones (unequal firings) by a fixed slope. The
    /// table has one guard sample so the lookup needs no wrap.
    /// </summary>
    private static float[] BuildTable(int seed, float evenAmount, float evenSlope, float oddAmount, float formantBoost)
    {
        var rng = new Random(seed);
        var t = new float[TableSize + 1];
        const int harmonics = 64;
        var amp = new float[harmonics + 1];
        var ph = new float[harmonics + 1];
        for (int k = 1; k <= harmonics; k++)
        {
            bool even = k % 2 == 0;
            int m = even ? k / 2 : (k + 1) / 2;
            float a = even ? evenAmount / MathF.Pow(m, evenSlope) : oddAmount * 0.7f / MathF.Pow(m, 1.3f);
            // A gentle bump around the third to fifth firing harmonic: the body of the note.
            if (even && m is >= 3 and <= 5) a *= 1f + formantBoost;
            amp[k] = a;
            ph[k] = (float)(rng.NextDouble() * MathF.Tau) * 0.6f;
        }
        for (int i = 0; i < TableSize; i++)
        {
            double x = i / (double)TableSize * Math.Tau;
            double v = 0;
            for (int k = 1; k <= harmonics; k++)
                if (amp[k] != 0f) v += amp[k] * Math.Sin(k * x + ph[k]);
            t[i] = (float)v;
        }
        Dsp.Normalize(t.AsSpan(0, TableSize), 1f);
        t[TableSize] = t[0];
        return t;
    }
}
