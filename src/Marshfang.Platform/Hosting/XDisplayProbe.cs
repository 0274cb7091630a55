using System.Runtime.InteropServices;

namespace Marshfang.Platform.Hosting;

/// <summary>
/// Asks the X server, before raylib does, whether a window with OpenGL can open there: raylib crashes the process
/// (no message, a segmentation fault) when the server cannot be reached or has no GLX extension.
/// </summary>
internal static class XDisplayProbe
{
    private const string X11 = "libX11.so.6";

    [DllImport(X11, CharSet = CharSet.Ansi)]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport(X11, CharSet = CharSet.Ansi)]
    private static extern int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    private static readonly object Gate = new();
    private static readonly Dictionary<string, string?> Known = new(StringComparer.Ordinal);

    /// <summary>Null when <paramref name="display"/> answers and offers GLX; else the one-line reason. Asked once per display.</summary>
    public static string? Problem(string display)
    {
        // Xlib is not safe to call from several threads at once unless set up for it; the answer does not change.
        lock (Gate)
        {
            if (!Known.TryGetValue(display, out var problem)) Known[display] = problem = Ask(display);
            return problem;
        }
    }

    private static string? Ask(string display)
    {
        IntPtr d;
        try { d = XOpenDisplay(display); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"no window: the X client library ({X11}) is not installed (run with --headless)";
        }
        if (d == IntPtr.Zero) return $"no display: the X server at DISPLAY={display} cannot be reached (run with --headless, or under xvfb-run)";
        try
        {
            if (XQueryExtension(d, "GLX", out _, out _, out _) == 0)
                return $"no OpenGL: the X server at DISPLAY={display} has no GLX extension, so no window can be drawn (run with --headless)";
            return null;
        }
        finally { XCloseDisplay(d); }
    }
}
