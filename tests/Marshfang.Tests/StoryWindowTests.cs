using System.Diagnostics;
using System.Text.Json;

namespace Marshfang.Tests;

/// <summary>The story's screen pieces in a real window: the dialogue box on screen with its line, the skip button usable.</summary>
[Collection("Scripted runs")]
public class StoryWindowTests
{
    private static JsonElement[] Trace(JsonElement probes, string path)
    {
        var p = probes.GetProperty(path);
        Assert.False(p.TryGetProperty("error", out var e), $"{path}: {e}");
        return p.GetProperty("trace").EnumerateArray().Select(t => t.GetProperty("value").Clone()).ToArray();
    }

    private static JsonElement Run(string script, int frames, params string[] probes)
    {
        var dir = Path.Combine(Path.GetTempPath(), "marshfang-story-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var report = Path.Combine(dir, "report.json");
            var psi = new ProcessStartInfo("dotnet")
            {
                ArgumentList = { Path.Combine(AppContext.BaseDirectory, "marshfang.dll"), "--scene", "Playground", "--frames", frames.ToString(),
                    "--script", Path.Combine(AppContext.BaseDirectory, "Fixtures", "story", script + ".json"),
                    "--trace-every", "1", "--report", report, "--data-dir", dir },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var p in probes) { psi.ArgumentList.Add("--probe"); psi.ArgumentList.Add(p); }
            using var proc = Process.Start(psi)!;
            string err = proc.StandardError.ReadToEnd();
            proc.WaitForExit(120_000);
            Assert.True(proc.ExitCode == 0, err);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            return doc.RootElement.GetProperty("probes").Clone();
        }
        finally { Directory.Delete(dir, true); }
    }

    [WindowFact]
    public void The_dialogue_box_opens_on_screen_with_the_speaker_and_the_typed_line()
    {
        const string box = "Story/StoryCanvas/DialogueBox:Button";
        var probes = Run("window-talk", 90, box + ".EffectiveAlpha", box + ".Rect.Y", box + ".Rect.Width", box + ".Rect.Height",
            "Story/StoryCanvas/DialogueBox/Line:Text.text",
            "Story/StoryCanvas/DialogueBox/Name:Text.text");
        var alpha = Trace(probes, box + ".EffectiveAlpha").Select(v => v.GetSingle()).ToArray();
        var text = Trace(probes, "Story/StoryCanvas/DialogueBox/Line:Text.text").Select(v => v.GetString()!).ToArray();
        Assert.Equal(0f, alpha[0]);
        int open = Array.FindIndex(alpha, a => a >= 0.999f);
        Assert.True(open > 0, "the box never opened fully");
        Assert.StartsWith("Ho there", text[^1]);
        Assert.Equal("Old Tobin", Trace(probes, "Story/StoryCanvas/DialogueBox/Name:Text.text")[^1].GetString());
        // Laid out inside the window, across its lower part.
        float y = Trace(probes, box + ".Rect.Y")[^1].GetSingle();
        float w = Trace(probes, box + ".Rect.Width")[^1].GetSingle();
        float h = Trace(probes, box + ".Rect.Height")[^1].GetSingle();
        Assert.True(w > 400 && h > 80, $"{w} x {h}");
        Assert.InRange(y, 300f, 720f - h + 1f);
    }

    [WindowFact]
    public void The_cutscenes_skip_button_shows_and_takes_clicks_while_the_rest_of_the_HUD_is_faded()
    {
        const string skip = "Canvas/HUD/skipButton:Button";
        var probes = Run("window-cutscene", 90, skip + ".IsInteractable", skip + ".EffectiveAlpha", "Canvas/HUD/pause:Button.IsInteractable");
        var usable = Trace(probes, skip + ".IsInteractable").Select(v => v.GetBoolean()).ToArray();
        var alpha = Trace(probes, skip + ".EffectiveAlpha").Select(v => v.GetSingle()).ToArray();
        var pause = Trace(probes, "Canvas/HUD/pause:Button.IsInteractable").Select(v => v.GetBoolean()).ToArray();
        Assert.False(usable[0]);
        Assert.True(usable[^1]);
        Assert.Equal(1f, alpha[^1]);
        Assert.False(pause[^1]);
    }
}
