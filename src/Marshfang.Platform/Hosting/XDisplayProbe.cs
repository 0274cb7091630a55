using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Marshfang.Platform.Hosting;

/// <summary>
/// Asks the X server, before raylib does, whether a window with OpenGL can open there: raylib crashes the process
/// (no message, a segmentation fault) when its own connection to the server fails.
/// </summary>
/// <remarks>
/// An X server resets itself when its last client leaves and refuses new connections for a moment while it does.
/// A check that connected and left again right before raylib connects is exactly that last client: under load
/// raylib's connection then lands in the reset, fails, and the process crashes. So the window host keeps the
/// check's connection open (<see cref="Hold"/>) until raylib's own is up, and a connection refused at first is
/// tried again for a short while (the server may be resetting after a run that just ended).
/// </remarks>
internal static class XDisplayProbe
{
    private const string X11 = "libX11.so.6";

    /// <summary>How long a server that refuses connections is given to come back (a reset takes milliseconds).</summary>
    private static readonly TimeSpan RetryFor = TimeSpan.FromSeconds(3);

    [DllImport(X11, CharSet = CharSet.Ansi)]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport(X11, CharSet = CharSet.Ansi)]
    private static extern int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    // Xlib calls from several threads at once are only safe when it was set up for them: one at a time here.
    private static readonly object Gate = new();

    /// <summary>Null when <paramref name="display"/> answers and offers GLX; else the one-line reason.</summary>
    public static string? Problem(string display)
    {
        var problem = Hold(display, out var connection);
        connection?.Dispose();
        return problem;
    }

    /// <summary>
    /// Like <see cref="Problem"/>, but an answering server's connection is handed back open: dispose it once the
    /// window's own connection is up.
    /// </summary>
    public static string? Hold(string display, out IDisposable? connection)
    {
        connection = null;
        lock (Gate)
        {
            IntPtr d;
            try { d = OpenWithRetry(display); }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                return $"no window: the X client library ({X11}) is not installed (run with --headless)";
            }
            if (d == IntPtr.Zero) return $"no display: the X server at DISPLAY={display} cannot be reached (run with --headless, or under xvfb-run)";
            if (XQueryExtension(d, "GLX", out _, out _, out _) == 0)
            {
                XCloseDisplay(d);
                return $"no OpenGL: the X server at DISPLAY={display} has no GLX extension, so no window can be drawn (run with --headless)";
            }
            connection = new Connection(d);
            return null;
        }
    }

    private static IntPtr OpenWithRetry(string display)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var d = XOpenDisplay(display);
            if (d != IntPtr.Zero || clock.Elapsed >= RetryFor) return d;
            Thread.Sleep(25);
        }
    }

    private sealed class Connection : IDisposable
    {
        private IntPtr _display;

        public Connection(IntPtr display) => _display = display;

        public void Dispose()
        {
            lock (Gate)
            {
                if (_display == IntPtr.Zero) return;
                XCloseDisplay(_display);
                _display = IntPtr.Zero;
            }
        }
    }
}
