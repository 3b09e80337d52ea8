/*
 * Streams float samples out as 16-bit PCM WAV and parses such files back into floats. The writer
 * puts a 44-byte header down at construction, appends samples behind it, and rewrites the header
 * in place as sound accumulates and again on disposal. Samples go wherever the stream currently
 * stands, so each rewrite has to put the position back. On a stream that cannot seek, the header
 * keeps the zero sizes it was first given. The reader is independent of the writer: it walks the
 * chunks in order and returns at the first data chunk.
 */
using System.Buffers.Binary;

namespace StuntDrive.Engine.Audio;

/// <summary>
/// Writes 16-bit PCM WAV as it goes. The header's sizes are brought up to date about once a second of sound and
/// at the end, so a run that is killed still leaves a file that plays up to its last second.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderSize = 44;
    private readonly Stream stream;
    private readonly bool leaveOpen;
    private byte[] bytes = new byte[8192];
    /// <summary>
    /// dataBytes counts sample bytes only, without the header, and feeds both the header sizes and
    /// FramesWritten; sinceHeader restarts at each refresh.
    /// </summary>
    private long dataBytes, sinceHeader;
    private bool disposed;

    public WavWriter(Stream stream, int sampleRate = AudioMixer.SampleRate, int channels = 2, bool leaveOpen = false)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanWrite) throw new ArgumentException("The WAV stream must be writable.", nameof(stream));
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        this.stream = stream;
        this.leaveOpen = leaveOpen;
        SampleRate = sampleRate;
        Channels = channels;
        // Needs SampleRate and Channels already set. A seekable stream is written from position 0,
        // wherever it stood before.
        WriteHeader();
    }

    /// <summary>Creates (or replaces) the file, with its folder.</summary>
    public static WavWriter Create(string path, int sampleRate = AudioMixer.SampleRate, int channels = 2)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new WavWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read), sampleRate, channels);
    }

    public int SampleRate { get; }
    public int Channels { get; }
    public long FramesWritten => dataBytes / (2 * Channels);
    public double Seconds => FramesWritten / (double)SampleRate;

    /// <summary>Appends samples in -1..1 (interleaved when stereo); rounded to 16 bits.</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        // The format counts bytes in 32 bits: a capture stops growing at 4 GB (about six hours).
        long room = uint.MaxValue - HeaderSize - dataBytes;
        if (room <= 0) return;
        // Whole samples only; whatever exceeds the remaining room is dropped without an error.
        int count = (int)Math.Min(samples.Length, room / 2);
        if (bytes.Length < count * 2) bytes = new byte[count * 2];
        for (int i = 0; i < count; i++)
        {
            float s = samples[i];
            // NaN and infinities become silence, and louder values are clamped so the cast to
            // short cannot wrap: 1 gives 32767, -1 gives -32767, 2 also gives 32767.
            int v = float.IsFinite(s) ? (int)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f) : 0;
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), (short)v);
        }
        stream.Write(bytes, 0, count * 2);
        // Counted only after the stream accepted the bytes, so a write that throws leaves the
        // totals unchanged.
        dataBytes += count * 2;
        sinceHeader += count * 2;
        // One second in bytes: 48000 Hz stereo gives 48000 * 2 * 2 = 192000.
        if (sinceHeader >= SampleRate * Channels * 2 && stream.CanSeek)
        {
            sinceHeader = 0;
            // WriteHeader leaves the position at byte 44; without the restore the next samples
            // would overwrite the start of the sound.
            long at = stream.Position;
            WriteHeader();
            stream.Position = at;
        }
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderSize];
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);                       // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(SampleRate * Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)dataBytes);
        if (stream.CanSeek) stream.Position = 0;
        stream.Write(h);
    }

    public void Dispose()
    {
        if (disposed) return;
        // Set before the work, so a second call does nothing even if the first one threw.
        disposed = true;
        try
        {
            if (stream.CanSeek)
            {
                long end = stream.Position;
                WriteHeader();
                stream.Position = end;
            }
            stream.Flush();
        }
        finally
        {
            if (!leaveOpen) stream.Dispose();
        }
    }
}

/// <summary>A 16-bit PCM WAV file read back (tests and tools check what was captured).</summary>
public sealed record WavData(int SampleRate, int Channels, float[] Samples)
{
    public int Frames => Samples.Length / Channels;
    public double Seconds => Frames / (double)SampleRate;

    /// <summary>One channel (0 left, 1 right) as its own array.</summary>
    public float[] Channel(int channel)
    {
        var result = new float[Frames];
        // Frame 3 of the right channel in stereo is Samples[3 * 2 + 1], index 7.
        for (int i = 0; i < result.Length; i++) result[i] = Samples[i * Channels + channel];
        return result;
    }

    public static WavData Read(string path) => Read(File.ReadAllBytes(path));

    public static WavData Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a WAV file.");
        int rate = 0, channels = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            // Clamped to the bytes really present, so a cut-off file yields the samples it has and
            // the slice stays in range.
            int size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4)), (uint)(file.Length - pos - 8));
            var body = file.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                if (BinaryPrimitives.ReadUInt16LittleEndian(body) != 1) throw new InvalidDataException("Only PCM WAV is read.");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // bits is still 0 if no format chunk came first, so that order is rejected here
                // too.
                if (bits != 16 || channels is < 1 or > 2) throw new InvalidDataException("Only 16-bit mono or stereo WAV is read.");
                var samples = new float[size / 2];
                // Dividing by 32768 keeps -32768 at exactly -1; a written 1 reads back as 32767 /
                // 32768, just below 1.
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]) / 32768f;
                return new WavData(rate, channels, samples);
            }
            // Chunks are padded to even length: a size of 5 advances 8 + 5 + 1 = 14 bytes.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("The WAV file has no data.");
    }
}
