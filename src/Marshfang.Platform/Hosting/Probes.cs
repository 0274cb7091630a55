/*
 * Reads named values out of the live scene once a frame and turns them into a JSON report.
 * ProbeSet passes each Sample call to its Probe objects, which split their path once, when built,
 * but look up the object, component and members afresh every time. TryRead yields a JSON value for
 * the final and the trace, and raw numbers for the range. ToJson then gathers what the earlier
 * Sample calls stored, so it belongs after them. A malformed path or a missing object or member
 * throws nothing here: it becomes an error text in the report.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Hosting;

/// <summary>
/// Watches values during a run. A probe path is either an object path ("Wildlife/Sheep/Sheep01"), whose value is
/// {"position", "rotation" (Euler degrees), "active"}, or "Object/Path:Component.field" (a field or property,
/// dotted for nested members). Each probe keeps its final value, per-component minimum and maximum of numbers,
/// vectors and positions, and a trace sampled every N frames.
/// </summary>
public sealed class ProbeSet
{
    private readonly List<Probe> _probes = new();
    private readonly int _traceEvery;

    public ProbeSet(IEnumerable<string> paths, int traceEvery)
    {
        // At least 1, because Sample divides by it: zero would throw at the modulo.
        _traceEvery = Math.Max(1, traceEvery);
        // A repeated path is dropped, since paths become the keys of the JSON object and a second
        // probe would only overwrite the first.
        foreach (var p in paths) if (!_probes.Exists(x => x.Path == p)) _probes.Add(new Probe(p));
    }

    public int Count => _probes.Count;

    /// <summary>Samples every probe after a frame. Traces hold frame 1, every multiple of N and the last frame.</summary>
    public void Sample(Engine engine, int frame, double time, bool last)
    {
        bool trace = frame == 1 || frame % _traceEvery == 0 || last;
        foreach (var p in _probes) p.Sample(engine, frame, time, trace);
    }

    public JsonObject ToJson()
    {
        var o = new JsonObject();
        foreach (var p in _probes) o[p.Path] = p.ToJson();
        return o;
    }

    private sealed class Probe
    {
        private readonly string _objectPath;
        private readonly string? _component;
        private readonly string[] _members = Array.Empty<string>();
        /// <summary>
        /// Set only while the path is split; once set, the probe never touches the scene.
        /// </summary>
        private readonly string? _syntaxError;
        private string? _error;
        private JsonNode? _final;
        /// <summary>
        /// True from the first successful read on; it decides whether the report holds values or an
        /// error.
        /// </summary>
        private bool _seen;
        private double[]? _min, _max;
        private readonly JsonArray _trace = new();
        private int _lastTraceFrame = -1;

        /// <summary>
        /// Splits at the first colon, then at the first dot after it: "A/B:Body.Velocity.X" gives
        /// object "A/B", component "Body" and members "Velocity" and "X". The component name
        /// therefore cannot carry a namespace. "A/B:Body" and "A/B:Body." are both syntax errors,
        /// as no member follows.
        /// </summary>
        public Probe(string path)
        {
            Path = path;
            int colon = path.IndexOf(':');
            if (colon < 0) { _objectPath = path; }
            else
            {
                _objectPath = path[..colon];
                var rest = path[(colon + 1)..];
                int dot = rest.IndexOf('.');
                if (dot <= 0 || dot == rest.Length - 1) _syntaxError = $"'{path}' is not Object/Path:Component.field";
                else
                {
                    _component = rest[..dot];
                    _members = rest[(dot + 1)..].Split('.');
                }
            }
            if (_objectPath.Length == 0) _syntaxError = $"'{path}' names no object";
        }

        public string Path { get; }

        public void Sample(Engine engine, int frame, double time, bool trace)
        {
            if (_syntaxError != null) { _error = _syntaxError; return; }
            if (!TryRead(engine, out var value, out var numbers, out var error))
            {
                // Failures count only until the first success. Afterwards a destroyed object
                // leaves the final value, range and trace as they last were.
                if (!_seen) _error = error;
                return;
            }
            _error = null;
            _seen = true;
            _final = value;
            if (numbers != null)
            {
                // The range restarts when the number of components changes, for example when a
                // member goes from a Vector2 to a Vector3, as the old arrays no longer match by
                // index.
                if (_min == null || _min.Length != numbers.Length) { _min = (double[])numbers.Clone(); _max = (double[])numbers.Clone(); }
                else
                    for (int i = 0; i < numbers.Length; i++)
                    {
                        _min[i] = Math.Min(_min[i], numbers[i]);
                        _max![i] = Math.Max(_max[i], numbers[i]);
                    }
            }
            // Keeps a frame from entering the trace twice if it is sampled again, say once
            // normally and once as the last.
            if (trace && frame != _lastTraceFrame)
            {
                _lastTraceFrame = frame;
                // Cloned because a JsonNode can have only one parent, and the same node is also
                // held in _final.
                _trace.Add(new JsonObject { ["frame"] = frame, ["time"] = Math.Round(time, 6), ["value"] = value?.DeepClone() });
            }
        }

        private bool TryRead(Engine engine, out JsonNode? value, out double[]? numbers, out string error)
        {
            value = null;
            numbers = null;
            error = "";
            var obj = engine.Scenes.FindPath(_objectPath);
            if (obj == null || obj.IsDestroyed) { error = $"no object at '{_objectPath}'"; return false; }
            if (_component == null)
            {
                var t = obj.Transform;
                var pos = t.Position;
                var rot = t.EulerAnglesWorld;
                value = new JsonObject { ["position"] = Vec(pos.X, pos.Y, pos.Z), ["rotation"] = Vec(rot.X, rot.Y, rot.Z), ["active"] = obj.ActiveInHierarchy };
                // Only the position gets a minimum and maximum; rotation and the active flag do
                // not.
                numbers = new double[] { pos.X, pos.Y, pos.Z };
                return true;
            }
            object? current = FindComponent(engine, obj, _component);
            if (current == null) { error = $"object '{_objectPath}' has no component '{_component}'"; return false; }
            foreach (var m in _members)
            {
                // Null is an error only when a further member must be read from it; a null at the
                // end of the path is a valid value.
                if (current == null) { error = $"'{Path}': '{m}' is read from null"; return false; }
                if (!TryMember(current, m, out current)) { error = $"{current?.GetType().Name ?? "value"} has no field or property '{m}' ('{Path}')"; return false; }
            }
            value = ToJson(current, out numbers);
            return true;
        }

        private static object? FindComponent(Engine engine, GameObject obj, string name)
        {
            var type = engine.Content.Types.Find(name, out _);
            // A type known to the content registry settles the matter, even if the object lacks
            // it; the comparison by name below serves only unregistered types.
            if (type != null) return obj.GetComponent(type);
            foreach (var c in obj.GetComponents<Component>())
                if (c.GetType().Name == name || c.GetType().FullName == name) return c;
            return null;
        }

        private static bool TryMember(object target, string name, out object? value)
        {
            var t = target.GetType();
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
            // Climbs from the runtime type to its bases, one level at a time, because reflection
            // does not return a base class's private members from a derived type. The most derived
            // match wins, with fields before properties. Reading a property runs its getter at
            // every sample.
            for (var tt = t; tt != null; tt = tt.BaseType)
            {
                var f = tt.GetField(name, flags | BindingFlags.DeclaredOnly);
                if (f != null) { value = f.GetValue(target); return true; }
                var p = tt.GetProperty(name, flags | BindingFlags.DeclaredOnly);
                if (p != null && p.GetIndexParameters().Length == 0 && p.GetMethod != null) { value = p.GetValue(target); return true; }
            }
            value = null;
            return false;
        }

        private static JsonArray Vec(params double[] v)
        {
            var a = new JsonArray();
            foreach (var x in v) a.Add(Math.Round(x, 5));
            return a;
        }

        /// <summary>
        /// Converts one value for the report; numbers stays null for anything without a range, such
        /// as text, booleans and sequences.
        /// </summary>
        internal static JsonNode? ToJson(object? v, out double[]? numbers)
        {
            numbers = null;
            switch (v)
            {
                case null: return null;
                case bool b: return b;
                // Has to precede the IEnumerable case, as a string is itself a sequence of
                // characters.
                case string s: return s;
                case Enum e: return e.ToString();
                // NaN and infinities have no JSON number form, so they are written as text.
                case float f: numbers = new double[] { f }; return float.IsFinite(f) ? Math.Round(f, 6) : f.ToString();
                case double d: numbers = new[] { d }; return double.IsFinite(d) ? Math.Round(d, 9) : d.ToString();
                case int or long or short or byte or uint or ulong or ushort or sbyte:
                    var l = Convert.ToDouble(v); numbers = new[] { l }; return JsonValue.Create(Convert.ToInt64(v));
                case Vector2 v2: numbers = new double[] { v2.X, v2.Y }; return Vec(v2.X, v2.Y);
                case Vector3 v3: numbers = new double[] { v3.X, v3.Y, v3.Z }; return Vec(v3.X, v3.Y, v3.Z);
                case Vector4 v4: numbers = new double[] { v4.X, v4.Y, v4.Z, v4.W }; return Vec(v4.X, v4.Y, v4.Z, v4.W);
                case Quaternion q: numbers = new double[] { q.X, q.Y, q.Z, q.W }; return Vec(q.X, q.Y, q.Z, q.W);
                case Color c: numbers = new double[] { c.R, c.G, c.B, c.A }; return Vec(c.R, c.G, c.B, c.A);
                case LayerMask m: numbers = new double[] { m.Value }; return m.Value;
                case GameObject g: return g.Name;
                case Transform t: return t.GameObject.Name;
                case Component c: return c.IsAttached ? c.Name : null;
                case IEnumerable seq:
                    var arr = new JsonArray();
                    int n = 0;
                    // Keeps the first 256 items, so a large or endless sequence cannot flood the
                    // report.
                    foreach (var item in seq) { if (n++ >= 256) break; arr.Add(ToJson(item, out _)); }
                    return arr;
                default: return v.ToString();
            }
        }

        public JsonObject ToJson()
        {
            // The error appears only if no read ever succeeded.
            if (!_seen) return new JsonObject { ["error"] = _error ?? $"'{Path}' was never sampled" };
            var o = new JsonObject { ["final"] = _final?.DeepClone() };
            if (_min != null)
            {
                // A single number is written plainly, to 6 decimals; more components become an
                // array, to 5.
                o["min"] = _min.Length == 1 ? Math.Round(_min[0], 6) : Vec(_min);
                o["max"] = _max!.Length == 1 ? Math.Round(_max[0], 6) : Vec(_max);
            }
            // Cloned so that the probe keeps its own trace and the report can be built more than
            // once.
            o["trace"] = _trace.DeepClone();
            return o;
        }
    }
}
