/*
 * Turns the bytes of a binary object stream into an NrbfDocument: a table of objects by id plus
 * the root id. Read checks the range and Parse walks the records; ReadObject picks the reader for
 * each record, and class and array readers call back into it through ReadValueRecord for objects
 * defined inline. They all advance one shared position, so fields must be read exactly in stream
 * order. Class metadata and library names are remembered as they appear, because later records
 * refer back to them by id. References between objects are kept as ids and not followed here; only
 * the root's id is checked.
 */
using System.Buffers.Binary;
using System.Text;

namespace StuntDrive.Game.State;

/// <summary>
/// Parses a binary object stream into its records, by id, without knowing any class. Written for files that
/// may be damaged or hostile: every length is checked against the bytes left before anything is allocated,
/// null runs cost no memory, nesting is limited, each loop step consumes input, and every failure is a
/// <see cref="SaveDataException"/> naming the offset and what was expected.
/// </summary>
internal sealed class NrbfReader
{
    /// <summary>
    /// A top-level object has depth 1 and each inline object adds one, so the 33rd level is
    /// refused. This bounds the recursion, which would otherwise let a long chain of nested objects
    /// exhaust the call stack.
    /// </summary>
    public const int MaxDepth = 32;
    private const int MaxRank = 32;

    /// <summary>
    /// The class metadata our own writer produces (which the platform writes identically): a block that matches one
    /// byte for byte is taken as parsed, so reading a normal save costs a comparison instead of decoding names.
    /// </summary>
    private static readonly KnownClass[] Known = SaveFileWriter.MetadataBlocks.Select(KnownClass.From).ToArray();

    /// <summary>
    /// Extra runs parallel to Types: a boxed NrbfPrimitiveType for primitives and primitive arrays,
    /// a class name for class types, otherwise null. Body is what the stream must contain right
    /// after the object id.
    /// </summary>
    private sealed record KnownClass(NrbfRecordType Kind, byte[] Body, string Name, string[] Names, NrbfBinaryType[] Types, object?[] Extra)
    {
        /// <summary>
        /// Runs the block through the ordinary body parser, so a matched class yields the same
        /// names and types as a decoded one.
        /// </summary>
        public static KnownClass From((NrbfRecordType kind, byte[] block) b)
        {
            // The block ends with the library id for game classes; the library id is read on its own.
            bool hasLibrary = b.kind == NrbfRecordType.ClassWithMembersAndTypes;
            // The 4 bytes cut off are the Int32 library id, which may differ from stream to stream
            // and so must not take part in the comparison.
            var body = b.block.AsSpan(0, b.block.Length - (hasLibrary ? 4 : 0)).ToArray();
            // Only ReadClassBody may be used here: ReadClass would call Match, which needs the
            // Known table that is still being built.
            var r = new NrbfReader(body, 0, body.Length);
            var (name, names, types, extra) = r.ReadClassBody(typed: true);
            return new KnownClass(b.kind, body, name, names, types, extra);
        }
    }

    /// <summary>
    /// The caller's array itself, not a copy, so it must not change while parsing runs.
    /// </summary>
    private readonly byte[] data;
    private readonly int start;
    /// <summary>
    /// Exclusive: the first index after the last readable byte.
    /// </summary>
    private readonly int end;
    private int pos;
    /// <summary>
    /// Holds inline objects as well as top-level ones; an id may be defined only once in the whole
    /// stream.
    /// </summary>
    private readonly Dictionary<int, NrbfObject> objects = new();
    /// <summary>
    /// Keyed by the object id of the class record that spelled the metadata out; ClassWithId
    /// records name that id to reuse it.
    /// </summary>
    private readonly Dictionary<int, NrbfClassInfo> metadata = new();
    private readonly Dictionary<int, string> libraries = new();

    private NrbfReader(byte[] data, int offset, int count)
    {
        this.data = data;
        start = pos = offset;
        end = offset + count;
    }

    public static NrbfDocument Read(byte[] data) => Read(data, 0, data.Length);

    public static NrbfDocument Read(byte[] data, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        // Subtracting avoids the overflow that offset + count could have. With 10 bytes and a
        // count of 12 the right side is -2, so even offset 0 is refused.
        if (offset > data.Length - count) throw new ArgumentOutOfRangeException(nameof(count));
        return new NrbfReader(data, offset, count).Parse();
    }

    /// <summary>
    /// Counted from the start of the slice, not of the array, so error offsets begin at 0 wherever
    /// the stream lies in the data.
    /// </summary>
    private long Offset => pos - start;
    private int Remaining => end - pos;

    private SaveDataException Fail(long offset, string message) => new(offset, message);

    /// <summary>
    /// Reads the header, then top-level records until MessageEnd. Running out of bytes before that
    /// record is an error, raised by ReadByte.
    /// </summary>
    private NrbfDocument Parse()
    {
        if (Remaining == 0) throw Fail(0, "expected the stream header record, found an empty stream");
        var type = ReadByte("the stream header record");
        if (type != (byte)NrbfRecordType.SerializedStreamHeader)
            throw Fail(0, $"expected the stream header record (type 0), found record type {type}");
        int rootId = ReadInt32("the root id");
        ReadInt32("the header id");
        // Taken before both numbers are read, so a version error points at the major version.
        long versionAt = Offset;
        int major = ReadInt32("the major version");
        int minor = ReadInt32("the minor version");
        if (major != 1 || minor != 0) throw Fail(versionAt, $"expected format version 1.0, found {major}.{minor}");

        while (true)
        {
            long at = Offset;
            // The cast accepts any byte; values that are no known record type are turned away by
            // IsObjectRecord below.
            var t = (NrbfRecordType)ReadByte("a record or the message end");
            if (t == NrbfRecordType.MessageEnd) break;
            if (t == NrbfRecordType.BinaryLibrary)
            {
                ReadLibrary(at);
                continue;
            }
            if (!IsObjectRecord(t))
                throw Fail(at, $"expected an object, library or message-end record, found {Name(t)}");
            ReadObject(t, at, 1);
        }
        // This can only be checked at the end, since the root may be defined anywhere in the
        // stream, even inline in another object. Offset -1 is used because no single position is
        // to blame.
        if (!objects.ContainsKey(rootId))
            throw Fail(-1, $"the root object (id {rootId}) named in the header is not in the stream");
        return new NrbfDocument(rootId, objects, end - start);
    }

    /// <summary>
    /// The records that define an object with an id. References, nulls and boxed primitives are
    /// left out: they are valid only as a member or element value, where ReadValueRecord handles
    /// them before asking here.
    /// </summary>
    private static bool IsObjectRecord(NrbfRecordType t) => t is
        NrbfRecordType.ClassWithId or NrbfRecordType.SystemClassWithMembers or NrbfRecordType.ClassWithMembers or
        NrbfRecordType.SystemClassWithMembersAndTypes or NrbfRecordType.ClassWithMembersAndTypes or
        NrbfRecordType.BinaryObjectString or NrbfRecordType.BinaryArray or NrbfRecordType.ArraySinglePrimitive or
        NrbfRecordType.ArraySingleObject or NrbfRecordType.ArraySingleString;

    private static string Name(NrbfRecordType t) =>
        Enum.IsDefined(t) ? $"record type {(byte)t} ({t})" : $"unknown record type {(byte)t}";

    private void ReadLibrary(long at)
    {
        int id = ReadInt32("the library id");
        var name = ReadString("the library name");
        if (!libraries.TryAdd(id, name)) throw Fail(at, $"library id {id} is defined twice");
    }

    private NrbfObject ReadObject(NrbfRecordType t, long at, int depth)
    {
        // Checked before any of the object's content is read, so the recursion stops here.
        if (depth > MaxDepth) throw Fail(at, $"objects nested deeper than {MaxDepth} levels");
        // Constructor arguments are evaluated left to right, which is what makes the string's id
        // be read before its text. Keep that order.
        NrbfObject obj = t switch
        {
            NrbfRecordType.BinaryObjectString => new NrbfString(ReadInt32("the string's object id"), at, ReadString("a string value")),
            NrbfRecordType.ArraySinglePrimitive => ReadArraySinglePrimitive(at),
            NrbfRecordType.ArraySingleObject => ReadArraySingle(at, NrbfBinaryType.Object, depth),
            NrbfRecordType.ArraySingleString => ReadArraySingle(at, NrbfBinaryType.String, depth),
            NrbfRecordType.BinaryArray => ReadBinaryArray(at, depth),
            _ => ReadClass(t, at, depth),
        };
        // An object is registered after its content, so inline children enter the table before
        // their container. If a child reuses the container's id, it is the container that is
        // reported as the duplicate.
        if (!objects.TryAdd(obj.Id, obj)) throw Fail(at, $"object id {obj.Id} is defined twice");
        return obj;
    }

    // ---- Classes -----------------------------------------------------------------------------------------------

    private NrbfClass ReadClass(NrbfRecordType t, long at, int depth)
    {
        int id = ReadInt32("the object id");
        NrbfClassInfo info;
        // ClassWithId carries no names or types of its own, only the id of an earlier class
        // record, so a second object of the same class goes straight to its values.
        if (t == NrbfRecordType.ClassWithId)
        {
            int metadataId = ReadInt32("the metadata id");
            if (!metadata.TryGetValue(metadataId, out info!))
                throw Fail(at, $"ClassWithId refers to metadata id {metadataId}, which no earlier class record defines");
        }
        else
        {
            bool typed = t is NrbfRecordType.ClassWithMembersAndTypes or NrbfRecordType.SystemClassWithMembersAndTypes;
            string name;
            string[] names;
            NrbfBinaryType[] types;
            object?[] extra;
            // The known blocks include member types, so an untyped record cannot be compared with
            // them.
            var known = typed ? Match(t) : null;
            if (known != null)
            {
                // Steps over the compared bytes just as ReadClassBody would have; a library id, if
                // the kind has one, is still unread. The arrays taken from the known class are
                // shared by all documents, so they must be treated as read-only.
                pos += known.Body.Length;
                (name, names, types, extra) = (known.Name, known.Names, known.Types, known.Extra);
            }
            else (name, names, types, extra) = ReadClassBody(typed);
            string? library = null;
            // Only these two kinds end their metadata with a library id; for system classes the
            // library stays null and the values follow at once.
            if (t is NrbfRecordType.ClassWithMembersAndTypes or NrbfRecordType.ClassWithMembers)
            {
                long libAt = Offset;
                int libraryId = ReadInt32("the library id");
                if (!libraries.TryGetValue(libraryId, out library))
                    throw Fail(libAt, $"class '{name}' refers to library id {libraryId}, which no earlier library record defines");
            }
            info = new NrbfClassInfo(name, names, types, extra, library);
            // Must come before the values are read: a member may hold an inline object of the same
            // class, such as the next node of a chain, whose ClassWithId record already refers to
            // this id.
            if (!metadata.TryAdd(id, info)) throw Fail(at, $"class metadata id {id} is defined twice");
        }

        var values = info.MemberNames.Length == 0 ? Array.Empty<NrbfValue>() : new NrbfValue[info.MemberNames.Length];
        // Primitive members are stored as bare bytes with no record type in front, so their type
        // has to come from the metadata. The other members start with a record byte that describes
        // them.
        for (int i = 0; i < values.Length; i++)
            values[i] = info.Types[i] == NrbfBinaryType.Primitive
                ? ReadPrimitive((NrbfPrimitiveType)info.Extra[i]!, at)
                : ReadValueRecord(depth, inArray: false, out _);
        return new NrbfClass(id, at, info, values);
    }

    /// <summary>
    /// Compares without moving the position. StartsWith is false when fewer bytes are left than the
    /// block has, so a truncated stream falls through to ReadClassBody, which reports where it
    /// ends.
    /// </summary>
    private KnownClass? Match(NrbfRecordType kind)
    {
        var rest = data.AsSpan(pos, Remaining);
        foreach (var k in Known)
            if (k.Kind == kind && rest.StartsWith(k.Body)) return k;
        return null;
    }

    /// <summary>Class name, member names and (when typed) member types with their extra information.</summary>
    private (string name, string[] names, NrbfBinaryType[] types, object?[] extra) ReadClassBody(bool typed)
    {
        var name = ReadString("the class name");
        // Kept so that a bad count is reported at its own position rather than after it.
        long countAt = Offset;
        int count = ReadInt32("the member count");
        // Each member needs at least one byte for its name: a count beyond the bytes left is damage.
        if (count < 0 || count > Remaining)
            throw Fail(countAt, $"expected a member count of at most {Remaining} (the bytes left), found {count}");
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = ReadString("a member name");
        var types = new NrbfBinaryType[count];
        var extra = new object?[count];
        // The stream stores all types first and then all extra information, not pairs, hence two
        // loops. Untyped classes have neither, so their members are marked Object and each is read
        // as a record.
        if (typed)
        {
            for (int i = 0; i < count; i++) types[i] = ReadBinaryType();
            for (int i = 0; i < count; i++) extra[i] = ReadExtraTypeInfo(types[i]);
        }
        else Array.Fill(types, NrbfBinaryType.Object);
        return (name, names, types, extra);
    }

    private NrbfBinaryType ReadBinaryType()
    {
        long at = Offset;
        var b = ReadByte("a member's binary type");
        if (b > (byte)NrbfBinaryType.PrimitiveArray) throw Fail(at, $"expected a binary type 0..7, found {b}");
        return (NrbfBinaryType)b;
    }

    /// <summary>
    /// Returns a boxed NrbfPrimitiveType, a class name or null, depending on the type. Callers cast
    /// the result on that basis, and types without extra information consume no bytes.
    /// </summary>
    private object? ReadExtraTypeInfo(NrbfBinaryType type)
    {
        switch (type)
        {
            case NrbfBinaryType.Primitive:
            case NrbfBinaryType.PrimitiveArray:
            {
                long at = Offset;
                var p = (NrbfPrimitiveType)ReadByte("a primitive type");
                // String is allowed only as the element type of a PrimitiveArray. A single string
                // has its own binary type and is stored as a record, not as bare bytes.
                if (!Enum.IsDefined(p) || p is NrbfPrimitiveType.Null || (p == NrbfPrimitiveType.String && type == NrbfBinaryType.Primitive))
                    throw Fail(at, $"expected a primitive type, found {(byte)p}");
                return p;
            }
            case NrbfBinaryType.SystemClass:
                return ReadString("a system class name");
            case NrbfBinaryType.Class:
            {
                var name = ReadString("a class name");
                // Read only to move past it; the id is not looked up among the libraries.
                ReadInt32("the class's library id");
                return name;
            }
            default:
                return null;
        }
    }

    /// <summary>
    /// A member or element that is a record: a reference, a null, a boxed primitive or an object defined inline.
    /// In arrays, runs of nulls come back as their count in <paramref name="nullRun"/>.
    /// </summary>
    private NrbfValue ReadValueRecord(int depth, bool inArray, out int nullRun)
    {
        // Stays 0 for a real value, so callers can tell it from a run of one or more nulls.
        nullRun = 0;
        while (true)
        {
            long at = Offset;
            var t = (NrbfRecordType)ReadByte("a value record");
            switch (t)
            {
                // A library may be defined right before the value that needs it. It fills no
                // member or element slot, so the loop goes on to the next record.
                case NrbfRecordType.BinaryLibrary:
                    ReadLibrary(at);
                    continue;
                case NrbfRecordType.MemberReference:
                    return NrbfValue.Of(new NrbfReference(ReadInt32("the referenced id"), at));
                case NrbfRecordType.ObjectNull:
                    nullRun = 1;
                    return NrbfValue.Null;
                // A class member is exactly one slot, so a run of nulls makes sense only in an
                // array. Elsewhere the guard fails and the record ends in the default branch as an
                // error.
                case NrbfRecordType.ObjectNullMultiple256 when inArray:
                    nullRun = ReadByte("a null count");
                    // A run of 0 would fill no slot, leaving the array loop where it was.
                    if (nullRun == 0) throw Fail(at, "expected a null count of at least 1, found 0");
                    return NrbfValue.Null;
                case NrbfRecordType.ObjectNullMultiple when inArray:
                    nullRun = ReadInt32("a null count");
                    if (nullRun <= 0) throw Fail(at, $"expected a null count of at least 1, found {nullRun}");
                    return NrbfValue.Null;
                case NrbfRecordType.MemberPrimitiveTyped:
                {
                    long pt = Offset;
                    var p = (NrbfPrimitiveType)ReadByte("a primitive type");
                    // Strings are refused as boxed primitives; as values they arrive as
                    // BinaryObjectString records, which have an id.
                    if (!Enum.IsDefined(p) || p is NrbfPrimitiveType.Null or NrbfPrimitiveType.String)
                        throw Fail(pt, $"expected a primitive type, found {(byte)p}");
                    return ReadPrimitive(p, at);
                }
                default:
                    if (!IsObjectRecord(t)) throw Fail(at, $"expected a value (reference, null, primitive or object), found {Name(t)}");
                    // The only place where depth grows; arrays and classes pass on their own depth
                    // unchanged.
                    return NrbfValue.Of(ReadObject(t, at, depth + 1));
            }
        }
    }

    // ---- Arrays ------------------------------------------------------------------------------------------------

    private NrbfObject ReadArraySinglePrimitive(long at)
    {
        int id = ReadInt32("the array's object id");
        int length = ReadLength("the array length");
        long pt = Offset;
        var p = (NrbfPrimitiveType)ReadByte("the array's primitive type");
        if (!Enum.IsDefined(p) || p is NrbfPrimitiveType.Null or NrbfPrimitiveType.String)
            throw Fail(pt, $"expected a primitive type, found {(byte)p}");
        // The length has been checked only for its sign so far; ReadPrimitiveValues compares it
        // with the bytes left before allocating.
        return ReadPrimitiveValues(id, at, p, length);
    }

    private NrbfObject ReadArraySingle(long at, NrbfBinaryType element, int depth)
    {
        int id = ReadInt32("the array's object id");
        int length = ReadLength("the array length");
        // Object arrays name no element class, so null is passed on for them.
        return ReadElements(id, at, length, element == NrbfBinaryType.String ? "System.String" : null, depth);
    }

    /// <summary>
    /// Reads the general array form, with any kind and rank. The dimensions are multiplied into one
    /// length, so the result is a flat list of elements and does not keep the shape.
    /// </summary>
    private NrbfObject ReadBinaryArray(long at, int depth)
    {
        int id = ReadInt32("the array's object id");
        long kindAt = Offset;
        var kind = ReadByte("the array kind");
        if (kind > 5) throw Fail(kindAt, $"expected an array kind 0..5, found {kind}");
        long rankAt = Offset;
        int rank = ReadInt32("the array rank");
        // Each dimension takes a 4-byte length, so a rank above Remaining / 4 cannot be genuine.
        if (rank < 1 || rank > MaxRank || rank > Remaining / 4)
            throw Fail(rankAt, $"expected an array rank of 1..{MaxRank}, found {rank}");
        // A long cannot overflow here: the total is at most int.MaxValue before each step, and so
        // is the factor. For example, 65536 by 65536 gives 2^32 and is refused instead of wrapping
        // to 0.
        long total = 1;
        for (int i = 0; i < rank; i++)
        {
            total *= ReadLength("an array dimension");
            if (total > int.MaxValue) throw Fail(rankAt, "expected an array of at most 2^31 elements, found more");
        }
        // Kinds 3 to 5 add one lower bound per dimension. They are read to reach the element type
        // and then dropped.
        if (kind >= 3)
            for (int i = 0; i < rank; i++) ReadInt32("an array lower bound");
        var element = ReadBinaryType();
        var extra = ReadExtraTypeInfo(element);
        if (element == NrbfBinaryType.Primitive) return ReadPrimitiveValues(id, at, (NrbfPrimitiveType)extra!, (int)total);
        // The extra information is a string only for class types. For an array of primitive arrays
        // it is a boxed enum, so the cast gives null and no element class is recorded.
        return ReadElements(id, at, (int)total, extra as string ?? (element == NrbfBinaryType.String ? "System.String" : null), depth);
    }

    /// <summary>
    /// Keeps only the non-null elements, each with its index; a gap between indexes means nulls. An
    /// array of length 1000 holding one object and a run of 999 nulls gives a list with one entry.
    /// </summary>
    private NrbfObjectArray ReadElements(int id, long at, int length, string? elementClass, int depth)
    {
        // Grows with the elements found and is deliberately not sized from length, which the
        // stream merely claims.
        var elements = new List<(int, object)>();
        int index = 0;
        while (index < length)
        {
            long slotAt = Offset;
            var value = ReadValueRecord(depth, inArray: true, out int nulls);
            if (!value.IsNull)
            {
                elements.Add((index, value.Box()!));
                index++;
                continue;
            }
            // At index 3 of 5 only 2 slots are left, so a run of 4 fails. Comparing before adding
            // also keeps index from overflowing.
            if (nulls > length - index)
                throw Fail(slotAt, $"expected at most {length - index} more elements, found a run of {nulls} nulls");
            index += nulls;
        }
        return new NrbfObjectArray(id, at, length, elementClass, elements);
    }

    private NrbfPrimitiveArray ReadPrimitiveValues(int id, long at, NrbfPrimitiveType p, int length)
    {
        int size = FixedSize(p);
        // Dividing avoids overflow: 2^30 values of 4 bytes would multiply to 2^32, which wraps to
        // 0 in an int and would pass. It also makes the products further down fit.
        if (size > 0 && length > Remaining / size)
            throw Fail(at, $"expected an array of at most {Remaining / size} {p} values (the bytes left), found {length}");
        // Int32 is the only element type whose values are kept. Arrays of other types are stepped
        // over and recorded with their type and length but null values.
        if (p == NrbfPrimitiveType.Int32)
        {
            var ints = new int[length];
            var bytes = data.AsSpan(pos, length * 4);
            // The stream is little-endian, so the bytes can be copied as they are only on a
            // machine with the same order; otherwise each value is converted.
            if (BitConverter.IsLittleEndian) System.Runtime.InteropServices.MemoryMarshal.Cast<byte, int>(bytes).CopyTo(ints);
            else for (int i = 0; i < length; i++) ints[i] = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(i * 4));
            pos += length * 4;
            return new NrbfPrimitiveArray(id, at, p, length, ints);
        }
        if (size > 0) pos += length * size;
        else
        {
            // Chars and decimals have no fixed size; each consumes at least one byte, so this ends.
            if (length > Remaining) throw Fail(at, $"expected at most {Remaining} {p} values (the bytes left), found {length}");
            // The results are dropped; the calls serve to find where each value ends and to reject
            // malformed ones.
            for (int i = 0; i < length; i++) ReadPrimitive(p, at);
        }
        return new NrbfPrimitiveArray(id, at, p, length, null);
    }

    /// <summary>
    /// Bytes per value, or 0 for types whose length depends on the value, which must be read one by
    /// one.
    /// </summary>
    private static int FixedSize(NrbfPrimitiveType p) => p switch
    {
        NrbfPrimitiveType.Boolean or NrbfPrimitiveType.Byte or NrbfPrimitiveType.SByte => 1,
        NrbfPrimitiveType.Int16 or NrbfPrimitiveType.UInt16 => 2,
        NrbfPrimitiveType.Int32 or NrbfPrimitiveType.UInt32 or NrbfPrimitiveType.Single => 4,
        NrbfPrimitiveType.Int64 or NrbfPrimitiveType.UInt64 or NrbfPrimitiveType.Double or
            NrbfPrimitiveType.TimeSpan or NrbfPrimitiveType.DateTime => 8,
        _ => 0,
    };

    // ---- Primitives --------------------------------------------------------------------------------------------

    private NrbfValue ReadPrimitive(NrbfPrimitiveType p, long recordAt)
    {
        // Each case consumes exactly the bytes of one value. Numbers are handed on as an integer,
        // and texts as a string beside a 0.
        switch (p)
        {
            case NrbfPrimitiveType.Boolean: return NrbfValue.Of(p, ReadByte("a Boolean") != 0 ? 1 : 0);
            case NrbfPrimitiveType.Int32: return NrbfValue.Of(p, ReadInt32("an Int32"));
            // Passes on the four raw bytes as an integer, the float's bit pattern rather than its
            // numeric value, so no bits are lost.
            case NrbfPrimitiveType.Single: return NrbfValue.Of(p, ReadInt32("a Single"));
            case NrbfPrimitiveType.Byte: return NrbfValue.Of(p, ReadByte("a Byte"));
            // The cast restores the sign: byte 0xFF becomes -1, not 255.
            case NrbfPrimitiveType.SByte: return NrbfValue.Of(p, (sbyte)ReadByte("an SByte"));
            case NrbfPrimitiveType.Int16: return NrbfValue.Of(p, BinaryPrimitives.ReadInt16LittleEndian(Take(2, "an Int16")));
            case NrbfPrimitiveType.UInt16: return NrbfValue.Of(p, BinaryPrimitives.ReadUInt16LittleEndian(Take(2, "a UInt16")));
            case NrbfPrimitiveType.UInt32: return NrbfValue.Of(p, BinaryPrimitives.ReadUInt32LittleEndian(Take(4, "a UInt32")));
            // These types share one path because only their 8 raw bytes are taken: a Double stays
            // a bit pattern, and a UInt64 above long.MaxValue shows up as a negative number.
            case NrbfPrimitiveType.Int64:
            case NrbfPrimitiveType.UInt64:
            case NrbfPrimitiveType.Double:
            case NrbfPrimitiveType.TimeSpan:
            case NrbfPrimitiveType.DateTime:
                return NrbfValue.Of(p, BinaryPrimitives.ReadInt64LittleEndian(Take(8, $"a {p}")));
            // A Decimal is stored as length-prefixed text and is not parsed here, so its digits
            // are not validated.
            case NrbfPrimitiveType.Decimal: return NrbfValue.Of(p, 0, ReadString("a Decimal"));
            case NrbfPrimitiveType.String: return NrbfValue.Of(p, 0, ReadString("a string"));
            case NrbfPrimitiveType.Char:
            {
                long at = Offset;
                byte lead = ReadByte("a Char");
                // The lead byte tells how many bytes follow: 0x41 has none, 0xC3 one, 0xE2 two and
                // 0xF0 three. Values 0x80 to 0xBF can only continue a character, so they give -1
                // and fail.
                int extra = lead < 0x80 ? 0 : lead >= 0xF0 ? 3 : lead >= 0xE0 ? 2 : lead >= 0xC0 ? 1 : -1;
                if (extra < 0) throw Fail(at, $"expected the first byte of a UTF-8 character, found 0x{lead:X2}");
                Take(extra, "the rest of a Char");
                return NrbfValue.Of(p, lead);
            }
            default:
                throw Fail(recordAt, $"expected a primitive type, found {(byte)p}");
        }
    }

    private byte ReadByte(string what)
    {
        if (pos >= end) throw Fail(Offset, $"expected {what}, found the end of the stream");
        return data[pos++];
    }

    /// <summary>
    /// Returns a view into the data, not a copy, and moves the position past it. On failure the
    /// position stays put, so the offset reported is where the value begins.
    /// </summary>
    private ReadOnlySpan<byte> Take(int count, string what)
    {
        if (count > Remaining) throw Fail(Offset, $"expected {count} bytes of {what}, found {Remaining} before the end of the stream");
        var span = data.AsSpan(pos, count);
        pos += count;
        return span;
    }

    private int ReadInt32(string what)
    {
        if (Remaining < 4) throw Fail(Offset, $"expected 4 bytes of {what}, found {Remaining} before the end of the stream");
        int v = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos, 4));
        pos += 4;
        return v;
    }

    /// <summary>
    /// Rejects negative lengths only. An upper limit is left to the callers, because an object
    /// array may rightly have more elements than there are bytes left when a null run covers them.
    /// </summary>
    private int ReadLength(string what)
    {
        long at = Offset;
        int n = ReadInt32(what);
        if (n < 0) throw Fail(at, $"expected {what} of 0 or more, found {n}");
        return n;
    }

    private string ReadString(string what)
    {
        long at = Offset;
        int length = 0;
        // The length is stored 7 bits per byte, lowest first, with the top bit set while more
        // follow. Bytes 0xAC 0x02 give 44 + (2 << 7) = 300.
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28) throw Fail(at, $"expected the length of {what} in at most 5 bytes, found more");
            byte b = ReadByte($"the length of {what}");
            // The fifth byte supplies bits 28 to 30, so only 0 to 7 fit; a larger value would
            // reach the sign bit and make the length negative. A set continuation bit also exceeds
            // 7 and fails here.
            if (shift == 28 && b > 0x07) throw Fail(at, $"expected the length of {what} below 2^31, found more");
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        // The length counts bytes, not characters, so it can be compared with the bytes left
        // before the string is allocated.
        if (length > Remaining)
            throw Fail(at, $"expected {what} of at most {Remaining} bytes (the bytes left), found a length of {length}");
        // Invalid UTF-8 does not throw here; the decoder puts replacement characters in its place.
        var s = Encoding.UTF8.GetString(data, pos, length);
        pos += length;
        return s;
    }
}
