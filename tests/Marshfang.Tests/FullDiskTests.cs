using System.Diagnostics;

namespace Marshfang.Tests;

/// <summary>A test on a small filesystem of its own; needs Linux, root and tmpfs (skipped elsewhere).</summary>
public sealed class FullDiskFactAttribute : TheoryAttribute
{
    private static readonly Lazy<string?> Problem = new(() =>
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return "needs root on Linux to mount a small filesystem";
        var probe = Directory.CreateTempSubdirectory("marshfang-mount-").FullName;
        try
        {
            if (FullDiskTests.Sh("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe) != 0) return "tmpfs cannot be mounted here";
            FullDiskTests.Sh("umount", probe);
            return null;
        }
        finally { Directory.Delete(probe); }
    });

    public FullDiskFactAttribute()
    {
        if (Problem.Value != null) Skip = Problem.Value;
    }
}

public sealed class FullDiskTests : IDisposable
{
    private readonly string _mount = Directory.CreateTempSubdirectory("marshfang-full-").FullName;
    private bool _mounted;

    public void Dispose()
    {
        if (_mounted) Sh("umount", _mount);
        Directory.Delete(_mount, true);
    }

    internal static int Sh(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>
    /// A disk that fills up under the game: it plays on, says once what it could not write, and the save and the
    /// preferences stay as they were (nothing half-written takes their place, no temporary file is left).
    /// </summary>
    [FullDiskFact]
    [InlineData(0)]
    [InlineData(8)]
    public void On_a_full_disk_the_game_plays_on_says_so_once_and_keeps_the_save_and_preferences(int freeKb)
    {
        Assert.Equal(0, Sh("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", _mount));
        _mounted = true;
        var data = Path.Combine(_mount, "data");
        var first = ChildRun.Run(new[] { "--headless", "--scene", "Tiny", "--frames", "3", "--data-dir", data, "--pref", "Keep=5" });
        Assert.True(first.Code == 0, first.Err);
        var save = File.ReadAllBytes(Path.Combine(data, "Quillmote.Data"));
        var prefs = File.ReadAllBytes(Path.Combine(data, "preferences.json"));

        // Fill the filesystem up to what is left free.
        var filler = Path.Combine(_mount, "filler");
        using (var fs = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            var block = new byte[1024];
            try { while (true) fs.Write(block); }
            catch (IOException) { }
        }
        if (freeKb > 0) using (var fs = new FileStream(filler, FileMode.Open)) fs.SetLength(Math.Max(0, fs.Length - freeKb * 1024));

        // With nothing free the changed preference cannot be written; with a little free the sound file fills it.
        var args = new List<string> { "--headless", "--scene", "Tiny", "--frames", "240", "--data-dir", data, "--audio-out", Path.Combine(_mount, "run.wav") };
        if (freeKb == 0) args.AddRange(new[] { "--pref", "Keep=6" });
        var run = ChildRun.Run(args);
        Assert.True(run.Code == 0, run.Err);
        var lines = ChildRun.Lines(run.Err);
        Assert.DoesNotContain(lines, l => l.Contains("crashed") || l.StartsWith("at ", StringComparison.Ordinal));
        // Each thing that could not be written is said once.
        Assert.True(lines.Count(l => l.Contains("Preferences could not be written")) == (freeKb == 0 ? 1 : 0), run.Err);
        Assert.True(lines.Count(l => l.Contains("Audio output failed")) == 1, run.Err);
        Assert.True(lines.Count(l => l.Contains("The log file")) <= 1, run.Err);
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(data, "Quillmote.Data")));
        Assert.Equal(prefs, File.ReadAllBytes(Path.Combine(data, "preferences.json")));
        Assert.Empty(Directory.GetFiles(_mount, "*.tmp", SearchOption.AllDirectories));
    }
}
