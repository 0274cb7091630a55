using System.Text.Json;

namespace Marshfang.Tests;

/// <summary>Two games on one data directory, run as separate processes as a user would start them.</summary>
public sealed class DataDirectoryTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marshfang-two-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void A_second_game_on_the_same_data_directory_refuses_and_disturbs_nothing()
    {
        var log = Path.Combine(_dir, "marshfang.log");
        // The first game runs until it is stopped; it has started once its scene has loaded its save.
        using var first = ChildRun.Start(new[] { "--headless", "--scene", "Tiny", "--frames", "2000000000", "--data-dir", _dir, "--pref", "Keep=7" });
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!(File.Exists(log) && ReadShared(log).Contains("Default")))
            {
                if (first.HasExited) Assert.Fail("the first game ended early: " + first.StandardError.ReadToEnd());
                Assert.True(DateTime.UtcNow < deadline, "the first game did not start within 30 s");
                Thread.Sleep(20);
            }
            var firstLog = ReadShared(log);
            var save = File.ReadAllBytes(Path.Combine(_dir, "Quillmote.Data"));

            var second = ChildRun.Run(new[] { "--headless", "--scene", "Tiny", "--frames", "600", "--data-dir", _dir, "--pref", "Keep=9" });
            Assert.Equal(2, second.Code);
            var lines = ChildRun.Lines(second.Err);
            Assert.Single(lines);
            Assert.Contains("is in use by another running Marshfang", lines[0]);

            // The lock is held on an open handle of the directory: the lock file's being there is not the lock.
            File.Delete(Path.Combine(_dir, "marshfang.lock"));
            var third = ChildRun.Run(new[] { "--headless", "--scene", "Tiny", "--frames", "600", "--data-dir", _dir, "--pref", "Keep=9" });
            Assert.Equal(2, third.Code);
            Assert.Contains("is in use by another running Marshfang", third.Err);

            Assert.False(first.HasExited);
            Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
            Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
            Assert.False(File.Exists(Path.Combine(_dir, "marshfang.previous.log"))); // the refused game touched no log
            Assert.StartsWith(firstLog, ReadShared(log));
            Assert.Equal(save, File.ReadAllBytes(Path.Combine(_dir, "Quillmote.Data")));
            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "preferences.json")));
            Assert.Equal(7, prefs.RootElement.GetProperty("Keep").GetInt32());
        }
        finally
        {
            if (!first.HasExited) first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }

        // The lock goes with the process, even one that was killed: the next game starts.
        var next = ChildRun.Run(new[] { "--headless", "--scene", "Tiny", "--frames", "10", "--data-dir", _dir, "--pref", "Keep=9" });
        Assert.True(next.Code == 0, next.Err);
    }

    private static string ReadShared(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(fs).ReadToEnd();
    }
}
