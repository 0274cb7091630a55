/*
 * Runs the game against edited copies of its content folder and checks the texts that end up on
 * screen. Content builds such a copy in the run's folder, the copy's path goes to the game through
 * --content, and the tests read Text.text probes from the report with Final or Trace. A test that
 * needs input adds a small script of timed steps, and --pref sets the language or the mission. The
 * last test passes no --content and so reads the built-in strings.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using static Marshfang.Tests.ScriptedRun;

namespace Marshfang.Tests;

/// <summary>The texts a player reads come from the content's strings file: a copy given with --content changes them, a translation falls back to English.</summary>
[Collection("Scripted runs")]
public sealed class TextsRunTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so tests do not share a ScriptedRun, and Dispose
    /// ends the one its test used.
    /// </summary>
    private readonly ScriptedRun _run = new("texts");

    public void Dispose() => _run.Dispose();

    /// <summary>A copy of the built-in content whose en.json has <paramref name="changes"/>, and an optional fr.json.</summary>
    private string Content(Dictionary<string, string> changes, string? french = null)
    {
        // The random part keeps copies apart, so File.Copy, which throws when the target exists,
        // always writes into a fresh folder.
        var root = Path.Combine(_run.Dir, "content-" + Guid.NewGuid().ToString("N"));
        var from = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(root, Path.GetRelativePath(from, f));
            // File.Copy does not create folders; this call does nothing when the folder is already
            // there.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        var en = Path.Combine(root, "strings", "en.json");
        var texts = JsonNode.Parse(File.ReadAllText(en))!.AsObject();
        // Setting by key replaces an existing text or adds a new one; keys not named in the
        // changes keep their English text.
        foreach (var (k, v) in changes) texts[k] = v;
        File.WriteAllText(en, texts.ToJsonString());
        if (french != null) File.WriteAllText(Path.Combine(root, "strings", "fr.json"), french);
        return root;
    }

    private static List<string> Log(JsonElement r) => r.GetProperty("log").EnumerateArray().Select(l => l.GetProperty("text").GetString()!).ToList();

    [Fact]
    public void A_changed_strings_file_changes_the_menu_the_hud_and_the_instruction()
    {
        var content = Content(new()
        {
            ["Menu:Canvas/play/Label"] = "Hunt!",
            ["hud.paused"] = "RESTING",
            ["mission3.name"] = "Lily Isles",
            ["mission0.instruction"] = "Mud. {Sneak} to sneak.",
        });
        var menu = _run.Run("Menu", 30, null, null, new[] { "Canvas/play/Label:Text.text" }, new[] { "--content", content });
        Assert.Equal("Hunt!", Final(menu, "Canvas/play/Label:Text.text").GetString());

        var cards = _run.Run("LevelSelection", 30, null, null, new[] { "Canvas/Levels/Level3/Name:Text.text" }, new[] { "--content", content });
        Assert.Equal("Lily Isles", Final(cards, "Canvas/Levels/Level3/Name:Text.text").GetString());

        const string inst = "Canvas/instpanel/insttext:Text.text", paused = "Canvas/pausePanel/Card/Title:Text.text";
        // Activity=0 makes mission0.instruction the text on show. The expected "Mud. C to sneak."
        // also proves that {Sneak} is replaced by the name of its key.
        var level = _run.Run("GamePlay", 90, null, null, new[] { inst, paused }, new[] { "--content", content, "--pref", "Activity=0" });
        Assert.StartsWith("Mud. C to sneak.", Final(level, inst).GetString());
        Assert.Equal("RESTING", Final(level, paused).GetString());
        Assert.DoesNotContain(Log(level), l => l.StartsWith("strings:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_translation_shows_its_own_texts_and_English_for_a_missing_key_with_one_warning_naming_it()
    {
        // The English copy stays unchanged and the French file lacks the den label, so that label
        // has to come from en.json.
        var content = Content(new(), """{"Menu:Canvas/play/Label": "Jouer", "Menu:Canvas/Quit/Label": "Quitter"}""");
        const string play = "Canvas/play/Label:Text.text", den = "Canvas/den/Label:Text.text";
        var r = _run.Run("Menu", 30, null, null, new[] { play, den }, new[] { "--content", content, "--pref", "Language=fr" });
        Assert.Equal("Jouer", Final(r, play).GetString());
        Assert.Equal("The Den", Final(r, den).GetString());
        // Filtering by the quoted key lets warnings about other missing keys pass; only a repeat
        // for this key fails the test.
        var warned = Log(r).Where(l => l.Contains("'Menu:Canvas/den/Label'", StringComparison.Ordinal)).ToList();
        Assert.Single(warned);
        Assert.Contains("strings/fr.json", warned[0]);
    }

    [Fact]
    public void A_dialogue_line_reads_the_key_of_its_conversation_and_number_and_the_content_words_without_one()
    {
        // Line numbers count from 0: .1 is the line shown after Submit, while the opening "Ho
        // there" line keeps the words of the content.
        var content = Content(new() { ["dialogue.Story/FishermanTalk.1"] = "Sheep, north-west. {Confirm} for more." });
        const string line = "Story/StoryCanvas/DialogueBox/Line:Text.text";
        var script = """
            {"steps":[{"at": 0.5, "call": {"target": "Story/FishermanTalk", "component": "DialogueTrigger", "method": "TriggerDialogue"}},
                      {"real": 5.0, "press": ["Submit"]}]}
            """;
        // The trace is sampled every 30 frames and the asserts compare whole strings, so each line
        // must be fully typed and still showing at a sample.
        var r = _run.Run("Playground", 600, _run.Script(script), 30, new[] { line }, new[] { "--content", content });
        var shown = Trace(r, line).Select(e => e.Value.GetString()).ToList();
        Assert.Contains("Ho there, crocodile! Keep your teeth to yourself, the fish are mine today.", shown);
        Assert.Contains("Sheep, north-west. Enter for more.", shown);
    }

    [Fact]
    public void A_missions_own_instruction_reads_the_key_of_its_event_and_names_the_pads_buttons_after_pad_use()
    {
        // First Bite's second line is wired in the mission's content (the warren's camera shot ends); its key names Sneak.
        const string inst = "Canvas/instpanel/insttext:Text.text";
        // Any pad press will do to switch the names: LS is pressed, yet the text must name LB, the
        // button for Sneak.
        var script = """{"steps":[{"real": 1.0, "pad": {"press": ["LS"]}}]}""";
        var r = _run.Run("GamePlay", 300, _run.Script(script), null, new[] { inst }, new[] { "--pref", "Activity=0" });
        Assert.EndsWith("sneak (LB) through the reeds and water.", Final(r, inst).GetString());
    }
}
