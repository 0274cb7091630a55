/*
 * Checks the per-mission records of best stars and shortest time, and the JSON file that keeps
 * them. Tests load from a temporary directory, record runs, save, and load again to see what
 * survived. Warnings from loading and saving are collected in one list, which must stay empty on
 * the good path and hold a single entry when a file is rejected.
 */
using System.Text.Json;
using Marshfang.Game.Data;

namespace Marshfang.Game.Tests.Data;

public sealed class MissionProgressTests : IDisposable
{
    /// <summary>
    /// CreateTempSubdirectory creates the directory at once, so Dispose can delete it without
    /// checking that it exists.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("marshfang-progress-").FullName;
    private readonly List<string> _warnings = new();

    private string FilePath => Path.Combine(_dir, MissionProgress.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private MissionProgress Load() => MissionProgress.Load(FilePath, _warnings.Add);

    [Fact]
    public void The_best_stars_and_the_shortest_time_are_kept_each_on_its_own_and_read_back_in_the_agreed_shape()
    {
        var p = Load();
        Assert.Empty(p.Missions);
        // mission, stars, time, changed
        (int, int, double, bool)[] runs =
        {
            (0, 2, 73.4, true),
            (0, 1, 90, false),      // worse in both: nothing changes
            (0, 3, 95, true),       // more stars, slower: the stars rise, the time stays
            (0, 1, 61.25, true),    // faster, fewer stars: the time falls, the stars stay
            (3, 1, 200, true),
            (3, 1, double.NaN, false), // an unmeasured run is not a record
        };
        // The order matters, since each expectation builds on the rows before it. Mission 0 goes
        // from (2, 73.4) to (3, 73.4) and then (3, 61.25). The NaN run has equal stars, so only
        // its time could count as a change, and it must not.
        foreach (var (mission, stars, time, changed) in runs) Assert.Equal(changed, p.Record(mission, stars, time));
        p.Save(_warnings.Add);

        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        // Reads the raw JSON to pin the member names and the mission number as a string key; a
        // round trip through Load alone would not notice a renamed member.
        var m0 = doc.RootElement.GetProperty("missions").GetProperty("0");
        Assert.Equal((3, 61.25), (m0.GetProperty("stars").GetInt32(), m0.GetProperty("best_time").GetDouble()));
        Assert.Equal(new MissionRecord(3, 61.25), Load().Of(0));
        Assert.Equal(new MissionRecord(1, 200), Load().Of(3));
        Assert.Null(Load().Of(1));
        Assert.Empty(_warnings);
        // Saving must leave one file only, with no temporary or set-aside copy next to it.
        Assert.Equal(new[] { MissionProgress.FileName }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("{\"missions\": {\"0\": {\"stars\": 2", "")]                         // cut short
    [InlineData("[1, 2]", "JSON object")]
    [InlineData("{\"missions\": [1]}", "\"missions\" is not an object")]
    [InlineData("{\"missions\": {\"first\": {\"stars\": 1, \"best_time\": 5}}}", "not a mission number")]
    [InlineData("{\"missions\": {\"2\": {\"stars\": 4, \"best_time\": 5}}}", "missions.2.stars")]
    [InlineData("{\"missions\": {\"2\": {\"stars\": 1.5, \"best_time\": 5}}}", "missions.2.stars")]
    [InlineData("{\"missions\": {\"2\": {\"stars\": 1, \"best_time\": -3}}}", "missions.2.best_time")]
    [InlineData("{\"missions\": {\"2\": {\"stars\": 1}}}", "missions.2.best_time")]
    public void A_bad_file_is_kept_aside_with_a_warning_and_the_records_start_afresh(string text, string reason)
    {
        File.WriteAllText(FilePath, text);
        var p = Load();
        Assert.Empty(p.Missions);
        var warning = Assert.Single(_warnings);
        Assert.Contains(FilePath, warning);
        Assert.Contains(reason, warning);
        var aside = Assert.Single(Directory.GetFiles(_dir, MissionProgress.FileName + ".corrupt-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        // The bad file is moved and not copied, so the next load would find no file instead of
        // warning again.
        Assert.False(File.Exists(FilePath));

        // The next finished mission writes a fresh file beside the one kept aside.
        p.Record(1, 2, 80);
        p.Save(_warnings.Add);
        Assert.Equal(new MissionRecord(2, 80), Load().Of(1));
        Assert.Equal(text, File.ReadAllText(aside));
    }

    /// <summary>
    /// Rounding to tenths has to carry into the minutes: 59.96 becomes 60.0 and reads "1:00.0",
    /// never "0:60.0". 754.2 is 12 * 60 + 34.2.
    /// </summary>
    [Theory]
    [InlineData(73.44, "1:13.4")]
    [InlineData(59.96, "1:00.0")]
    [InlineData(5, "0:05.0")]
    [InlineData(754.2, "12:34.2")]
    public void Times_read_as_minutes_and_seconds(double seconds, string text) => Assert.Equal(text, MissionProgress.FormatTime(seconds));
}
