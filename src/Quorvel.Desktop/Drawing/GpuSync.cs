using System.Runtime.InteropServices;

namespace Quorvel.Desktop.Drawing;

/// <summary>
/// Waits for the GL to finish what it was given. A released picture is only freed once no frame still being drawn
/// uses it, so without this a scene's pictures and the next scene's could be held at once.
/// </summary>
internal static unsafe class GpuSync
{
    private static delegate* unmanaged<void> finish;
    private static bool looked;

    public static void Finish()
    {
        if (!looked)
        {
            looked = true;
            foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
                if (NativeLibrary.TryLoad(name, out var gl) && NativeLibrary.TryGetExport(gl, "glFinish", out var fn))
                {
                    finish = (delegate* unmanaged<void>)fn;
                    break;
                }
        }
        if (finish != null)
            finish();
    }
}
