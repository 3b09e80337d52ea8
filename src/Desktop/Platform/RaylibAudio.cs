/*
 * Mirrors the engine's audio sources into raylib by comparing states on each Sync call. Sync
 * gathers the runtime's sources, drops voices whose source is gone, then gives each source that
 * has a clip an alias and starts or stops it to match. The sounds behind the aliases are built on
 * first use by SoundOf and kept until Dispose. The constructor opens the device while
 * StderrSilencer redirects descriptor 2, and Ready then gates both Sync and Dispose.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using StuntDrive.Engine;
using StuntDrive.Engine.Audio;
using static Raylib_cs.Raylib;

namespace StuntDrive.Desktop.Platform;

/// <summary>
/// Plays the engine's audio sources through raylib. Each clip becomes one sound; each source plays an alias of
/// it so several sources can play the same clip at once. Without an output device everything here is skipped.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    private readonly Dictionary<AudioClip, Sound> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioSource> live = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// What was last applied for one source; Sync compares it with the source to see what changed.
    /// </summary>
    private sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        /// <summary>
        /// Differs from a count of zero or more, so a source that is already playing starts its
        /// sound on the first Sync.
        /// </summary>
        public int PlayCount = -1;
    }

    public RaylibAudio(EngineLog log)
    {
        // The sound library reports a missing device on stderr at length; our one line below says it all.
        SetTraceLogLevel(TraceLogLevel.Error);
        // The using ends right after this call, so stderr is back before the log line below is
        // written.
        using (StderrSilencer.Begin()) InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        Ready = IsAudioDeviceReady();
        this.log = log;
        log.Write(LogLevel.Info, Ready ? "Audio: output device ready." : "Audio: no output device found; the game runs silent.");
    }

    private readonly EngineLog log;
    private readonly HashSet<AudioClip> announced = new(ReferenceEqualityComparer.Instance);

    public bool Ready { get; }

    private readonly List<AudioSource> sources = new();
    private readonly List<AudioSource> gone = new();

    public void Sync(Runtime runtime)
    {
        if (!Ready) return;
        live.Clear();
        runtime.FindObjectsOfType(sources);
        foreach (var s in sources) live.Add(s);
        gone.Clear();
        // Collected first and removed in a second loop, so the dictionary is not changed while it
        // is being walked.
        foreach (var (src, v) in voices)
            if (!live.Contains(src)) gone.Add(src);
        foreach (var src in gone)
        {
            var v = voices[src];
            StopSound(v.Sound);
            UnloadSoundAlias(v.Sound);
            voices.Remove(src);
        }
        foreach (var src in live)
        {
            if (src.Clip == null) continue;
            if (!voices.TryGetValue(src, out var v)) voices[src] = v = new Voice();
            // An alias is tied to one sound, so a new clip needs a new alias. Resetting PlayCount
            // makes the new clip start even if the source's own count has not moved.
            if (v.Clip != src.Clip)
            {
                if (v.Clip != null) { StopSound(v.Sound); UnloadSoundAlias(v.Sound); }
                v.Clip = src.Clip;
                v.Sound = LoadSoundAlias(SoundOf(src.Clip));
                v.PlayCount = -1;
            }
            SetSoundVolume(v.Sound, src.EffectiveVolume);
            SetSoundPitch(v.Sound, src.Pitch);
            bool playing = IsSoundPlaying(v.Sound);
            if (src.IsPlaying)
            {
                // A new start restarts the sound; a loop that ran out starts over.
                if (src.PlayCount != v.PlayCount || (!playing && src.Loop))
                {
                    PlaySound(v.Sound);
                    if (announced.Add(src.Clip)) log.Write(LogLevel.Debug, $"Audio: playing '{src.Clip.Name}'.");
                }
                // Remembering the count keeps a finished one-shot silent: with both counts at 3
                // and no loop nothing restarts, while a change to 4 plays it again.
                v.PlayCount = src.PlayCount;
            }
            else if (playing) StopSound(v.Sound);
        }
    }

    /// <summary>
    /// Converts a clip to 16-bit mono once and caches the sound by clip reference, so later changes
    /// to the clip's samples are not picked up.
    /// </summary>
    private Sound SoundOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var sound)) return sound;
        int n = clip.SampleCount;
        var wave = new Wave
        {
            SampleCount = (uint)n, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1,
            Data = MemAlloc((uint)(n * 2)),
        };
        var dst = new Span<short>(wave.Data, n);
        var src = clip.Samples;
        // Scales floats to 16 bits: 0.5 gives 16383.5, rounded to 16384, and -1.5 gives about
        // -49150, clamped to -32768 instead of wrapping round.
        for (int i = 0; i < n; i++) dst[i] = (short)Math.Clamp((int)MathF.Round(src[i] * 32767f), short.MinValue, short.MaxValue);
        sound = LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples by now, so this frees the MemAlloc buffer.
        UnloadWave(wave);
        clips[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        if (!Ready) return; // nothing was opened
        // Aliases share the sample data of their sound, so they go first, then the sounds, and the
        // device last.
        foreach (var v in voices.Values) { StopSound(v.Sound); UnloadSoundAlias(v.Sound); }
        voices.Clear();
        foreach (var s in clips.Values) UnloadSound(s);
        clips.Clear();
        CloseAudioDevice();
    }
}

/// <summary>Points the process's stderr at /dev/null for a moment (native libraries that only print).</summary>
internal static class StderrSilencer
{
    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int fd, int fd2);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)] private static extern int open(string path, int flags);

    public static IDisposable Begin()
    {
        if (!OperatingSystem.IsLinux()) return new Restore(-1);
        try
        {
            Console.Error.Flush();
            int saved = dup(2);
            int nul = open("/dev/null", 1);
            if (saved < 0 || nul < 0) return new Restore(-1);
            // Descriptor 2 now refers to /dev/null by itself, so the extra descriptor can be
            // closed; the saved one is what Restore puts back.
            dup2(nul, 2);
            close(nul);
            return new Restore(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Restore(-1);
        }
    }

    private sealed class Restore(int saved) : IDisposable
    {
        public void Dispose()
        {
            // A negative value means nothing was redirected, so there is nothing to undo.
            if (saved < 0) return;
            dup2(saved, 2);
            close(saved);
        }
    }
}
