namespace Marshfang.Platform.Audio;

/// <summary>Names one playing voice of the mixer; stale once the voice ends (its slot then carries a new generation).</summary>
public readonly record struct VoiceHandle(int Index, int Generation)
{
    public static VoiceHandle None => new(-1, 0);
    public bool IsNone => Index < 0;
}
