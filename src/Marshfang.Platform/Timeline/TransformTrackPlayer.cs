/*
 * Poses the bound transform from keyed paths. Evaluate weighs each clip at the timeline time, and
 * Sample turns its keys into an eased pose. Clips apply in list order, a partial weight blending
 * from the pose the transform already has, so later clips layer over earlier ones.
 */
using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Timeline;

/// <summary>Moves the bound object along each clip's keyed path (world space); outside the clips it holds.</summary>
internal sealed class TransformTrackPlayer : TimelineTrackPlayer
{
    public override void Evaluate(double time, bool jumped)
    {
        var t = BindingAs<Transform>();
        if (t == null) return;
        var clips = Track.Clips;
        for (int i = 0; i < clips.Count; i++)
        {
            var c = clips[i];
            if (c.Keys.Count == 0) continue;
            float w = c.WeightAt(time);
            if (w <= 0f) continue;
            Sample(c.Keys, time - c.Start, out var pos, out var rot);
            if (w >= 1f) t.SetPositionAndRotation(pos, rot);
            else t.SetPositionAndRotation(Vector3.Lerp(t.Position, pos, w), Quaternion.Slerp(t.Rotation, rot, w));
        }
    }

    /// <summary>The pose on a keyed path at local time <paramref name="local"/>.</summary>
    internal static void Sample(List<TimelineKey> keys, double local, out Vector3 position, out Quaternion rotation)
    {
        // Needs at least one key, which Evaluate checks, and keys in ascending time.
        var first = keys[0];
        if (keys.Count == 1 || local <= first.Time) { position = first.Position; rotation = first.Quaternion; return; }
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            // Keys at 0, 2 and 6 with local 3 pass over 2, giving u = 0.25, which EaseInOut makes
            // 0.15625. Two keys sharing a time make a cut just after it.
            if (local > b.Time) continue;
            var a = keys[i - 1];
            double span = b.Time - a.Time;
            float u = span > 0 ? (float)((local - a.Time) / span) : 1f;
            u = Ease(b.Ease, u);
            position = Vector3.Lerp(a.Position, b.Position, u);
            rotation = Quaternion.Slerp(a.Quaternion, b.Quaternion, u);
            return;
        }
        var last = keys[^1];
        position = last.Position;
        rotation = last.Quaternion;
    }

    /// <summary>
    /// Each curve keeps 0 and 1 fixed, so segments meet exactly at their keys.
    /// </summary>
    internal static float Ease(TimelineEase e, float u) => e switch
    {
        TimelineEase.EaseIn => u * u,
        TimelineEase.EaseOut => u * (2 - u),
        TimelineEase.EaseInOut => u * u * (3 - 2 * u),
        _ => u,
    };
}
