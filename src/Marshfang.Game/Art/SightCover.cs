using System.Numerics;
using System.Runtime.CompilerServices;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Art;

/// <summary>
/// The tall reeds that hide the crocodile from watchers: a ground-plane grid of metre cells, each holding the height
/// of the tops of the reeds standing in it (or nothing). The swamp's vegetation fills it as it grows. A view that
/// runs through <see cref="BlockingDepth"/> metres of reeds below their tops is blocked; a clump or two is seen
/// through.
/// </summary>
public sealed class SightCover
{
    public const float Cell = 1f;

    /// <summary>Metres of reeds a view may pass through and still see.</summary>
    public const float BlockingDepth = 1.5f;

    private static readonly ConditionalWeakTable<Engine, SightCover> Current = new();

    private float _x0, _z0;
    private int _nx, _nz;
    private float[] _tops = Array.Empty<float>();

    public static SightCover Of(Engine engine) => Current.GetValue(engine, _ => new SightCover());

    /// <summary>Whether any reeds have been added.</summary>
    public bool IsEmpty => _nx == 0;

    /// <summary>Forgets every reed (the scenery left).</summary>
    public void Clear()
    {
        _nx = _nz = 0;
        _tops = Array.Empty<float>();
    }

    /// <summary>
    /// Adds reed clumps (placements of a clump about <paramref name="radius"/> metres across its middle and
    /// <paramref name="height"/> tall, both scaled with the placement) over the area from <paramref name="min"/> to
    /// <paramref name="max"/> (ground plane), where the cover grid lies.
    /// </summary>
    public void AddReeds(IEnumerable<Matrix4x4> placements, Vector2 min, Vector2 max, float radius, float height)
    {
        if (_nx == 0)
        {
            _x0 = min.X;
            _z0 = min.Y;
            _nx = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / Cell));
            _nz = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / Cell));
            _tops = new float[_nx * _nz];
            Array.Fill(_tops, float.NegativeInfinity);
        }
        foreach (var m in placements)
        {
            float scale = new Vector3(m.M11, m.M12, m.M13).Length();
            var at = m.Translation;
            float r = radius * scale, top = at.Y + height * scale;
            int cx0 = CellX(at.X - r), cx1 = CellX(at.X + r), cz0 = CellZ(at.Z - r), cz1 = CellZ(at.Z + r);
            for (int z = Math.Max(0, cz0); z <= Math.Min(_nz - 1, cz1); z++)
                for (int x = Math.Max(0, cx0); x <= Math.Min(_nx - 1, cx1); x++)
                {
                    float mx = _x0 + (x + 0.5f) * Cell - at.X, mz = _z0 + (z + 0.5f) * Cell - at.Z;
                    if (mx * mx + mz * mz > r * r) continue;
                    ref float t = ref _tops[z * _nx + x];
                    if (top > t) t = top;
                }
        }
    }

    private int CellX(float x) => (int)MathF.Floor((x - _x0) / Cell);
    private int CellZ(float z) => (int)MathF.Floor((z - _z0) / Cell);

    /// <summary>The height of the reed tops at a ground-plane point; negative infinity where none stand.</summary>
    public float TopAt(float x, float z)
    {
        if (_nx == 0) return float.NegativeInfinity;
        int cx = CellX(x), cz = CellZ(z);
        if ((uint)cx >= (uint)_nx || (uint)cz >= (uint)_nz) return float.NegativeInfinity;
        return _tops[cz * _nx + cx];
    }
}
