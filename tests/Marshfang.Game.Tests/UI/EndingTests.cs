/*
 * Checks when finishing the last mission leads to the ending, and how the ending hands over to the
 * menu. The first two tests complete a mission in a LevelWorld, call next or gotomenu and read the
 * scene name of the load that starts. The other two load the Ending scene through Screens and step
 * time through it. Both halves meet in the preference under Ending.SeenKey: loading the scene sets
 * it to 1, and a stored 1 sends later completions the usual way.
 */
using Marshfang.Game.UI;

namespace Marshfang.Game.Tests.UI;

[Collection("Game")]
public class EndingTests
{
    [Theory]
    [InlineData(0, "next", "Ending")]
    [InlineData(0, "menu", "Ending")]
    [InlineData(1, "next", "GamePlay")]    // seen before: a random earlier mission, as ever
    [InlineData(1, "menu", "Menu")]
    public void The_last_mission_s_first_completion_leaves_through_the_ending(int seen, string button, string scene)
    {
        using var level = Missions.LevelWorld.Create(7, new[] { 0, 1, 2, 3, 4, 5, 6, 7 }).Started();
        level.Engine.Prefs.SetInt(Ending.SeenKey, seen);
        // Mission 7 is open but not finished, so the completion itself has to raise the value to
        // 8.
        level.Engine.Prefs.SetInt("UnlockLevel", 7);
        level.Manager.CurrentActivityComplete();
        Assert.Equal(8, level.Engine.Prefs.GetInt("UnlockLevel"));   // every card of the level selection open
        if (button == "next") level.UI.next(); else level.UI.gotomenu();
        Assert.Equal(scene, level.UI.operation!.SceneName);
    }

    [Fact]
    public void An_earlier_mission_s_completion_does_not_end_the_game()
    {
        using var level = Missions.LevelWorld.Create(6, new[] { 0, 1, 2, 3, 4, 5, 6, 7 }).Started();
        level.Manager.CurrentActivityComplete();
        // This test stores no seen mark, so the refusal has to come from which mission was
        // finished.
        Assert.False(Ending.IsDue(level.Engine, 7));
        level.UI.next();
        Assert.Equal("GamePlay", level.UI.operation!.SceneName);
    }

    [Fact]
    public void The_ending_rolls_the_credits_then_goes_to_the_menu_and_is_marked_seen()
    {
        using var s = new Screens().Load("Ending");
        Assert.Equal(1, s.Engine.Prefs.GetInt(Ending.SeenKey));
        Assert.NotNull(s.Find("Canvas/Credits"));
        var ending = s.Find("Ending").GetComponent<Ending>()!;
        s.Press("Submit");                 // too early to skip
        Assert.Equal("Ending", s.Scene);
        s.World.StepSeconds(ending.seconds - 1f);
        Assert.Equal("Ending", s.Scene);
        Assert.True(s.WaitForScene("Menu", 240));
    }

    [Fact]
    public void A_press_after_the_first_seconds_skips_to_the_menu()
    {
        using var s = new Screens().Load("Ending");
        // Three seconds is past the opening stretch in which Submit is ignored; the press straight
        // after the load in the test above did nothing.
        s.World.StepSeconds(3f);
        s.Press("Submit");
        Assert.True(s.WaitForScene("Menu", 120));
    }
}
