namespace StuntDrive.Game.State;

/// <summary>A record of the stream that has an object id (the reader keeps them by id).</summary>
internal abstract class NrbfObject
{
    protected NrbfObject(int id, long offset)
    {
        Id = id;
        Offset = offset;
    }

    public int Id { get; }
    public long Offset { get; }
    public abstract string Describe();
}

/// <summary>Class metadata as a class record carries it (or shares it through ClassWithId).</summary>
internal sealed class NrbfClassInfo
{
    public NrbfClassInfo(string name, string[] memberNames, NrbfBinaryType[] types, object?[] extra, string? library)
    {
        Name = name;
        MemberNames = memberNames;
        Types = types;
        Extra = extra;
        Library = library;
    }

    public string Name { get; }
    public string[] MemberNames { get; }
    public NrbfBinaryType[] Types { get; }

    /// <summary>Per member: the primitive type, a class name, or null.</summary>
    public object?[] Extra { get; }

    /// <summary>The library name, or null for a class of the core library.</summary>
    public string? Library { get; }
}

internal sealed class NrbfClass : NrbfObject
{
    public NrbfClass(int id, long offset, NrbfClassInfo info, NrbfValue[] values) : base(id, offset)
    {
        Info = info;
        Values = values;
    }

    public NrbfClassInfo Info { get; }

    /// <summary>Per member: a primitive, null, an <see cref="NrbfReference"/> or an inline <see cref="NrbfObject"/>.</summary>
    public NrbfValue[] Values { get; }

    public override string Describe() => $"an object of class '{Info.Name}'";
}

internal sealed class NrbfString : NrbfObject
{
    public NrbfString(int id, long offset, string value) : base(id, offset) => Value = value;
    public string Value { get; }
    public override string Describe() => "a string";
}

/// <summary>An array of primitives; the values are kept for Int32 only (the save files need no other kind).</summary>
internal sealed class NrbfPrimitiveArray : NrbfObject
{
    public NrbfPrimitiveArray(int id, long offset, NrbfPrimitiveType type, int length, int[]? ints) : base(id, offset)
    {
        Type = type;
        Length = length;
        Ints = ints;
    }

    public NrbfPrimitiveType Type { get; }
    public int Length { get; }
    public int[]? Ints { get; }
    public override string Describe() => $"an array of {Type}";
}

/// <summary>An array of objects; only the slots that are not null are stored (runs of nulls cost no memory).</summary>
internal sealed class NrbfObjectArray : NrbfObject
{
    public NrbfObjectArray(int id, long offset, long length, string? elementClass, List<(int index, object value)> elements) : base(id, offset)
    {
        Length = length;
        ElementClass = elementClass;
        Elements = elements;
    }

    public long Length { get; }
    public string? ElementClass { get; }
    public List<(int index, object value)> Elements { get; }
    public override string Describe() => ElementClass == null ? "an array of objects" : $"an array of '{ElementClass}'";
}

/// <summary>A member value: a primitive kept unboxed (its bits), or a reference or inline object, or null.</summary>
internal readonly struct NrbfValue
{
    private NrbfValue(object? obj, long bits, NrbfPrimitiveType primitive)
    {
        Object = obj;
        Bits = bits;
        Primitive = primitive;
    }

    public static readonly NrbfValue Null = default;

    public object? Object { get; }
    public long Bits { get; }

    /// <summary>The primitive kind, or 0 for a reference, an object or null.</summary>
    public NrbfPrimitiveType Primitive { get; }

    public bool IsNull => Primitive == 0 && Object == null;

    public static NrbfValue Of(object? obj) => new(obj, 0, 0);
    public static NrbfValue Of(NrbfPrimitiveType type, long bits, object? extra = null) => new(extra, bits, type);

    /// <summary>The value as an object (primitives boxed), for the rare places that keep them.</summary>
    public object? Box() => Primitive switch
    {
        0 => Object,
        NrbfPrimitiveType.Int32 => (int)Bits,
        NrbfPrimitiveType.Boolean => Bits != 0,
        NrbfPrimitiveType.Single => BitConverter.Int32BitsToSingle((int)Bits),
        _ => Object ?? Bits,
    };

    public string Describe() => Primitive != 0 ? $"a {Primitive}" : Object switch
    {
        null => "null",
        NrbfReference r => $"a reference to object {r.Id}",
        NrbfObject o => o.Describe(),
        var x => $"a {x.GetType().Name}",
    };
}

/// <summary>A reference to an object by id (defined before or after the referring record).</summary>
internal sealed class NrbfReference
{
    public NrbfReference(int id, long offset)
    {
        Id = id;
        Offset = offset;
    }

    public int Id { get; }
    public long Offset { get; }
}

/// <summary>A whole stream: the root id and every object by id.</summary>
internal sealed class NrbfDocument
{
    public NrbfDocument(int rootId, Dictionary<int, NrbfObject> objects, int length)
    {
        RootId = rootId;
        Objects = objects;
        Length = length;
    }

    public int RootId { get; }
    public Dictionary<int, NrbfObject> Objects { get; }

    /// <summary>Bytes in the stream; no list may claim more elements than this.</summary>
    public int Length { get; }
}
