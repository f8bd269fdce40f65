using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The two OpenGL calls raylib does not pass on: who draws for the current context (to tell a software rasteriser
/// from a graphics card) and a flush that starts the drawing queued so far without waiting for it.
/// </summary>
internal static unsafe class GlRenderer
{
    private const uint GlRendererName = 0x1F01, GlSamples = 0x80A9;
    private static IntPtr _flush = IntPtr.Zero;
    private static bool _looked;

    /// <summary>The context's renderer string; none when the OpenGL library or its entry point cannot be found.</summary>
    public static string? Name()
    {
        IntPtr getString = Export("glGetString");
        if (getString == IntPtr.Zero)
            return null;
        IntPtr text = ((delegate* unmanaged<uint, IntPtr>)getString)(GlRendererName);
        return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
    }

    /// <summary>Samples per pixel of the current context's framebuffer (0 without multisampling); -1 when it cannot be asked.</summary>
    public static int Samples()
    {
        IntPtr getInteger = Export("glGetIntegerv");
        if (getInteger == IntPtr.Zero)
            return -1;
        int samples = -1;
        ((delegate* unmanaged<uint, int*, void>)getInteger)(GlSamples, &samples);
        return samples;
    }

    /// <summary>Hands the queued drawing to the driver now (a software one then rasterises on its own threads).</summary>
    public static void Flush()
    {
        if (!_looked)
        {
            _looked = true;
            _flush = Export("glFlush");
        }
        if (_flush != IntPtr.Zero)
            ((delegate* unmanaged<void>)_flush)();
    }

    // The library stays loaded: the window holds it for as long as the process draws.
    private static IntPtr Export(string name)
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out IntPtr gl) && NativeLibrary.TryGetExport(gl, name, out IntPtr entry) ? entry : IntPtr.Zero;
    }

    /// <summary>True for the renderers that rasterise on the processor (Mesa's llvmpipe, softpipe and swrast, and the like).</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
            renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) ||
            renderer.Contains("software", StringComparison.OrdinalIgnoreCase) || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase));
}
