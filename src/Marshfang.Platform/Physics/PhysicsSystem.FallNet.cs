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
    /// Fastest a moving body may go (metres a second) in a world with terrain: nothing in the game comes near it (a
    /// sprint is under 10, a long fall under 40), so a body past it was flung by a fault and is put back.
    /// </summary>
    public const float MaxSpeed = 60f;

    /// <summary>Steps after a body was put back in which another put-back of it logs nothing (a fault that flings it every frame logs once).</summary>
    private const int RescueQuietSteps = 250;

    /// <summary>
    /// Keeps moving bodies on the terrain they are on. Within <see cref="EdgeMargin"/> of its edge a body's outward velocity is
    /// taken away (whatever carries it there, a walk, a swim or a fall, it goes no further), and a body found off
    /// it is put back over its edge. The nets under the world: a body more than <see cref="FallNetDepth"/> under the
    /// ground goes back to the nearest walkable point (the navigation mesh's, else the ground's), at rest, with one
    /// warning in the log; so does a body that went faster than <see cref="MaxSpeed"/> (or to a position or velocity
    /// that is not a number) or that left the terrain's bounds in one step, put back near where it last was sound.
    /// Nothing should fall through or be flung; the nets keep a fault from ending the game somewhere nobody can play.
    /// </summary>
    private void KeepOnTerrain()
    {
        if (_terrains.Count == 0) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            var rb = pb.Owner!;
            if (rb.IsKinematic || !pb.Body.IsActive) continue;
            if (pb.QuietSteps > 0) pb.QuietSteps--;
            var p = (Vector3)pb.Body.Position;
            var v = (Vector3)pb.Body.Velocity;
            bool finite = float.IsFinite(p.X + p.Y + p.Z);
            bool sound = finite && v.LengthSquared() <= MaxSpeed * MaxSpeed; // a NaN velocity compares false
            Vector3 ground = default;
            Vector2 min = default, max = default;
            TerrainCollider? terrain = null;
            bool overTerrain = sound && GroundUnder(p, out ground, out min, out max, out terrain);
            bool onTerrain = overTerrain
                && (ground.X - p.X) * (ground.X - p.X) + (ground.Z - p.Z) * (ground.Z - p.Z) <= EdgeMargin * EdgeMargin;
            // The terrain it was on gone (its scene unloaded), it left nothing.
            if (pb.WasOnTerrain is { } was && !was.IsActiveAndEnabled) pb.WasOnTerrain = null;
            if (!sound || !onTerrain && pb.WasOnTerrain != null)
            {
                // Flung, or gone off the world in one step: back to the nearest walkable point to where it last was
                // sound. Put off the world by game code (a teleport past the edge): over the edge nearest the place it
                // was put, as if it had walked there.
                Vector3 to;
                if (overTerrain && pb.Teleported) to = new Vector3(ground.X, MathF.Max(p.Y, ground.Y + 0.05f), ground.Z);
                else
                {
                    var from = pb.HasLastSound ? pb.LastSound : finite ? p : Vector3.Zero;
                    to = GroundUnder(from, out var g, out _, out _) ? WalkableNear(g) : from;
                }
                string why = !finite ? "was put nowhere (a position that is not a number)"
                    : sound ? $"left the terrain to {Format(p)}"
                    : FormattableString.Invariant($"was flung at {v.Length():0} m/s to {Format(p)}");
                PutBack(pb, to, $"{pb.Transform.GameObject.Name} {why}: put back on the nearest walkable ground at {Format(to)}");
                continue;
            }
            if (!onTerrain)
            {
                // Off every terrain by more than the margin all along: somewhere else (on ground of its own), left alone.
                pb.LastSound = p;
                pb.HasLastSound = true;
                continue;
            }
            if (p.Y >= ground.Y - FallNetDepth) pb.StepsUnderGround = 0;
            else if (++pb.StepsUnderGround >= FallNetSteps)
            {
                pb.StepsUnderGround = 0;
                var to = WalkableNear(ground);
                PutBack(pb, to, $"{pb.Transform.GameObject.Name} fell through the ground to {Format(p)}: put back on the nearest walkable ground at {Format(to)}");
                continue;
            }
            HoldInside(pb, p, min + new Vector2(EdgeMargin), max - new Vector2(EdgeMargin));
            pb.WasOnTerrain = terrain;
            if (pb.StepsUnderGround == 0)
            {
                pb.LastSound = (Vector3)pb.Body.Position;
                pb.HasLastSound = true;
            }
        }
    }

    /// <summary>Puts a body at <paramref name="to"/>, at rest, drawn there at once, with one warning (then quiet for a while).</summary>
    private void PutBack(PhysicsBody pb, Vector3 to, string warning)
    {
        var rb = pb.Owner!;
        pb.Body.Position = to;
        pb.Body.Velocity = JVector.Zero;
        pb.Body.AngularVelocity = JVector.Zero;
        pb.FrozenPosition = to;
        pb.StepsUnderGround = 0;
        rb.PrevPosition = rb.CurPosition = to;
        pb.Transform.Position = to;
        pb.SeenVersion = pb.Transform.Version;
        if (pb.QuietSteps == 0) _engine.Log.Warning(warning, pb.Transform.GameObject);
        pb.QuietSteps = RescueQuietSteps;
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
    private bool GroundUnder(Vector3 p, out Vector3 ground, out Vector2 min, out Vector2 max) => GroundUnder(p, out ground, out min, out max, out _);

    private bool GroundUnder(Vector3 p, out Vector3 ground, out Vector2 min, out Vector2 max, out TerrainCollider? terrain)
    {
        ground = default;
        terrain = null;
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
            terrain = t;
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
