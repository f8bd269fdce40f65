using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>Asks the current OpenGL context who draws for it, to tell a software rasteriser from a graphics card.</summary>
internal static unsafe class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    /// <summary>The context's renderer string; none when the OpenGL library or its entry point cannot be found.</summary>
    public static string? Name()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out IntPtr gl))
            return null;
        try
        {
            if (!NativeLibrary.TryGetExport(gl, "glGetString", out IntPtr getString))
                return null;
            IntPtr text = ((delegate* unmanaged<uint, IntPtr>)getString)(GlRendererName);
            return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
        }
        finally
        {
            NativeLibrary.Free(gl);
        }
    }

    /// <summary>True for the renderers that rasterise on the processor (Mesa's llvmpipe, softpipe and swrast, and the like).</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
            renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) ||
            renderer.Contains("software", StringComparison.OrdinalIgnoreCase) || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase));
}
