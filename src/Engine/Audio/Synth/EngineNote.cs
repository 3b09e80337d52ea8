using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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
    private const int RetuneEvery = 16;
    // The note is made at a fraction of the mixer's rate (see Detail): an engine has little above 10 kHz.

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
    private Noise noise, popNoise;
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

    /// <summary>
    /// The mixer's rate divided by this is the rate the note is made at: 2 (the player's car), 4 for cars further
    /// off, whose highs the air takes away anyway (it halves their cost again), 1 for full-rate rendering outside
    /// the mixer. The mixer draws every such note out to its own rate at once, on a shared bus.
    /// </summary>
    public int Detail
    {
        get => detail;
        set
        {
            int d = value >= 4 ? 4 : value >= 2 ? 2 : 1;
            if (d == detail) return;
            detail = d;
            lastInc = -1f;
        }
    }
    private int detail = 2;

    public override int Divisor => detail;

    private float InnerRate => AudioMixer.SampleRate / (float)detail;

    /// <summary>Writes samples at the mixer's rate divided by <see cref="Detail"/>.</summary>
    public override void Render(Span<float> output, float pitch)
    {
        if (output.Length > 0) RenderInner(output, pitch);
    }

    private void RenderInner(Span<float> output, float pitch)
    {
        int n = output.Length;
        if (!seeded)
        {
            noise = new Noise(Seed * 7919 + 17);
            popNoise = new Noise(Seed * 104729 + 5);
            seeded = true;
        }

        // Cycle rate = half the firing rate (one cycle of the table holds two firings).
        float cycleHz = FiringRate(ReferenceRpm) * 0.5f * MathF.Max(0.01f, pitch);
        float inc1 = Math.Clamp(cycleHz * TableSize / InnerRate, 0f, TableSize * 0.25f);
        if (!float.IsFinite(inc1)) inc1 = 0f;
        float load1 = Math.Clamp(Load, 0f, 1f);
        float rev1 = Math.Clamp(Rpm / MathF.Max(1000f, RedlineRpm), 0f, 1.2f);
        float burble1 = Math.Clamp(Burble, 0f, 1f);
        if (lastInc < 0f) { lastInc = inc1; lastLoad = load1; lastRev = rev1; lastBurble = burble1; }

        float inc = lastInc, dInc = (inc1 - lastInc) / n;
        float load = lastLoad, dLoad = (load1 - lastLoad) / n;
        float rev = lastRev, dRev = (rev1 - lastRev) / n;
        float burble = lastBurble, dBurble = (burble1 - lastBurble) / n;
        float rasp = Math.Clamp(Rasp, 0f, 1f);
        popDecay = MathF.Exp(-1f / (0.007f * InnerRate));
        // The raw wave's top end only where the rate can carry it.
        float direct = detail == 2 ? 0.12f : 0f;
        float raspHigh = Dsp.OnePoleCoefficient(700f, InnerRate), raspLow = Dsp.OnePoleCoefficient(MathF.Min(4500f, InnerRate * 0.4f), InnerRate);
        PrepareTables();

        // The hot loop works on plain float locals only (filter states, noise), so they all stay in registers.
        ref float soft = ref MemoryMarshal.GetArrayDataReference(softMix!);
        ref float hard = ref MemoryMarshal.GetArrayDataReference(hardMix!);
        ref float dst = ref MemoryMarshal.GetReference(output);
        var bodyF = body;
        var nz0 = noise;
        float rfZ = raspFilter.Z, rsZ = raspSmooth.Z;
        float p = phase, gain = cycleGain, bend = cycleBend;
        bool popping = popEnv > 1e-4f;
        bool second = inSecondHalf;
        uint ns = nz0.State;

        for (int start = 0; start < n; start += RetuneEvery)
        {
            // The exhaust opens up with the throttle and the revs.
            float cutoff = Formant * (0.6f + 1.2f * load) * (0.65f + 0.9f * rev);
            bodyF.Set(cutoff, 1.2f + 0.8f * load, InnerRate);
            bodyF.Get(out float c1, out float c2, out float c3, out float z1, out float z2);
            float breathGain = rasp * (0.4f + 1.2f * load);
            int end = Math.Min(n, start + RetuneEvery);
            for (int i = start; i < end; i++)
            {
                p += inc * bend;
                bool fire = false;
                if (p >= TableSize)
                {
                    p -= TableSize;
                    if (p >= TableSize) p %= TableSize;
                    // No two cycles quite alike.
                    gain = 1f + 0.07f * Noise.Step(ref ns);
                    bend = 1f + 0.004f * Noise.Step(ref ns);
                    second = false;
                    fire = true;
                }
                else if (!second && p >= TableSize / 2)
                {
                    second = true;
                    fire = true;
                }
                if (fire && burble > 0.01f) popping |= MaybePop(burble, rev);

                int idx = (int)p;
                float frac = p - idx;
                float a0 = Unsafe.Add(ref soft, idx), b0 = Unsafe.Add(ref hard, idx);
                float a = a0 + (Unsafe.Add(ref soft, idx + 1) - a0) * frac;
                float b = b0 + (Unsafe.Add(ref hard, idx + 1) - b0) * frac;
                float x = (a + (b - a) * load) * gain;

                float nz = Noise.Step(ref ns);
                // Breath on the firing peaks, more with the throttle: noise band-passed by two one-poles.
                rsZ += (nz - rsZ) * raspLow;
                rfZ += (rsZ - rfZ) * raspHigh;
                float breath = (rsZ - rfZ) * (x > 0f ? x : 0f) * breathGain;

                // The exhaust's resonance (a state-variable low pass, written out).
                float v0 = x + breath;
                float v3 = v0 - z2;
                float v1 = c1 * z1 + c2 * v3;
                float v2 = z2 + c2 * z1 + c3 * v3;
                z1 = 2f * v1 - z1;
                z2 = 2f * v2 - z2;
                float y = v2 + direct * x + 0.5f * breath;
                if (popping)
                {
                    y += PopSample(nz);
                    popping = popEnv > 1e-4f;
                }
                Unsafe.Add(ref dst, i) = y * 0.42f;

                inc += dInc;
                load += dLoad;
                rev += dRev;
                burble += dBurble;
            }
            bodyF.Put(z1, z2);
        }

        nz0.State = ns;
        body = bodyF;
        noise = nz0;
        raspFilter.Z = rfZ;
        raspSmooth.Z = rsZ;
        phase = p;
        cycleGain = gain;
        cycleBend = bend;
        inSecondHalf = second;
        lastInc = inc1;
        lastLoad = load1;
        lastRev = rev1;
        lastBurble = burble1;
    }

    // Pops are rare: kept out of the hot loop so it stays lean.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool MaybePop(float burble, float rev)
    {
        // Unburnt fuel catching in the exhaust: irregular, louder at high revs.
        if (popNoise.Unit() > burble * 0.38f) return popEnv > 1e-4f;
        popEnv = MathF.Max(popEnv, (0.45f + 0.55f * popNoise.Unit()) * burble * (0.5f + 0.6f * rev));
        pops.Set(500f + 900f * popNoise.Unit(), 0.9f, InnerRate);
        return true;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private float PopSample(float nz)
    {
        float v = pops.Band(nz * popEnv) * 3f;
        popEnv *= popDecay;
        return v;
    }

    // The soft and hard waves with this engine's lope mixed in, remade when the lope changes.
    private float[]? softMix, hardMix;
    private float mixedLump = -1f;

    private void PrepareTables()
    {
        float lump = Math.Clamp(Lumpiness, 0f, 1f);
        if (softMix != null && lump == mixedLump) return;
        softMix ??= new float[TableSize + 1];
        hardMix ??= new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++)
        {
            softMix[i] = SoftTable[i] + lump * LumpTable[i];
            hardMix[i] = HardTable[i] + lump * LumpTable[i];
        }
        mixedLump = lump;
    }

    protected override void OnCopied()
    {
        // The mixed tables are this engine's own.
        softMix = hardMix = null;
        mixedLump = -1f;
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
        const int harmonics = 40;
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
