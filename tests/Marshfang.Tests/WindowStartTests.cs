using System.Diagnostics;

namespace Marshfang.Tests;

/// <summary>A test that starts its own virtual displays; skipped where xvfb-run is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/xvfb-run")) Skip = "xvfb-run is not installed";
    }
}

public class WindowStartTests
{
    /// <summary>
    /// Games started side by side, each on a display of its own that nothing else has used yet: the window opens
    /// every time. (The display check used to connect and leave right before the window library connected; the
    /// fresh server then reset itself as its last client left and refused the window's connection, and the
    /// window library crashed on its first OpenGL call: about one start in three, four at a time.)
    /// </summary>
    [XvfbFact]
    public void Games_started_four_at_a_time_on_fresh_displays_all_open_their_window()
    {
        var root = Directory.CreateTempSubdirectory("marshfang-starts-").FullName;
        try
        {
            var failures = new List<string>();
            for (int round = 0; round < 3; round++)
            {
                var runs = Enumerable.Range(0, 4).Select(i =>
                {
                    var data = Path.Combine(root, $"{round}-{i}");
                    var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                    foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", ChildRun.Dll, "--scene", "Tiny", "--frames", "5", "--data-dir", data })
                        psi.ArgumentList.Add(a);
                    var p = Process.Start(psi)!;
                    return (Process: p, Out: p.StandardOutput.ReadToEndAsync(), Err: p.StandardError.ReadToEndAsync());
                }).ToList();
                foreach (var (p, output, err) in runs)
                {
                    if (!p.WaitForExit(120_000)) p.Kill(entireProcessTree: true);
                    p.WaitForExit();
                    if (p.ExitCode != 0) failures.Add($"exit {p.ExitCode}: {err.Result.Trim()} {output.Result.Trim()}");
                    p.Dispose();
                }
            }
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally { Directory.Delete(root, true); }
    }
}
