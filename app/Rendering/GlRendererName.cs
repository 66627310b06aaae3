using System.Runtime.InteropServices;

namespace Aftermath.App.Rendering;

/// <summary>
/// The name the current OpenGL context gives its renderer (GL_RENDERER, such as "llvmpipe (LLVM 15.0.7, 256 bits)"),
/// asked of the system's OpenGL library, which exports this call from its first version on. Raylib does not pass it on.
/// </summary>
internal static unsafe class GlRendererName
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] Libraries =
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libOpenGL.so.0"];

    /// <summary>The renderer's name, or null when no OpenGL library answers (call with the window's context current).</summary>
    public static string? Read()
    {
        foreach (var library in Libraries)
        {
            if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out var getString)) continue;
            var text = ((delegate* unmanaged<uint, byte*>)getString)(GlRenderer);
            if (text != null) return Marshal.PtrToStringUTF8((IntPtr)text);
        }
        return null;
    }
}
