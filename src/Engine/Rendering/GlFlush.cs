using System.Runtime.InteropServices;

namespace Kitchenette.Engine;

/// <summary>
/// glFlush, which the Raylib binding does not offer. It hands what has been drawn so far to the GL without
/// waiting for it: a software GL then fills those pixels on its worker threads while this thread goes on
/// submitting, instead of doing both in turn at the next point that needs the pixels.
/// </summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void> flush;
    private static bool looked;

    public static void Submit()
    {
        if (!looked) Look();
        if (flush != null) flush();
    }

    private static void Look()
    {
        looked = true;
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, "glFlush", out var f))
            flush = (delegate* unmanaged<void>)f;
    }
}
