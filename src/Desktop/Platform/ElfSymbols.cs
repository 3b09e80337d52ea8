using System.Buffers.Binary;
using System.Text;

namespace StuntDrive.Desktop.Platform;

/// <summary>
/// Reads function offsets from the full symbol table of a 64-bit little-endian ELF file (the table a shared object
/// keeps unless it was stripped), including functions it does not export.
/// </summary>
internal static class ElfSymbols
{
    private const uint SymbolTableSection = 2;  // SHT_SYMTAB
    private const int FunctionType = 2;         // STT_FUNC

    /// <summary>The offsets of those of <paramref name="names"/> that the file defines as functions; empty for anything but an ELF64 file.</summary>
    public static Dictionary<string, ulong> FindFunctions(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return found; }
        try { Scan(file, names, found); }
        catch (ArgumentOutOfRangeException) { found.Clear(); }  // a truncated or damaged file: trust nothing from it
        return found;
    }

    private static void Scan(ReadOnlySpan<byte> f, IReadOnlyCollection<string> names, Dictionary<string, ulong> found)
    {
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return;
        ulong sectionTable = U64(f, 0x28);
        int entrySize = U16(f, 0x3A), count = U16(f, 0x3C);
        if (entrySize < 64) return;
        var wanted = new HashSet<string>(names);
        for (int s = 0; s < count; s++)
        {
            var sh = Slice(f, sectionTable + (ulong)(s * entrySize), 64);
            if (U32(sh, 4) != SymbolTableSection) continue;
            ulong offset = U64(sh, 0x18), size = U64(sh, 0x20), symbolSize = U64(sh, 0x38);
            uint link = U32(sh, 0x28);
            if (symbolSize < 24 || link >= count) continue;
            var strings = Slice(f, sectionTable + (ulong)(link * entrySize), 64);
            var strtab = Slice(f, U64(strings, 0x18), U64(strings, 0x20));
            var symbols = Slice(f, offset, size);
            for (ulong o = 0; o + 24 <= size; o += symbolSize)
            {
                var sym = symbols.Slice((int)o, 24);
                if ((sym[4] & 0xF) != FunctionType || U16(sym, 6) == 0) continue;   // functions defined in this file
                var name = NameAt(strtab, U32(sym, 0));
                if (name != null && wanted.Contains(name)) found[name] = U64(sym, 8);
            }
        }
    }

    private static string? NameAt(ReadOnlySpan<byte> strtab, uint at)
    {
        if (at >= strtab.Length) return null;
        var rest = strtab[(int)at..];
        int end = rest.IndexOf((byte)0);
        return end < 0 ? null : Encoding.ASCII.GetString(rest[..end]);
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> f, ulong offset, ulong length)
    {
        if (offset > (ulong)f.Length || length > (ulong)f.Length - offset) throw new ArgumentOutOfRangeException(nameof(offset));
        return f.Slice((int)offset, (int)length);
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    private static ulong U64(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
