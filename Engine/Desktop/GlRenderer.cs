using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The OpenGL calls raylib does not pass on: who draws for the current context (to tell a software rasteriser
/// from a graphics card), a flush that starts the drawing queued so far without waiting for it, and a fence that
/// tells without waiting whether that drawing is done.
/// </summary>
internal static unsafe class GlRenderer
{
    private const uint GlRendererName = 0x1F01, GlSamples = 0x80A9;
    private const uint SyncGpuCommandsComplete = 0x9117, AlreadySignaled = 0x911A, ConditionSatisfied = 0x911C;
    private static IntPtr _flush, _fenceSync, _clientWaitSync, _deleteSync, _fence;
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
        Look();
        if (_flush != IntPtr.Zero)
            ((delegate* unmanaged<void>)_flush)();
    }

    /// <summary>Marks the end of the drawing queued so far, for <see cref="Drawn"/>; the mark before is dropped.</summary>
    public static void Fence()
    {
        Look();
        if (_fenceSync == IntPtr.Zero || _clientWaitSync == IntPtr.Zero || _deleteSync == IntPtr.Zero)
            return;
        ForgetFence();
        _fence = ((delegate* unmanaged<uint, uint, IntPtr>)_fenceSync)(SyncGpuCommandsComplete, 0);
    }

    /// <summary>Whether the drawing up to the last <see cref="Fence"/> is done (true without one); never waits.</summary>
    public static bool Drawn()
    {
        if (_fence == IntPtr.Zero)
            return true;
        uint state = ((delegate* unmanaged<IntPtr, uint, ulong, uint>)_clientWaitSync)(_fence, 0, 0);
        if (state is not (AlreadySignaled or ConditionSatisfied))
            return false;
        ForgetFence();
        return true;
    }

    /// <summary>Drops the last <see cref="Fence"/> (before the context goes).</summary>
    public static void ForgetFence()
    {
        if (_fence == IntPtr.Zero)
            return;
        ((delegate* unmanaged<IntPtr, void>)_deleteSync)(_fence);
        _fence = IntPtr.Zero;
    }

    private static void Look()
    {
        if (_looked)
            return;
        _looked = true;
        _flush = Export("glFlush");
        _fenceSync = Export("glFenceSync");
        _clientWaitSync = Export("glClientWaitSync");
        _deleteSync = Export("glDeleteSync");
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
