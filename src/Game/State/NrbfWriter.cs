/*
 * Builds a binary object stream in memory, front to back, in an array rented from the shared pool.
 * Every write ends in Reserve, which makes room, moves the position forward and hands out the
 * bytes to fill; the primitive writers sit on it and the record methods on them. Nothing checks
 * the order of records or the ids, so the caller has to emit the header first, follow each class
 * record with its member values, and close with MessageEnd. The result is then taken through
 * Written, ToArray or CopyTo before Dispose gives the array back.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace StuntDrive.Game.State;

/// <summary>
/// Appends binary object stream records to a pooled buffer. Knows the record layouts only; which objects go
/// where is decided by <see cref="SaveFileWriter"/>.
/// </summary>
internal sealed class NrbfWriter : IDisposable
{
    private byte[] buffer;
    private int position;

    public NrbfWriter(int initialCapacity = 4096) => buffer = ArrayPool<byte>.Shared.Rent(initialCapacity);

    public int Length => position;
    /// <summary>
    /// A view into the pooled array, not a copy: it must not be used after a later write or
    /// Dispose, as either may return that array to the pool.
    /// </summary>
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, position);

    public void Dispose()
    {
        // The field is swapped for an empty array before the return, so a second Dispose finds
        // length 0 and does not return the same array twice.
        var b = buffer;
        buffer = Array.Empty<byte>();
        position = 0;
        if (b.Length > 0) ArrayPool<byte>.Shared.Return(b);
    }

    /// <summary>
    /// The returned span may hold stale bytes from the pool, so callers must fill all of it, and do
    /// so before reserving again.
    /// </summary>
    private Span<byte> Reserve(int count)
    {
        if (position + count > buffer.Length)
        {
            // At least doubling keeps the number of copies low, while the second operand covers a
            // single write larger than that.
            var bigger = ArrayPool<byte>.Shared.Rent(Math.Max(buffer.Length * 2, position + count));
            buffer.AsSpan(0, position).CopyTo(bigger);
            ArrayPool<byte>.Shared.Return(buffer);
            buffer = bigger;
        }
        var span = buffer.AsSpan(position, count);
        position += count;
        return span;
    }

    public void Byte(byte value) => Reserve(1)[0] = value;
    public void Record(NrbfRecordType type) => Byte((byte)type);
    public void Bool(bool value) => Byte(value ? (byte)1 : (byte)0);
    public void Int32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);
    public void Single(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);
    public void Bytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    public void Int32s(ReadOnlySpan<int> values)
    {
        var span = Reserve(values.Length * 4);
        // On a little-endian machine the ints already lie in memory as the stream wants them, so
        // one block copy does.
        if (BitConverter.IsLittleEndian)
        {
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(values).CopyTo(span);
            return;
        }
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt32LittleEndian(span.Slice(i * 4, 4), values[i]);
    }

    /// <summary>A string with its 7-bit encoded UTF-8 byte length in front.</summary>
    public void String(string value)
    {
        int count = Encoding.UTF8.GetByteCount(value);
        uint n = (uint)count;
        // Seven bits go out per byte, lowest first, with the high bit meaning more follow: 300
        // becomes 0xAC, 0x02.
        while (n >= 0x80)
        {
            Byte((byte)(n | 0x80));
            n >>= 7;
        }
        Byte((byte)n);
        Encoding.UTF8.GetBytes(value, Reserve(count));
    }

    public void Header(int rootId)
    {
        Record(NrbfRecordType.SerializedStreamHeader);
        Int32(rootId);
        Int32(-1);
        Int32(1);
        Int32(0);
    }

    public void Library(int id, string name)
    {
        Record(NrbfRecordType.BinaryLibrary);
        Int32(id);
        String(name);
    }

    public void Reference(int id)
    {
        Record(NrbfRecordType.MemberReference);
        Int32(id);
    }

    public void Null() => Record(NrbfRecordType.ObjectNull);

    /// <summary>A run of null array slots, written the shortest way the format has.</summary>
    public void Nulls(int count)
    {
        if (count <= 0) return;
        if (count == 1) Null();
        else if (count < 256)
        {
            // The count must fit one byte here: 255 still does, while 256 would be cast to 0.
            Record(NrbfRecordType.ObjectNullMultiple256);
            Byte((byte)count);
        }
        else
        {
            Record(NrbfRecordType.ObjectNullMultiple);
            Int32(count);
        }
    }

    /// <summary>The class record with full metadata: kind, object id, then the prebuilt name/members/types block.</summary>
    public void ClassWithMetadata(NrbfRecordType kind, int objectId, byte[] metadata)
    {
        Record(kind);
        Int32(objectId);
        Bytes(metadata);
    }

    public void ClassWithId(int objectId, int metadataId)
    {
        Record(NrbfRecordType.ClassWithId);
        Int32(objectId);
        // Names an earlier class record whose member layout is reused, so the values that follow
        // must keep its order.
        Int32(metadataId);
    }

    public void ObjectString(int objectId, string value)
    {
        Record(NrbfRecordType.BinaryObjectString);
        Int32(objectId);
        String(value);
    }

    public void Int32Array(int objectId, ReadOnlySpan<int> values)
    {
        Record(NrbfRecordType.ArraySinglePrimitive);
        Int32(objectId);
        // Counts elements, not bytes.
        Int32(values.Length);
        Byte((byte)NrbfPrimitiveType.Int32);
        Int32s(values);
    }

    /// <summary>Start of a one-dimensional array of a game class; the elements follow as records.</summary>
    public void ClassArrayHeader(int objectId, int length, byte[] elementTypeInfo)
    {
        Record(NrbfRecordType.BinaryArray);
        Int32(objectId);
        Byte(0); // single
        Int32(1);
        Int32(length);
        // The records that follow must fill exactly the announced length, where Nulls(5) accounts
        // for five slots.
        Bytes(elementTypeInfo);
    }

    public void MessageEnd() => Record(NrbfRecordType.MessageEnd);

    public byte[] ToArray() => Written.ToArray();

    public void CopyTo(Stream stream) => stream.Write(buffer, 0, position);
}
