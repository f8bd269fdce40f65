using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Audio;

/// <summary>
/// Points the process's standard error at the null device until disposed. The sound system's native back ends
/// write their own lines there while they probe for a device; the engine reports the outcome itself, once.
/// Where the C library cannot be reached it leaves standard error alone.
/// </summary>
internal sealed unsafe class SilencedStandardError : IDisposable
{
    private const int StandardErrorFd = 2;

    private static readonly string[] CLibraries = { "libc.so.6", "libc.so.7", "/usr/lib/libSystem.B.dylib" };

    private readonly SafeFileHandle? _null;
    private readonly delegate* unmanaged<int, int, int> _dup2;
    private readonly delegate* unmanaged<int, int> _close;
    private int _saved = -1;

    public SilencedStandardError()
    {
        if (OperatingSystem.IsWindows() || !TryLoadC(out IntPtr dup, out IntPtr dup2, out IntPtr close))
            return;
        try
        {
            _null = File.OpenHandle("/dev/null", FileMode.Open, FileAccess.Write);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        _dup2 = (delegate* unmanaged<int, int, int>)dup2;
        _close = (delegate* unmanaged<int, int>)close;
        _saved = ((delegate* unmanaged<int, int>)dup)(StandardErrorFd);
        if (_saved < 0 || _dup2((int)_null.DangerousGetHandle(), StandardErrorFd) < 0)
            Dispose();
    }

    public void Dispose()
    {
        if (_saved >= 0)
        {
            _dup2(_saved, StandardErrorFd);
            _close(_saved);
            _saved = -1;
        }
        _null?.Dispose();
    }

    private static bool TryLoadC(out IntPtr dup, out IntPtr dup2, out IntPtr close)
    {
        dup = dup2 = close = IntPtr.Zero;
        foreach (string name in CLibraries)
            if (NativeLibrary.TryLoad(name, out IntPtr c))
                return NativeLibrary.TryGetExport(c, "dup", out dup) && NativeLibrary.TryGetExport(c, "dup2", out dup2)
                    && NativeLibrary.TryGetExport(c, "close", out close);
        return false;
    }
}
