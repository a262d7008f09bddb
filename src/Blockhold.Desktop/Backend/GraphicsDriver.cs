using System.Runtime.InteropServices;

namespace Blockhold.Desktop.Backend;

/// <summary>
/// The OpenGL driver the window got ("Mesa · llvmpipe (LLVM 19.1, 256 bits) · 4.5 (Core Profile) Mesa 25.0"), for
/// the log: asked of the system's GL library while the window's context is current.
/// </summary>
internal static class GraphicsDriver
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;

    public static unsafe string Describe()
    {
        if (!TryLoadGl(out var library)) return "unknown (no OpenGL library found)";
        try
        {
            if (!NativeLibrary.TryGetExport(library, "glGetString", out var export)) return "unknown";
            var glGetString = (delegate* unmanaged<uint, byte*>)export;
            string vendor = Text(glGetString(GlVendor)), renderer = Text(glGetString(GlRenderer)), version = Text(glGetString(GlVersion));
            return $"{vendor} · {renderer} · {version}";
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }

    private static unsafe string Text(byte* s) => s is null ? "?" : Marshal.PtrToStringUTF8((nint)s) ?? "?";

    private static bool TryLoadGl(out nint library)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out library)) return true;
        }
        library = 0;
        return false;
    }
}
