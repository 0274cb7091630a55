using System.Globalization;
using Marshfang.Game.Data;
using Marshfang.Game.Kit;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Missions;

/// <summary>What a mission's extra star asks for.</summary>
public enum StarGoalKind
{
    /// <summary>Finish with at least <see cref="StarGoal.Value"/> health.</summary>
    Health,
    /// <summary>Finish within <see cref="StarGoal.Value"/> seconds of game time from the mission's start.</summary>
    Time,
    /// <summary>Finish without a watcher ever giving the alarm (the mission's <see cref="Activity.Spotted"/>).</summary>
    Unseen,
}

/// <summary>One of a mission's two extra stars (besides finishing it): named on its instruction and its reward panel.</summary>
public sealed class StarGoal
{
    public StarGoalKind Kind;
    public float Value;

    /// <summary>How the instruction and the reward panel name it, from the strings file: "health 50+", "under 2:30", "never seen".</summary>
    public string Describe(Engine engine) => Kind switch
    {
        StarGoalKind.Health => Strings.Format(engine, "goal.health", Value.ToString("0", CultureInfo.InvariantCulture)),
        StarGoalKind.Time => Strings.Format(engine, "goal.time", Clock(Value)),
        _ => Strings.Get(engine, "goal.unseen"),
    };

    /// <summary>The English name (for the log and tests without an engine).</summary>
    public string Describe() => Kind switch
    {
        StarGoalKind.Health => "health " + Value.ToString("0", CultureInfo.InvariantCulture) + "+",
        StarGoalKind.Time => "under " + Clock(Value),
        _ => "never seen",
    };

    /// <summary>Whether a finished run met it.</summary>
    public bool MetBy(float health, double seconds, bool seen) => Kind switch
    {
        StarGoalKind.Health => health >= Value,
        StarGoalKind.Time => seconds <= Value,
        _ => !seen,
    };

    private static string Clock(float seconds)
    {
        int s = (int)MathF.Round(seconds);
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The stars of a finished run: one for finishing, one for each goal met (at most <see cref="MissionProgress.MaxStars"/>).</summary>
    public static int StarsFor(IReadOnlyList<StarGoal> goals, float health, double seconds, bool seen)
    {
        int stars = 1;
        foreach (var g in goals)
            if (g != null && g.MetBy(health, seconds, seen)) stars++;
        return Math.Min(stars, MissionProgress.MaxStars);
    }
}
