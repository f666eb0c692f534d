using System.Runtime.InteropServices;
using Quorvath.Desktop.Cli;

namespace Quorvath.Desktop.Window;

/// <summary>
/// Checks that a display can be reached before raylib tries: when it cannot, raylib's window library fails
/// and the process crashes instead of reporting it.
/// </summary>
internal static unsafe class DisplayProbe
{
    public const string Advice = "Run the game in a desktop session, under a virtual screen (xvfb-run -a quorvath …), or with --headless.";

    public static void EnsureAvailable()
    {
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland))
            throw new StartupError("No display: neither DISPLAY nor WAYLAND_DISPLAY is set. " + Advice);
        // raylib's window library is built for X11 only: a Wayland desktop works through XWayland's DISPLAY.
        if (string.IsNullOrEmpty(x11))
            throw new StartupError("No X11 display: WAYLAND_DISPLAY is set but DISPLAY is not, and the game's window needs X11 (XWayland provides it). " + Advice);
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
            throw new StartupError("The X11 client library (libX11.so.6) is missing, so no window can open. Install libx11-6, or use --headless.");
        try
        {
            var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(lib, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
            var display = open(0);
            if (display == 0)
                throw new StartupError($"Cannot connect to the display '{x11}'. " + Advice);
            close(display);
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
