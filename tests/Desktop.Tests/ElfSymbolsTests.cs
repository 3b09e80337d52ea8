/*
 * Checks the reader that finds function offsets in an ELF library, using the raylib file beside
 * the tests. One test compares the offsets with the addresses of the loaded library, the other
 * feeds it damaged or missing files. Each test has its own temporary folder.
 */
using System.Runtime.InteropServices;
using StuntDrive.Desktop.Platform;

namespace StuntDrive.Desktop.Tests;

public class ElfSymbolsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "sd-elf-" + Guid.NewGuid().ToString("N"));

    public ElfSymbolsTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    private static string RaylibFile => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void Offsets_read_from_raylibs_file_agree_with_where_the_loaded_library_exports_them()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return;
        string[] names = { "InitWindow", "GetWindowHandle", "EndDrawing", "glfwSetMouseButtonCallback", "NoSuchFunction" };
        var found = ElfSymbols.FindFunctions(RaylibFile, names);
        // The made-up last name must be left out of the result without an error.
        Assert.Equal(names[..4].Order(), found.Keys.Order());

        // One load base for every exported function: the table describes the library that runs.
        var lib = NativeLibrary.Load(RaylibFile);
        // Address minus offset is the load base: 0x7f0000001200 less 0x1200 gives 0x7f0000000000.
        // One wrong offset would give a second base. Only the first three names are compared this
        // way.
        var bases = names[..3].Select(n => (long)NativeLibrary.GetExport(lib, n) - (long)found[n]).Distinct();
        Assert.Single(bases);
    }

    [Fact]
    public void A_file_that_is_not_a_whole_elf_file_gives_no_offsets()
    {
        var text = Path.Combine(dir, "text.so");
        File.WriteAllText(text, "not a library");
        var cut = Path.Combine(dir, "cut.so");
        // Without the raylib file the cut copy is not written, and its path then counts as one
        // more missing file.
        if (File.Exists(RaylibFile))
        {
            // Headers intact, the tables they point to cut off.
            var bytes = File.ReadAllBytes(RaylibFile);
            File.WriteAllBytes(cut, bytes[..(bytes.Length / 2)]);
        }
        foreach (var path in new[] { text, cut, Path.Combine(dir, "missing.so") })
            Assert.Empty(ElfSymbols.FindFunctions(path, new[] { "InitWindow" }));
    }
}
