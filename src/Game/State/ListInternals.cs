using System.Runtime.CompilerServices;

namespace StuntDrive.Game.State;

/// <summary>
/// The growable list's own fields, which the save file carries as they are (_items with its full capacity,
/// _version). Reached directly so a file we write matches byte for byte what every other build writes.
/// </summary>
internal static class ListInternals<T>
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_items")]
    public static extern ref T[] Items(List<T> list);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    public static extern ref int Version(List<T> list);
}
