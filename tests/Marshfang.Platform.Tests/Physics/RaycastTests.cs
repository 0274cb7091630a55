/*
 * Checks ray and sphere queries against surfaces whose positions can be worked out by hand.
 * RaycastTests builds a fixed scene of ground, trigger zone, rock and animal, spaced along x so
 * that a vertical ray can single one out. It queries them through the static physics calls and
 * through the engine's raycaster. TerrainRayTests uses a height field instead and takes the
 * field's own sampling as the expected answer. The static calls take no world argument, so those
 * tests make their engine current first.
 */
using System.Numerics;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;
using PhysicsApi = Marshfang.Platform.Physics.Physics;

namespace Marshfang.Platform.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly HeadlessWorld _w = new();

    /// <summary>
    /// The colliders have no Rigidbody and no test steps the world, so the objects stay at these
    /// coordinates and queries must see them without a step.
    /// </summary>
    public RaycastTests()
    {
        Build.Ground(_w);                                                                   // top at y = 0
        Build.Box(_w, "Zone", new Vector3(5, 1, 0), new Vector3(2, 2, 2), Layers.Trigger, trigger: true); // y 0..2
        var rock = Build.Box(_w, "Rock", new Vector3(-5, 1, 0), new Vector3(2, 2, 2), Layers.Obstacle);    // y 0..2
        rock.Transform.Rotation = Quaternion.Identity;
        var animal = _w.Create("Animal");
        animal.Layer = Layers.Animal;
        animal.Transform.Position = new Vector3(0, 3, 0);
        animal.AddComponent<SphereCollider>().Radius = 1f;                                 // y 2..4
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A null collider name means the ray must miss, and the distance 0 beside it is then not read.
    /// Rays at x = 2 pass clear of everything but the ground. At x = 5 they meet the zone's top at
    /// y = 2 before the ground at 0, which gives the distances 3 and 5 from y = 5.
    /// </summary>
    public static TheoryData<string, float, float, float, float, int, QueryTriggerInteraction, string?, float> Cases() => new()
    {
        // case, origin x, origin y, max distance, (direction down), mask, triggers, expected collider, expected distance
        { "ground by mask", 2, 3, 10, -1, Layers.Everything, QueryTriggerInteraction.UseGlobal, "Ground", 3 },
        { "ground masked out", 2, 3, 10, -1, 1 << Layers.Animal, QueryTriggerInteraction.UseGlobal, null, 0 },
        { "obstacle hit by its layer", -5, 5, 10, -1, 1 << Layers.Obstacle, QueryTriggerInteraction.UseGlobal, "Rock", 3 },
        { "trigger seen by default", 5, 5, 10, -1, Layers.Everything, QueryTriggerInteraction.UseGlobal, "Zone", 3 },
        { "trigger seen when asked", 5, 5, 10, -1, Layers.Everything, QueryTriggerInteraction.Collide, "Zone", 3 },
        { "trigger ignored, ground behind it", 5, 5, 10, -1, Layers.Everything, QueryTriggerInteraction.Ignore, "Ground", 5 },
        { "distance exactly at the surface", 2, 3, 3, -1, Layers.Everything, QueryTriggerInteraction.UseGlobal, "Ground", 3 },
        { "just short of the surface", 2, 3, 2.999f, -1, Layers.Everything, QueryTriggerInteraction.UseGlobal, null, 0 },
        { "from inside a sphere: not that sphere", 0, 3, 10, -1, Layers.Everything, QueryTriggerInteraction.UseGlobal, "Ground", 3 },
        { "from inside the ground: nothing", 2, -0.5f, 10, -1, 1 << Layers.Ground, QueryTriggerInteraction.UseGlobal, null, 0 },
        { "upwards from the ground into the sphere", 0, 0.5f, 10, 1, Layers.Everything, QueryTriggerInteraction.UseGlobal, "Animal", 1.5f },
        { "default mask skips Ignore Raycast? no: ground", 2, 1, 10, -1, PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Ground", 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Ray_table(string name, float x, float y, float maxDistance, float dirY, int mask, QueryTriggerInteraction triggers, string? expected, float distance)
    {
        _w.Engine.MakeCurrent();
        bool hit = PhysicsApi.Raycast(new Vector3(x, y, 0), new Vector3(0, dirY, 0), out var h, maxDistance, mask, triggers);
        // The case name is passed as the failure message, so a wrong hit or miss tells which row
        // broke.
        Assert.True(hit == (expected != null), name);
        if (expected == null) return;
        Assert.Equal(expected, h.GameObject!.Name);
        Assert.Equal(distance, h.Distance, 3);
        // The point must agree with the distance: from y = 5 downwards, distance 3 gives y = 2,
        // the top of the rock.
        Assert.Equal(y + dirY * distance, h.Point.Y, 3);
        // These vertical rays meet flat faces or the lowest point of the sphere head on, so the
        // normal is exactly opposite to the ray.
        Assert.Equal(-dirY, h.Normal.Y, 3);
    }

    [Fact]
    public void Global_trigger_switch_and_layer_ignore_raycast_apply()
    {
        _w.Engine.MakeCurrent();
        // A ray that leaves its trigger option out follows this switch, so the one at x = 5 now
        // passes through the zone to the ground.
        PhysicsApi.QueriesHitTriggers = false;
        Assert.True(PhysicsApi.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, out var h));
        Assert.Equal("Ground", h.GameObject!.Name);

        // The box fills y 0.5 to 1.5 under the ray. The default mask looks past its layer to the
        // ground, and the same ray with AllLayers finds it.
        var hidden = Build.Box(_w, "Hidden", new Vector3(8, 1, 0), new Vector3(1, 1, 1), Layers.IgnoreRaycast);
        Assert.True(PhysicsApi.Raycast(new Vector3(8, 5, 0), -Vector3.UnitY, out h));
        Assert.Equal("Ground", h.GameObject!.Name);
        Assert.True(PhysicsApi.Raycast(new Vector3(8, 5, 0), -Vector3.UnitY, out h, 10, PhysicsApi.AllLayers));
        Assert.Same(hidden, h.GameObject);
    }

    [Fact]
    public void Bad_rays_miss_instead_of_throwing()
    {
        _w.Engine.MakeCurrent();
        // A good ray from this origin hits the ground at distance 3, so each miss here is due to
        // the zero direction, the zero length or the NaN.
        Assert.False(PhysicsApi.Raycast(new Vector3(2, 3, 0), Vector3.Zero, out _));
        Assert.False(PhysicsApi.Raycast(new Vector3(2, 3, 0), -Vector3.UnitY, out _, 0));
        Assert.False(PhysicsApi.Raycast(new Vector3(2, 3, 0), new Vector3(float.NaN, -1, 0), out _));
    }

    [Fact]
    public void RaycastAll_returns_each_collider_once_nearest_first()
    {
        _w.Engine.MakeCurrent();
        // The ray goes in and out of the sphere, yet the sphere is listed once, at its top: 10 - 4
        // = 6. The ground follows at 10.
        var hits = PhysicsApi.RaycastAll(new Vector3(0, 10, 0), -Vector3.UnitY, 20);
        Assert.Equal(new[] { "Animal", "Ground" }, hits.Select(h => h.GameObject!.Name));
        Assert.Equal(6, hits[0].Distance, 3);
        Assert.Equal(10, hits[1].Distance, 3);
    }

    [Fact]
    public void SphereCast_touches_the_first_surface()
    {
        _w.Engine.MakeCurrent();
        // The mask leaves just the obstacle layer, so the rock is the sole candidate. The distance
        // is the travel of the sphere's centre, not the gap to the face.
        Assert.True(PhysicsApi.SphereCast(new Vector3(-9, 1, 0), 0.5f, Vector3.UnitX, out var h, 20, 1 << Layers.Obstacle));
        Assert.Equal("Rock", h.GameObject!.Name);
        Assert.Equal(2.5f, h.Distance, 2); // rock face at x = -6, sphere centre stops at -6.5
        Assert.Equal(-1, h.Normal.X, 2);
    }

    [Fact]
    public void Engine_raycaster_is_the_physics_system()
    {
        var r = _w.Engine.Raycaster;
        Assert.NotNull(r);
        // With triggers off, the ray passes the zone at x = 5 and reaches the ground, whose
        // collider is a box.
        Assert.True(r!.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, 10, Layers.Everything, hitTriggers: false, out var hit));
        Assert.Equal("Ground", hit.GameObject!.Name);
        Assert.IsType<BoxCollider>(hit.Collider);
    }
}

/// <summary>
/// Every test builds its own world and field, and none steps the world before casting.
/// </summary>
public sealed class TerrainRayTests
{
    [Fact]
    public void Downward_rays_on_grid_vertices_and_edges_hit_the_height_field_exactly()
    {
        using var w = new HeadlessWorld();
        var f = Build.Hills(21, 1f);
        Build.Terrain(w, f);
        var sys = PhysicsSystem.Of(w.Engine);
        // Misses are counted rather than failed at once, so a failure shows how many vertices let
        // a ray through.
        int misses = 0;
        for (int j = 0; j < 21; j++)
            for (int i = 0; i < 21; i++)
            {
                // Vertices are where neighbouring triangles meet, so a ray could slip between
                // them. The loops include the border samples, where the surface ends.
                var p = f.SamplePosition(i, j);
                if (!sys.Raycast(p + new Vector3(0, 2, 0), -Vector3.UnitY, out var h, 5)) { misses++; continue; }
                Assert.Equal(p.Y, h.Point.Y, 4);
                Assert.IsType<TerrainCollider>(h.Collider);
            }
        Assert.Equal(0, misses);
    }

    [Fact]
    public void Slanted_rays_meet_the_same_surface_as_the_height_field()
    {
        using var w = new HeadlessWorld();
        var f = Build.Hills(21, 1f);
        Build.Terrain(w, f);
        var sys = PhysicsSystem.Of(w.Engine);
        // The fixed seed repeats the same rays on every run, so a failure can be reproduced.
        var rng = new Random(3);
        for (int k = 0; k < 200; k++)
        {
            var o = new Vector3((float)rng.NextDouble() * 14 - 7, 3, (float)rng.NextDouble() * 14 - 7);
            // Sideways drift is at most 0.5 per unit of fall on each axis. From y = 3 to the
            // lowest possible height of -0.6 that is 1.8, so a ray starting within 7 of the centre
            // ends within 8.8, inside the field's edge at 10, and must hit.
            var d = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, -1, (float)rng.NextDouble() - 0.5f));
            Assert.True(sys.Raycast(o, d, out var h, 20));
            Assert.Equal(f.SampleHeight(h.Point.X, h.Point.Z), h.Point.Y, 3);
            Assert.True(h.Normal.Y > 0);
            // The second ray goes straight down through the engine's raycaster. Its X and Z are
            // known exactly, so the height is held to four decimals instead of three.
            Assert.True(w.Engine.Raycaster!.Raycast(o, -Vector3.UnitY, 20, Layers.Everything, false, out var down));
            Assert.Equal(f.SampleHeight(o.X, o.Z), down.Point.Y, 4);
        }
    }

    [Fact]
    public void Heights_changed_after_the_terrain_got_its_field_are_what_slanted_rays_meet()
    {
        // The collider builds its triangles ahead, from the heights it was given; a level that still shapes
        // its ground afterwards (before the first step) must not collide with the old surface.
        using var w = new HeadlessWorld();
        var f = Build.Hills(21, 1f);
        Build.Terrain(w, f);
        // Raises the whole field after the collider received it. A ray that met the old surface
        // would come out 1.5 too low and fail the comparison below.
        for (int j = 0; j < 21; j++)
            for (int i = 0; i < 21; i++) f[i, j] += 1.5f;
        var sys = PhysicsSystem.Of(w.Engine);
        var rng = new Random(4);
        for (int k = 0; k < 50; k++)
        {
            // The start is at 5 rather than 3 because the raised ground reaches up to 2.3.
            var o = new Vector3((float)rng.NextDouble() * 14 - 7, 5, (float)rng.NextDouble() * 14 - 7);
            var d = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, -1, (float)rng.NextDouble() - 0.5f));
            Assert.True(sys.Raycast(o, d, out var h, 20));
            Assert.Equal(f.SampleHeight(h.Point.X, h.Point.Z), h.Point.Y, 3);
        }
    }
}
