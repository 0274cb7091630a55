namespace Marshfang.Platform.Animation;

/// <summary>A named event at a time of a clip: calls the public operation <see cref="Function"/> on the object's components.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string function, object? argument = null)
    {
        if (argument is not (null or string or float or int or bool))
            throw new ArgumentException($"event '{function}': the argument must be a string, float, int or bool");
        Time = time;
        Function = function;
        Argument = argument;
    }

    /// <summary>Seconds from the clip's start.</summary>
    public float Time { get; }
    public string Function { get; }
    public object? Argument { get; }
    public override string ToString() => Argument == null ? $"{Function}@{Time}" : $"{Function}({Argument})@{Time}";
}
