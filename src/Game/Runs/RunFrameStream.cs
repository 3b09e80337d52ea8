/*
 * Stores a run's frames as a chain of differences. A frame is a mask byte followed by the groups
 * its bits announce, in fixed order: length, keys, taps, pointer, pad buttons, axes, and the rest.
 * RunFrameWriter and RunFrameReader each keep the last frame, both starting from a default one, so
 * frames can only be read from the first onward and in sequence. The byte stream holds no frame
 * count, so a caller must keep FrameCount beside the bytes and hand it to the reader.
 */
using System.Buffers.Binary;
using System.Numerics;
using StuntDrive.Engine.Input;

namespace StuntDrive.Game.Runs;

/// <summary>
/// Appends frames (length and device input) to a growing byte buffer, each as what changed since the frame
/// before: a keyboard run costs one byte per frame at a steady frame rate, five when the frame length varies. The
/// buffer is sized up front for ten minutes at 60 frames a second, so recording allocates nothing per frame.
/// </summary>
public sealed class RunFrameWriter
{
    /// <summary>
    /// One bit per group, shared with the reader. Bit 128 is unassigned and the reader refuses it.
    /// </summary>
    internal const byte SameDelta = 1, KeysChanged = 2, Taps = 4, PointerChanged = 8, PadChanged = 16, AxesChanged = 32, RestChanged = 64;
    /// <summary>
    /// The mask plus every group at full size, 97 bytes. A group added or widened must be counted
    /// here, since Append reserves room by this figure alone.
    /// </summary>
    private const int MaxFrameBytes = 1 + 4 + 16 + 16 + 9 + 2 + 24 + 25;

    private byte[] buffer;
    private int length;
    private InputFrame previous;
    /// <summary>
    /// NaN differs from any ordinary length, so the first frame always writes its own, which the
    /// reader demands.
    /// </summary>
    private float previousDelta = float.NaN;

    /// <summary>
    /// With at least one full frame of capacity, a single doubling in Append always frees enough
    /// room.
    /// </summary>
    public RunFrameWriter(int capacity = 256 * 1024) => buffer = new byte[Math.Max(MaxFrameBytes, capacity)];

    /// <summary>Starts over, keeping the buffer.</summary>
    public void Clear()
    {
        // The previous frame and length must be reset along with the counters: a reader starts
        // from a default frame and would otherwise miss values left out as unchanged.
        length = 0;
        FrameCount = 0;
        previous = default;
        previousDelta = float.NaN;
    }

    public int FrameCount { get; private set; }
    public int Length => length;

    /// <summary>
    /// Writes one frame behind the mask's reserved byte, with "at" counting the bytes used. A new
    /// length with changed keys takes 1 + 4 + 16 = 21 bytes; a frame with no change and no taps
    /// takes 1.
    /// </summary>
    public void Append(float delta, in InputFrame frame)
    {
        if (buffer.Length - length < MaxFrameBytes) Array.Resize(ref buffer, buffer.Length * 2);
        var span = buffer.AsSpan(length);
        int at = 1;
        byte mask = 0;
        // Comparing bits rather than values keeps 0 and -0 apart and lets a repeated NaN match, so
        // the reader returns exactly the length given.
        if (BitConverter.SingleToInt32Bits(delta) == BitConverter.SingleToInt32Bits(previousDelta)) mask |= SameDelta;
        else { BinaryPrimitives.WriteSingleLittleEndian(span[at..], delta); at += 4; }
        if (frame.KeysLow != previous.KeysLow || frame.KeysHigh != previous.KeysHigh)
        {
            mask |= KeysChanged;
            BinaryPrimitives.WriteUInt64LittleEndian(span[at..], frame.KeysLow);
            BinaryPrimitives.WriteUInt64LittleEndian(span[(at + 8)..], frame.KeysHigh);
            at += 16;
        }
        // Taps are compared with zero, not with the previous frame: they belong to one frame, and
        // the reader clears them when the bit is missing. The same tap in two successive frames is
        // therefore written twice.
        if ((frame.TapsLow | frame.TapsHigh) != 0)
        {
            mask |= Taps;
            BinaryPrimitives.WriteUInt64LittleEndian(span[at..], frame.TapsLow);
            BinaryPrimitives.WriteUInt64LittleEndian(span[(at + 8)..], frame.TapsHigh);
            at += 16;
        }
        if (frame.PointerBits != previous.PointerBits || frame.Pointer != previous.Pointer)
        {
            mask |= PointerChanged;
            span[at] = frame.PointerBits;
            WriteVector(span[(at + 1)..], frame.Pointer);
            at += 9;
        }
        if (frame.PadButtons != previous.PadButtons)
        {
            mask |= PadChanged;
            BinaryPrimitives.WriteUInt16LittleEndian(span[at..], frame.PadButtons);
            at += 2;
        }
        if (!frame.SameAxes(previous))
        {
            mask |= AxesChanged;
            WriteFloats(span[at..], frame.AxisLeftX, frame.AxisLeftY, frame.AxisRightX, frame.AxisRightY, frame.AxisLeftTrigger, frame.AxisRightTrigger);
            at += 24;
        }
        // Equals treats two NaN scrolls as the same, where != would write this group every frame.
        // The 25 bytes are 8 of screen, 12 of tilt, 4 of scroll and 1 of flags.
        if (frame.Screen != previous.Screen || frame.Tilt != previous.Tilt || !frame.Scroll.Equals(previous.Scroll) || frame.Flags != previous.Flags)
        {
            mask |= RestChanged;
            WriteVector(span[at..], frame.Screen);
            WriteFloats(span[(at + 8)..], frame.Tilt.X, frame.Tilt.Y, frame.Tilt.Z, frame.Scroll);
            span[at + 24] = frame.Flags;
            at += 25;
        }
        // The mask is known only after all groups were compared, so it goes in last.
        span[0] = mask;
        length += at;
        previous = frame;
        previousDelta = delta;
        FrameCount++;
    }

    /// <summary>
    /// A copy of the used part, so recording can go on while the caller keeps the result.
    /// </summary>
    public byte[] ToArray() => buffer.AsSpan(0, length).ToArray();

    private static void WriteVector(Span<byte> s, Vector2 v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(s, v.X);
        BinaryPrimitives.WriteSingleLittleEndian(s[4..], v.Y);
    }

    /// <summary>
    /// The span parameter lets the values be passed without allocating an array for each call.
    /// </summary>
    private static void WriteFloats(Span<byte> s, params ReadOnlySpan<float> values)
    {
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(s[(i * 4)..], values[i]);
    }
}

/// <summary>Reads back what <see cref="RunFrameWriter"/> wrote, frame by frame.</summary>
public sealed class RunFrameReader
{
    private readonly byte[] bytes;
    private readonly int count;
    /// <summary>
    /// "at" is the offset of the next frame's mask, and "read" the number of frames fully decoded.
    /// </summary>
    private int at, read;
    private InputFrame current;
    private float delta;

    /// <summary>
    /// Keeps the array itself, not a copy, so it must not change while frames are being read.
    /// </summary>
    public RunFrameReader(byte[] bytes, int count)
    {
        this.bytes = bytes;
        this.count = count;
    }

    public int FramesRead => read;

    /// <summary>The next frame; false at the end. Throws <see cref="InvalidDataException"/> for bytes that end mid-frame.</summary>
    public bool Next(out float frameSeconds, out InputFrame frame)
    {
        // Past the end, the length is 0 and the frame repeats the last input; calling again
        // changes nothing.
        if (read >= count)
        {
            frameSeconds = 0f;
            frame = current;
            return false;
        }
        // Bounds are left to the span: a slice or read beyond the end throws one of the two
        // exceptions caught below. A failed call leaves "at" and "read" alone but may have changed
        // part of the current frame, so reading should stop there.
        try
        {
            var s = bytes.AsSpan(at);
            byte mask = s[0];
            int p = 1;
            // A set bit means the length kept from the frame before, which does not exist for the
            // first frame.
            if ((mask & RunFrameWriter.SameDelta) == 0) { delta = BinaryPrimitives.ReadSingleLittleEndian(s[p..]); p += 4; }
            else if (read == 0) throw new InvalidDataException("the first frame has no length");
            if ((mask & RunFrameWriter.KeysChanged) != 0)
            {
                current.KeysLow = BinaryPrimitives.ReadUInt64LittleEndian(s[p..]);
                current.KeysHigh = BinaryPrimitives.ReadUInt64LittleEndian(s[(p + 8)..]);
                p += 16;
            }
            // Without the bit the taps are cleared, unlike the other groups, which keep their last
            // value.
            if ((mask & RunFrameWriter.Taps) != 0)
            {
                current.TapsLow = BinaryPrimitives.ReadUInt64LittleEndian(s[p..]);
                current.TapsHigh = BinaryPrimitives.ReadUInt64LittleEndian(s[(p + 8)..]);
                p += 16;
            }
            else current.TapsLow = current.TapsHigh = 0;
            if ((mask & RunFrameWriter.PointerChanged) != 0)
            {
                current.PointerBits = s[p];
                current.Pointer = ReadVector(s[(p + 1)..]);
                p += 9;
            }
            if ((mask & RunFrameWriter.PadChanged) != 0) { current.PadButtons = BinaryPrimitives.ReadUInt16LittleEndian(s[p..]); p += 2; }
            if ((mask & RunFrameWriter.AxesChanged) != 0)
            {
                current.AxisLeftX = F(s, p); current.AxisLeftY = F(s, p + 4); current.AxisRightX = F(s, p + 8);
                current.AxisRightY = F(s, p + 12); current.AxisLeftTrigger = F(s, p + 16); current.AxisRightTrigger = F(s, p + 20);
                p += 24;
            }
            if ((mask & RunFrameWriter.RestChanged) != 0)
            {
                current.Screen = ReadVector(s[p..]);
                current.Tilt = new Vector3(F(s, p + 8), F(s, p + 12), F(s, p + 16));
                current.Scroll = F(s, p + 20);
                current.Flags = s[p + 24];
                p += 25;
            }
            // The size of an unknown group cannot be told, so the start of the next frame would be
            // lost.
            if ((mask & 128) != 0) throw new InvalidDataException("a frame has an unknown part");
            at += p;
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException($"the frames end inside frame {read + 1} of {count}");
        }
        catch (IndexOutOfRangeException)
        {
            throw new InvalidDataException($"the frames end inside frame {read + 1} of {count}");
        }
        read++;
        frameSeconds = delta;
        frame = current;
        return true;
    }

    /// <summary>Whether every byte was used by the frames (a file with bytes left over is not ours).</summary>
    public bool AtEnd => at == bytes.Length;

    /// <summary>
    /// Slicing first makes a read beyond the data throw, which Next reports as frames that end
    /// early.
    /// </summary>
    private static float F(ReadOnlySpan<byte> s, int p) => BinaryPrimitives.ReadSingleLittleEndian(s[p..]);
    private static Vector2 ReadVector(ReadOnlySpan<byte> s) => new(F(s, 0), F(s, 4));
}
