/*
 * Calls OpenGL through unmanaged function pointers held in static fields, which Load fills once
 * and the wrappers then use. Until Load has run, every pointer is null and both Has properties are
 * false. TexParameter and the Get methods check their own pointer and fall back to doing nothing,
 * 0 or an empty string. The framebuffer and renderbuffer wrappers call straight through, so
 * HasMultisampleTargets must be true before they are used. They act on whatever is currently
 * bound, which makes the order generate, bind, allocate, attach, check, then blit.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace StuntDrive.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls raylib does not wrap (depth-compare sampling, multisampled targets, driver queries). They
/// come from raylib's own loaded GL entry points where its library exports them, else from the system GL library;
/// a call whose entry point was found nowhere is reported by <see cref="Has"/> and never made.
/// </summary>
internal static unsafe class Gl
{
    public const int Texture2D = 0x0DE1, TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Linear = 0x2601;
    /// <summary>
    /// With the compare mode set to CompareRefToTexture, sampling a depth texture yields the result
    /// of a comparison instead of the depth; Lequal passes when the reference is at most the stored
    /// value.
    /// </summary>
    public const int TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, Lequal = 0x0203;
    public const int Renderer = 0x1F01, Vendor = 0x1F00, Version = 0x1F02;
    public const int MaxSamples = 0x8D57, MaxTextureMaxAnisotropy = 0x84FF;
    public const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    public const int ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, FramebufferComplete = 0x8CD5;
    public const int Rgba8 = 0x8058, DepthComponent24 = 0x81A6, ColorBufferBit = 0x4000, Nearest = 0x2600;

    private static bool loaded;
    /// <summary>
    /// Each pointer type must match the C signature of its GL function, and the cast in Load
    /// repeats it; nothing checks the two against the native side.
    /// </summary>
    private static delegate* unmanaged<int, int, int, void> texParameteri;
    private static delegate* unmanaged<int, int*, void> getIntegerv;
    private static delegate* unmanaged<int, float*, void> getFloatv;
    private static delegate* unmanaged<int, byte*> getString;
    private static delegate* unmanaged<int, uint*, void> genFramebuffers, genRenderbuffers, deleteFramebuffers, deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> bindFramebuffer, bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> renderbufferStorageMultisample;
    private static delegate* unmanaged<int, int, int, uint, void> framebufferRenderbuffer;
    private static delegate* unmanaged<int, int> checkFramebufferStatus;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;

    /// <summary>Finds the entry points; call once the window (and so the GL context) exists.</summary>
    public static void Load()
    {
        if (loaded) return;
        // Set before the search, so a search that finds nothing is not repeated by later calls.
        loaded = true;
        NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib);
        IntPtr system = IntPtr.Zero;
        // The first library that opens wins; when none does, system stays zero and Find relies on
        // raylib's exports alone.
        foreach (var name in OperatingSystem.IsWindows() ? new[] { "opengl32.dll" } :
                 OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" } : new[] { "libGL.so.1", "libGL.so" })
            if (NativeLibrary.TryLoad(name, out system)) break;

        // The export is the address of a variable, not of the function, hence the extra
        // dereference. A slot still holding zero counts as not found, and the system library is
        // asked next.
        IntPtr Find(string fn)
        {
            // raylib keeps each loaded entry point in a variable named glad_<function>.
            if (raylib != IntPtr.Zero && NativeLibrary.TryGetExport(raylib, "glad_" + fn, out var slot) && *(IntPtr*)slot != IntPtr.Zero)
                return *(IntPtr*)slot;
            return system != IntPtr.Zero && NativeLibrary.TryGetExport(system, fn, out var p) ? p : IntPtr.Zero;
        }
        texParameteri = (delegate* unmanaged<int, int, int, void>)Find("glTexParameteri");
        getIntegerv = (delegate* unmanaged<int, int*, void>)Find("glGetIntegerv");
        getFloatv = (delegate* unmanaged<int, float*, void>)Find("glGetFloatv");
        getString = (delegate* unmanaged<int, byte*>)Find("glGetString");
        genFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenFramebuffers");
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenRenderbuffers");
        deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteFramebuffers");
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteRenderbuffers");
        bindFramebuffer = (delegate* unmanaged<int, uint, void>)Find("glBindFramebuffer");
        bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Find("glBindRenderbuffer");
        renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Find("glRenderbufferStorageMultisample");
        framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Find("glFramebufferRenderbuffer");
        checkFramebufferStatus = (delegate* unmanaged<int, int>)Find("glCheckFramebufferStatus");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Find("glBlitFramebuffer");
    }

    public static bool HasTextureParameters => texParameteri != null;
    /// <summary>
    /// Covers all the calls a multisampled target needs as one answer, so one missing entry point
    /// turns the feature off. It includes getIntegerv, so when this is true GetInt asks the driver
    /// instead of returning its fallback 0.
    /// </summary>
    public static bool HasMultisampleTargets =>
        genFramebuffers != null && genRenderbuffers != null && deleteFramebuffers != null && deleteRenderbuffers != null &&
        bindFramebuffer != null && bindRenderbuffer != null && renderbufferStorageMultisample != null &&
        framebufferRenderbuffer != null && checkFramebufferStatus != null && blitFramebuffer != null && getIntegerv != null;

    public static void TexParameter(uint texture, int name, int value)
    {
        if (texParameteri == null) return;
        // Draws raylib has queued are sent first, so they are rendered before the binding and the
        // parameter change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableTexture(texture);
        texParameteri(Texture2D, name, value);
        // Leaves no 2D texture bound, rather than restoring the one bound before.
        Rlgl.DisableTexture();
    }

    public static int GetInt(int name)
    {
        if (getIntegerv == null) return 0;
        int v = 0;
        // The driver writes through the pointer, and there is room for one value only: a name that
        // returns several, such as a viewport's four, must not be asked for here.
        getIntegerv(name, &v);
        return v;
    }

    public static float GetFloat(int name)
    {
        if (getFloatv == null) return 0;
        float v = 0;
        getFloatv(name, &v);
        return v;
    }

    public static string GetString(int name)
    {
        if (getString == null) return "";
        var p = getString(name);
        // The text belongs to the driver, so it is copied into a managed string and not freed.
        return p == null ? "" : Marshal.PtrToStringUTF8((IntPtr)p) ?? "";
    }

    public static uint GenFramebuffer() { uint id = 0; genFramebuffers(1, &id); return id; }
    public static uint GenRenderbuffer() { uint id = 0; genRenderbuffers(1, &id); return id; }
    /// <summary>
    /// An id of 0 means nothing was created, and returning early also avoids the pointer.
    /// </summary>
    public static void DeleteFramebuffer(uint id) { if (id != 0) deleteFramebuffers(1, &id); }
    public static void DeleteRenderbuffer(uint id) { if (id != 0) deleteRenderbuffers(1, &id); }
    /// <summary>
    /// Binding to Framebuffer sets both the read and the draw target; the other two names set one
    /// each, as Blit needs.
    /// </summary>
    public static void BindFramebuffer(int target, uint id) => bindFramebuffer(target, id);
    public static void BindRenderbuffer(uint id) => bindRenderbuffer(Renderbuffer, id);
    public static void RenderbufferStorageMultisample(int samples, int format, int width, int height) =>
        renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
    public static void FramebufferRenderbuffer(int attachment, uint renderbuffer) =>
        framebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, renderbuffer);
    public static bool FramebufferIsComplete() => checkFramebufferStatus(Framebuffer) == FramebufferComplete;
    /// <summary>
    /// Copies colour, not depth, from the bound read framebuffer to the bound draw framebuffer.
    /// Source and destination rectangles are equal, as resolving multisampled pixels requires.
    /// </summary>
    public static void Blit(int width, int height) =>
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
}
