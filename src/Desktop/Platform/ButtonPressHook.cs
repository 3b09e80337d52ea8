using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace StuntDrive.Desktop.Platform;

/// <summary>
/// Catches every mouse button press, also one released again before the next frame. raylib keeps only the
/// buttons' state at the end of its event poll, so a click shorter than a frame (a touchpad tap, a quick finger)
/// would vanish; it keeps no press queue for buttons as it does for keys. raylib links its window library in
/// without exporting it, so the library's own button callback is found through the symbol table and wrapped: ours
/// notes the press and hands the event on to raylib's unchanged.
/// </summary>
internal static unsafe class ButtonPressHook
{
    private const string SetCallback = "glfwSetMouseButtonCallback";
    private const string Anchor = "GetWindowHandle";   // an exported function whose address tells where the library sits
    private const int Press = 1;

    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previous;
    private static readonly bool[] pressed = new bool[3];

    public static bool Installed { get; private set; }

    /// <summary>Wraps the window's button callback once the window is open; null when done, else why not.</summary>
    public static string? Install()
    {
        if (Installed) return null;
        if (!OperatingSystem.IsLinux()) return "only done on Linux";
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return "no window";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
            || !NativeLibrary.TryGetExport(lib, Anchor, out var anchor))
            return "raylib's library not found";
        if (dladdr(anchor, out var info) == 0 || info.FileName == IntPtr.Zero) return "raylib's library file not found";
        var file = Marshal.PtrToStringUTF8(info.FileName)!;
        var symbols = ElfSymbols.FindFunctions(file, new[] { SetCallback, Anchor });
        if (!symbols.TryGetValue(SetCallback, out var setAt) || !symbols.TryGetValue(Anchor, out var anchorAt))
            return $"'{file}' keeps no symbol table";
        var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)((ulong)anchor - anchorAt + setAt);
        previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)set(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
        Installed = true;
        return null;
    }

    /// <summary>True once for each button that went down since the last call for it.</summary>
    public static bool TakePress(int button)
    {
        if ((uint)button >= pressed.Length || !pressed[button]) return false;
        pressed[button] = false;
        return true;
    }

    // Runs on the main thread inside raylib's event poll.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (action == Press && (uint)button < pressed.Length) pressed[button] = true;
        if (previous != null) previous(window, button, action, mods);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName, FileBase, SymbolName, SymbolAddress;
    }

    [DllImport("libc")] private static extern int dladdr(IntPtr address, out DlInfo info);
}
