using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Rendering;

/// <summary>
/// A line of points drawn as a flat ribbon: width from start to end, a colour gradient, a material (its float
/// "_Alpha" fades the whole line), a texture mode and an alignment. Never casts shadows.
/// </summary>
public sealed class LineRenderer : Component
{
    public float startWidth = 0.5f;
    public float endWidth = 0.5f;
    public LineTextureMode textureMode = LineTextureMode.Stretch;
    public LineAlignment alignment = LineAlignment.View;
    public bool useWorldSpace = true;
    public float textureScale = 1f;
    public Gradient colorGradient = new();
    [NonSerializedField] public Material? material;

    /// <summary>Line renderers never cast shadows; kept for content files that name it.</summary>
    public bool castShadows => false;

    private readonly List<Vector3> _points = new();
    private Vector3[] _world = Array.Empty<Vector3>();
    private float[] _cum = Array.Empty<float>();
    public int Version { get; private set; }

    public int positionCount
    {
        get => _points.Count;
        set
        {
            if (value < 0) value = 0;
            while (_points.Count > value) _points.RemoveAt(_points.Count - 1);
            while (_points.Count < value) _points.Add(Vector3.Zero);
            Version++;
        }
    }

    public void SetPosition(int index, Vector3 position) { _points[index] = position; Version++; }
    public Vector3 GetPosition(int index) => _points[index];

    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        _points.Clear();
        for (int i = 0; i < positions.Count; i++) _points.Add(positions[i]);
        Version++;
    }

    public IReadOnlyList<Vector3> Positions => _points;

    /// <summary>Points a content file gives the line; they become its positions when it wakes.</summary>
    public Vector3[] points = Array.Empty<Vector3>();

    /// <summary>Look of the ribbon when no material is assigned in code: a tint and a procedural pattern.</summary>
    public Color tint = Color.White;
    public TexturePattern pattern = TexturePattern.None;

    protected internal override void Awake()
    {
        if (points.Length > 0 && _points.Count == 0) SetPositions(points);
        material ??= new Material("Line", tint, MaterialKind.Ribbon) { pattern = pattern };
    }

    protected internal override void OnEnable() => RenderWorld.Add(Engine.RenderWorld.Lines, this);
    protected internal override void OnDisable() => RenderWorld.Remove(Engine.RenderWorld.Lines, this);

    /// <summary>
    /// Builds the ribbon in world space into <paramref name="mesh"/> (reusing its arrays when large enough):
    /// two vertices per point (left, right), two triangles per segment, u by the texture mode, v 0 or 1.
    /// Fewer than two points give an empty mesh.
    /// </summary>
    public void BuildRibbon(Vector3 viewPosition, MeshData mesh)
    {
        int n = _points.Count;
        if (n < 2) { SetEmpty(mesh); return; }
        if (_world.Length != n) { _world = new Vector3[n]; _cum = new float[n]; }
        var world = _world;
        var cum = _cum;
        for (int i = 0; i < n; i++) world[i] = useWorldSpace ? _points[i] : Transform.TransformPoint(_points[i]);
        cum[0] = 0;
        for (int i = 1; i < n; i++) cum[i] = cum[i - 1] + Vector3.Distance(world[i - 1], world[i]);
        float total = cum[n - 1];

        // Reuse the target's arrays when the point count is unchanged: a ribbon rebuilt every frame allocates nothing.
        var pos = mesh.Positions.Length == 2 * n ? mesh.Positions : new Vector3[2 * n];
        var nor = mesh.Normals.Length == 2 * n ? mesh.Normals : new Vector3[2 * n];
        var col = mesh.Colors.Length == 2 * n ? mesh.Colors : new Color[2 * n];
        var uv = mesh.TexCoords.Length == 2 * n ? mesh.TexCoords : new Vector2[2 * n];
        var idx = mesh.Indices.Length == 6 * (n - 1) ? mesh.Indices : new int[6 * (n - 1)];
        float alpha = material?.Alpha ?? 1f;
        var zAxis = Transform.Forward;
        Vector3 lastTangent = Vector3.UnitZ, lastSide = Vector3.UnitX;
        for (int i = 0; i < n; i++)
        {
            var tangent = world[Math.Min(i + 1, n - 1)] - world[Math.Max(i - 1, 0)];
            tangent = tangent.LengthSquared() > 1e-12f ? Vector3.Normalize(tangent) : lastTangent;
            lastTangent = tangent;
            var face = alignment == LineAlignment.View ? viewPosition - world[i] : -zAxis;
            var side = Vector3.Cross(face, tangent);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : lastSide;
            lastSide = side;
            var normal = Vector3.Cross(tangent, side);
            normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;

            float t = total > 1e-6f ? cum[i] / total : (float)i / (n - 1);
            float half = 0.5f * (startWidth + (endWidth - startWidth) * t);
            pos[2 * i] = world[i] - side * half;
            pos[2 * i + 1] = world[i] + side * half;
            nor[2 * i] = nor[2 * i + 1] = normal;
            var c = colorGradient.Evaluate(t);
            c = c.WithAlpha(c.A * alpha);
            col[2 * i] = col[2 * i + 1] = c;
            float u = textureMode switch
            {
                LineTextureMode.Stretch => t,
                LineTextureMode.Tile => cum[i] * textureScale,
                LineTextureMode.DistributePerSegment => (float)i / (n - 1),
                _ => i,
            };
            uv[2 * i] = new Vector2(u, 0);
            uv[2 * i + 1] = new Vector2(u, 1);
        }
        for (int s = 0; s < n - 1; s++)
        {
            int a = 2 * s, k = 6 * s;
            // Clockwise seen from the face side: left0, left1, right0 / right0, left1, right1.
            idx[k] = a; idx[k + 1] = a + 2; idx[k + 2] = a + 1;
            idx[k + 3] = a + 1; idx[k + 4] = a + 2; idx[k + 5] = a + 3;
        }
        mesh.Positions = pos; mesh.Normals = nor; mesh.Colors = col; mesh.TexCoords = uv; mesh.Indices = idx;
        mesh.MarkChanged();
    }

    private static void SetEmpty(MeshData mesh)
    {
        mesh.Positions = Array.Empty<Vector3>(); mesh.Normals = Array.Empty<Vector3>();
        mesh.Colors = Array.Empty<Color>(); mesh.TexCoords = Array.Empty<Vector2>(); mesh.Indices = Array.Empty<int>();
        mesh.MarkChanged();
    }
}
