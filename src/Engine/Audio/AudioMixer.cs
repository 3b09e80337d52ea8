using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Engine.Audio;

/// <summary>
/// Mixes every enabled <see cref="AudioSource"/> of one game into stereo at <see cref="SampleRate"/>: clips and
/// generators, each placed relative to the listener (the active camera: distance and side for world sources),
/// through the music or effects bus and the master volume. The host pulls the mix (the window's sound device, a
/// capture file, a test) with <see cref="Render"/>; nothing is mixed while nobody asks. Volume, placement and
/// pitch changes glide over one mix so they never click. Runs on the main thread and allocates nothing per mix.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;

    /// <summary>The settings keys of the two bus volumes (0..1).</summary>
    public const string MusicVolumeKey = "MusicVolume", EffectsVolumeKey = "EffectsVolume";

    /// <summary>Frames mixed per pass; longer mixes run in passes of this size.</summary>
    private const int Block = 512;

    // Beyond this a side source still reaches the far ear a little, as it does in a real room.
    private const float PanWidth = 0.85f;
    private const float SpeedOfSound = 343f;
    private const float Sqrt2 = 1.41421356f;
    private const double FixedOne = 4294967296.0;
    private const float FixedFraction = 1f / 4294967296f;

    private readonly Runtime runtime;
    private readonly List<AudioSource> sources = new();
    private readonly List<MixerVoice> releasing = new();
    private readonly float[] mix = new float[Block * 2];
    private readonly float[] mono = new float[Block];
    private readonly LowBus half = new(1), quarter = new(2);

    /// <summary>
    /// Generators made at half or a quarter of the rate are summed here at that rate and drawn out to the mixer's
    /// rate once per pass, whatever their number. A pass needs the inner frames from the one kept from the last
    /// pass up to the one after its last output frame (for the interpolation).
    /// </summary>
    private sealed class LowBus(int shift)
    {
        public readonly int Shift = shift, Divisor = 1 << shift;
        public readonly float[] Data = new float[((Block >> shift) + 4) * 2];
        public int Kept, Offset, Need;
        public bool Wrote, WrotePrevious;

        public int NewFrames => Need - Kept;

        public void Begin(int n)
        {
            Need = ((Offset + n - 1) >> Shift) + 2;
            Array.Clear(Data, Kept * 2, (Need - Kept) * 2);
            Wrote = false;
        }

        public void DrawOut(float[] mix, int n)
        {
            if (Wrote || WrotePrevious)
            {
                ref float src = ref MemoryMarshal.GetArrayDataReference(Data);
                ref float m = ref MemoryMarshal.GetArrayDataReference(mix);
                float step = 1f / Divisor;
                int mask = Divisor - 1;
                for (int j = 0; j < n; j++)
                {
                    int u = Offset + j, k = (u >> Shift) * 2;
                    float f = (u & mask) * step;
                    float l = Unsafe.Add(ref src, k), r = Unsafe.Add(ref src, k + 1);
                    Unsafe.Add(ref m, 2 * j) += l + (Unsafe.Add(ref src, k + 2) - l) * f;
                    Unsafe.Add(ref m, 2 * j + 1) += r + (Unsafe.Add(ref src, k + 3) - r) * f;
                }
            }
            int next = (Offset + n) >> Shift;
            Kept = Need - next;
            Array.Copy(Data, next * 2, Data, 0, Kept * 2);
            Offset = (Offset + n) & (Divisor - 1);
            WrotePrevious = Wrote;
        }
    }
    private float master = -1f;
    private float musicVolume, effectsVolume;

    private AudioMixer(Runtime runtime)
    {
        this.runtime = runtime;
        var settings = runtime.Services.Settings;
        musicVolume = Clean(settings.GetFloat(MusicVolumeKey, 1f), 1f);
        effectsVolume = Clean(settings.GetFloat(EffectsVolumeKey, 1f), 1f);
    }

    /// <summary>The mixer of a game (made on first use).</summary>
    public static AudioMixer Of(Runtime runtime) => runtime.Local<Slot>().Get(runtime);

    private sealed class Slot
    {
        private AudioMixer? mixer;
        public AudioMixer Get(Runtime r) => mixer ??= new AudioMixer(r);
    }

    /// <summary>Volume of the level and menu music, 0..1; kept in the settings file.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set
        {
            musicVolume = Clean(value, 0f);
            runtime.Services.Settings.SetFloat(MusicVolumeKey, musicVolume);
        }
    }

    /// <summary>Volume of every other sound, 0..1; kept in the settings file.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set
        {
            effectsVolume = Clean(value, 0f);
            runtime.Services.Settings.SetFloat(EffectsVolumeKey, effectsVolume);
        }
    }

    private static float Clean(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;

    /// <summary>Where the listener was at the last mix (the active camera); false when the scene had no camera,
    /// in which case world sources are heard as if they were beside the listener.</summary>
    public bool HasListener { get; private set; }
    public Vector3 ListenerPosition { get; private set; }

    /// <summary>Frames mixed since the game started.</summary>
    public long FramesRendered { get; private set; }

    /// <summary>Voices that made sound in the last mix (diagnostics).</summary>
    public int VoicesMixed { get; private set; }

    /// <summary>Enabled sources known to the mixer.</summary>
    public int SourceCount => sources.Count;

    internal void Add(AudioSource source)
    {
        var v = source.Voice;
        if (v.Releasing)
        {
            releasing.Remove(v);
            v.Releasing = false;
        }
        if (v.Index >= 0) return;
        v.Index = sources.Count;
        sources.Add(source);
        // Whatever it played before it went away is over.
        v.Active = false;
        v.SeenPlayCount = source.PlayCount;
    }

    internal void Remove(AudioSource source)
    {
        var v = source.Voice;
        int i = v.Index;
        if (i < 0 || i >= sources.Count || !ReferenceEquals(sources[i], source)) return;
        int last = sources.Count - 1;
        if (i != last)
        {
            sources[i] = sources[last];
            sources[i].Voice.Index = i;
        }
        sources.RemoveAt(last);
        v.Index = -1;
        // Let it fade out (and its one-shots ring on) instead of stopping dead, from where it is now.
        if ((v.Active || v.HasOneShots) && !v.Releasing)
        {
            Prepare(source);
            v.Releasing = true;
            releasing.Add(v);
        }
    }

    /// <summary>
    /// Mixes the next <paramref name="output"/>.Length / 2 frames (interleaved left, right, -1..1) from what every
    /// source is doing now.
    /// </summary>
    public void Render(Span<float> output)
    {
        int frames = output.Length / 2;
        if (frames == 0) return;
        UpdateListener();
        float masterTarget = runtime.Services.MasterVolume;
        if (master < 0f) master = masterTarget;
        float masterStart = master;

        for (int i = 0; i < sources.Count; i++) Prepare(sources[i]);
        for (int i = 0; i < releasing.Count; i++)
        {
            var v = releasing[i];
            v.TargetL = v.TargetR = 0f;
        }

        int mixed = 0;
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(Block, frames - done);
            float t0 = done / (float)frames, t1 = (done + n) / (float)frames;
            Array.Clear(mix, 0, n * 2);
            half.Begin(n);
            quarter.Begin(n);
            for (int i = 0; i < sources.Count; i++)
                if (MixVoice(sources[i].Voice, n, t0, t1)) mixed++;
            for (int i = 0; i < releasing.Count; i++)
                if (MixVoice(releasing[i], n, t0, t1)) mixed++;
            half.DrawOut(mix, n);
            quarter.DrawOut(mix, n);

            float m0 = masterStart + (masterTarget - masterStart) * t0;
            float m1 = masterStart + (masterTarget - masterStart) * t1;
            WriteOut(output.Slice(done * 2, n * 2), n, m0, (m1 - m0) / n);
            done += n;
        }
        master = masterTarget;
        VoicesMixed = mixed;
        FramesRendered += frames;

        for (int i = 0; i < sources.Count; i++) Settle(sources[i].Voice);
        for (int i = releasing.Count - 1; i >= 0; i--)
        {
            var v = releasing[i];
            Settle(v);
            v.Active = false;
            if (!v.HasOneShots)
            {
                v.Releasing = false;
                releasing.RemoveAt(i);
            }
        }
    }

    private static void Settle(MixerVoice v)
    {
        v.GainL = v.TargetL;
        v.GainR = v.TargetR;
        if (v.StopAfterMix) { v.Active = false; v.StopAfterMix = false; }
    }

    private void UpdateListener()
    {
        var cam = Camera.Main(runtime);
        if (cam == null) { HasListener = false; return; }
        var t = cam.Transform;
        HasListener = true;
        ListenerPosition = t.Position;
        listenerRight = t.Right;
        listenerForward = t.Forward;
    }

    private Vector3 listenerRight = -Vector3.UnitX, listenerForward = Vector3.UnitZ;

    private float BusVolume(AudioBus bus) => bus == AudioBus.Music ? musicVolume : effectsVolume;

    /// <summary>Follows the source's play state and works out this mix's gains and pitch.</summary>
    private void Prepare(AudioSource src)
    {
        var v = src.Voice;
        if (src.PlayCount != v.SeenPlayCount)
        {
            v.SeenPlayCount = src.PlayCount;
            if (src.IsPlaying) Start(v, src);
        }
        if (v.Active)
        {
            if (!src.IsPlaying) v.StopAfterMix = true;
            else if (src.Generator != v.Generator || (src.Generator == null && src.Clip != v.Clip))
            {
                // The sound was swapped while playing: carry on with the new one from where the source is.
                Start(v, src);
                v.Fresh = false;
            }
        }
        v.Loop = src.Loop;
        v.Bus = src.Bus;
        v.Divisor = src.Detail;

        float volume = src.Mute ? 0f : src.Volume * BusVolume(src.Bus);
        float pl = 0f, pr = 0f, doppler = 1f;
        // Nothing to hear and nothing fading: no need to work out where it is.
        if (volume > 0f || v.HasOneShots || v.GainL > 0f || v.GainR > 0f) Place(src, v, out pl, out pr, out doppler);
        else v.LastDistance = -1f;
        v.OneShotL = volume * pl;
        v.OneShotR = volume * pr;
        v.Pitch = src.Pitch * doppler;
        if (v.StopAfterMix || !v.Active) { v.TargetL = v.TargetR = 0f; }
        else { v.TargetL = v.OneShotL; v.TargetR = v.OneShotR; }
        if (v.Fresh)
        {
            v.GainL = v.TargetL;
            v.GainR = v.TargetR;
            v.Fresh = false;
        }
    }

    private static void Start(MixerVoice v, AudioSource src)
    {
        v.Generator = src.Generator;
        v.Clip = src.Clip;
        v.Active = v.Generator != null || v.Clip != null;
        v.StopAfterMix = false;
        v.Fresh = true;
        v.Position = v.Clip == null ? 0 : Math.Min(src.Time * (double)v.Clip.SampleRate, v.Clip.SampleCount);
        if (v.Generator != null && src.Time <= 0f) v.Generator.Restart();
    }

    /// <summary>Left and right gains of a source where it stands, and its Doppler pitch factor.</summary>
    private void Place(AudioSource src, MixerVoice v, out float left, out float right, out float doppler)
    {
        doppler = 1f;
        float blend = src.SpatialBlend;
        float l2 = 1f, r2 = 1f;
        if (src.StereoPan != 0f) PanGains(src.StereoPan, out l2, out r2);
        if (blend <= 0f || !HasListener)
        {
            left = l2;
            right = r2;
            v.LastDistance = -1f;
            return;
        }

        var to = src.Transform.Position - ListenerPosition;
        float d = to.Length();
        float min = src.MinDistance, max = MathF.Max(src.MaxDistance, min + 0.1f);
        float g = d <= min ? 1f : min / (min + (d - min));
        if (d > 0.75f * max) g *= MathF.Max(0f, (max - d) / (0.25f * max));

        float x = 0f, front = 1f;
        if (d > 1e-4f)
        {
            var dir = to / d;
            x = Vector3.Dot(dir, listenerRight);
            front = Vector3.Dot(dir, listenerForward);
            // Close in, the side blurs: a source passing through the listener does not flip ears.
            float near = 0.5f * min;
            if (d < near) x *= d / near;
        }
        PanGains(x * PanWidth, out float l3, out float r3);
        // A little quieter behind than in front.
        float rear = 0.85f + 0.15f * (front + 1f) * 0.5f;
        l3 *= g * rear;
        r3 *= g * rear;
        left = l2 + (l3 - l2) * blend;
        right = r2 + (r3 - r2) * blend;

        if (src.DopplerLevel > 0f)
        {
            long frame = runtime.Clock.FrameCount;
            float dt = runtime.Clock.RealDelta;
            if (v.DistanceFrame != frame)
            {
                if (v.LastDistance >= 0f && dt > 1e-4f)
                {
                    float dd = d - v.LastDistance;
                    // A jump (a camera cut, a reset) is not motion.
                    if (MathF.Abs(dd) > 25f) v.RadialSpeed = 0f;
                    else v.RadialSpeed += (Math.Clamp(dd / dt, -120f, 120f) - v.RadialSpeed) * 0.35f;
                }
                v.LastDistance = d;
                v.DistanceFrame = frame;
            }
            float vr = v.RadialSpeed * src.DopplerLevel * blend;
            doppler = Math.Clamp(SpeedOfSound / (SpeedOfSound + vr), 0.6f, 1.6f);
        }
    }

    /// <summary>Constant-power pan, scaled so the centre is 1 in both ears.</summary>
    private static void PanGains(float pan, out float left, out float right)
    {
        float a = (pan + 1f) * (MathF.PI / 4f);
        left = MathF.Cos(a) * Sqrt2;
        right = MathF.Sin(a) * Sqrt2;
    }

    /// <summary>Mixes one pass of a voice; true when it made sound.</summary>
    private bool MixVoice(MixerVoice v, int n, float t0, float t1)
    {
        bool any = false;
        float l0 = v.GainL + (v.TargetL - v.GainL) * t0, l1 = v.GainL + (v.TargetL - v.GainL) * t1;
        float r0 = v.GainR + (v.TargetR - v.GainR) * t0, r1 = v.GainR + (v.TargetR - v.GainR) * t1;
        if (v.Active)
        {
            bool audible = l0 > 1e-5f || l1 > 1e-5f || r0 > 1e-5f || r1 > 1e-5f;
            if (v.Generator != null)
            {
                if (audible)
                {
                    int divisor = v.Generator.Divisor;
                    if (divisor >= 2)
                    {
                        var bus = divisor >= 4 ? quarter : half;
                        int count = bus.NewFrames;
                        var buf = mono.AsSpan(0, count);
                        v.Generator.Render(buf, v.Pitch);
                        Accumulate(buf, bus.Data, bus.Kept, l0, (l1 - l0) / count, r0, (r1 - r0) / count);
                        bus.Wrote = true;
                    }
                    else
                    {
                        var buf = mono.AsSpan(0, n);
                        v.Generator.Render(buf, v.Pitch);
                        Accumulate(buf, mix, 0, l0, (l1 - l0) / n, r0, (r1 - r0) / n);
                    }
                    any = true;
                }
            }
            else if (v.Clip is { } clip)
            {
                double inc = v.Pitch * (double)clip.SampleRate / SampleRate;
                bool playing;
                if (!audible) playing = Skip(clip, v.Loop, ref v.Position, inc, n);
                else if (v.Divisor >= 2)
                {
                    // Read at the low bus's rate: a few times fewer samples for sounds without much top end.
                    var bus = v.Divisor >= 4 ? quarter : half;
                    int count = bus.NewFrames;
                    playing = MixClip(clip, v.Loop, ref v.Position, inc * bus.Divisor, count, l0, (l1 - l0) / count, r0, (r1 - r0) / count, bus.Data, bus.Kept);
                    bus.Wrote = true;
                }
                else playing = MixClip(clip, v.Loop, ref v.Position, inc, n, l0, (l1 - l0) / n, r0, (r1 - r0) / n, mix, 0);
                if (!playing) v.Active = false;
                any = audible;
            }
        }
        for (int s = v.ShotCount - 1; s >= 0; s--)
        {
            ref var shot = ref v.Shots[s];
            float l = v.OneShotL * shot.Volume, r = v.OneShotR * shot.Volume;
            double inc = v.Pitch * (double)shot.Clip.SampleRate / SampleRate;
            bool playing = l > 1e-5f || r > 1e-5f
                ? MixClip(shot.Clip, false, ref shot.Position, inc, n, l, 0f, r, 0f, mix, 0)
                : Skip(shot.Clip, false, ref shot.Position, inc, n);
            any = true;
            if (!playing) v.RemoveShot(s);
        }
        return any;
    }

    private static void Accumulate(ReadOnlySpan<float> src, float[] into, int frame, float l, float dl, float r, float dr)
    {
        ref float m = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(into), frame * 2);
        ref float s = ref MemoryMarshal.GetReference(src);
        for (int i = 0; i < src.Length; i++)
        {
            float v = Unsafe.Add(ref s, i);
            Unsafe.Add(ref m, 2 * i) += v * l;
            Unsafe.Add(ref m, 2 * i + 1) += v * r;
            l += dl;
            r += dr;
        }
    }

    /// <summary>Moves the play position as if the clip had been heard; false when it ran out.</summary>
    private static bool Skip(AudioClip clip, bool loop, ref double pos, double inc, int n)
    {
        int len = clip.SampleCount;
        pos += inc * n;
        if (pos < len) return true;
        if (!loop) return false;
        pos %= len;
        return true;
    }

    /// <summary>Adds a clip to the mix, resampled by <paramref name="inc"/>; false when it ran out.</summary>
    private static bool MixClip(AudioClip clip, bool loop, ref double pos, double inc, int n, float l, float dl, float r, float dr,
        float[] into, int frame)
    {
        var data = clip.Data;
        int len = clip.SampleCount;
        int ch = clip.Channels;
        ref float d = ref MemoryMarshal.GetArrayDataReference(data);
        ref float m = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(into), frame * 2);
        double p = pos;
        if (!(p >= 0) || inc <= 0 || !double.IsFinite(inc)) p = 0;
        int i = 0;
        while (i < n)
        {
            if (p >= len)
            {
                if (!loop) { pos = p; return false; }
                p %= len;
            }
            // Samples until the read passes the last frame that has a next one: no end checks in that run.
            int run = Math.Min(n - i, (int)Math.Ceiling((len - 1 - p) / inc - 1e-7));
            if (run <= 0)
            {
                // The last frame: interpolate toward the start (a loop) or silence.
                int idx = (int)p;
                float frac = (float)(p - idx);
                for (int c = 0; c < 2; c++)
                {
                    int k = ch == 1 ? 0 : c;
                    float a = Unsafe.Add(ref d, idx * ch + k);
                    float b = loop ? Unsafe.Add(ref d, k) : 0f;
                    Unsafe.Add(ref m, 2 * i + c) += (a + (b - a) * frac) * (c == 0 ? l : r);
                }
                l += dl; r += dr; p += inc; i++;
                continue;
            }
            // Positions in 32.32 fixed point inside a run: whole integer steps, no double maths per sample.
            long fp = (long)(p * FixedOne), step = (long)(inc * FixedOne);
            if (ch == 1)
            {
                for (int e = i + run; i < e; i++)
                {
                    int idx = (int)(fp >> 32);
                    float frac = (uint)fp * FixedFraction;
                    float a = Unsafe.Add(ref d, idx);
                    float v = a + (Unsafe.Add(ref d, idx + 1) - a) * frac;
                    Unsafe.Add(ref m, 2 * i) += v * l;
                    Unsafe.Add(ref m, 2 * i + 1) += v * r;
                    l += dl; r += dr; fp += step;
                }
            }
            else
            {
                for (int e = i + run; i < e; i++)
                {
                    int idx = (int)(fp >> 32);
                    float frac = (uint)fp * FixedFraction;
                    int k = idx * 2;
                    float aL = Unsafe.Add(ref d, k), aR = Unsafe.Add(ref d, k + 1);
                    Unsafe.Add(ref m, 2 * i) += (aL + (Unsafe.Add(ref d, k + 2) - aL) * frac) * l;
                    Unsafe.Add(ref m, 2 * i + 1) += (aR + (Unsafe.Add(ref d, k + 3) - aR) * frac) * r;
                    l += dl; r += dr; fp += step;
                }
            }
            p = fp / FixedOne;
        }
        pos = p;
        return true;
    }

    private void WriteOut(Span<float> output, int n, float gain, float dGain)
    {
        var m = mix;
        for (int i = 0, j = 0; i < n; i++, j += 2)
        {
            output[j] = SoftClip(m[j] * gain);
            output[j + 1] = SoftClip(m[j + 1] * gain);
            gain += dGain;
        }
    }

    /// <summary>Straight up to 0.8, then a smooth knee toward 1 (slope 1 at the knee): many loud sounds at once
    /// squash instead of crackling. One division, as a loud mix runs through it for most of its samples.</summary>
    internal static float SoftClip(float x)
    {
        float a = MathF.Abs(x);
        if (a <= 0.8f) return x;
        float over = a - 0.8f;
        float y = 0.8f + 0.2f * over / (over + 0.2f);
        return x < 0f ? -y : y;
    }
}
