/*
 * Answers ray and sphere casts against the collision shapes in the world. Each query first calls
 * BeginQuery, which rejects unusable input, normalises the direction, brings in pending collider
 * changes and stores the layer mask and trigger choice in fields. The filter delegates read those
 * fields while Jitter's tree is searched, so a cast must not start before BeginQuery has returned
 * true. Rays pointing straight down take some terrains out of the tree search and ask their height
 * field instead, then merge both answers by distance.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Physics;

public sealed partial class PhysicsSystem
{
    // Query state read by the cached filter delegates (queries run on the main thread, one at a time).
    private readonly DynamicTree.RayCastFilterPre _pre;
    private readonly DynamicTree.RayCastFilterPost _post;
    private readonly DynamicTree.RayCastFilterPost _postAll;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    /// <summary>
    /// Set anew by BeginQuery and left as they are after the query, so they mean something only
    /// while one runs.
    /// </summary>
    private int _qMask;
    private bool _qTriggers;
    private bool _qFieldTerrains;
    private readonly List<DynamicTree.RayCastResult> _allHits = new();

    /// <summary>
    /// Decides before the exact test whether a shape takes part, for rays and sweeps alike. What it
    /// lets through is a RigidBodyShape whose body carries a PhysicsBody tag, and the casts made on
    /// hits rely on that.
    /// </summary>
    private bool PreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || s.RigidBody?.Tag is not PhysicsBody pb || pb.Colliders.Count == 0) return false;
        var c = pb.ColliderOf(s);
        // One bit per layer: layer 5 is looked up as bit 32 of the mask.
        if ((_qMask & (1 << c.GameObject.Layer)) == 0) return false;
        if (c.IsTrigger && !_qTriggers) return false;
        // Straight-down rays meet such terrain through its height field instead.
        if (_qFieldTerrains && c is TerrainCollider { UseFieldForQuery: true }) return false;
        return true;
    }

    // A ray that starts inside a shape reports lambda 0 and a zero normal: the shape it starts in is not hit.
    private static bool PostFilter(DynamicTree.RayCastResult r) => r.Normal.X != 0 || r.Normal.Y != 0 || r.Normal.Z != 0;

    /// <summary>
    /// Collects the hit and then refuses it, so the tree never settles on a nearest one and goes on
    /// to report the shapes behind it.
    /// </summary>
    private bool PostFilterAll(DynamicTree.RayCastResult r)
    {
        if (PostFilter(r)) _allHits.Add(r);
        return false;
    }

    /// <summary>
    /// A sphere that already overlaps a shape at its start reports lambda 0; refusing it lets the
    /// sweep find what lies further on.
    /// </summary>
    private static bool SweepPostFilter(DynamicTree.SweepCastResult r) => r.Lambda > 0;

    private bool BeginQuery(ref Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, bool allowField)
    {
        // The negated comparison also turns away NaN, along with zero and negative distances.
        if (_disposed || !(maxDistance > 0) || float.IsNaN(maxDistance)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        // With a direction of length 1, lambda is the distance itself: (0, -2, 0) becomes (0, -1,
        // 0), and a hit 3 below the origin has lambda 3.
        direction /= len;
        // Colliders enabled or changed since the last step are built now, so the query sees them.
        if (_dirty.Count > 0) Sync();
        _qMask = layerMask;
        _qTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        _qFieldTerrains = false;
        // Zero components stay exactly zero when normalised, so the exact comparison is enough.
        // For other rays the terrains keep the flag of an earlier query, which has no effect while
        // _qFieldTerrains is false.
        if (allowField && direction.X == 0 && direction.Z == 0 && direction.Y < 0)
        {
            for (int i = 0; i < _terrains.Count; i++)
            {
                var t = _terrains[i];
                t.UseFieldForQuery = t.AnswersFromField;
                _qFieldTerrains |= t.UseFieldForQuery;
            }
        }
        return true;
    }

    /// <summary>
    /// Adds a little slack so that rounding does not lose a hit at exactly the maximum: 10 becomes
    /// about 10.00001. Infinite and huge distances are cut to 1e30 to keep the arithmetic finite.
    /// </summary>
    private static float MaxLambda(float maxDistance) =>
        float.IsPositiveInfinity(maxDistance) || maxDistance > 1e30f ? 1e30f : maxDistance * (1f + 1e-6f) + 1e-6f;

    /// <summary>The nearest collider along a ray. A collider the ray starts inside is not hit; a hit at exactly <paramref name="maxDistance"/> counts.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!BeginQuery(ref direction, maxDistance, layerMask, triggers, allowField: true)) return false;
        bool found = _world.DynamicTree.RayCast(origin, direction, MaxLambda(maxDistance), _pre, _post, out var proxy, out var normal, out var lambda);
        if (found)
        {
            var s = (RigidBodyShape)proxy!;
            hit = new RaycastHit { Point = origin + direction * lambda, Normal = normal, Distance = lambda, Collider = ((PhysicsBody)s.RigidBody.Tag!).ColliderOf(s) };
        }
        if (_qFieldTerrains)
        {
            // Terrain only has to beat the hit found so far, and reach shrinks with each nearer
            // one. With a box hit at 4, terrain at 3 replaces it and terrain at 6 does not; at
            // equal distance the earlier hit stays.
            float reach = found ? hit.Distance : maxDistance;
            foreach (var t in _terrains)
            {
                if (!t.UseFieldForQuery || !FieldAllowed(t)) continue;
                if (t.RayDown(origin, reach, out var d, out var n) && (!found || d < hit.Distance))
                {
                    hit = new RaycastHit { Point = new Vector3(origin.X, origin.Y - d, origin.Z), Normal = n, Distance = d, Collider = t };
                    found = true;
                    reach = d;
                }
            }
        }
        return found;
    }

    /// <summary>
    /// Repeats the layer and trigger tests of PreFilter for terrains answered from their field,
    /// which PreFilter keeps out of the tree search. The two must agree, or a terrain would be seen
    /// by slanted rays and missed by vertical ones.
    /// </summary>
    private bool FieldAllowed(TerrainCollider t) => (_qMask & (1 << t.GameObject.Layer)) != 0 && (!t.IsTrigger || _qTriggers);

    /// <summary>Every collider along a ray, nearest first, one hit per collider (its nearest).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // The caller's list is emptied even when the query is then rejected, so no old hits remain
        // in it.
        results.Clear();
        if (!BeginQuery(ref direction, maxDistance, layerMask, triggers, allowField: true)) return 0;
        _allHits.Clear();
        _world.DynamicTree.RayCast(origin, direction, MaxLambda(maxDistance), _pre, _postAll, out _, out _, out _);
        foreach (var r in _allHits)
        {
            var s = (RigidBodyShape)r.Entity!;
            var c = ((PhysicsBody)s.RigidBody.Tag!).ColliderOf(s);
            AddNearest(results, new RaycastHit { Point = origin + direction * r.Lambda, Normal = r.Normal, Distance = r.Lambda, Collider = c });
        }
        if (_qFieldTerrains)
        {
            foreach (var t in _terrains)
            {
                if (t.UseFieldForQuery && FieldAllowed(t) && t.RayDown(origin, maxDistance, out var d, out var n))
                    AddNearest(results, new RaycastHit { Point = new Vector3(origin.X, origin.Y - d, origin.Z), Normal = n, Distance = d, Collider = t });
            }
        }
        // Hits arrive in the order of the tree search, not by distance. Those at equal distance
        // end up in no fixed order.
        results.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>
    /// Keeps one hit per collider. If two triangles of a mesh are hit at 7 and 5, only the one at 5
    /// remains.
    /// </summary>
    private static void AddNearest(List<RaycastHit> results, RaycastHit h)
    {
        for (int i = 0; i < results.Count; i++)
        {
            if (results[i].Collider != h.Collider) continue;
            if (h.Distance < results[i].Distance) results[i] = h;
            return;
        }
        results.Add(h);
    }

    /// <summary>Sweeps a sphere along a ray; the nearest collider it would touch. Colliders it starts in are not hit.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // Checked before anything else, so a bad radius, NaN included, throws even where the query
        // would have returned false.
        if (!(radius > 0)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A sphere cast needs a radius above 0.");
        // The height field is only asked about thin rays, so a sphere meets terrain through its
        // collision shapes, even straight down.
        if (!BeginQuery(ref direction, maxDistance, layerMask, triggers, allowField: false)) return false;
        JVector o = origin, d = direction;
        if (!_world.DynamicTree.SweepCastSphere(radius, in o, in d, MaxLambda(maxDistance), _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out var lambda)) return false;
        var s = (RigidBodyShape)proxy!;
        Vector3 n = normal;
        // Turns the normal against the sweep: for a sphere moving along (0, -1, 0), a normal of
        // (0, -1, 0) becomes (0, 1, 0). A zero normal is not normalised below, as that would give
        // NaN.
        if (Vector3.Dot(n, direction) > 0) n = -n;
        if (n.LengthSquared() > 0) n = Vector3.Normalize(n);
        hit = new RaycastHit { Point = pointB, Normal = n, Distance = lambda, Collider = ((PhysicsBody)s.RigidBody.Tag!).ColliderOf(s) };
        return true;
    }

    /// <summary>
    /// The caller's choice maps to Collide or Ignore, never UseGlobal, so QueriesHitTriggers has no
    /// say here.
    /// </summary>
    bool IRaycaster.Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RayHit hit)
    {
        bool ok = Raycast(origin, direction, out var h, maxDistance, layerMask, hitTriggers ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore);
        hit = ok ? h.ToRayHit() : default;
        return ok;
    }
}
