/*
 * Seeds a temporary folder with stale and live .tmp files, starts a headless game there and
 * signals it once its log shows it has come up. The exit code, report, sound file and remaining
 * files then show whether both the start-up sweep and the shutdown ran through. The order matters:
 * the .tmp files must exist before the start, and the report is read only after the process has
 * exited.
 */
using System.Diagnostics;
using System.Text.Json;
using Marshfang.Platform.Audio;

namespace Marshfang.Tests;

/// <summary>A game told to stop by the system or Ctrl+C, run as a child process as a user would start it.</summary>
public sealed class StopSignalTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("marshfang-stop-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string P(string name) => Path.Combine(_dir, name);

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_stop_signal_ends_the_run_the_normal_way_and_the_next_start_tidies_what_a_killed_run_left(string signal)
    {
        var data = P("data");
        Directory.CreateDirectory(data);
        // Left by a run that was killed while writing (its process is gone), and one of a writer still running.
        var gone = new[] { Path.Combine(data, "preferences.json.2147483646-1.tmp"), P("sound.wav.2147483646-7.tmp"), P("sound.wav.tmp") };
        foreach (var f in gone) File.WriteAllText(f, "half");
        // The name carries this test process's own id, so its writer counts as running and the
        // sweep must spare it.
        var live = Path.Combine(data, $"other.json.{Environment.ProcessId}-1.tmp");
        File.WriteAllText(live, "busy");

        var log = Path.Combine(data, "marshfang.log");
        // Two billion frames keep the run from finishing by itself, so only the signal can end it
        // in time.
        using var game = ChildRun.Start(new[] { "--headless", "--scene", "Tiny", "--frames", "2000000000", "--data-dir", data,
            "--report", P("report.json"), "--audio-out", P("sound.wav") });
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!(File.Exists(log) && ReadShared(log).Contains("Default")))
            {
                Assert.False(game.HasExited, "the game ended early");
                Assert.True(DateTime.UtcNow < deadline, "the game did not start within 30 s");
                Thread.Sleep(20);
            }
            Thread.Sleep(200); // some frames of sound
            // This waits for the kill command only; the next line waits for the game.
            Process.Start("kill", new[] { "-" + signal, game.Id.ToString() })!.WaitForExit();
            Assert.True(game.WaitForExit(20_000), "the game did not stop");
        }
        finally
        {
            // Reached with the game alive only when a check above failed; otherwise it would run
            // on and keep using the folder Dispose deletes.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        Assert.True(game.ExitCode == 0, game.StandardError.ReadToEnd());

        using var report = JsonDocument.Parse(File.ReadAllText(P("report.json")));
        Assert.Contains(report.RootElement.GetProperty("log").EnumerateArray(), e => e.GetProperty("text").GetString()!.StartsWith("Stopped by SIG" + signal));
        Assert.Contains(report.RootElement.GetProperty("log").EnumerateArray(), e => e.GetProperty("text").GetString()!.StartsWith("Removed 3 temporary file"));
        Assert.True(report.RootElement.GetProperty("frames").GetInt32() > 0);
        Assert.True(WavData.Read(P("sound.wav")).Frames > 0);
        foreach (var f in gone) Assert.False(File.Exists(f), f);
        Assert.True(File.Exists(live));
        // Once this file is gone, any .tmp still found was left by the game itself.
        File.Delete(live);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories));
        Assert.True(File.Exists(Path.Combine(data, "Quillmote.Data")));
    }

    private static string ReadShared(string path)
    {
        // The game may still hold the log open for writing, so the share mode has to allow a
        // writer.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(fs).ReadToEnd();
    }
}
