using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Navigation;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Art;

/// <summary>
/// Scatters reeds, grass, lily pads, trees, bushes, rocks and logs over a <see cref="SwampTerrain"/> with a seeded
/// random, by what the ground is at each spot, and draws each kind with one instanced renderer per mesh variant.
/// Trunks and boulders are solid, and the scene's navigation mesh leaves them out.
/// </summary>
public sealed class VegetationScatter : Component, INavMeshSourceProvider
{
    public SwampTerrain? terrain;
    public int seed = 11;

    /// <summary>Scales how many plants grow (1: the normal look).</summary>
    public float density = 1f;

    /// <summary>
    /// Null until Awake has found a terrain and planned; CollectNavMeshSources takes null as no
    /// obstacles.
    /// </summary>
    [NonSerializedField] public List<VegetationKind>? kinds;

    protected override void Awake()
    {
        terrain ??= GameObject.FindObjectOfType<SwampTerrain>();
        if (terrain == null)
        {
            Engine.Log.Warning($"{Name}: no terrain to grow plants on.");
            return;
        }
        // The plants are planned on the delta as it lies without the islands' beaches, so the beaches (a mission's
        // landing places) leave every other plant of the delta where it was, and stand on the real ground.
        var planned = terrain.Shape.Layout == TerrainLayout.Delta ? terrain.Shape.WithoutBeaches().BuildHeightField(terrain.cellSize) : terrain.HeightField;
        kinds = Plan(planned, terrain.Shape, seed, density, terrain.HeightField);
        HideInReeds(terrain.HeightField);
        foreach (var kind in kinds)
            for (int v = 0; v < kind.Variants.Length; v++)
            {
                if (kind.Instances[v].Count == 0) continue;
                var go = new GameObject($"{kind.Name}{v}", GameObject.Scene);
                go.Transform.SetParent(Transform, false);
                var r = go.AddComponent<InstancedMeshRenderer>();
                r.mesh = kind.Variants[v];
                r.material = kind.Material;
                r.castShadows = kind.CastShadows;
                r.drawDistance = kind.DrawDistance;
                if (kind.FarVariants != null)
                {
                    r.lodMesh = kind.FarVariants[v];
                    r.lodDistance = kind.FarFrom;
                }
                r.shadowDistance = kind.ShadowDistance;
                r.Instances.AddRange(kind.Instances[v]);
                r.MarkChanged();
                if (kind.Solid is PropKind solid) AddObstacles(go.Transform, kind.Instances[v], solid);
            }
    }

    /// <summary>Tall reeds hide the crocodile from the animals' eyes.</summary>
    private void HideInReeds(HeightField field)
    {
        var reeds = kinds!.Find(k => k.Name == "Reeds");
        if (reeds == null) return;
        var min = new Vector2(field.Origin.X, field.Origin.Z);
        var max = min + new Vector2(field.SizeX, field.SizeZ);
        var cover = SightCover.Of(Engine);
        foreach (var placed in reeds.Instances) cover.AddReeds(placed, min, max, ReedClumpRadius, ReedClumpHeight);
    }

    /// <summary>Half the width and the height of a reed clump at scale 1 (its blades stand 1.3 to 2.4 m).</summary>
    private const float ReedClumpRadius = 0.6f, ReedClumpHeight = 1.6f;

    protected override void OnDestroy()
    {
        if (kinds != null) SightCover.Of(Engine).Clear();
    }

    /// <summary>Every solid piece as an obstacle of the navigation mesh.</summary>
    public void CollectNavMeshSources(List<NavMeshBuildSource> sources)
    {
        if (kinds == null) return;
        foreach (var kind in kinds)
        {
            if (kind.Solid is not PropKind solid) continue;
            foreach (var placed in kind.Instances)
                foreach (var m in placed)
                    if (VegetationObstacles.NavSource(solid, m) is { } source) sources.Add(source);
        }
    }

    /// <summary>Trunks and boulders are solid: one static collider on the Obstacle layer for each.</summary>
    private void AddObstacles(Transform parent, List<Matrix4x4> instances, PropKind kind)
    {
        foreach (var m in instances)
        {
            var o = new GameObject(kind.ToString(), GameObject.Scene) { Layer = Layers.Obstacle };
            o.Transform.SetParent(parent, false);
            o.Transform.Position = m.Translation;
            // The length of the matrix's first row is the scale, since a rotation keeps lengths: a
            // row of (0.9, 0, -1.2) gives 1.5. One number serves all three axes, so placements
            // must be scaled evenly.
            o.Transform.LocalScale = new Vector3(new Vector3(m.M11, m.M12, m.M13).Length());
            VegetationObstacles.AddTo(o, kind);
        }
    }

    /// <summary>
    /// The kinds of vegetation and every placement, the same for the same field, layout and seed; with a
    /// <paramref name="ground"/>, the plants chosen on <paramref name="field"/> stand at its heights.
    /// </summary>
    public static List<VegetationKind> Plan(HeightField field, SwampLayout shape, int seed, float density = 1f, HeightField? ground = null)
    {
        var rng = new Random(seed);
        var sway = new Material("Reeds", Color.White) { doubleSided = true, windSway = 0.035f };
        var grassMat = new Material("Grass", Color.White) { doubleSided = true, windSway = 0.12f };
        var solid = new Material("Solid", Color.White);
        var leaves = new Material("Leaves", Color.White) { windSway = 0.0015f };
        var pads = new Material("LilyPads", Color.White) { doubleSided = true };

        var reeds = new VegetationKind("Reeds", new[] { VegetationMeshes.Reeds(0), VegetationMeshes.Reeds(1), VegetationMeshes.Reeds(2) }, sway, drawDistance: 110) { ShadowDistance = 30 };
        var grass = new VegetationKind("Grass", new[] { VegetationMeshes.Grass(0), VegetationMeshes.Grass(1) }, grassMat, castShadows: false, drawDistance: 70);
        var dry = new VegetationKind("DryGrass", new[] { VegetationMeshes.Grass(0, true), VegetationMeshes.Grass(1, true) }, grassMat, castShadows: false, drawDistance: 70);
        var lily = new VegetationKind("LilyPads", new[] { VegetationMeshes.LilyPad(0, false), VegetationMeshes.LilyPad(1, false), VegetationMeshes.LilyPad(2, true) }, pads, castShadows: false);
        var trees = new VegetationKind("Trees", new[] { VegetationMeshes.Tree(0), VegetationMeshes.Tree(1), VegetationMeshes.Tree(2), VegetationMeshes.Tree(3) }, leaves, drawDistance: 320)
        {
            Solid = PropKind.Tree,
            FarVariants = new[] { VegetationMeshes.Tree(0, true), VegetationMeshes.Tree(1, true), VegetationMeshes.Tree(2, true), VegetationMeshes.Tree(3, true) },
            // Woods stand thick: past 40 m the coarse crowns read the same and keep Fox Wood's view in budget.
            FarFrom = 40f,
        };
        var acacias = new VegetationKind("Acacias", new[] { VegetationMeshes.Acacia(0), VegetationMeshes.Acacia(1) }, leaves, drawDistance: 320)
        {
            Solid = PropKind.Acacia,
            FarVariants = new[] { VegetationMeshes.Acacia(0, true), VegetationMeshes.Acacia(1, true) },
        };
        var bushes = new VegetationKind("Bushes", new[] { VegetationMeshes.Bush(0), VegetationMeshes.Bush(1) }, leaves, drawDistance: 160) { ShadowDistance = 50 };
        var rocks = new VegetationKind("Rocks", new[] { VegetationMeshes.Rock(0), VegetationMeshes.Rock(1), VegetationMeshes.Rock(2) }, solid) { Solid = PropKind.Rock };
        var logs = new VegetationKind("Logs", new[] { VegetationMeshes.Log(0), VegetationMeshes.Log(1) }, solid);

        float x0 = field.Origin.X, z0 = field.Origin.Z, sx = field.SizeX, sz = field.SizeZ;
        bool delta = shape.Layout == TerrainLayout.Delta;
        float d = Math.Clamp(density, 0, 4);

        // Jittered grids: one candidate per cell, kept by the rules of the ground there.
        void Grid(float step, Action<float, float, float, float, Vector3, GroundKind> rule)
        {
            for (float z = z0 + step / 2; z < z0 + sz; z += step)
                for (float x = x0 + step / 2; x < x0 + sx; x += step)
                {
                    float px = x + ((float)rng.NextDouble() - 0.5f) * step, pz = z + ((float)rng.NextDouble() - 0.5f) * step;
                    float h = field.SampleHeight(px, pz);
                    var n = field.SampleNormal(px, pz);
                    rule(px, pz, h, ground?.SampleHeight(px, pz) ?? h, n, shape.KindAt(px, pz, h, n));
                }
        }
        bool Chance(float p) => rng.NextDouble() < p * d;
        float MinAround(float x, float z, float r) => MathF.Min(MathF.Min(field.SampleHeight(x, z), field.SampleHeight(x + r, z)),
            MathF.Min(field.SampleHeight(x - r, z), MathF.Min(field.SampleHeight(x, z + r), field.SampleHeight(x, z - r))));
        // Reeds need open water within a few metres, not just low ground.
        bool NearWater(float x, float z)
        {
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                    if (field.SampleHeight(x + dx * 3.5f, z + dz * 3.5f) < SwampLayout.WaterLevel - 0.15f) return true;
            return false;
        }

        Grid(2.2f, (x, z, h, y, n, k) =>
        {
            // Reeds crowd the water's edge, on both sides of it.
            if (h > -1.1f && h < 1.0f && n.Y > 0.55f && NearWater(x, z) && Chance(0.8f)) reeds.Add(rng, new Vector3(x, y, z), 0.9f + (float)rng.NextDouble() * 0.6f, 0.08f);
        });
        Grid(2.0f, (x, z, h, y, n, k) =>
        {
            // Grass grows on dry ground only: a tuft is half a metre across, so its whole footing must be above the water.
            if (MinAround(x, z, 0.5f) < shape.WaterSurfaceAt(x, z) + 0.05f) return;
            var at = new Vector3(x, y, z);
            if (k == GroundKind.Grass && Chance(0.55f)) grass.Add(rng, at, 0.8f + (float)rng.NextDouble() * 0.6f);
            else if (k == GroundKind.DryGrass && Chance(0.7f)) dry.Add(rng, at, 0.9f + (float)rng.NextDouble() * 0.7f);
            else if (k == GroundKind.Forest && Chance(0.35f)) grass.Add(rng, at, 0.7f + (float)rng.NextDouble() * 0.4f);
            else if (k == GroundKind.Mud && h > 0.1f && Chance(0.12f)) grass.Add(rng, at, 0.6f + (float)rng.NextDouble() * 0.4f);
        });
        Grid(2.8f, (x, z, h, y, n, k) =>
        {
            // Lily pads float on quiet, shallow-to-middling water, mostly on the lake.
            float depth = SwampLayout.WaterLevel - h;
            bool lake = delta && Vector2.Distance(new(x, z), SwampLayout.LotusLake) < 70;
            if (depth < 0.4f || depth > (lake ? 5.2f : 3f)) return;
            float p = delta ? (lake ? 0.5f : 0.05f) : 0.4f;
            if (Chance(p)) lily.Add(rng, new Vector3(x, SwampLayout.WaterLevel + 0.01f, z), 0.7f + (float)rng.NextDouble() * 0.7f);
        });
        Grid(6f, (x, z, h, y, n, k) =>
        {
            var at = new Vector3(x, y - 0.1f, z);
            if (h < 0.6f || n.Y < 0.86f) return;
            if (k == GroundKind.Forest) { if (Chance(0.55f)) trees.Add(rng, at, 0.8f + (float)rng.NextDouble() * 0.5f); else if (Chance(0.5f)) bushes.Add(rng, at, 0.8f + (float)rng.NextDouble() * 0.6f); }
            else if (k == GroundKind.DryGrass) { if (Chance(0.035f)) acacias.Add(rng, at, 0.9f + (float)rng.NextDouble() * 0.4f); }
            else if (k == GroundKind.Grass) { if (Chance(h < 2.2f ? 0.14f : 0.05f)) trees.Add(rng, at, 0.7f + (float)rng.NextDouble() * 0.5f); else if (Chance(0.05f)) bushes.Add(rng, at, 0.7f + (float)rng.NextDouble() * 0.5f); }
        });
        Grid(7f, (x, z, h, y, n, k) =>
        {
            var at = new Vector3(x, y - 0.2f, z);
            if (k == GroundKind.Rock && Chance(0.5f)) rocks.Add(rng, at, 0.8f + (float)rng.NextDouble() * 1.6f, 0.3f);
            else if (h > 0 && Chance(0.025f)) rocks.Add(rng, at, 0.4f + (float)rng.NextDouble() * 0.6f, 0.3f);
            else if (k == GroundKind.Forest && Chance(0.12f)) logs.Add(rng, new Vector3(x, y - 0.12f, z), 0.9f + (float)rng.NextDouble() * 0.3f, 0.05f);
            else if (h > -0.3f && h < 0.5f && Chance(0.05f)) logs.Add(rng, new Vector3(x, y - 0.15f, z), 0.8f + (float)rng.NextDouble() * 0.3f, 0.06f);
        });
        return new List<VegetationKind> { reeds, grass, dry, lily, trees, acacias, bushes, rocks, logs };
    }
}
