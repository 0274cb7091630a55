/*
 * Launches the program through ChildRun with chosen DISPLAY and WAYLAND_DISPLAY values and checks
 * how it gives up. Both tests launch with RunWindow and judge with AssertOneLineExit2; the second
 * first brings up its own X server.
 */
using System.Diagnostics;

namespace Marshfang.Tests;

/// <summary>The window host where no window can open: one line on stderr and exit 2, never a crash.</summary>
public sealed class NoWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marshfang-nowin-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test itself does not create the folder, and Directory.Delete throws on a missing
        // path.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private ChildRun.Result RunWindow(Dictionary<string, string?> env) =>
        ChildRun.Run(new[] { "--scene", "Tiny", "--frames", "5", "--data-dir", _dir }, env);

    private static void AssertOneLineExit2(ChildRun.Result r, string expected)
    {
        Assert.True(r.Code == 2, $"exit {r.Code}: {r.Err}");
        var lines = ChildRun.Lines(r.Err);
        Assert.True(lines.Length == 1, r.Err);
        Assert.Contains(expected, lines[0]);
    }

    [Theory]
    [InlineData(null, "wayland-0", "WAYLAND_DISPLAY=wayland-0 is set but DISPLAY is not")]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData(":7391", null, "nothing is serving DISPLAY=:7391")]
    public void Without_a_reachable_X_display(string? display, string? wayland, string expected)
    {
        AssertOneLineExit2(RunWindow(new() { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland }), expected);
    }

    [Fact]
    public async Task On_an_X_server_without_OpenGL()
    {
        if (!File.Exists("/usr/bin/Xvfb")) return; // nothing to start a bare X server with here
        var psi = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 the server picks a free display number and writes it to stdout;
        // disabling GLX leaves it reachable but without OpenGL.
        foreach (var a in new[] { "-displayfd", "1", "-extension", "GLX", "-nolisten", "tcp", "-screen", "0", "640x480x24" }) psi.ArgumentList.Add(a);
        using var xvfb = Process.Start(psi)!;
        try
        {
            // Drains stderr in the background, since a full pipe would block the server.
            _ = xvfb.StandardError.ReadToEndAsync();
            // The number comes once the server accepts connections, so this also waits for
            // startup; 99 becomes ":99" below.
            var number = await xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
            Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not start");
            AssertOneLineExit2(RunWindow(new() { ["DISPLAY"] = ":" + number!.Trim(), ["WAYLAND_DISPLAY"] = null }), "has no GLX extension");
        }
        finally
        {
            // Disposing a Process only releases the handle, so the server must be killed even when
            // an assertion throws.
            xvfb.Kill();
            xvfb.WaitForExit();
        }
    }
}
