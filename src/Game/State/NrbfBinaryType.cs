namespace StuntDrive.Game.State;

/// <summary>How a member or array element is encoded (the format's BinaryType values).</summary>
internal enum NrbfBinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}
