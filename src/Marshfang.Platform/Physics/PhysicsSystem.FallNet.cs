using System.Numerics;
using Jitter2.LinearMath;

namespace Marshfang.Platform.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>How far under the ground a moving body may get before it is put back on it (metres).</summary>
    public const float FallNetDepth = 20f;

    /// <summary>
    /// Steps in a row a body stays that far under before the net takes it (a fifth of a second at the default step):
    /// the game's own undo of a fall (a level that puts the crocodile back where it last stood) goes first.
    /// </summary>
    public const int FallNetSteps = 10;

    /// <summary>How far around the ground under a fallen body the walkable mesh is searched for its way back (metres).</summary>
    private const float FallNetSearch = 60f;

    /// <summary>Within this of a terrain's outer edge (metres) a moving body may go no further out.</summary>
    public const float EdgeMargin = 4f;

    /// <summary>
    /// Keeps moving bodies on the terrain they are on. Within <see cref="EdgeMargin"/> of its edge a body's outward velocity is
    /// taken away (whatever carries it there, a walk, a swim or a fall, it goes no further), and a body found off
    /// it is put back over its edge. The net under the world: a body more than <see cref="FallNetDepth"/> under the
    /// ground goes back to the nearest walkable point (the navigation mesh's, else the ground's), at rest, with one
    /// warning in the log. Nothing should fall through; the net keeps a fault from ending the game in a fall that
    /// never stops.
    /// </summary>
    private void KeepOnTerrain()
    {
        if (_terrains.Count == 0) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            var rb = pb.Owner!;
            if (rb.IsKinematic || !pb.Body.IsActive) continue;
            var p = (Vector3)pb.Body.Position;
            // A body off every terrain by more than the margin is somewhere else (on other ground): left alone.
            if (!GroundUnder(p, out var ground, out var min, out var max)
                || (ground.X - p.X) * (ground.X - p.X) + (ground.Z - p.Z) * (ground.Z - p.Z) > EdgeMargin * EdgeMargin) continue;
            if (p.Y >= ground.Y - FallNetDepth) pb.StepsUnderGround = 0;
            else if (++pb.StepsUnderGround >= FallNetSteps)
            {
                pb.StepsUnderGround = 0;
                var to = WalkableNear(ground);
                pb.Body.Position = to;
                pb.Body.Velocity = JVector.Zero;
                pb.Body.AngularVelocity = JVector.Zero;
                rb.PrevPosition = rb.CurPosition = to;
                pb.Transform.Position = to;
                pb.SeenVersion = pb.Transform.Version;
                _engine.Log.Warning($"{pb.Transform.GameObject.Name} fell through the ground to {Format(p)}: put back on the nearest walkable ground at {Format(to)}",
                    pb.Transform.GameObject);
                continue;
            }
            HoldInside(pb, p, min + new Vector2(EdgeMargin), max - new Vector2(EdgeMargin));
        }
    }

    /// <summary>Before the step, the outward velocity near a terrain's edge goes too: game code sets velocities between steps.</summary>
    private void HoldOnTerrainBeforeStep()
    {
        if (_terrains.Count == 0) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            if (pb.Owner!.IsKinematic || !pb.Body.IsActive) continue;
            var p = (Vector3)pb.Body.Position;
            if (!GroundUnder(p, out var ground, out var min, out var max)
                || (ground.X - p.X) * (ground.X - p.X) + (ground.Z - p.Z) * (ground.Z - p.Z) > EdgeMargin * EdgeMargin) continue;
            HoldInside(pb, p, min + new Vector2(EdgeMargin), max - new Vector2(EdgeMargin));
        }
    }

    /// <summary>Takes away the velocity that carries a body out past the box (min, max) in XZ, and brings it back over the terrain if it is off it.</summary>
    private static void HoldInside(PhysicsBody pb, Vector3 p, Vector2 min, Vector2 max)
    {
        var v = (Vector3)pb.Body.Velocity;
        var nv = v;
        if (p.X < min.X && nv.X < 0f) nv.X = 0f;
        if (p.X > max.X && nv.X > 0f) nv.X = 0f;
        if (p.Z < min.Y && nv.Z < 0f) nv.Z = 0f;
        if (p.Z > max.Y && nv.Z > 0f) nv.Z = 0f;
        if (nv != v) pb.Body.Velocity = nv;
        float outer = EdgeMargin;
        float x = Math.Clamp(p.X, min.X - outer, max.X + outer), z = Math.Clamp(p.Z, min.Y - outer, max.Y + outer);
        if (x != p.X || z != p.Z)
        {
            var back = new Vector3(x, p.Y, z);
            pb.Body.Position = back;
            pb.Transform.Position = back;
            pb.SeenVersion = pb.Transform.Version;
            pb.Owner!.CurPosition = back;
        }
    }

    /// <summary>
    /// The highest terrain point under <paramref name="p"/> (off every terrain, the nearest point of the nearest
    /// one's edge) and that terrain's extent in XZ.
    /// </summary>
    private bool GroundUnder(Vector3 p, out Vector3 ground, out Vector2 min, out Vector2 max)
    {
        ground = default;
        min = max = default;
        bool found = false;
        float nearest = float.MaxValue;
        for (int i = 0; i < _terrains.Count; i++)
        {
            var t = _terrains[i];
            var f = t.HeightField;
            if (f == null || !t.IsActiveAndEnabled) continue;
            var o = t.Transform.Position + f.Origin;
            var lo = new Vector2(o.X, o.Z);
            var hi = lo + new Vector2(f.SizeX, f.SizeZ);
            float x = Math.Clamp(p.X, lo.X + 1e-3f, hi.X - 1e-3f), z = Math.Clamp(p.Z, lo.Y + 1e-3f, hi.Y - 1e-3f);
            float off = (x - p.X) * (x - p.X) + (z - p.Z) * (z - p.Z);
            if (!t.TrySampleHeight(new Vector3(x, 0f, z), out float h)) continue;
            if (found && (off > nearest || off == nearest && h <= ground.Y)) continue;
            ground = new Vector3(x, h, z);
            (min, max) = (lo, hi);
            nearest = off;
            found = true;
        }
        return found;
    }

    private Vector3 WalkableNear(Vector3 ground)
    {
        var meshes = _engine.GetSystem<Navigation.NavMeshSystem>()?.Meshes;
        bool found = false;
        var best = default(Navigation.NavMeshHit);
        if (meshes != null)
            for (int i = 0; i < meshes.Count; i++)
                if (meshes[i].SamplePosition(ground, FallNetSearch, Navigation.NavMesh.AllAreas, out var h) && (!found || h.Distance < best.Distance))
                {
                    best = h;
                    found = true;
                }
        return (found ? best.Position : ground) + new Vector3(0f, 0.05f, 0f);
    }

    private static string Format(Vector3 v) => FormattableString.Invariant($"({v.X:0.0}, {v.Y:0.0}, {v.Z:0.0})");
}
