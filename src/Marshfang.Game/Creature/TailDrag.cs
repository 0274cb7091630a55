using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Creature;

/// <summary>
/// The groove a crocodile's tail leaves between its footprints: while the tip of the tail rides on the ground
/// (not in the water) it lays a thin dark ribbon behind it that fades and is gone after <see cref="lifetime"/>
/// seconds.
/// </summary>
public sealed class TailDrag : Component
{
    /// <summary>The last tail bone; the tip lies <see cref="tipOffset"/> along its own axes.</summary>
    public Transform? tail;
    public Vector3 tipOffset = new(0, 0, -0.3f);
    public LayerMask groundLayers = LayerMask.Of("Default", "Ground");
    public LayerMask waterLayers = LayerMask.Of("Water");
    [Range(0.01, 5)] public float spacing = 0.18f;
    [Range(0.1, 120)] public float lifetime = 12f;

    /// <summary>How far above the ground the tip may be and still drag.</summary>
    [Range(0, 2)] public float reach = 0.3f;
    [Range(0.005, 1)] public float width = 0.1f;
    public Color color = new(0.13f, 0.1f, 0.06f, 0.75f);

    public const int MaxPoints = 96;

    /// <summary>A gap longer than this (m) between two points starts a new groove.</summary>
    public const float BreakDistance = 1.5f;

    [NonSerializedField] public LineRenderer? line;

    private readonly Vector3[] _points = new Vector3[MaxPoints];
    private readonly float[] _born = new float[MaxPoints];
    private readonly List<Vector3> _drawn = new(MaxPoints);
    private int _first, _count;
    private bool _dirty;

    /// <summary>Points of the groove now, oldest first.</summary>
    public int PointCount => _count;

    protected override void Start()
    {
        var o = new GameObject("TailDrag", GameObject.Scene);
        line = o.AddComponent<LineRenderer>();
        line.alignment = LineAlignment.TransformZ;
        o.Transform.Rotation = EulerAngles.ToQuaternion(new Vector3(90f, 0f, 0f));
        line.startWidth = width * 0.6f;
        line.endWidth = width;
        line.material = new Material("TailDrag", Color.White, MaterialKind.Ribbon) { transparent = true, doubleSided = true };
        line.colorGradient = new Gradient(color.WithAlpha(0f), color);
        line.positionCount = 0;
    }

    protected override void OnDestroy()
    {
        if (line != null && !line.IsDestroyed) GameObject.Destroy(line.GameObject);
    }

    protected override void Update()
    {
        float now = Time.TimeSinceStart;
        while (_count > 0 && now - _born[_first] > lifetime) { _first = (_first + 1) % MaxPoints; _count--; _dirty = true; }
        if (tail != null && !tail.GameObject.IsDestroyed) Lay(tail.TransformPoint(tipOffset), now);
        if (_dirty && line != null) Redraw();
    }

    private void Lay(Vector3 tip, float now)
    {
        if (_count > 0 && Vector3.DistanceSquared(_points[(_first + _count - 1) % MaxPoints], tip) < spacing * spacing) return;
        var origin = tip + new Vector3(0, 0.5f, 0);
        float length = 0.5f + reach;
        if (!Physics.Raycast(origin, -Vector3.UnitY, out var ground, length, groundLayers, QueryTriggerInteraction.Ignore)) return;
        // In the water the tail swims: no groove under it.
        if (Physics.Raycast(origin, -Vector3.UnitY, out var water, length, waterLayers, QueryTriggerInteraction.Collide) && water.Distance < ground.Distance) return;
        var at = ground.Point + new Vector3(0, 0.02f, 0);
        if (_count > 0)
        {
            float d2 = Vector3.DistanceSquared(_points[(_first + _count - 1) % MaxPoints], at);
            if (d2 < spacing * spacing) return;
            // Back on land after a swim or a jump: a new groove, not a line across the water.
            if (d2 > BreakDistance * BreakDistance) { _count = 0; _first = 0; }
        }
        if (_count == MaxPoints) { _first = (_first + 1) % MaxPoints; _count--; }
        int i = (_first + _count) % MaxPoints;
        _points[i] = at;
        _born[i] = now;
        _count++;
        _dirty = true;
    }

    private void Redraw()
    {
        _dirty = false;
        _drawn.Clear();
        for (int k = 0; k < _count; k++) _drawn.Add(_points[(_first + k) % MaxPoints]);
        line!.SetPositions(_drawn);
    }
}
