/*
 * Plays two features through the whole game by script and judges them from the report each run
 * returns. A test writes its clicks and key presses as JSON steps, names the probes it wants, and
 * passes both through the local Run helper to one ScriptedRun, which is disposed with the test
 * object. Stored preferences, panel states and probe traces in the returned JSON are then compared
 * with what the steps should have caused.
 */
using System.Text.Json;
using static Marshfang.Tests.ScriptedRun;

namespace Marshfang.Tests;

/// <summary>
/// The access settings played through: the access page sets its preferences from clicks, and in the Playground the
/// rival's growl is captioned with the side it came from (and not at all with captions off).
/// </summary>
[Collection("Scripted runs")]
public sealed class AccessRunTests : IDisposable
{
    private readonly ScriptedRun _run = new("access");

    public void Dispose() => _run.Dispose();

    private JsonElement Run(string script, int frames, string[] extra, params string[] probes) =>
        _run.Run(null, frames, _run.Script(script), 60, probes, extra);

    [Fact]
    public void The_access_page_steps_its_settings_and_Esc_returns_to_the_settings()
    {
        // ColourBlind is clicked twice and the other settings once. Two clicks must leave 2, which
        // the label shows as "Green-blind", so the number and its text are checked together.
        var script = """
            {"steps":[{"at": 2.0, "click": "Canvas/Settings"},
                      {"real": 3.0, "click": "SettingsPanel/Panel/Access"},
                      {"real": 4.0, "click": "AccessPanel/Panel/Captions"},
                      {"real": 4.5, "click": "AccessPanel/Panel/ColourBlind"},
                      {"real": 5.0, "click": "AccessPanel/Panel/ColourBlind"},
                      {"real": 5.5, "click": "AccessPanel/Panel/HoldToRun"},
                      {"real": 6.0, "click": "AccessPanel/Panel/CameraShake"},
                      {"real": 6.5, "click": "AccessPanel/Panel/ReduceMotion"},
                      {"real": 7.0, "press": ["Cancel"]}]}
            """;
        var r = Run(script, 480, new[] { "--scene", "Menu" }, "SettingsPanel", "AccessPanel", "AccessPanel/Panel/ColourBlind/Label:Text.text");
        Assert.Equal(0, Pref(r, "Captions"));
        Assert.Equal(2, Pref(r, "ColourBlind"));
        Assert.Equal(1, Pref(r, "HoldToRun"));
        Assert.Equal(0, Pref(r, "CameraShake"));
        Assert.Equal(1, Pref(r, "ReduceMotion"));
        // HoldToSneak is not clicked, so it must have no stored value at all: opening or leaving
        // the page may not write settings the player left alone.
        Assert.Null(Pref(r, "HoldToSneak"));
        Assert.Equal("Green-blind", r.GetProperty("probes").GetProperty("AccessPanel/Panel/ColourBlind/Label:Text.text").GetProperty("final").GetString());
        Assert.False(Active(r, "AccessPanel"));
        Assert.True(Active(r, "SettingsPanel"));
    }

    [Fact]
    public void A_rival_that_comes_growling_is_captioned_with_its_side_and_not_with_captions_off()
    {
        // Run off to the left, towards the herd and the rival, and stand: it comes for the crocodile, growling.
        const string script = """
            {"steps":[{"at": 0.5, "axes":{"Vertical":0.7, "Horizontal":-0.7}}, {"at": 0.6, "press":["Run"]},
                      {"at": 5.0, "axes":{"Vertical":0, "Horizontal":0}}]}
            """;
        const string shown = "HealthCanvas/captions:Captions.shown", posted = "HealthCanvas/captions:Captions.posted";
        var on = Run(script, 900, new[] { "--scene", "Playground" }, shown, posted);
        // A trace entry with a null or empty value means nothing was on screen, so it is dropped
        // before the wording is checked.
        var lines = on.GetProperty("probes").GetProperty(shown).GetProperty("trace").EnumerateArray()
            .Select(e => e.GetProperty("value").GetString() ?? "").Where(s => s.Length > 0).ToList();
        // This also keeps the next check honest, since Assert.All passes on an empty list.
        Assert.Contains(lines, l => l.Contains("A rival crocodile growls", StringComparison.Ordinal));
        // Every line names a side, as the camera sees it.
        Assert.All(lines.SelectMany(l => l.Split(" | ")), l => Assert.Matches(@"^\[(left|right|ahead|behind|close)\] ", l));
        // Same script and length, with only the preference changed, so the silence can't come from
        // a rival that stayed away.
        var off = Run(script, 900, new[] { "--scene", "Playground", "--pref", "Captions=0" }, shown, posted);
        Assert.Equal(0, off.GetProperty("probes").GetProperty(posted).GetProperty("final").GetInt32());
        Assert.Equal("", off.GetProperty("probes").GetProperty(shown).GetProperty("final").GetString());
    }
}
