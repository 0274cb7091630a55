using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Marshfang.Platform.Hosting;

/// <summary>
/// Opens raylib's window, or ends the process with one line and exit code 2 when its platform layer cannot start:
/// raylib goes on after such a failure into its first OpenGL call, with no OpenGL loaded, and the process dies of a
/// segmentation fault with no word said. raylib's own messages while the window opens are collected, not printed:
/// the failure line quotes the one that says why.
/// </summary>
internal static unsafe class WindowOpening
{
    /// <summary>What raylib says, in these words, when it has given up on the window and is about to crash.</summary>
    private static readonly string[] FatalPrefixes =
    {
        "GLFW: Failed to initialize",
        "PLATFORM: Failed to initialize",
    };

    private static List<string>? _messages;
    private static Action<string>? _fail;

    /// <summary>
    /// Opens the window. When raylib reports a failure that it would crash on, <paramref name="fail"/> gets the
    /// line to show (it must end the process); raylib's other messages are returned.
    /// </summary>
    public static IReadOnlyList<string> Open(int width, int height, string title, Action<string> fail)
    {
        var messages = new List<string>();
        _messages = messages;
        _fail = fail;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
        try { Raylib.InitWindow(width, height, title); }
        finally
        {
            Raylib.SetTraceLogCallback(null); // raylib's own printing again
            _messages = null;
            _fail = null;
        }
        return messages;
    }

    /// <summary>The line for a window that could not open, from what raylib said on the way (null if nothing fatal).</summary>
    public static string? FailureOf(IReadOnlyList<string> messages, string display)
    {
        int fatal = -1;
        for (int i = 0; i < messages.Count && fatal < 0; i++)
            foreach (var p in FatalPrefixes)
                if (messages[i].StartsWith(p, StringComparison.Ordinal)) { fatal = i; break; }
        if (fatal < 0) return null;
        // The driver's own reason (GLFW's error text) says more than raylib's summary of it.
        string? why = null;
        foreach (var m in messages)
        {
            int at = m.IndexOf("Description: ", StringComparison.Ordinal);
            if (at >= 0) { why = m[(at + "Description: ".Length)..].Trim(); break; }
        }
        return $"could not open a window on DISPLAY={display}: {why ?? messages[fatal]} (run with --headless, or under xvfb-run)";
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        var messages = _messages;
        if (messages == null) return;
        messages.Add(Format(format, args));
        var failure = FailureOf(messages, Environment.GetEnvironmentVariable("DISPLAY") ?? "");
        if (failure != null) _fail?.Invoke(failure);
    }

    [DllImport("libc.so.6", EntryPoint = "vsnprintf")]
    private static extern int VsnprintfLinux(byte* buffer, nuint size, sbyte* format, sbyte* args);

    private static string Format(sbyte* format, sbyte* args)
    {
        if (format == null) return "";
        if (OperatingSystem.IsLinux())
        {
            const int size = 1024;
            byte* buffer = stackalloc byte[size];
            try
            {
                int n = VsnprintfLinux(buffer, size, format, args);
                if (n >= 0) return Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        }
        return new string(format); // the message's pattern: enough to tell what happened
    }
}
