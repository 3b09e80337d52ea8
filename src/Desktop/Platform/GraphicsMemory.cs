using System.Runtime.InteropServices;

namespace StuntDrive.Desktop.Platform;

/// <summary>
/// Asks the OpenGL driver of the open window how much video memory it has, in MB. Drivers tell through their own
/// extensions (NVIDIA's and AMD's memory queries, Mesa's renderer query); one that tells nothing leaves it unknown
/// (null), which is not the same as none. Call on the thread that owns the window's context.
/// </summary>
internal static class GraphicsMemory
{
    private const int GpuMemoryTotalNvx = 0x9048;      // GL_GPU_MEMORY_INFO_TOTAL_AVAILABLE_MEMORY_NVX, kB
    private const int TextureFreeMemoryAti = 0x87FC;   // GL_TEXTURE_FREE_MEMORY_ATI, kB (free, a lower bound)
    private const int RendererVideoMemoryMesa = 0x8187; // GLX_RENDERER_VIDEO_MEMORY_MESA, MB
    private const int NoError = 0;

    public static int? QueryMB(Engine.EngineLog? log = null)
    {
        int? mb = null;
        try
        {
            if (OperatingSystem.IsLinux()) mb = Linux();
            else if (OperatingSystem.IsWindows()) mb = Windows();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException) { }
        log?.Write(Engine.LogLevel.Info, mb is int m ? $"Graphics memory: {m} MB." : "Graphics memory: unknown (the driver does not tell).");
        return mb;
    }

    private static int? Linux()
    {
        if (Query(LinuxGl.glGetIntegerv, LinuxGl.glGetError) is int mb) return mb;
        var display = LinuxGl.glXGetCurrentDisplay();
        if (display == IntPtr.Zero) return null;
        var extensions = Marshal.PtrToStringAnsi(LinuxGl.glXQueryExtensionsString(display, 0)) ?? "";
        if (!extensions.Split(' ').Contains("GLX_MESA_query_renderer")) return null;
        var address = LinuxGl.glXGetProcAddressARB("glXQueryCurrentRendererIntegerMESA");
        if (address == IntPtr.Zero) return null;
        var query = Marshal.GetDelegateForFunctionPointer<QueryRendererInteger>(address);
        var value = new uint[1];
        return query(RendererVideoMemoryMesa, value) && value[0] > 0 ? (int)value[0] : null;
    }

    private static int? Windows() => Query(WindowsGl.glGetIntegerv, WindowsGl.glGetError);

    private static int? Query(GetIntegers get, Func<int> error)
    {
        for (int i = 0; i < 16 && error() != NoError; i++) { } // clear what earlier calls left
        foreach (var name in new[] { GpuMemoryTotalNvx, TextureFreeMemoryAti })
        {
            var values = new int[4];
            get(name, values);
            if (error() == NoError && values[0] > 0) return values[0] / 1024;
        }
        return null;
    }

    private delegate void GetIntegers(int name, int[] values);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    [return: MarshalAs(UnmanagedType.U1)]
    private delegate bool QueryRendererInteger(int attribute, uint[] value);

    private static class LinuxGl
    {
        [DllImport("libGL.so.1")] public static extern void glGetIntegerv(int name, int[] values);
        [DllImport("libGL.so.1")] public static extern int glGetError();
        [DllImport("libGL.so.1")] public static extern IntPtr glXGetCurrentDisplay();
        [DllImport("libGL.so.1")] public static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);
        [DllImport("libGL.so.1", CharSet = CharSet.Ansi)] public static extern IntPtr glXGetProcAddressARB(string name);
    }

    private static class WindowsGl
    {
        [DllImport("opengl32.dll")] public static extern void glGetIntegerv(int name, int[] values);
        [DllImport("opengl32.dll")] public static extern int glGetError();
    }
}
