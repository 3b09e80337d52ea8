/*
 * Synthesizes sound effects sample by sample from sines, seeded noise and simple filters, with no
 * recorded audio. A public method allocates a buffer, fills it with its own loop or with helpers
 * such as Partial, Sweep and Screech, then hands it over to become a clip. One-shots go through
 * Finish, which fades the ends; most loops go through FinishLoop, which blends the tail into the
 * head and so shortens the clip. No state is kept between calls, and the noise seeds are fixed, so
 * a sound comes out the same each time.
 */
using StuntDrive.Engine.Audio.Synth;

namespace StuntDrive.Engine.Audio.Library;

/// <summary>
/// Makes each of the game's sounds in code (a new clip every call; <see cref="GameSounds"/> keeps one of each).
/// All mono at the mixer's rate, peaks below 1, with soft starts and ends so none of them clicks.
/// </summary>
public static class SoundMaker
{
    private const int Rate = Dsp.Rate;
    private const float Tau = MathF.Tau;

    private static float[] Buffer(float seconds) => new float[Dsp.Frames(seconds)];

    /// <summary>
    /// Works in place on the buffer. The fades follow the scaling, so a loudest sample that lies
    /// inside a fade ends up below the given peak. FadeEnds multiplies the first and last samples
    /// by zero and limits each fade to half the clip.
    /// </summary>
    private static AudioClip Finish(string name, float[] s, float peak, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        Dsp.Normalize(s, peak);
        Dsp.FadeEnds(s, Dsp.Frames(fadeIn), Dsp.Frames(fadeOut));
        return AudioClip.Adopt(name, s, Rate, 1);
    }

    /// <summary>
    /// The result is shorter than the input by the crossfade: 1.8 s with 0.3 s gives a 1.5 s loop.
    /// Scaling comes after the blend because overlapping head and tail can add up to more than
    /// either. There are no end fades, which would leave a dip at each repeat.
    /// </summary>
    private static AudioClip FinishLoop(string name, float[] s, float peak, float crossfade)
    {
        var loop = Dsp.Loop(s, Dsp.Frames(crossfade));
        Dsp.Normalize(loop, peak);
        return AudioClip.Adopt(name, loop, Rate, 1);
    }

    /// <summary>Adds a decaying sine partial starting at <paramref name="start"/> seconds.</summary>
    private static void Partial(float[] s, float start, float freq, float amp, float decay, float attack = 0.002f)
    {
        int i0 = (int)(start * Rate);
        // Seven decay times bring the envelope down to e^-7, about 0.1 % of its level, so stopping
        // there is inaudible. The other limit keeps a late partial inside the buffer; a start
        // beyond the end gives a negative length and adds nothing.
        int len = Math.Min(s.Length - i0, (int)(decay * 7f * Rate));
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Rate;
            // A linear rise times an exponential fall. The attack must be above zero: 0 / 0 on the
            // first sample would be NaN, and Normalize would then spread it over the whole clip.
            float env = MathF.Min(1f, t / attack) * MathF.Exp(-t / decay);
            s[i0 + i] += amp * env * MathF.Sin(Tau * freq * t);
        }
    }

    // ---- The Parts' sounds -----------------------------------------------------------------------------------

    /// <summary>Passing a checkpoint: a bright two-note bell, up a fifth.</summary>
    public static AudioClip CheckpointPick()
    {
        var s = Buffer(0.9f);
        foreach (var (at, f, a) in new[] { (0f, 1318.5f, 0.8f), (0.075f, 1975.5f, 1f) })
        {
            Partial(s, at, f, a, 0.28f);
            // The overtones sit off the whole multiples, which gives the ring of struck metal, and
            // the higher ones die sooner, as in a real bell.
            Partial(s, at, f * 2.01f, a * 0.45f, 0.16f);
            Partial(s, at, f * 2.76f, a * 0.3f, 0.11f);
            Partial(s, at, f * 5.4f, a * 0.1f, 0.05f);
        }
        // The second note's main partial has only 0.825 s left and is still at about 5 % there
        // (e^(-0.825 / 0.28)), so the end needs a longer fade than the default.
        return Finish("Checkpoint", s, 0.7f, fadeOut: 0.05f);
    }

    /// <summary>The gold counter running: coins ticking eight times a second, alternating two pitches (loops).</summary>
    public static AudioClip CoinCounter()
    {
        var s = Buffer(0.5f);
        var noise = new Noise(11);
        for (int k = 0; k < 4; k++)
        {
            // Four ticks 0.125 s apart fill the 0.5 s exactly, so the repeat keeps the beat. The
            // factor 1.122 is a whole tone up.
            float at = k * 0.125f, up = k % 2 == 0 ? 1f : 1.122f;
            Partial(s, at, 2637f * up, 1f, 0.035f, 0.001f);
            Partial(s, at, 3951f * up, 0.55f, 0.025f, 0.001f);
            Partial(s, at, 5274f * up, 0.25f, 0.015f, 0.001f);
            int i0 = (int)(at * Rate);
            // A tiny noise burst gives each tick its metallic edge. It is counted in samples, not
            // seconds, so its duration depends on the mixer's rate.
            for (int i = 0; i < 90; i++) s[i0 + i] += noise.Next() * 0.3f * MathF.Exp(-i / 20f);
        }
        // Bypasses FinishLoop on purpose: a crossfade would drop frames from the end and make the
        // last gap shorter than the others.
        Dsp.Normalize(s, 0.55f);
        return AudioClip.Adopt("Coins", s, Rate, 1);
    }

    /// <summary>The tyre smoke burst's screech: full from the start, 1.6 s long (its source fades it out).</summary>
    public static AudioClip Skid()
    {
        var s = Screech(1.6f, seed: 21, baseHz: 780f);
        return Finish("Skid", s, 0.6f, fadeIn: 0.03f, fadeOut: 0.15f);
    }

    /// <summary>The start countdown's beep (three, two, one).</summary>
    public static AudioClip CountdownBeep()
    {
        var s = Buffer(0.25f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // Rises over 4 ms, holds until 0.12 s, then decays. At the buffer's end it is down to
            // about 1 % (e^(-0.13 / 0.03)), and Finish fades the rest.
            float env = MathF.Min(1f, t / 0.004f) * (t < 0.12f ? 1f : MathF.Exp(-(t - 0.12f) / 0.03f));
            s[i] = env * (MathF.Sin(Tau * 880f * t) + 0.25f * MathF.Sin(Tau * 1760f * t) + 0.08f * MathF.Sin(Tau * 2640f * t));
        }
        return Finish("Countdown", s, 0.55f);
    }

    /// <summary>The countdown's "go": higher, longer, a bright major third.</summary>
    public static AudioClip CountdownGo()
    {
        var s = Buffer(0.8f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1f, t / 0.005f) * (t < 0.25f ? 1f : MathF.Exp(-(t - 0.25f) / 0.15f));
            float v = MathF.Sin(Tau * 1760f * t) + 0.7f * MathF.Sin(Tau * 2217.5f * t) + 0.2f * MathF.Sin(Tau * 3520f * t);
            // A 6 Hz tremolo of 8 % either way keeps the held chord from sounding static.
            s[i] = env * v * (1f + 0.08f * MathF.Sin(Tau * 6f * t));
        }
        return Finish("Go", s, 0.6f);
    }

    /// <summary>A menu button: a short, soft tick.</summary>
    public static AudioClip MenuClick()
    {
        var s = Buffer(0.06f);
        var noise = new Noise(31);
        var hp = new OnePole();
        float a = Dsp.OnePoleCoefficient(2000f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = 0.8f * MathF.Sin(Tau * 1150f * t) * MathF.Exp(-t / 0.009f) + 0.5f * hp.High(noise.Next(), a) * MathF.Exp(-t / 0.0015f);
        }
        // The noise tick decays in 1.5 ms, so the default 2 ms fade-in would swallow most of it.
        return Finish("Click", s, 0.5f, fadeIn: 0.0005f, fadeOut: 0.005f);
    }

    /// <summary>A popup opening: a quick soft rise.</summary>
    public static AudioClip PopupOpen() => Sweep("Popup Open", 480f, 1020f, 0.22f, seed: 41);

    /// <summary>A popup closing: the rise in reverse.</summary>
    public static AudioClip PopupClose() => Sweep("Popup Close", 900f, 430f, 0.2f, seed: 43);

    /// <summary>
    /// Glides by equal ratios, so the pitch moves evenly to the ear: halfway from 480 to 1020 Hz it
    /// is at about 700, not 750. Both frequencies must be above zero.
    /// </summary>
    private static AudioClip Sweep(string name, float from, float to, float seconds, int seed)
    {
        var s = Buffer(seconds);
        var noise = new Noise(seed);
        var band = new Svf();
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate, k = t / seconds;
            float f = from * MathF.Pow(to / from, k);
            // The phase is summed in cycles, because sin(Tau * f * t) with a changing f would not
            // give the pitch f. The other gliding tones here do the same.
            phase += f / Rate;
            // Retuning costs a tangent, so it happens every 32 samples. It must include sample 0:
            // a filter that was never set has zero coefficients and its band output is silent.
            if (i % 32 == 0) band.Set(f * 2f, 1.2f, Rate);
            float env = MathF.Min(1f, t / 0.012f) * MathF.Exp(-t / (seconds * 0.4f));
            float tone = MathF.Sin(Tau * phase) + 0.3f * MathF.Sin(Tau * phase * 2f);
            s[i] = env * (tone + 0.6f * band.Band(noise.Next()));
        }
        return Finish(name, s, 0.45f, fadeOut: 0.02f);
    }

    // ---- Cars ----------------------------------------------------------------------------------------------------

    /// <summary>A short stretch of the idle note (the engine's clip; the car plays its note live).</summary>
    public static AudioClip EngineIdle()
    {
        // Detail 1 renders at the mixer's full rate, which is the rate the clip is labelled with;
        // the default of 2 would play back twice as fast.
        var note = new EngineNote { Rpm = 900f, Load = 0.05f, Detail = 1 };
        var s = Buffer(0.5f);
        // The pitch argument sets the note and Rpm only its brightness, so both must describe 900
        // rpm. At 0.3 the wave runs about 15 cycles a second, so the 0.45 s loop holds no whole
        // number of them and relies on the crossfade.
        note.Render(s, 900f / EngineNote.ReferenceRpm);
        return FinishLoop("Engine", s, 0.6f, 0.05f);
    }

    /// <summary>Tyres past their grip: a wavering screech (loops).</summary>
    public static AudioClip TyreSqueal() => FinishLoop("Tyre squeal", Screech(1.8f, seed: 51, baseHz: 900f), 0.6f, 0.3f);

    /// <summary>
    /// Returns the raw wave, neither scaled nor faded, so the caller must finish it: Skid as a
    /// one-shot, TyreSqueal as a loop.
    /// </summary>
    private static float[] Screech(float seconds, int seed, float baseHz)
    {
        var s = Buffer(seconds);
        var noise = new Noise(seed);
        var wobble = new OnePole();
        var band = new Svf();
        band.Set(baseHz * 1.9f, 1.6f, Rate);
        float wa = Dsp.OnePoleCoefficient(6f);
        float p1 = 0f, p2 = 0f, p3 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The rubber's stick-slip wanders: slow random drift plus a little shiver.
            float drift = wobble.Low(noise.Next(), wa) * 40f;
            // The drift counts as a percentage of the base pitch, while the two sine wobbles are
            // fixed in Hz and so weigh less on a higher base.
            float f = baseHz + 55f * MathF.Sin(Tau * 2.7f * t) + 20f * MathF.Sin(Tau * 7.1f * t + 1f) + drift * baseHz / 100f;
            p1 += f / Rate;
            // Ratios just off 2 and 3 need phases of their own; the overtones slide against the
            // fundamental and roughen the tone.
            p2 += f * 2.03f / Rate;
            p3 += f * 2.98f / Rate;
            float flutter = 1f + 0.18f * MathF.Sin(Tau * 13f * t + MathF.Sin(Tau * 0.9f * t));
            float tone = MathF.Sin(Tau * p1) + 0.35f * MathF.Sin(Tau * p2) + 0.12f * MathF.Sin(Tau * p3);
            s[i] = flutter * (tone + 0.5f * band.Band(noise.Next()));
        }
        return s;
    }

    /// <summary>Air rushing past, with slow gusts (loops; the car raises its pitch and volume with the speed).</summary>
    public static AudioClip Wind()
    {
        var s = Buffer(4.3f);
        var noise = new Noise(61);
        var band = new Svf();
        var low = new OnePole();
        float la = Dsp.OnePoleCoefficient(180f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The two slow sines move the centre between 310 and 990 Hz at most. Their periods
            // don't fit the 4 s loop, so the crossfade has to hide the jump.
            if (i % 64 == 0) band.Set(650f + 220f * MathF.Sin(Tau * 0.31f * t) + 120f * MathF.Sin(Tau * 0.73f * t + 2f), 0.7f, Rate);
            float n = noise.Next();
            float gust = 1f + 0.25f * MathF.Sin(Tau * 0.23f * t) + 0.12f * MathF.Sin(Tau * 0.61f * t + 1f);
            s[i] = gust * (band.Band(n) + 0.9f * low.Low(n, la));
        }
        return FinishLoop("Wind", s, 0.6f, 0.3f);
    }

    /// <summary>Nitro burning: a jet's hiss over a low roar (loops).</summary>
    public static AudioClip BoostRush()
    {
        var s = Buffer(2.3f);
        var noise = new Noise(71);
        var hiss = new Svf();
        hiss.Set(2300f, 0.8f, Rate);
        var roar = new Svf();
        roar.Set(140f, 0.9f, Rate);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float n = noise.Next();
            // The slow sine scales the 17 Hz one, so the flutter swells and fades instead of
            // buzzing evenly. The burner tone is added outside it and stays steady.
            float flutter = 1f + 0.2f * MathF.Sin(Tau * 17f * t) * MathF.Sin(Tau * 1.3f * t);
            phase += (62f + 3f * MathF.Sin(Tau * 5f * t)) / Rate;
            float burner = 0.18f * (MathF.Sin(Tau * phase) + 0.5f * MathF.Sin(Tau * phase * 2f));
            s[i] = flutter * (0.7f * hiss.Band(n) + 1.6f * roar.Low(n)) + burner;
        }
        return FinishLoop("Boost", s, 0.6f, 0.3f);
    }

    /// <summary>Nitro catching: a deep "whoomp" that opens up.</summary>
    public static AudioClip BoostIgnite()
    {
        var s = Buffer(0.7f);
        var noise = new Noise(73);
        var lp = new Svf();
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The cutoff opens from 250 to 3450 Hz in the first quarter second (1850 Hz halfway),
            // then stays there while the envelope dies away.
            if (i % 32 == 0) lp.Set(250f + 3200f * MathF.Min(1f, t / 0.25f), 0.9f, Rate);
            float env = MathF.Min(1f, t / 0.015f) * MathF.Exp(-t / 0.22f);
            phase += (70f - 25f * MathF.Min(1f, t / 0.3f)) / Rate;
            s[i] = env * (lp.Low(noise.Next()) * 1.3f + 0.9f * MathF.Sin(Tau * phase));
        }
        return Finish("Boost ignite", s, 0.8f, fadeIn: 0.003f, fadeOut: 0.05f);
    }

    /// <summary>Touching down: a deep thud with the suspension's clunk.</summary>
    public static AudioClip LandingThump()
    {
        var s = Buffer(0.55f);
        var noise = new Noise(81);
        var lp = new OnePole();
        float la = Dsp.OnePoleCoefficient(420f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // Starts at 78 Hz and settles towards 38; the quick drop in pitch is what reads as a
            // heavy impact.
            phase += (38f + 40f * MathF.Exp(-t / 0.05f)) / Rate;
            s[i] = MathF.Sin(Tau * phase) * MathF.Exp(-t / 0.13f) + 0.7f * lp.Low(noise.Next(), la) * MathF.Exp(-t / 0.04f);
        }
        // Partials have to come after the loop, which assigns each sample and would wipe out
        // anything added earlier.
        Partial(s, 0.004f, 212f, 0.25f, 0.05f);
        Partial(s, 0.004f, 478f, 0.15f, 0.035f);
        return Finish("Landing", s, 0.9f, fadeIn: 0.001f, fadeOut: 0.05f);
    }

    /// <summary>Hitting a barrier: a crunch of metal on metal.</summary>
    public static AudioClip BarrierHit()
    {
        var s = Buffer(0.5f);
        var noise = new Noise(91);
        var band = new Svf();
        band.Set(950f, 0.8f, Rate);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            phase += (95f - 30f * MathF.Min(1f, t / 0.1f)) / Rate;
            s[i] = 1.4f * band.Band(noise.Next()) * MathF.Exp(-t / 0.05f) + 0.8f * MathF.Sin(Tau * phase) * MathF.Exp(-t / 0.07f);
        }
        // Three unrelated pitches that outlast the 50 ms crunch leave a short metallic ring. As
        // they add to the buffer, they must follow the loop.
        Partial(s, 0.002f, 523f, 0.3f, 0.12f);
        Partial(s, 0.002f, 1131f, 0.22f, 0.09f);
        Partial(s, 0.002f, 1789f, 0.15f, 0.07f);
        return Finish("Hit", s, 0.85f, fadeIn: 0.0008f, fadeOut: 0.05f);
    }

    /// <summary>Metal dragging along a barrier: a gritty grind (loops).</summary>
    public static AudioClip Scrape()
    {
        var s = Buffer(1.5f);
        var noise = new Noise(101);
        var band = new Svf();
        band.Set(2700f, 2.2f, Rate);
        var grit = new OnePole();
        float ga = Dsp.OnePoleCoefficient(35f);
        float p1 = 0f, p2 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The band gets its own noise value, apart from the one that drives the grit gain, so
            // loudness and hiss vary independently.
            float n = noise.Next();
            // Catching and letting go many times a second.
            float catchy = 0.4f + 2.5f * MathF.Abs(grit.Low(noise.Next(), ga));
            p1 += (1680f + 90f * MathF.Sin(Tau * 3.3f * t)) / Rate;
            p2 += (2630f + 120f * MathF.Sin(Tau * 4.1f * t + 1f)) / Rate;
            s[i] = catchy * (band.Band(n) * 1.5f + 0.12f * MathF.Sin(Tau * p1) + 0.08f * MathF.Sin(Tau * p2));
        }
        return FinishLoop("Scrape", s, 0.55f, 0.2f);
    }

    /// <summary>A car blowing up: a deep boom, a roar that darkens, crackling debris.</summary>
    public static AudioClip Explosion()
    {
        var s = Buffer(3.2f);
        var noise = new Noise(111);
        var lp = new Svf();
        float phase = 0f, crackle = 0f;
        var crackBand = new Svf();
        crackBand.Set(2400f, 1.1f, Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The roar darkens as the cutoff falls from 5400 Hz towards 200; at 0.45 s it is near
            // 2100.
            if (i % 32 == 0) lp.Set(200f + 5200f * MathF.Exp(-t / 0.45f), 0.8f, Rate);
            float n = noise.Next();
            phase += (28f + 34f * MathF.Exp(-t / 0.25f)) / Rate;
            float boom = 1.1f * MathF.Sin(Tau * phase) * MathF.Min(1f, t / 0.004f) * MathF.Exp(-t / 0.6f);
            float roar = 1.4f * lp.Low(n) * MathF.Min(1f, t / 0.006f) * MathF.Exp(-t / 0.8f);
            // A chance per sample, scaled by the rate so the number of crackles per second stays
            // the same at any rate: about 35 a second at 0.15 s, about 15 at 1.2 s. A new crackle
            // replaces the current level, it doesn't add to it.
            if (t > 0.15f && noise.Unit() < 0.0009f * MathF.Exp(-t / 1.2f) * 44100f / Rate) crackle = 0.3f + 0.5f * noise.Unit();
            float debris = crackBand.Band(n) * crackle;
            // Halves the level about every 460 samples, so each crackle is a short burst.
            crackle *= 0.9985f;
            s[i] = boom + roar + debris;
        }
        return Finish("Explosion", s, 0.95f, fadeIn: 0.001f, fadeOut: 0.3f);
    }
}
