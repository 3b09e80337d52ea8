namespace StuntDrive.Game.State;

/// <summary>One member as class metadata describes it: name, encoding and the extra type information.</summary>
internal readonly record struct NrbfMember(string Name, NrbfBinaryType Type, NrbfPrimitiveType Primitive = 0, string? ClassName = null, int LibraryId = 0);

/// <summary>Builds the constant metadata blocks of the save classes once, so writing a record only copies bytes.</summary>
internal static class NrbfMetadata
{
    /// <summary>The block after the object id: class name, member names, binary types, extra infos, library id.</summary>
    public static byte[] ClassBlock(string className, NrbfMember[] members, int? libraryId)
    {
        using var w = new NrbfWriter(256);
        w.String(className);
        w.Int32(members.Length);
        foreach (var m in members) w.String(m.Name);
        foreach (var m in members) w.Byte((byte)m.Type);
        foreach (var m in members)
        {
            switch (m.Type)
            {
                case NrbfBinaryType.Primitive:
                case NrbfBinaryType.PrimitiveArray:
                    w.Byte((byte)m.Primitive);
                    break;
                case NrbfBinaryType.SystemClass:
                    w.String(m.ClassName!);
                    break;
                case NrbfBinaryType.Class:
                    w.String(m.ClassName!);
                    w.Int32(m.LibraryId);
                    break;
            }
        }
        if (libraryId is { } lib) w.Int32(lib);
        return w.ToArray();
    }

    /// <summary>Element type of an array of a game class: Class, then the class name and the library id.</summary>
    public static byte[] ClassElement(string className, int libraryId)
    {
        using var w = new NrbfWriter(64);
        w.Byte((byte)NrbfBinaryType.Class);
        w.String(className);
        w.Int32(libraryId);
        return w.ToArray();
    }

    public static NrbfMember Int(string name) => new(name, NrbfBinaryType.Primitive, NrbfPrimitiveType.Int32);
    public static NrbfMember Bool(string name) => new(name, NrbfBinaryType.Primitive, NrbfPrimitiveType.Boolean);
    public static NrbfMember Float(string name) => new(name, NrbfBinaryType.Primitive, NrbfPrimitiveType.Single);
    public static NrbfMember SystemClass(string name, string type) => new(name, NrbfBinaryType.SystemClass, ClassName: type);
}
