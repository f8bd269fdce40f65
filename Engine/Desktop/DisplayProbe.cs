using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>Checks that an X display can be opened before the window library tries, since it cannot recover from that failure.</summary>
internal static unsafe class DisplayProbe
{
    /// <summary>
    /// Keeps a connection to the display open until disposed. A virtual X server starts over whenever its last
    /// client leaves, and a window opened while it does fails; holding on keeps it up while a window is opened anew.
    /// </summary>
    public static IDisposable Hold()
    {
        if ((!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11))
            return new Connection(IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
        {
            NativeLibrary.Free(x11);
            return new Connection(IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
        }
        return new Connection(x11, close, ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero));
    }

    private sealed class Connection(IntPtr library, IntPtr close, IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            if (_display != IntPtr.Zero)
                ((delegate* unmanaged<IntPtr, int>)close)(_display);
            _display = IntPtr.Zero;
            if (library != IntPtr.Zero)
                NativeLibrary.Free(library);
        }
    }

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
