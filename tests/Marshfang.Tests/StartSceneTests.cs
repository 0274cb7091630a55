using System.Text.Json;

namespace Marshfang.Tests;

[Collection("Scripted runs")]
public sealed class StartSceneTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marshfang-start-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void The_start_scene_plays_twenty_seconds_without_a_warning()
    {
        var report = Path.Combine(_dir, "r.json");
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        int code;
        try { code = Program.Main(new[] { "--headless", "--frames", "1200", "--data-dir", Path.Combine(_dir, "data"), "--report", report }); }
        finally { Console.SetError(old); }
        Assert.True(code == 0, err.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var complaints = doc.RootElement.GetProperty("log").EnumerateArray()
            .Where(e => e.GetProperty("level").GetString() != "info")
            .Select(e => e.GetProperty("text").GetString())
            .ToList();
        Assert.Empty(complaints);
    }
}
