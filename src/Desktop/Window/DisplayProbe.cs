using System.Runtime.InteropServices;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// Whether the X display in DISPLAY really answers. The window library goes on after it fails to
/// open a display and crashes at its first drawing call, so the game asks the display itself first.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>True when the display opens (or cannot be probed here); false with a one-line reason.</summary>
    public static bool XDisplayOpens(string display, out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        IntPtr lib;
        if (!NativeLibrary.TryLoad("libX11.so.6", out lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
        {
            why = $"the display {display} cannot be used: the X11 client library (libX11.so.6) is missing";
            return false;
        }
        try
        {
            if (_held != IntPtr.Zero) return true;
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open)) return true;
            var xOpen = Marshal.GetDelegateForFunctionPointer<XOpenDisplayFn>(open);
            var handle = xOpen(IntPtr.Zero); // NULL: the display named by DISPLAY
            if (handle == IntPtr.Zero)
            {
                why = $"the display {display} cannot be opened (no X server answers there, or it refused the connection); run it under `xvfb-run -a`, or use --headless";
                return false;
            }
            // Kept open for the life of the program: an X server resets when its last client
            // leaves, and a window opened during the reset is refused.
            _held = handle;
            _lib = lib;
            lib = IntPtr.Zero;
            return true;
        }
        finally
        {
            if (lib != IntPtr.Zero) NativeLibrary.Free(lib);
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr XOpenDisplayFn(IntPtr name);

    private static IntPtr _held;
    private static IntPtr _lib;
}
