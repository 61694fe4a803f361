using System.Runtime.InteropServices;

namespace TofuRun.Desktop.Running;

/// <summary>
/// Checks that a window can be opened before raylib tries: raylib crashes the process when its window
/// system cannot start, and a clear log line and exit code 1 serve the player better.
/// </summary>
public static unsafe class DisplayProbe
{
    /// <summary>Why no window can be opened here, or null when it looks possible.</summary>
    public static string? WhyNoWindow()
    {
        // raylib's Linux build talks to X11 only (a Wayland desktop provides X11 through XWayland).
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "DISPLAY is not set, so there is no X display to open a window on";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "libX11.so.6 is missing (Debian package libx11-6)";
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return "libX11.so.6 lacks XOpenDisplay";
        var connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (connection == IntPtr.Zero)
            return $"the X display '{display}' cannot be opened";
        ((delegate* unmanaged<IntPtr, int>)close)(connection);
        if (!NativeLibrary.TryLoad("libGL.so.1", out _))
            return "libGL.so.1 is missing (Debian packages libgl1, libglx-mesa0 and libgl1-mesa-dri)";
        return null;
    }
}
