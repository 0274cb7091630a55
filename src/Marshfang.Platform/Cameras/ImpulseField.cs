using System.Numerics;

namespace Marshfang.Platform.Cameras;

/// <summary>
/// The shakes going on in one world. Each impulse is an oscillation along its velocity (with a smaller wobble
/// across it) under an envelope that falls from 1 to exactly 0 over the impulse's duration, and optionally fades
/// with distance from where it was emitted.
/// </summary>
public sealed class ImpulseField
{
    private readonly List<Impulse> _active = new();

    private readonly record struct Impulse(Vector3 Origin, Vector3 Velocity, double Start, float Duration, float Frequency,
        float DissipationDistance, int ChannelMask);

    /// <summary>Impulses still running (pruned at the end of each frame).</summary>
    public int ActiveCount => _active.Count;

    /// <summary>Starts an impulse at <paramref name="time"/> (the engine's scaled time since start).</summary>
    public void Add(Vector3 origin, Vector3 velocity, double time, float duration, float frequency, float dissipationDistance, int channelMask)
    {
        if (!(duration > 0f) || !float.IsFinite(duration) || !IsFinite(velocity) || velocity == Vector3.Zero) return;
        if (!float.IsFinite(frequency) || frequency < 0f) frequency = 0f;
        _active.Add(new Impulse(origin, velocity, time, duration, frequency, dissipationDistance, channelMask));
    }

    /// <summary>The summed shake offset at <paramref name="position"/> for listeners on <paramref name="channelMask"/>.</summary>
    public Vector3 OffsetAt(Vector3 position, int channelMask, double time)
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < _active.Count; i++)
        {
            var im = _active[i];
            if ((im.ChannelMask & channelMask) == 0) continue;
            float age = (float)(time - im.Start);
            float envelope = Envelope(age, im.Duration);
            if (envelope <= 0f) continue;
            if (im.DissipationDistance > 0f)
            {
                float f = 1f - Vector3.Distance(position, im.Origin) / im.DissipationDistance;
                if (f <= 0f) continue;
                envelope *= f * f;
            }
            float phase = 2f * MathF.PI * im.Frequency * age;
            var along = im.Velocity * MathF.Sin(phase);
            var across = Across(im.Velocity) * (0.35f * MathF.Sin(1.37f * phase + 0.9f) * MathF.Sin(phase * 0.5f));
            sum += (along + across) * envelope;
        }
        return sum;
    }

    /// <summary>1 at the start, falling quadratically to 0 at <paramref name="duration"/>; 0 before and after.</summary>
    public static float Envelope(float age, float duration)
    {
        if (!(age >= 0f) || age >= duration) return 0f;
        float u = 1f - age / duration;
        return u * u;
    }

    internal void Prune(double time)
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
            if (time - _active[r].Start < _active[r].Duration) _active[w++] = _active[r];
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
    }

    public void Clear() => _active.Clear();

    private static Vector3 Across(Vector3 v)
    {
        var c = Vector3.Cross(v, Vector3.UnitY);
        if (c.LengthSquared() < 1e-8f * MathF.Max(1e-8f, v.LengthSquared())) c = Vector3.Cross(v, Vector3.UnitX);
        return c.LengthSquared() > 0f ? Vector3.Normalize(c) * v.Length() : Vector3.Zero;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
