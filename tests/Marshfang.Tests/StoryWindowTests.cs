/*
 * Plays two scripted runs of the Playground in a child process with a real window and checks the
 * report each leaves behind. A test names its probes, Run has them traced on every frame, and
 * Values picks one probe's samples out of the report, so index 0 is the state at the start and the
 * last index the state when the run ends.
 */
using System.Text.Json;
using static Marshfang.Tests.ScriptedRun;

namespace Marshfang.Tests;

/// <summary>The story's screen pieces in a real window: the dialogue box on screen with its line, the skip button usable.</summary>
[Collection("Scripted runs")]
public class StoryWindowTests
{
    private static JsonElement Run(string script, int frames, params string[] probes)
    {
        // The report is read before the using disposes the run and deletes its folder, so tests
        // work on values already in memory.
        using var run = new WindowRun("story-window");
        return run.Run(new[] { "--scene", "Playground", "--frames", frames.ToString(), "--script", ScriptedRun.Fixture("story", script),
            "--trace-every", "1" }.Concat(probes.SelectMany(p => new[] { "--probe", p })), timeoutMs: 120_000);
    }

    [WindowFact]
    public void The_dialogue_box_opens_on_screen_with_the_speaker_and_the_typed_line()
    {
        const string box = "Story/StoryCanvas/DialogueBox:Button";
        var r = Run("window-talk", 90, box + ".EffectiveAlpha", box + ".Rect.Y", box + ".Rect.Width", box + ".Rect.Height",
            "Story/StoryCanvas/DialogueBox/Line:Text.text",
            "Story/StoryCanvas/DialogueBox/Name:Text.text");
        var alpha = Values(r, box + ".EffectiveAlpha").Select(v => v.GetSingle()).ToArray();
        var text = Values(r, "Story/StoryCanvas/DialogueBox/Line:Text.text").Select(v => v.GetString()!).ToArray();
        Assert.Equal(0f, alpha[0]);
        // FindIndex gives -1 when no sample reaches 0.999, which the next check turns into a
        // failure.
        int open = Array.FindIndex(alpha, a => a >= 0.999f);
        Assert.True(open > 0, "the box never opened fully");
        Assert.StartsWith("Ho there", text[^1]);
        Assert.Equal("Old Tobin", Values(r, "Story/StoryCanvas/DialogueBox/Name:Text.text")[^1].GetString());
        // Laid out inside the window, across its lower part.
        float y = Values(r, box + ".Rect.Y")[^1].GetSingle();
        float w = Values(r, box + ".Rect.Width")[^1].GetSingle();
        float h = Values(r, box + ".Rect.Height")[^1].GetSingle();
        Assert.True(w > 400 && h > 80, $"{w} x {h}");
        // The bottom edge may pass 720 by at most one: a box 200 high must start between 300 and
        // 521.
        Assert.InRange(y, 300f, 720f - h + 1f);
    }

    [WindowFact]
    public void The_cutscenes_skip_button_shows_and_takes_clicks_while_the_rest_of_the_HUD_is_faded()
    {
        const string skip = "Canvas/HUD/skipButton:Button";
        var r = Run("window-cutscene", 90, skip + ".IsInteractable", skip + ".EffectiveAlpha", "Canvas/HUD/pause:Button.IsInteractable");
        var usable = Values(r, skip + ".IsInteractable").Select(v => v.GetBoolean()).ToArray();
        var alpha = Values(r, skip + ".EffectiveAlpha").Select(v => v.GetSingle()).ToArray();
        // The pause button is the sample for the rest of the HUD, compared at the same last frame
        // as the skip button.
        var pause = Values(r, "Canvas/HUD/pause:Button.IsInteractable").Select(v => v.GetBoolean()).ToArray();
        Assert.False(usable[0]);
        Assert.True(usable[^1]);
        Assert.Equal(1f, alpha[^1]);
        Assert.False(pause[^1]);
    }
}
