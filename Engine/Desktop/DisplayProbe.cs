using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>Checks that an X display can be opened before the window library tries, since it cannot recover from that failure.</summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Why no window can be opened, or none when the display answers (or on systems without X).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11))
            return null; // let the window library report it
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
                return null;
            IntPtr connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (connection == IntPtr.Zero)
                return $"the display {display} does not answer";
            try
            {
                // Without GLX on the server the window library crashes instead of failing.
                if (NativeLibrary.TryGetExport(x11, "XQueryExtension", out IntPtr query))
                {
                    int opcode, firstEvent, firstError;
                    fixed (byte* name = "GLX\0"u8)
                        if (((delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)query)(connection, name, &opcode, &firstEvent, &firstError) == 0)
                            return $"the display {display} offers no OpenGL (its X server lacks GLX)";
                }
                if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl))
                    return "no OpenGL library (libGL.so.1) is installed";
                NativeLibrary.Free(gl);
                return null;
            }
            finally
            {
                ((delegate* unmanaged<IntPtr, int>)close)(connection);
            }
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
