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
            ((delegate* unmanaged<IntPtr, int>)close)(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
