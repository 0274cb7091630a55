/*
 * Describes one controller parameter, its starting value kept as a float whatever the type.
 */
namespace Marshfang.Platform.Animation;

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }

    /// <summary>Starting value (bools and triggers: 0 or 1).</summary>
    public float DefaultValue { get; }
    /// <summary>
    /// Position in the controller's list, set by AddParameter and copied into compiled transitions.
    /// </summary>
    internal int Index;
}
