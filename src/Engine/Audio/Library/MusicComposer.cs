using StuntDrive.Engine.Audio.Synth;

namespace StuntDrive.Engine.Audio.Library;

/// <summary>
/// The level music, written and played in code: a small arranger (drums, bass, pads, a plucked arpeggio and a
/// lead through a ping-pong echo, pads and bass ducking under the kick) renders a sixteen-bar piece in stereo and
/// folds what rings past the last bar back onto the first, so the loop has no seam.
/// </summary>
internal sealed class MusicComposer
{
    private const int Rate = Dsp.Rate;
    private const float Tau = MathF.Tau;

    private readonly float bpm;
    private readonly int bars;
    private readonly float spb;                  // seconds per beat
    private readonly int loopFrames, totalFrames;
    private readonly float[] dryL, dryR;         // drums and lead-free parts
    private readonly float[] duckL, duckR;       // bass and pads, ducked under the kick
    private readonly float[] sendL, sendR;       // into the echo
    private readonly List<float> kicks = new();
    private Noise noise;

    public MusicComposer(float bpm, int bars, int seed)
    {
        this.bpm = bpm;
        this.bars = bars;
        spb = 60f / bpm;
        loopFrames = (int)MathF.Round(bars * 4 * spb * Rate);
        totalFrames = loopFrames + 4 * Rate;
        dryL = new float[totalFrames]; dryR = new float[totalFrames];
        duckL = new float[totalFrames]; duckR = new float[totalFrames];
        sendL = new float[totalFrames]; sendR = new float[totalFrames];
        noise = new Noise(seed);
    }

    public int Bars => bars;

    private int At(float beat) => (int)MathF.Round(beat * spb * Rate);

    private static void Pan(float pan, out float l, out float r)
    {
        float a = (pan + 1f) * MathF.PI / 4f;
        l = MathF.Cos(a) * 1.41421356f;
        r = MathF.Sin(a) * 1.41421356f;
    }

    // ---- Drums ---------------------------------------------------------------------------------------------------

    public void Kick(float beat, float vel = 1f)
    {
        kicks.Add(beat);
        int i0 = At(beat), n = Math.Min(totalFrames - i0, (int)(0.45f * Rate));
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            phase += (46f + 120f * MathF.Exp(-t / 0.025f)) / Rate;
            float v = MathF.Sin(Tau * phase) * MathF.Exp(-t / 0.22f) + noise.Next() * 0.25f * MathF.Exp(-t / 0.002f);
            v *= vel * 0.9f;
            dryL[i0 + i] += v;
            dryR[i0 + i] += v;
        }
    }

    public void Snare(float beat, float vel = 1f, float length = 0.14f)
    {
        int i0 = At(beat), n = Math.Min(totalFrames - i0, (int)(length * 6f * Rate));
        var band = new Svf();
        band.Set(1900f, 0.7f, Rate);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            phase += (200f - 20f * MathF.Min(1f, t / 0.05f)) / Rate;
            float v = band.Band(noise.Next()) * 1.6f * MathF.Exp(-t / length) + 0.5f * MathF.Sin(Tau * phase) * MathF.Exp(-t / 0.045f);
            v *= vel * 0.55f;
            dryL[i0 + i] += v * 0.95f;
            dryR[i0 + i] += v;
            // A little of the snare in the echo, for space.
            sendL[i0 + i] += v * 0.12f;
            sendR[i0 + i] += v * 0.12f;
        }
    }

    public void Hat(float beat, float vel = 1f, bool open = false, float pan = 0.25f)
    {
        float decay = open ? 0.12f : 0.022f;
        int i0 = At(beat), n = Math.Min(totalFrames - i0, (int)(decay * 6f * Rate));
        var hp = new Svf();
        hp.Set(7500f, 0.8f, Rate);
        Pan(pan, out float l, out float r);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float v = hp.High(noise.Next()) * MathF.Exp(-t / decay) * vel * 0.22f;
            dryL[i0 + i] += v * l;
            dryR[i0 + i] += v * r;
        }
    }

    // ---- Tuned parts -----------------------------------------------------------------------------------------------

    /// <summary>A band-limited saw (polyBLEP): bright without the grit of aliasing.</summary>
    private static float Saw(float phase, float inc)
    {
        float v = 2f * phase - 1f;
        if (phase < inc) { float x = phase / inc; v -= x + x - x * x - 1f; }
        else if (phase > 1f - inc) { float x = (phase - 1f) / inc; v -= x * x + x + x + 1f; }
        return v;
    }

    public void Bass(float beat, float beats, int midi, float vel = 1f, float bright = 0.5f)
    {
        float f = Dsp.MidiToHz(midi);
        float len = beats * spb;
        int i0 = At(beat), n = Math.Min(totalFrames - i0, (int)((len + 0.08f) * Rate));
        var lp = new Svf();
        float ph = 0f, sub = 0f, inc = f / Rate;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            if (i % 32 == 0) lp.Set(180f + (500f + 1800f * bright) * MathF.Exp(-t / 0.09f), 1.1f, Rate);
            ph += inc; if (ph >= 1f) ph -= 1f;
            sub += inc * 0.5f; if (sub >= 1f) sub -= 1f;
            float env = MathF.Min(1f, t / 0.004f) * (t < len ? 1f : MathF.Max(0f, 1f - (t - len) / 0.08f));
            float v = (lp.Low(Saw(ph, inc)) * 0.8f + 0.55f * MathF.Sin(Tau * sub * 2f)) * env * vel * 0.5f;
            duckL[i0 + i] += v;
            duckR[i0 + i] += v;
        }
    }

    public void Pad(float beat, float beats, int[] chord, float vel = 1f, float bright = 0.5f)
    {
        float len = beats * spb;
        int i0 = At(beat), n = Math.Min(totalFrames - i0, (int)((len + 0.7f) * Rate));
        float cutoff = 700f + 2200f * bright;
        // Three saws a few cents apart, spread left, centre, right.
        Span<float> detune = stackalloc float[] { 0.9935f, 1f, 1.0065f };
        Span<float> ph = stackalloc float[3];
        for (int c = 0; c < chord.Length; c++)
        {
            float f = Dsp.MidiToHz(chord[c]);
            for (int k = 0; k < 3; k++) ph[k] = noise.Unit();
            var lpL = new Svf(); var lpR = new Svf();
            lpL.Set(cutoff, 0.8f, Rate); lpR.Set(cutoff * 1.05f, 0.8f, Rate);
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                float env = MathF.Min(1f, t / 0.25f) * (t < len ? 1f : MathF.Max(0f, 1f - (t - len) / 0.7f));
                if (env <= 0f) continue;
                float a = 0f, b = 0f;
                for (int k = 0; k < 3; k++)
                {
                    float inc = f * detune[k] / Rate;
                    ph[k] += inc; if (ph[k] >= 1f) ph[k] -= 1f;
                    float s = Saw(ph[k], inc);
                    if (k == 0) a += s; else if (k == 2) b += s; else { a += 0.6f * s; b += 0.6f * s; }
                }
                float g = env * vel * 0.11f;
                duckL[i0 + i] += lpL.Low(a) * g;
                duckR[i0 + i] += lpR.Low(b) * g;
            }
        }
    }

    public void Pluck(float beat, float beats, int midi, float vel = 1f, float pan = 0f, float send = 0.35f)
    {
        float f = Dsp.MidiToHz(midi);
        int i0 = At(beat), n = Math.Min(totalFrames - i0, (int)(MathF.Max(beats * spb, 0.35f) * Rate));
        var lp = new Svf();
        Pan(pan, out float l, out float r);
        float ph = 0f, inc = f / Rate;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            if (i % 32 == 0) lp.Set(900f + 4200f * MathF.Exp(-t / 0.06f), 1.3f, Rate);
            ph += inc; if (ph >= 1f) ph -= 1f;
            // A pulse from two saws: hollow, like a plucked string through a synth.
            float pulse = Saw(ph, inc) - Saw((ph + 0.3f) % 1f, inc);
            float v = lp.Low(pulse) * MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / 0.16f) * vel * 0.16f;
            dryL[i0 + i] += v * l;
            dryR[i0 + i] += v * r;
            sendL[i0 + i] += v * l * send;
            sendR[i0 + i] += v * r * send;
        }
    }

    public void Lead(float beat, float beats, int midi, float vel = 1f)
    {
        float f = Dsp.MidiToHz(midi);
        float len = beats * spb;
        int i0 = At(beat), n = Math.Min(totalFrames - i0, (int)((len + 0.25f) * Rate));
        var lp = new Svf();
        lp.Set(2600f, 0.9f, Rate);
        float ph = 0f, tri = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // Vibrato fades in on held notes.
            float vib = 1f + 0.0045f * MathF.Min(1f, MathF.Max(0f, t - 0.18f) / 0.3f) * MathF.Sin(Tau * 5.5f * t);
            float inc = f * vib / Rate;
            ph += inc; if (ph >= 1f) ph -= 1f;
            tri += inc; if (tri >= 1f) tri -= 1f;
            float env = MathF.Min(1f, t / 0.012f) * (t < len ? 0.85f + 0.15f * MathF.Exp(-t / 0.1f) : MathF.Max(0f, 1f - (t - len) / 0.25f));
            float v = lp.Low(0.55f * Saw(ph, inc) + (4f * MathF.Abs(tri - 0.5f) - 1f)) * env * vel * 0.17f;
            dryL[i0 + i] += v * 0.9f;
            dryR[i0 + i] += v;
            sendL[i0 + i] += v * 0.4f;
            sendR[i0 + i] += v * 0.4f;
        }
    }

    // ---- Mixdown -----------------------------------------------------------------------------------------------

    /// <summary>Echo, ducking, the loop fold and a level: the finished stereo clip.</summary>
    /// <remarks>
    /// Works in the composer's own buffers where it can (the ducked parts are folded into the dry ones, their
    /// buffers then hold the echo) and folds the tail while it mixes, so a piece costs two fewer working copies
    /// of itself: a level's start is the game's memory peak, and most of it was this mixdown.
    /// </remarks>
    public AudioClip Render(string name)
    {
        // Ducking under each kick, folded straight into the dry parts.
        var duck = new float[totalFrames];
        Array.Fill(duck, 1f);
        foreach (float beat in kicks)
        {
            int i0 = At(beat);
            for (int i = 0; i < (int)(0.3f * Rate) && i0 + i < totalFrames; i++)
                duck[i0 + i] = MathF.Min(duck[i0 + i], 1f - 0.5f * MathF.Exp(-i / (0.09f * Rate)));
        }
        for (int i = 0; i < totalFrames; i++)
        {
            float d = duck[i];
            dryL[i] += duckL[i] * d;
            dryR[i] += duckR[i] * d;
        }

        // Ping-pong echo of a dotted eighth, darkened each time round, written over the spent ducked parts.
        int delay = At(0.75f);
        float[] outL = duckL, outR = duckR;
        var damp = new OnePole();
        float da = Dsp.OnePoleCoefficient(3500f);
        for (int i = 0; i < totalFrames; i++)
        {
            float l = sendL[i], r = sendR[i];
            if (i >= delay)
            {
                // Left feeds right and right feeds left.
                float fromR = outR[i - delay], fromL = outL[i - delay];
                l += damp.Low(fromR, da) * 0.42f;
                r += fromL * 0.42f;
            }
            outL[i] = l;
            outR[i] = r;
        }

        // The mix, with what rings past the last bar added back onto the start of the loop.
        var loop = new float[loopFrames * 2];
        for (int i = 0; i < totalFrames; i++)
        {
            int j = 2 * (i % loopFrames);
            loop[j] += dryL[i] + (outL[i] - sendL[i]);
            loop[j + 1] += dryR[i] + (outR[i] - sendR[i]);
        }
        Dsp.Normalize(loop, 0.72f);
        return AudioClip.Adopt(name, loop, Rate, 2);
    }
}
