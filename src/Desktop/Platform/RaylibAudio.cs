using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using StuntDrive.Engine;
using StuntDrive.Engine.Audio;
using static Raylib_cs.Raylib;

namespace StuntDrive.Desktop.Platform;

/// <summary>
/// The game's mix on the sound device: one raylib stream, 16-bit stereo at the mixer's rate, fed from a ring
/// buffer that the device's own thread drains. Each frame the mixer tops the ring up to about 70 ms ahead of the
/// device, so the device's clock sets the pace and a slow frame does not starve it. Without a device nothing is
/// opened; the mix is then made only when the run is captured, at the frame's real time.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    private const int RingFrames = 16384;
    private const int LeadFrames = 3072;

    private readonly AudioPump pump;
    private readonly EngineLog log;
    private readonly Ring? ring;
    private AudioStream stream;
    private short[] converted = new short[8192];

    public RaylibAudio(EngineLog log, AudioPump pump)
    {
        this.log = log;
        this.pump = pump;
        // The sound library reports a missing device on stderr at length; our one line below says it all.
        SetTraceLogLevel(TraceLogLevel.Error);
        using (StderrSilencer.Begin()) InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        Ready = IsAudioDeviceReady();
        if (Ready)
        {
            SetAudioStreamBufferSizeDefault(1024);
            stream = LoadAudioStream(AudioMixer.SampleRate, 16, 2);
            if (IsAudioStreamValid(stream))
            {
                ring = new Ring(RingFrames * 2);
                Active = ring;
                SetAudioStreamCallback(stream, &Fill);
                PlayAudioStream(stream);
            }
            else
            {
                CloseAudioDevice();
                Ready = false;
            }
        }
        log.Write(LogLevel.Info, Ready ? "Audio: output device ready." : "Audio: no output device found; the game runs silent.");
    }

    public bool Ready { get; }

    /// <summary>Frames the device found missing (it played silence for them).</summary>
    public static long Underruns => Active?.Underruns ?? 0;

    /// <summary>Mixes this frame's sound: what the device needs, or without one the frame's time for the capture.</summary>
    public void Frame(float realSeconds)
    {
        if (ring == null)
        {
            if (pump.CapturePath != null) pump.MixFor(realSeconds);
            return;
        }
        int want = Math.Max(0, LeadFrames - ring.Count / 2);
        if (want == 0) return;
        var mixed = pump.Mix(want);
        if (converted.Length < mixed.Length) converted = new short[mixed.Length];
        for (int i = 0; i < mixed.Length; i++) converted[i] = (short)(mixed[i] * 32767f);
        ring.Write(converted.AsSpan(0, mixed.Length));
        framesSent += mixed.Length / 2;
    }

    private long framesSent;

    // The device thread's view of the ring (one stream per process).
    private static volatile Ring? Active;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var dst = new Span<short>(buffer, (int)frames * 2);
        var r = Active;
        if (r == null) { dst.Clear(); return; }
        r.Read(dst);
    }

    public void Dispose()
    {
        if (ring != null)
        {
            log.Write(LogLevel.Info, $"Audio: {framesSent / (double)AudioMixer.SampleRate:0.00} s of sound sent to the output device.");
            StopAudioStream(stream);
            UnloadAudioStream(stream);
            Active = null;
        }
        if (Ready) CloseAudioDevice();
        if (Underruns > 0) log.Write(LogLevel.Debug, $"Audio: the device ran dry for {Underruns} frames.");
    }

    /// <summary>A single-writer, single-reader ring of samples: the main thread writes, the device thread reads.</summary>
    private sealed class Ring(int capacity)
    {
        private readonly short[] data = new short[capacity];
        private long written, read;
        public long Underruns;

        public int Count => (int)(Volatile.Read(ref written) - Volatile.Read(ref read));

        public void Write(ReadOnlySpan<short> src)
        {
            long w = written;
            int room = capacity - (int)(w - Volatile.Read(ref read));
            int n = Math.Min(src.Length, room);
            for (int i = 0; i < n; i++) data[(int)((w + i) % capacity)] = src[i];
            Volatile.Write(ref written, w + n);
        }

        public void Read(Span<short> dst)
        {
            long r = read;
            int n = Math.Min(dst.Length, (int)(Volatile.Read(ref written) - r));
            for (int i = 0; i < n; i++) dst[i] = data[(int)((r + i) % capacity)];
            if (n < dst.Length)
            {
                dst[n..].Clear();
                Underruns += (dst.Length - n) / 2;
            }
            Volatile.Write(ref read, r + n);
        }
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
