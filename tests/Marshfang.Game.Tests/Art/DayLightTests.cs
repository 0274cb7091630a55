/*
 * Pins down the lighting that follows the hour of the day at three levels: the look DayLight.At
 * gives for an hour, the DayNightCycle that moves the hour on as a world is stepped, and a mission
 * that lights its scenery from its own Hour. The noon and night tests hold concrete values, while
 * the scene tests take what they expect from DayLight.At and compare it with the sun Light and the
 * render settings. A scene test must have its look and sun in place and the world stepped or
 * started before it reads either.
 */
using System.Numerics;
using Marshfang.Game.Hunt;
using Marshfang.Game.Missions;
using Marshfang.Platform.Content;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Art;

[Collection("Game")]
public class DayLightTests
{
    /// <summary>
    /// Brightness as one number, so that colours of different hue can be compared. The weights add
    /// up to 1, so a grey of 0.2 gives 0.2, which is the scale of the limits used below.
    /// </summary>
    private static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    [Fact]
    public void Noon_is_the_delta_s_own_look_with_the_sun_high()
    {
        var noon = DayLight.At(DayLight.Noon);
        Assert.Equal(new Color(0.24f, 0.45f, 0.8f), noon.SkyTop);
        Assert.Equal(new Color(0.84f, 0.8f, 0.68f), noon.FogColor);
        // Floats in a tuple compare exactly, so noon must land on its values without any rounding
        // left over from blending.
        Assert.Equal((1.3f, 0.72f, 1f, 0f), (noon.LightIntensity, noon.ShadowStrength, noon.FogFactor, noon.Stars));
        Assert.InRange(noon.Elevation, 55f, DayLight.SunHighest);
        Assert.False(noon.Moonlit);
    }

    [Theory]
    [InlineData(DayLight.Dawn)]
    [InlineData(DayLight.Dusk)]
    public void Dawn_and_dusk_have_a_low_warm_sun_and_long_shadows_in_a_darker_delta(float hour)
    {
        var look = DayLight.At(hour);
        var noon = DayLight.At(DayLight.Noon);
        Assert.False(look.Moonlit);
        Assert.InRange(look.Elevation, 3f, 15f);   // shadows five to twenty times as long as things are tall
        // A ratio rather than a plain comparison: with blue at 0.5, red has to be above 0.8.
        Assert.True(look.LightColor.R > look.LightColor.B * 1.6f, "a warm light");
        Assert.True(look.LightIntensity < noon.LightIntensity && Luma(look.AmbientSky) < Luma(noon.AmbientSky) && Luma(look.SkyTop) < Luma(noon.SkyTop));
        Assert.True(look.ShadowStrength >= 0.5f);
    }

    [Fact]
    public void Night_is_moonlit_dark_and_starry()
    {
        var night = DayLight.At(0f);
        Assert.True(night.Moonlit);
        Assert.Equal(1f, night.Stars);
        Assert.True(night.LightIntensity < 0.5f && Luma(night.AmbientSky) < 0.2f);
        Assert.True(night.LightColor.B > night.LightColor.R, "a cold light");
        Assert.InRange(night.Elevation, 30f, DayLight.MoonHighest);
    }

    [Fact]
    public void The_day_turns_without_jumps_and_the_light_always_comes_from_above()
    {
        var last = DayLight.At(0f);
        // 2400 steps of 0.01 hour run from 0 to 24, so the last step also compares the end of the
        // day with its beginning across midnight.
        for (int i = 1; i <= 2400; i++)
        {
            // Computed from the index rather than summed up, so rounding errors do not pile up
            // over the day.
            float h = i * 0.01f;
            var look = DayLight.At(h);
            // Direction is the way the light travels, so a light from above has a negative Y.
            Assert.True(look.Direction.Y < -0.03f, $"at {h} the light shines upwards");
            // The light's strength may change fast only where the moon and the sun hand over, and still not pop.
            Assert.True(MathF.Abs(look.LightIntensity - last.LightIntensity) < 0.05f, $"light jumps at {h}");
            Assert.True(MathF.Abs(Luma(look.SkyTop) - Luma(last.SkyTop)) < 0.02f, $"sky jumps at {h}");
            Assert.True(MathF.Abs(look.Stars - last.Stars) < 0.02f, $"stars jump at {h}");
            last = look;
        }
    }

    /// <summary>
    /// Wrapping takes off or adds whole days: 49.5 - 48 = 1.5 and -1 + 24 = 23. An hour of exactly
    /// 24 becomes 0, and a value that is not finite falls back to noon.
    /// </summary>
    [Theory]
    [InlineData(24f, 0f)]
    [InlineData(-1f, 23f)]
    [InlineData(49.5f, 1.5f)]
    [InlineData(float.NaN, DayLight.Noon)]
    [InlineData(float.PositiveInfinity, DayLight.Noon)]
    public void Any_hour_wraps_into_the_day(float hour, float wrapped) => Assert.Equal(wrapped, DayLight.Wrap(hour), 4);

    /// <summary>
    /// The density has to be worked out from the scene's own 0.005 each time, not from the last
    /// result. With a factor of 1.5, say, multiplying twice would give 0.01125 instead of 0.0075.
    /// </summary>
    [Fact]
    public void Setting_an_hour_again_does_not_thicken_the_fog()
    {
        using var w = GameWorld.Create();
        var look = w.Create("Look").AddComponent<SceneLook>();
        look.fog = true;
        look.fogDensity = 0.005f;
        var sun = w.Create("Sun").AddComponent<Light>();
        w.Step();
        DayLight.ApplyToScene(w.Engine, DayLight.Dusk);
        DayLight.ApplyToScene(w.Engine, DayLight.Dusk);
        var s = w.Engine.RenderWorld.Settings;
        var dusk = DayLight.At(DayLight.Dusk);
        Assert.Equal(0.005f * dusk.FogFactor, s.FogDensity, 6);
        Assert.Equal((dusk.SkyHorizon, dusk.LightColor, dusk.ShadowStrength), (s.SkyHorizon, sun.color, sun.shadowStrength));
        // The direction is allowed a small rounding error, whereas the colours and the shadow
        // strength above must match exactly.
        Assert.True(Vector3.Distance(dusk.Direction, sun.Direction) < 1e-4f);
    }
}

[Collection("Game")]
public class DayNightCycleTests
{
    /// <summary>
    /// Builds a world with a sun and a running cycle, at 0.1 seconds a frame. The preferences are
    /// written before the cycle is added, so it finds them whenever it reads them. The caller owns
    /// the world and must dispose of it.
    /// </summary>
    private static (HeadlessWorld World, DayNightCycle Cycle, Light Sun) Day(float hour, params (string, int)[] prefs)
    {
        var w = GameWorld.Create(frameTime: 0.1f);
        foreach (var (k, v) in prefs) w.Engine.Prefs.SetInt(k, v);
        var sun = w.Create("Sun").AddComponent<Light>();
        var o = w.Create("DayNight");
        var cycle = o.AddComponent<DayNightCycle>();
        cycle.Hour = hour;
        w.Step();
        return (w, cycle, sun);
    }

    /// <summary>
    /// The hours expected are seconds * 24 / (minutes a day * 60): for 48 minutes, 60 * 24 / 2880 =
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(-1, 60f, 1f)]          // no preference: 24 minutes a day, so a minute is an hour
    [InlineData(48, 60f, 0.5f)]
    [InlineData(0, 30f, 12f)]          // below the shortest day: one minute a day
    [InlineData(100000, 60f, 1f / 60f)] // above the longest: a day lasts a day
    public void A_day_lasts_the_preference_in_minutes_of_game_time(int dayLength, float seconds, float hours)
    {
        // A negative length is only this test's sign for leaving the preference unset; it is never
        // written.
        var prefs = dayLength < 0 ? Array.Empty<(string, int)>() : new[] { (DayNightCycle.DayLengthKey, dayLength) };
        var (w, cycle, sun) = Day(6f, prefs);
        using var _ = w;
        // Read back instead of assuming 6, because the step inside Day has already run the clock.
        // The longest case adds 12 hours and ends near 18, so the difference never crosses
        // midnight.
        float start = cycle.Hour;
        w.StepSeconds(seconds);
        Assert.InRange(cycle.Hour - start, hours - 0.02f, hours + 0.02f);
        Assert.True(Vector3.Distance(DayLight.At(cycle.Hour).Direction, sun.Direction) < 1e-3f);
    }

    [Fact]
    public void Stopped_time_stops_the_day_and_the_hour_is_kept_for_the_next_visit()
    {
        var (w, cycle, _) = Day(20.25f);
        using (w)
        {
            // Set again because the step inside Day ran with time moving.
            cycle.Hour = 20.25f;
            w.Engine.Time.TimeScale = 0f;
            w.StepSeconds(5f);
            Assert.Equal(20.25f, cycle.Hour, 3);
            Assert.True(cycle.IsNight == DayLight.At(20.25f).Moonlit);
            w.Engine.Scenes.LoadScene("Tiny");
            w.Step(2);
            // The hour is stored as whole minutes, 20 * 60 + 15 = 1215, and a quarter of an hour
            // survives that without loss.
            Assert.Equal(20 * 60 + 15, w.Engine.Prefs.GetInt(DayNightCycle.DayHourKey));
            // The night's stars must not stay behind in the scene that follows.
            Assert.Equal(0f, w.Engine.RenderWorld.Settings.Stars);
            var again = w.Create("DayNight").AddComponent<DayNightCycle>();
            // Read without a step in between, so the cycle must take up the stored hour as soon as
            // it is added.
            Assert.Equal(20.25f, again.Hour, 3);
        }
    }
}

[Collection("Game")]
public class MissionHourTests
{
    [Fact]
    public void Every_mission_gives_its_hour_and_Fox_Wood_plays_at_dusk()
    {
        var hours = new Dictionary<string, float>();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "missions"), "Mission*.json"))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            var m = doc.RootElement.GetProperty("object");
            // The key is the name inside the file, so two missions sharing a name would collapse
            // into one and fail the count below. The hour is read from the first component, and a
            // file without it throws here.
            hours[m.GetProperty("name").GetString()!] = m.GetProperty("components")[0].GetProperty("fields").GetProperty("Hour").GetSingle();
        }
        Assert.Equal(8, hours.Count);
        Assert.Equal(DayLight.Dusk, hours["Mission4"]);
        Assert.All(hours.Values, h => Assert.InRange(h, 0f, 24f));
    }

    [Fact]
    public void A_mission_sets_the_scenery_s_light_from_its_hour_when_it_starts()
    {
        using var level = Missions.LevelWorld.Create(0, configure: s =>
        {
            var mission = s.FindPath("Missions/Mission0")!.GetComponent<Activity>()!;
            mission.Hour = DayLight.Dusk;
        });
        // Registered before Started, so the mission finds this look and sun when it lights the
        // scenery.
        level.Engine.Scenes.Register(Missions.LevelWorld.SceneryScene, s =>
        {
            new GameObject("Look", s).AddComponent<SceneLook>().fogDensity = 0.004f;
            new GameObject("Sun", s).AddComponent<Light>();
        });
        level.Started();
        var sun = DayLight.SunOf(level.Engine)!;
        var dusk = DayLight.At(DayLight.Dusk);
        Assert.Equal((dusk.LightIntensity, dusk.LightColor), (sun.intensity, sun.color));
        Assert.Equal(0.004f * dusk.FogFactor, level.Engine.RenderWorld.Settings.FogDensity, 6);
        Assert.Equal(SenseLight.Dusk, Senses.Of(level.Engine).Light);   // the prey see less in the dusk too
    }
}
