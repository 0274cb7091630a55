/*
 * Loads the whole Swamp scene and checks what lives and stands in it: the animals by region, the
 * rival crocodiles, the fishers' landing and the land out to the horizon. Places come from
 * SwampLayout as points on the map, where the second coordinate is the world's Z, so distances
 * ignore height. Both tests clear the static manager instances before loading, because statics
 * outlive the world of an earlier test.
 */
using System.Numerics;
using Marshfang.Game.Art;
using Marshfang.Game.Cameras;
using Marshfang.Game.Framework;
using Marshfang.Game.Wildlife;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Navigation;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Art;

[Collection("Game")]
public class LivingDeltaTests
{
    [Fact]
    public void The_swamp_holds_herds_of_many_kinds_in_their_regions_all_on_the_walkable_mesh()
    {
        GameManager._Instance = null;
        CameraManager._Instance = null;
        using var world = GameWorld.Load("Swamp", frames: 30);
        var animals = GameObject.FindObjectsOfType<RoamingAnimal>();
        Assert.True(animals.Length >= 60, $"only {animals.Length} animals");
        // The kind is told by the name of the skeleton, not of the object, so several animals of a
        // kind count once.
        var kinds = animals.Select(a => a.GetComponent<Animator>()!.Skeleton!.Name).Distinct().ToList();
        Assert.True(kinds.Count >= 8, $"only {kinds.Count} kinds: {string.Join(", ", kinds)}");
        Assert.All(animals, a => Assert.True(a.GetComponent<NavMeshAgent>()!.IsOnNavMesh, $"{a.Transform.Path} is off the walkable mesh at {a.Transform.Position}"));

        // Who lives where: each region's kinds within reach of its place on the map.
        (Vector2 At, string[] Kinds)[] regions =
        {
            (SwampLayout.MudFlats, new[] { "Rabbit", "Chicken", "Mouse" }),
            (new Vector2(0.6f, SwampLayout.FordZ), new[] { "Cow" }),
            (SwampLayout.FishersLanding, new[] { "Sheep", "Goat" }),
            (SwampLayout.SavannahRise, new[] { "Zebra", "Elephant", "Rhino", "Stag" }),
            (SwampLayout.FoxWood, new[] { "Fox", "Stag", "Mouse" }),
        };
        // One animal of each kind within 45 units is enough. The reach is wide because the animals
        // roam and herds spread around their place.
        foreach (var (at, wanted) in regions)
            foreach (var kind in wanted)
                Assert.Contains(animals, a => a.GetComponent<Animator>()!.Skeleton!.Name == kind
                    && Vector2.Distance(new Vector2(a.Transform.Position.X, a.Transform.Position.Z), at) < 45f);

        // The rivals bask by their lagoon.
        var rivals = GameObject.FindObjectsOfType<Animator>().Where(a => a.Skeleton?.Name == "RivalCrocodile"
            && Vector2.Distance(new Vector2(a.Transform.Position.X, a.Transform.Position.Z), SwampLayout.RivalsLagoon) < 45f).ToList();
        Assert.True(rivals.Count >= 3, $"{rivals.Count} rival crocodiles by the lagoon");
    }

    [Fact]
    public void Fishers_landing_has_its_jetty_huts_boats_nets_and_fisherman_and_the_land_runs_on_past_the_edge()
    {
        GameManager._Instance = null;
        CameraManager._Instance = null;
        using var world = GameWorld.Load("Swamp", frames: 3);
        var landing = GameObject.FindObjectOfType<LandingBuilder>()!.Transform;
        // Each part needs a renderer on the child itself; a missing child and a child without a
        // renderer fail with the same message.
        foreach (var part in new[] { "Jetty", "Hut1", "Hut2", "Hut3", "Boat1", "Boat2", "Nets", "Fence" })
            Assert.True(landing.Find(part)?.GameObject.GetComponent<MeshRenderer>() != null, $"no {part}");
        // The fisherman stands at the far end of the jetty, over the water.
        var fisher = landing.Find("Fisherman")!;
        // Ground below the water level together with feet at least 0.3 above it means that
        // something other than the land holds him up.
        var terrain = GameObject.FindObjectOfType<SwampTerrain>()!;
        Assert.True(terrain.HeightAt(fisher.Position) < SwampLayout.WaterLevel, $"the fisherman stands on land at {fisher.Position}");
        Assert.True(fisher.Position.Y > SwampLayout.WaterLevel + 0.3f);

        var horizon = terrain.Transform.Find("Horizon")!.GameObject.GetComponent<MeshFilter>()!.mesh!;
        // The bounds are those of the mesh, so the land has to reach beyond 600 units on all four
        // sides.
        var (min, max) = horizon.Bounds();
        Assert.True(min.X < -600 && max.X > 600 && min.Z < -600 && max.Z > 600, $"the land stops at {min} .. {max}");
    }
}
