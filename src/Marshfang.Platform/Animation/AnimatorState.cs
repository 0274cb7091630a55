namespace Marshfang.Platform.Animation;

public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly List<IAnimatorStateHook> _hooks = new();

    internal AnimatorState(AnimatorLayer layer, string name, Motion? motion)
    {
        Layer = layer;
        Name = name;
        Motion = motion;
        // Built once; neither name can change afterwards, so the path stays valid.
        FullPath = layer.Name + "." + name;
    }

    public AnimatorLayer Layer { get; }
    public string Name { get; }

    /// <summary>"Layer.State".</summary>
    public string FullPath { get; }
    public Motion? Motion { get; set; }

    /// <summary>Playback rate multiplier.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// A float parameter that multiplies <see cref="Speed"/> for each animator on its own (a gait played slower
    /// while its body goes slower, so the feet keep pace with the ground); none when null.
    /// </summary>
    public string? SpeedParameter
    {
        get => _speedParameter;
        set
        {
            _speedParameter = value;
            Layer.Controller.Invalidate();
        }
    }

    private string? _speedParameter;
    public string Tag { get; set; } = "";
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Hooks shared by every animator that runs this controller.</summary>
    public IReadOnlyList<IAnimatorStateHook> Hooks => _hooks;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        // Each layer plays its own states, so source and destination must share one.
        if (destination.Layer != Layer) throw new ArgumentException($"state '{FullPath}': a transition cannot lead to another layer's state '{destination.FullPath}'");
        var t = new AnimatorTransition(destination);
        _transitions.Add(t);
        // Makes the controller compile again, so the new transition gets its parameter indices.
        Layer.Controller.Invalidate();
        return t;
    }

    public AnimatorState AddHook(IAnimatorStateHook hook)
    {
        // Hooks hold no parameter indices, so adding one leaves the controller's Version alone.
        _hooks.Add(hook);
        return this;
    }

    public override string ToString() => FullPath;
}
