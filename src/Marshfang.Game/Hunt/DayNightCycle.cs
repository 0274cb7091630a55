using Marshfang.Platform.Content;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Hunt;

/// <summary>
/// Turns the day: <see cref="Hour"/> (0 to 24) advances so that a whole day lasts the preference "DayLength"
/// (minutes of game time, 24 unless set), and every frame the scene's sun, sky, fog and shadows are set from it
/// through <see cref="DayLight"/>. With <see cref="remember"/> the hour is kept in the preference "DayHour" (minutes
/// after midnight) when the scene goes and every half minute of play, and taken up again the next time.
/// </summary>
public sealed class DayNightCycle : Component
{
    public const string DayLengthKey = "DayLength";
    public const string DayHourKey = "DayHour";

    /// <summary>Length of a day when no preference says otherwise, minutes of game time.</summary>
    public const int DefaultDayLength = 24;

    /// <summary>Shortest and longest day the preference may give, minutes.</summary>
    public const int ShortestDay = 1, LongestDay = 1440;

    /// <summary>The hour of the day, 0 (midnight) up to 24.</summary>
    [Range(0, 24)] public float Hour = 8f;

    /// <summary>Keep the hour across visits (in the preferences).</summary>
    public bool remember = true;

    private Light? _sun;
    private SceneLook? _look;
    private Senses? _senses;
    private float _sinceKept;

    /// <summary>Minutes of game time a whole day lasts: the preference, held within 1 to 1440.</summary>
    public float DayLengthMinutes => Math.Clamp(Engine.Prefs.GetInt(DayLengthKey, DefaultDayLength), ShortestDay, LongestDay);

    /// <summary>True from dusk to dawn: the sun is down and the moon gives the light.</summary>
    public bool IsNight => DayLight.SunElevation(Hour) < DayLight.MoonTakesOver;

    /// <summary>The cycle of the running scenes, if one turns.</summary>
    public static DayNightCycle? Current(Engine engine) => engine.Scenes.FindComponent<DayNightCycle>();

    protected override void Awake()
    {
        if (remember && Engine.Prefs.HasKey(DayHourKey))
            Hour = DayLight.Wrap(Math.Clamp(Engine.Prefs.GetInt(DayHourKey), 0, 24 * 60 - 1) / 60f);
        Hour = DayLight.Wrap(Hour);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt > 0f) Hour = DayLight.Wrap(Hour + dt * 24f / (DayLengthMinutes * 60f));
        ApplyNow();
        _sinceKept += Time.UnscaledDeltaTime;
        if (remember && _sinceKept >= 30f) Keep();
    }

    /// <summary>Sets the scene's look to the current hour (the scenery's sun and look are found once they have arrived).</summary>
    public void ApplyNow()
    {
        if (_sun == null || _sun.IsDestroyed) _sun = DayLight.SunOf(Engine);
        if (_sun == null) return;
        if (_look == null || _look.IsDestroyed) _look = Engine.Scenes.FindComponent<SceneLook>();
        var settings = Engine.RenderWorld.Settings;
        DayLight.Apply(Hour, settings, _sun, _look != null ? _look.fogDensity : settings.FogDensity);
        (_senses ??= Senses.Of(Engine)).Light = Senses.LightAt(Hour);
    }

    /// <summary>Jumps to <paramref name="hour"/> (for level events and scripts).</summary>
    public void SetHour([Range(0, 24)] float hour)
    {
        Hour = DayLight.Wrap(hour);
        ApplyNow();
    }

    protected override void OnDestroy()
    {
        if (remember) Keep();
        // The next scene starts from its own look: no stars carried over into a title screen.
        Engine.RenderWorld.Settings.Stars = 0f;
    }

    private void Keep()
    {
        _sinceKept = 0f;
        Engine.Prefs.SetInt(DayHourKey, Math.Clamp((int)(Hour * 60f), 0, 24 * 60 - 1));
    }
}
