using System.Runtime.InteropServices;

namespace Plinth.Raylib;

/// <summary>
/// A connection of the game's own to the X display, held while the window opens. Raylib does not stop when its window
/// system cannot reach the display: it goes on to set up drawing through the graphics library of the window before,
/// which was unloaded when that window closed, and the process dies. And a display may turn a connection away for a
/// moment: a virtual display (Xvfb, where the tests and the screenshot runs draw) starts afresh each time its last
/// client leaves and refuses newcomers until it is back, which is just when the next window opens after one closed.
/// While this connection is open the display has a client, so it cannot start afresh under the window's feet; a display
/// that still refuses after a few tries stops the window with a clear error instead. Main thread only.
/// </summary>
internal sealed class DisplayConnection : IDisposable
{
    /// <summary>Times the display is asked before it counts as unreachable.</summary>
    public const int OPEN_TRIES = 100;

    /// <summary>Wait between two tries, in milliseconds (a virtual display is back within a few).</summary>
    public const int RETRY_MS = 20;

    private const string X11 = "libX11.so.6";
    private IntPtr _display;

    private DisplayConnection(IntPtr display) => _display = display;

    /// <summary>
    /// Connects to the X display named by DISPLAY, asking again while it refuses (<paramref name="tries"/> times,
    /// <paramref name="retryMs"/> apart). Null where the window does not go through X (no DISPLAY, not Linux or a BSD, no X
    /// library), and where the display never answers but a Wayland one is there to take the window instead. Throws
    /// <see cref="InvalidOperationException"/> when the only display there is never answers.
    /// </summary>
    public static DisplayConnection? Open(int tries = OPEN_TRIES, int retryMs = RETRY_MS)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return null;
        try
        {
            for (int i = 0; i < tries; i++)
            {
                if (i > 0) Thread.Sleep(retryMs);
                var display = XOpenDisplay(name);
                if (display != IntPtr.Zero) return new DisplayConnection(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No X library here: the window system finds its own way to the screen.
            return null;
        }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        throw new InvalidOperationException($"The display \"{name}\" (DISPLAY) does not answer: is its X server running, and may this user draw on it?");
    }

    /// <summary>Leaves the display (the window's own connection keeps it up from here on).</summary>
    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
}
