namespace Marshfang.Platform.Animation;

/// <summary>What a layer plays: its state's names, normalised time (1 per loop, growing past 1) and length.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? _state;

    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float length)
    {
        _state = state;
        NormalizedTime = normalizedTime;
        Length = length;
    }

    public AnimatorState? State => _state;
    public string Name => _state?.Name ?? "";
    public string FullPath => _state?.FullPath ?? "";
    public string Tag => _state?.Tag ?? "";
    public float NormalizedTime { get; }

    /// <summary>Seconds one pass of the state takes at speed 1.</summary>
    public float Length { get; }
    public bool Loop => _state?.Motion is AnimationClip c ? c.Loop : _state?.Motion != null;

    /// <summary>True for the state's short name ("run") or its full path ("Base.run").</summary>
    public bool IsName(string name) => _state != null && (name == _state.Name || name == _state.FullPath);

    public bool IsTag(string tag) => _state != null && tag == _state.Tag;

    public override string ToString() => _state == null ? "(none)" : $"{FullPath} @ {NormalizedTime:0.###}";
}
