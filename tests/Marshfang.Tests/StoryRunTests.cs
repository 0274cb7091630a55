using System.Text.Json;
using static Marshfang.Tests.ScriptedRun;

namespace Marshfang.Tests;

/// <summary>Scripted Playground runs that start each story example with a script call and watch camera, control and text.</summary>
[Collection("Scripted runs")]
public sealed class StoryRunTests : IDisposable
{
    private const string LiveCamera = "Main Camera:CameraBrain.ActiveVirtualCamera.Name";
    private const string Control = "Player:ControllerInputManager.CanControl";
    private const string Line = "Story/StoryCanvas/DialogueBox/Line:Text.text";
    private readonly ScriptedRun _run = new("story");

    public void Dispose() => _run.Dispose();

    /// <summary>Per-frame values of each probe (frame 1 first).</summary>
    private Dictionary<string, JsonElement[]> Run(string script, int frames, params string[] probes)
    {
        var r = _run.Run("Playground", frames, Fixture("story", script), 1, probes, report: script + ".json");
        return probes.ToDictionary(p => p, p => Values(r, p));
    }

    private static string Str(JsonElement e) => e.ValueKind == JsonValueKind.String ? e.GetString()! : e.ToString();

    /// <summary>Frame index (0-based, frame 1 first) of the first and last sample where the condition holds.</summary>
    private static (int First, int Last) Span<T>(IReadOnlyList<T> values, Func<T, bool> holds)
    {
        int first = -1, last = -1;
        for (int i = 0; i < values.Count; i++)
            if (holds(values[i])) { if (first < 0) first = i; last = i; }
        return (first, last);
    }

    [Theory]
    [InlineData("PondLookout", "Main Camera:CameraBrain.ActiveVirtualCamera.Name", "Camera")]
    [InlineData("GuideStone", "PathManager:PathManager.canFindPath", "False")]
    [InlineData("FishermanGreeting", "DialogueManager:DialogueManager.isDialoging", "True")]
    [InlineData("HerdRise", "TimelineManager:TimelineManager.IsTimelinePlaying", "True")]
    public void Walking_into_an_examples_trigger_starts_it(string trigger, string probe, string expected)
    {
        var r = Run("trigger-" + trigger, 60, probe);
        Assert.Equal(expected, Str(r[probe][^1]), ignoreCase: true);
    }

    [Fact]
    public void The_pond_focus_shows_its_camera_without_control_for_its_shot_and_gives_both_back()
    {
        var r = Run("focus", 420, LiveCamera, Control);
        var cams = r[LiveCamera].Select(Str).ToArray();
        var control = r[Control].Select(e => e.GetBoolean()).ToArray();
        Assert.Equal("Orbit", cams[30]);
        var shot = Span(cams, c => c == "Camera");
        var off = Span(control, c => !c);
        Assert.InRange(shot.First, 59, 62); // called at 1 s
        Assert.InRange(off.First, 59, 61);
        // Three seconds held plus the tenth before the return blend.
        Assert.InRange((off.Last - off.First + 1) / 60f, 3.05f, 3.15f);
        Assert.InRange(shot.Last - off.Last, -1, 1);
        Assert.All(control[(off.Last + 1)..], c => Assert.True(c));
        Assert.All(cams[(shot.Last + 1)..], c => Assert.Equal("Orbit", c));
    }

    [Fact]
    public void The_guide_path_reaches_the_herd_ignores_a_second_call_while_it_shows_and_leaves_control_alone()
    {
        var r = Run("path", 480, "PathManager:PathManager.canFindPath", "PathManager:PathManager.corners.Count", "PathLine", Control);
        var can = r["PathManager:PathManager.canFindPath"].Select(e => e.GetBoolean()).ToArray();
        var blocked = Span(can, c => !c);
        Assert.InRange(blocked.First, 59, 61);
        // Shown for 4 s, faded from 0.85 in steps of 0.05 every 0.05 s: the second call at 2 s changed nothing.
        Assert.InRange((blocked.Last - blocked.First + 1) / 60f, 4.85f, 4.95f);
        Assert.True(r["PathManager:PathManager.corners.Count"][^1].GetInt32() >= 2);
        Assert.True(r["PathLine"][^1].GetProperty("active").GetBoolean());
        Assert.True(r[Control].All(e => e.GetBoolean()));
    }

    [Fact]
    public void The_fisherman_types_his_lines_a_key_moves_on_mid_line_and_the_end_restores_camera_and_control()
    {
        var r = Run("dialogue", 400, LiveCamera, Control, Line, "DialogueManager:DialogueManager.isDialoging");
        var text = r[Line].Select(Str).ToArray();
        var open = r["DialogueManager:DialogueManager.isDialoging"].Select(e => e.GetBoolean()).ToArray();
        var cams = r[LiveCamera].Select(Str).ToArray();
        var control = r[Control].Select(e => e.GetBoolean()).ToArray();
        var talk = Span(open, o => o);
        Assert.InRange(talk.First, 59, 61);
        // One character a frame.
        Assert.Equal(text[talk.First].Length + 10, text[talk.First + 10].Length);
        // Enter at 1.5 s: the first line stops half-typed, the second starts from an empty box.
        var first = text[85];
        Assert.StartsWith("Ho there", first);
        Assert.True(first.Length < 70, first);
        Assert.StartsWith("If", text[91]);
        Assert.EndsWith("north-west.", text[230]);
        Assert.InRange(talk.Last, 238, 241); // closed by the press at 4 s
        Assert.All(control[talk.First..(talk.Last + 1)], c => Assert.False(c));
        Assert.All(cams[(talk.First + 1)..(talk.Last + 1)], c => Assert.Equal("Camera", c));
        Assert.True(control[^1]);
        Assert.Equal("Orbit", cams[^1]);
    }

    [Fact]
    public void The_herd_cutscene_flies_its_camera_without_control_and_a_skip_ends_it_after_its_last_tenth()
    {
        var r = Run("cutscene", 420, LiveCamera, Control, "Story/HerdCutscene/Director:PlayableDirector.time",
            "Canvas/HUD/skipButton", "Wildlife/Crocodiles/Rival:AIController.target.GameObject.Name");
        var cams = r[LiveCamera].Select(Str).ToArray();
        var control = r[Control].Select(e => e.GetBoolean()).ToArray();
        var time = r["Story/HerdCutscene/Director:PlayableDirector.time"].Select(e => e.GetDouble()).ToArray();
        var skip = r["Canvas/HUD/skipButton"].Select(e => e.GetProperty("active").GetBoolean()).ToArray();
        var off = Span(control, c => !c);
        Assert.InRange(off.First, 59, 61);
        Assert.Equal(Span(cams, c => c == "FlyCam"), off);
        Assert.Equal(off, Span(skip, s => s));
        // Esc at 4 s jumps to 9.9 s; the last tenth still plays (the skip frame's own step included, six steps of
        // 1/60 s) and the cutscene ends on the sixth.
        int skipFrame = Array.FindIndex(time, t => t > 9.8);
        Assert.InRange(skipFrame, 238, 241);
        Assert.InRange(time[skipFrame], 9.9, 9.92);
        Assert.Equal(skipFrame + 5, off.Last + 1);
        Assert.True(control[off.Last + 1]);
        Assert.Equal("Orbit", cams[off.Last + 1]);
        Assert.Equal("RivalSpot", Str(r["Wildlife/Crocodiles/Rival:AIController.target.GameObject.Name"][off.Last]));
    }
}
