/*
 * Holds a piecewise curve and reads it from JSON. Construction sorts and checks the keys and
 * settles a slope on both sides of each one, so Evaluate only has to find the segment around a
 * time and interpolate in it, linearly or with a cubic Hermite. FromJson builds a key list,
 * reports faults with their place in the file, and hands the list to the same constructor. A
 * module initializer registers it with FieldBinder as the converter for curves.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using Marshfang.Platform.Content;

namespace Marshfang.Platform.Cameras;

/// <summary>
/// A small keyframed curve (time to value), used for custom camera blends. Before the first key and after the
/// last one it holds the end values. In content files: <c>[[t, v], [t, v, inTangent, outTangent], ...]</c>
/// (smooth), or <c>{"Keys": [[t, v], ...], "Interpolation": "Linear"}</c>.
/// </summary>
public sealed class BlendCurve
{
    private readonly CurveKey[] _keys;
    /// <summary>
    /// Slopes arriving at and leaving each key, in value per unit of time; both arrays share the
    /// index of the sorted _keys.
    /// </summary>
    private readonly float[] _in;
    private readonly float[] _out;

    /// <summary>A curve through <paramref name="keys"/>, in any order; two keys at one time are refused.</summary>
    public BlendCurve(IEnumerable<CurveKey> keys, CurveInterpolation interpolation = CurveInterpolation.Smooth)
    {
        // Works on a copy, so the sort below leaves the caller's array in its own order.
        _keys = keys.ToArray();
        foreach (var k in _keys)
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value))
                throw new ArgumentException($"A curve key needs a finite time and value (got {k.Time}, {k.Value}).", nameof(keys));
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
        // Sorting has put equal times side by side, so comparing neighbours is enough. Evaluate
        // divides by the gap between two keys and relies on it not being zero.
        for (int i = 1; i < _keys.Length; i++)
            if (_keys[i].Time == _keys[i - 1].Time)
                throw new ArgumentException($"Two curve keys at time {_keys[i].Time}.", nameof(keys));
        Interpolation = interpolation;
        _in = new float[_keys.Length];
        _out = new float[_keys.Length];
        for (int i = 0; i < _keys.Length; i++)
        {
            // Must follow the sort, since it reads the neighbours in time order. A NaN tangent
            // means none was given, and each side falls back separately.
            float auto = AutoTangent(i);
            _in[i] = float.IsNaN(_keys[i].InTangent) ? auto : _keys[i].InTangent;
            _out[i] = float.IsNaN(_keys[i].OutTangent) ? auto : _keys[i].OutTangent;
        }
    }

    /// <summary>
    /// The cast selects the other constructor; without it the call would resolve to this one again.
    /// </summary>
    public BlendCurve(params CurveKey[] keys) : this((IEnumerable<CurveKey>)keys) { }

    public CurveInterpolation Interpolation { get; }
    public int KeyCount => _keys.Length;
    public IReadOnlyList<CurveKey> Keys => _keys;

    public static BlendCurve Linear(float t0, float v0, float t1, float v1) =>
        new(new[] { new CurveKey(t0, v0), new CurveKey(t1, v1) }, CurveInterpolation.Linear);

    /// <summary>Flat at both ends: a smoothstep from (t0, v0) to (t1, v1).</summary>
    public static BlendCurve EaseInOut(float t0, float v0, float t1, float v1) => new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    /// <summary>
    /// Slope of the line joining the two neighbours, and flat at the end keys. With keys (0, 0),
    /// (1, 3), (4, 4) the middle one gets (4 - 0) / (4 - 0) = 1.
    /// </summary>
    private float AutoTangent(int i)
    {
        if (i == 0 || i == _keys.Length - 1) return 0f;
        var a = _keys[i - 1];
        var b = _keys[i + 1];
        return (b.Value - a.Value) / (b.Time - a.Time);
    }

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        int n = _keys.Length;
        if (n == 0) return 0f;
        // NaN yields the first value. These two checks also settle a one-key curve, so the search
        // below has at least two keys.
        if (float.IsNaN(time) || time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[n - 1].Time) return _keys[n - 1].Value;

        // Binary search keeping key lo at or before the time and key hi after it. For key times 0,
        // 1, 2, 4 and time 1.5, lo becomes 1, then hi becomes 2.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = _keys[lo];
        var b = _keys[hi];
        float span = b.Time - a.Time;
        float u = (time - a.Time) / span;
        if (Interpolation == CurveInterpolation.Linear) return a.Value + (b.Value - a.Value) * u;

        float u2 = u * u, u3 = u2 * u;
        // Hermite weights for the two values and two slopes. Slopes are multiplied by span because
        // u runs 0 to 1 whatever the segment's length. From (0, 0) to (2, 10) with flat ends, time
        // 0.5 gives u = 0.25 and 1.5625, where linear gives 2.5.
        float h00 = 2 * u3 - 3 * u2 + 1;
        float h10 = u3 - 2 * u2 + u;
        float h01 = -2 * u3 + 3 * u2;
        float h11 = u3 - u2;
        return h00 * a.Value + h10 * span * _out[lo] + h01 * b.Value + h11 * span * _in[hi];
    }

    /// <summary>Reads a curve from a content file; every fault names the file and the JSON path.</summary>
    public static BlendCurve? FromJson(JsonElement el, string file, string path)
    {
        if (el.ValueKind == JsonValueKind.Null) return null;
        var interpolation = CurveInterpolation.Smooth;
        JsonElement keys = el;
        string keysPath = path;
        if (el.ValueKind == JsonValueKind.Object)
        {
            bool haveKeys = false;
            foreach (var p in el.EnumerateObject())
            {
                if (p.Name == "Keys") { keys = p.Value; haveKeys = true; keysPath = path + ".Keys"; }
                else if (p.Name == "Interpolation")
                    interpolation = (CurveInterpolation)FieldBinder.ConvertBasic(p.Value, typeof(CurveInterpolation), file, path + ".Interpolation")!;
                else throw new ContentException(file, $"{path}.{p.Name}", "unknown key in a curve (expected \"Keys\" and optionally \"Interpolation\")");
            }
            if (!haveKeys) throw new ContentException(file, path, "a curve object needs \"Keys\": [[t, v], ...]");
        }
        if (keys.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, keysPath, "expected a curve: an array of keys [[t, v], ...] or {\"Keys\": [...], \"Interpolation\": \"Linear\"}");

        var list = new List<CurveKey>();
        int i = 0;
        foreach (var k in keys.EnumerateArray())
        {
            var kp = $"{keysPath}[{i++}]";
            if (k.ValueKind != JsonValueKind.Array || (k.GetArrayLength() != 2 && k.GetArrayLength() != 4))
                throw new ContentException(file, kp, "expected a key [time, value] or [time, value, inTangent, outTangent]");
            // A two-number key leaves both tangents NaN, which the constructor replaces with
            // automatic ones. The length check above keeps j within these four slots.
            var v = new float[4] { 0, 0, float.NaN, float.NaN };
            int j = 0;
            foreach (var num in k.EnumerateArray())
            {
                v[j] = FieldBinder.Single(num, file, $"{kp}[{j}]");
                j++;
            }
            list.Add(new CurveKey(v[0], v[1], v[2], v[3]));
        }
        // Checked here in file order, before the constructor sorts, so the message can give the
        // indexes as written.
        for (int a = 0; a < list.Count; a++)
            for (int b = a + 1; b < list.Count; b++)
                if (list[a].Time == list[b].Time)
                    throw new ContentException(file, $"{keysPath}[{b}]", $"two keys at time {list[b].Time} (keys {a} and {b})");
        return new BlendCurve(list, interpolation);
    }

#pragma warning disable CA2255 // the platform library registers its own content value types before any content is read
    [ModuleInitializer]
    internal static void RegisterContentReader() => FieldBinder.RegisterConverter<BlendCurve?>(FromJson);
#pragma warning restore CA2255
}
