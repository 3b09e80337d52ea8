/*
 * Turns a RunData into the bytes of a run file and back. Encode writes the body, deflates it and
 * puts a 15-byte head in front. Decode works in the opposite order, each check guarding the next
 * step: head, length and CRC before inflating, a size limit while inflating, entry counts against
 * the body length, and Problem on the finished run. The body carries no field names or tags, so
 * the writes in Encode and the reads in Decode must keep the same order and types. Frame bytes are
 * stored as given and only walked, through a RunFrameReader, in Problem.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Runs;

/// <summary>
/// The run file: "SDRUN", a format version, the length and CRC-32 of the body, and the body compressed with
/// deflate. The body holds the header fields, the checkpoint times, the frames and the poses (rotations as four
/// signed 16-bit parts). Anything that is not exactly such a file fails with <see cref="InvalidDataException"/>.
/// </summary>
public static class RunCodec
{
    /// <summary>
    /// Decode accepts exactly this number, so any change to the order, type or meaning of a body
    /// field needs a new one.
    /// </summary>
    public const ushort Version = 1;
    private static readonly byte[] Magic = "SDRUN"u8.ToArray();
    /// <summary>
    /// Magic at 0, version at 5, payload length at 7, CRC at 11, payload from 15. The offsets in
    /// Encode, Decode and IsOtherVersion are written out by hand and must move together with this
    /// sum.
    /// </summary>
    private const int HeadLength = 5 + 2 + 4 + 4;

    /// <summary>Largest body accepted once inflated (a run of hours at a high frame rate is still far below).</summary>
    public const int MaxBodyBytes = 16 * 1024 * 1024;

    public static byte[] Encode(RunData run)
    {
        var body = new MemoryStream();
        // The stream stays open because the body is deflated from it after the writer is disposed.
        using (var w = new BinaryWriter(body, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write((int)run.Mode); w.Write(run.Level); w.Write(run.Vehicle); w.Write(run.SkyId); w.Write(run.Seed);
            w.Write(run.PhysicsStep); w.Write(run.StartScale); w.Write(run.StartAccumulator);
            // Four flags share a byte: a won run on autopilot is 1 | 4 = 5. Decode refuses a file
            // with any of the upper four bits set.
            w.Write((byte)((run.Won ? 1 : 0) | (run.Revived ? 2 : 0) | (run.Autopilot ? 4 : 0) | (run.AssistDisabled ? 8 : 0)));
            w.Write((byte)run.SteeringMethod);
            w.Write(run.TiltForFullLock);
            w.Write(run.Bindings);
            w.Write(run.Layout);
            w.Write(run.Clock);
            w.Write(run.CheckpointTimes.Count);
            foreach (var t in run.CheckpointTimes) w.Write(t);
            w.Write(run.FrameCount);
            w.Write(run.FrameBytes.Length);
            w.Write(run.FrameBytes);
            w.Write(run.Poses.Count);
            foreach (var p in run.Poses)
            {
                w.Write(p.Clock);
                w.Write(p.Position.X); w.Write(p.Position.Y); w.Write(p.Position.Z);
                // Pack expects components within -1..1, which normalizing ensures for a rotation
                // of non-zero length.
                var q = Quaternion.Normalize(p.Rotation);
                w.Write(Pack(q.X)); w.Write(Pack(q.Y)); w.Write(Pack(q.Z)); w.Write(Pack(q.W));
            }
        }
        var packed = new MemoryStream();
        // Disposing the deflate stream writes its last block, so the packed bytes are complete
        // only after this statement.
        using (var z = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true)) body.WriteTo(z);
        var payload = packed.ToArray();
        var file = new byte[HeadLength + payload.Length];
        Magic.CopyTo(file, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(5), Version);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(7), payload.Length);
        // The sum covers the compressed payload, not the head, which lets Decode find damage
        // before it inflates anything.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(11), Crc32.Of(payload));
        payload.CopyTo(file, HeadLength);
        return file;
    }

    /// <summary>A run file of a later format (a newer game's): not damaged, but not one this game reads.</summary>
    public static bool IsOtherVersion(ReadOnlySpan<byte> file) =>
        file.Length >= 7 && file[..5].SequenceEqual(Magic) && BinaryPrimitives.ReadUInt16LittleEndian(file[5..]) is > Version and <= 100;

    /// <summary>
    /// Checks run from cheapest to deepest, and the exception messages are clauses about the file
    /// ("it is...", "its...") that a caller can put into a sentence.
    /// </summary>
    public static RunData Decode(byte[] file)
    {
        // The length test comes first so that the reads at fixed offsets below stay inside the
        // array.
        if (file.Length < HeadLength || !file.AsSpan(0, 5).SequenceEqual(Magic)) throw new InvalidDataException("it is not a run file");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(5));
        if (version != Version) throw new InvalidDataException($"it is a run file of format {version}, this game reads format {Version}");
        int length = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(7));
        // Equality refuses both missing and added bytes, and a negative length too, since the
        // right side is at least 0 here. The length is therefore a valid range for the stream
        // below.
        if (length != file.Length - HeadLength) throw new InvalidDataException($"it is cut short or has bytes added ({file.Length - HeadLength} bytes of body, {length} expected)");
        var payload = file.AsSpan(HeadLength);
        if (Crc32.Of(payload) != BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(11))) throw new InvalidDataException("its check sum does not match: it is damaged");

        byte[] body;
        try
        {
            using var z = new DeflateStream(new MemoryStream(file, HeadLength, length), CompressionMode.Decompress);
            body = Bounded.ReadAll(z);
        }
        catch (InvalidDataException e) { throw new InvalidDataException("its body does not inflate: " + e.Message); }

        try
        {
            using var r = new BinaryReader(new MemoryStream(body));
            // Initializers run in the order written, so this list is also the read order and must
            // not be rearranged.
            var run = new RunData
            {
                Mode = (MConstants.GAME_MODES)r.ReadInt32(), Level = r.ReadInt32(), Vehicle = r.ReadInt32(), SkyId = r.ReadInt32(),
                Seed = r.ReadInt32(), PhysicsStep = r.ReadSingle(), StartScale = r.ReadSingle(), StartAccumulator = r.ReadDouble(),
            };
            byte flags = r.ReadByte();
            run.Won = (flags & 1) != 0;
            run.Revived = (flags & 2) != 0;
            run.Autopilot = (flags & 4) != 0;
            run.AssistDisabled = (flags & 8) != 0;
            if ((flags & 0xF0) != 0) throw new InvalidDataException("its flags are unknown");
            run.SteeringMethod = r.ReadByte();
            run.TiltForFullLock = r.ReadSingle();
            run.Bindings = r.ReadString();
            run.Layout = r.ReadUInt32();
            run.Clock = r.ReadSingle();
            int checkpoints = Count(r, body.Length, 4);
            for (int i = 0; i < checkpoints; i++) run.CheckpointTimes.Add(r.ReadSingle());
            // A frame takes at least its mask byte, hence a minimum of 1.
            run.FrameCount = Count(r, body.Length, 1);
            // ReadBytes returns a shorter array at the end of the stream instead of throwing; the
            // pose count read next then fails with EndOfStreamException.
            run.FrameBytes = r.ReadBytes(Count(r, body.Length, 1));
            // A pose is 4 bytes of clock, 12 of position and 8 of rotation, 24 in all.
            int poses = Count(r, body.Length, 24);
            for (int i = 0; i < poses; i++)
            {
                float clock = r.ReadSingle();
                var pos = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                var rot = new Quaternion(Unpack(r.ReadInt16()), Unpack(r.ReadInt16()), Unpack(r.ReadInt16()), Unpack(r.ReadInt16()));
                // Rounding to 16 bits leaves the length slightly off 1, so it is normalized again.
                // Four parts near zero have no direction to normalize and would give NaN, so they
                // become the identity.
                run.Poses.Add(new PoseSample(clock, pos, rot.LengthSquared() > 1e-6f ? Quaternion.Normalize(rot) : Quaternion.Identity));
            }
            if (r.BaseStream.Position != body.Length) throw new InvalidDataException("its body has bytes after the poses");
            if (Problem(run) is { } problem) throw new InvalidDataException(problem);
            return run;
        }
        catch (EndOfStreamException) { throw new InvalidDataException("its body ends early"); }
    }

    /// <summary>What makes a decoded run unusable, or null.</summary>
    public static string? Problem(RunData run)
    {
        // The cheap field checks precede the walk over all frames. That walk can also throw
        // InvalidDataException by itself, when the frame bytes are malformed, rather than return a
        // text.
        if (!Enum.IsDefined(run.Mode)) return $"its mode {(int)run.Mode} is unknown";
        if (run.Level < 1 || run.Level > MConstants.MAX_LEVELS) return $"its level {run.Level} is out of range";
        if (run.Vehicle < 1 || run.Vehicle > 64) return $"its vehicle {run.Vehicle} is out of range";
        if (!float.IsFinite(run.PhysicsStep) || run.PhysicsStep <= 0f || run.PhysicsStep > 0.1f) return "its physics step is not usable";
        if (run.SteeringMethod > 2 || !float.IsFinite(run.TiltForFullLock)) return "its steering settings are unknown";
        if (!float.IsFinite(run.Clock) || run.Clock < 0f) return "its clock is not usable";
        if (!float.IsFinite(run.StartScale) || run.StartScale < 0f || !double.IsFinite(run.StartAccumulator)) return "its start state is not usable";
        // Equal clocks are allowed. The comparison is negated so that a NaN clock, which compares
        // false with everything, is refused as well.
        for (int i = 1; i < run.Poses.Count; i++)
            if (!(run.Poses[i].Clock >= run.Poses[i - 1].Clock)) return "its poses are out of order";
        var reader = new RunFrameReader(run.FrameBytes, run.FrameCount);
        while (reader.Next(out float dt, out _))
            if (!float.IsFinite(dt) || dt < 0f) return $"frame {reader.FramesRead} has a length of {dt}";
        // Only meaningful once Next has returned false: by then the counted frames must have used
        // up the bytes exactly.
        if (!reader.AtEnd) return "its frames have bytes left over";
        return null;
    }

    /// <summary>
    /// Reads an entry count and refuses one whose smallest possible size exceeds the whole body,
    /// before any loop or allocation relies on it. With a body of 1000 bytes and 24 per pose, 41
    /// passes (984) and 42 fails (1008). The product is taken as long because a large count would
    /// overflow an int.
    /// </summary>
    private static int Count(BinaryReader r, int bodyLength, int minBytesEach)
    {
        int n = r.ReadInt32();
        if (n < 0 || (long)n * minBytesEach > bodyLength) throw new InvalidDataException($"it claims {n} entries that cannot fit");
        return n;
    }

    /// <summary>
    /// Scales -1..1 to -32767..32767, leaving out -32768 so that both signs are symmetric. 0.5
    /// gives 16383.5, rounded to the even 16384, which Unpack returns as about 0.500015.
    /// </summary>
    private static short Pack(float v) => (short)Math.Clamp(MathF.Round(v * short.MaxValue), -short.MaxValue, short.MaxValue);
    private static float Unpack(short v) => v / (float)short.MaxValue;

    private static class Bounded
    {
        public static byte[] ReadAll(Stream s)
        {
            var copy = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = s.Read(chunk, 0, chunk.Length)) > 0)
            {
                copy.Write(chunk, 0, n);
                // Tested after each chunk, so the copy passes the limit by at most one chunk of 16
                // KB before inflating stops. Decode catches this exception and rethrows it with
                // its own prefix.
                if (copy.Length > MaxBodyBytes) throw new InvalidDataException($"it inflates to more than {MaxBodyBytes} bytes");
            }
            return copy.ToArray();
        }
    }
}

/// <summary>CRC-32 (the zip polynomial).</summary>
internal static class Crc32
{
    private static readonly uint[] Table = Build();

    /// <summary>
    /// Holds, for each byte value, the effect of shifting its eight bits out, lowest first. Value
    /// 128 shifts down to 1 in seven steps, and the eighth yields 0xEDB88320.
    /// </summary>
    private static uint[] Build()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    /// <summary>
    /// Starts with all bits set and inverts at the end, as zip does; empty data gives 0.
    /// </summary>
    public static uint Of(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
