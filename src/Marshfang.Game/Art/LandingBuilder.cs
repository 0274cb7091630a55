using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Navigation;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Art;

/// <summary>
/// Fisher's Landing, built in code around its object: a jetty on posts running from the shore out over the water
/// towards <see cref="lakeCentre"/>, three huts, two boats moored beside the jetty, nets hung to dry on poles and a
/// fenced pen. Huts, fence and nets are solid (Obstacle layer); the jetty deck can be walked on (Ground layer).
/// The navigation mesh leaves out the huts, the nets, the boats and the jetty with its posts (the deck stands too
/// high over the bank to step onto), so walkers go round them; the pen's low fence is left open to it.
/// </summary>
public sealed class LandingBuilder : Component, INavMeshSourceProvider
{
    public SwampTerrain? terrain;
    public Vector2 lakeCentre = new(108, 22);
    public float jettyLength = 16f;

    /// <summary>Who fishes from the end of the jetty (placed there, facing the water, when the scene starts).</summary>
    public Transform? fisherman;

    private readonly List<NavMeshBuildSource> _navBlocks = new();
    private Vector3 _jettyEnd;
    private Quaternion _facing = Quaternion.Identity;

    private static readonly Color Plank = new(0.52f, 0.4f, 0.27f);
    private static readonly Color PlankDark = new(0.38f, 0.28f, 0.19f);
    private static readonly Color Wall = new(0.62f, 0.52f, 0.36f);
    private static readonly Color Thatch = new(0.55f, 0.45f, 0.22f);
    private static readonly Color Hull = new(0.35f, 0.25f, 0.17f);
    private static readonly Color Net = new(0.2f, 0.22f, 0.2f);

    protected override void Awake()
    {
        terrain ??= GameObject.FindObjectOfType<SwampTerrain>();
        if (terrain == null) { Engine.Log.Warning($"{Name}: no terrain to build the landing on."); return; }
        var field = terrain.HeightField;
        var at = Transform.Position;
        var toLake = Vector2.Normalize(lakeCentre - new Vector2(at.X, at.Z));
        var dir = new Vector3(toLake.X, 0, toLake.Y);
        var side = new Vector3(-dir.Z, 0, dir.X);
        float Ground(Vector3 p) => field.SampleHeight(p.X, p.Z);

        // The shore: the first point towards the lake where the ground dips under the water.
        var shore = at;
        for (float d = 0; d < 80; d += 0.5f)
        {
            var p = at + dir * d;
            if (Ground(p) < SwampLayout.WaterLevel) { shore = p; break; }
        }
        float deck = MathF.Max(Ground(shore - dir * 3f), SwampLayout.WaterLevel) + 0.55f;
        float yaw = MathF.Atan2(dir.X, dir.Z);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);

        // Jetty: a deck from three metres up the bank out over the water, on pairs of posts.
        var jetty = new MeshBuilder();
        var start = shore - dir * 3f;
        var deckCentre = start + dir * (jettyLength / 2);
        deckCentre.Y = deck;
        Box(jetty, deckCentre, new Vector3(1.2f, 0.08f, jettyLength / 2), rot, Plank);
        float jettyFoot = float.MaxValue;
        for (float d = 0.5f; d < jettyLength; d += 2.5f)
            foreach (float s in new[] { -1.05f, 1.05f })
            {
                var post = start + dir * d + side * s;
                float bottom = MathF.Min(Ground(post), SwampLayout.WaterLevel) - 0.4f;
                jettyFoot = MathF.Min(jettyFoot, bottom);
                jetty.Tube(new Vector3(post.X, bottom, post.Z), new Vector3(post.X, deck + 0.35f, post.Z), 0.09f, 0.08f, 5, PlankDark, PlankDark);
            }
        Part("Jetty", jetty.Build("jetty"), Layers.Ground, deckCentre, new Vector3(2.4f, 0.16f, jettyLength), rot);
        // For walkers the jetty is one block from the foot of its posts to their tops.
        float jettyTop = deck + 0.35f;
        NavBlock(new Vector3(deckCentre.X, (jettyFoot + jettyTop) / 2, deckCentre.Z), new Vector3(2.4f, jettyTop - jettyFoot, jettyLength), rot);
        _jettyEnd = start + dir * (jettyLength - 1.2f);
        _jettyEnd.Y = deck + 0.08f;
        _facing = rot;

        // Huts up the bank, behind the landing.
        for (int i = 0; i < 3; i++)
        {
            var hutAt = at - dir * (7f + 2f * (i % 2)) + side * ((i - 1) * 7.5f);
            hutAt.Y = Ground(hutAt);
            var hut = new MeshBuilder();
            var hutRot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw + (i - 1) * 0.25f);
            Box(hut, hutAt + new Vector3(0, 1.2f, 0), new Vector3(1.8f, 1.3f, 1.6f), hutRot, Wall);
            // A door on the lake side.
            Box(hut, hutAt + Vector3.Transform(new Vector3(0, 0.9f, 1.62f), hutRot), new Vector3(0.45f, 0.9f, 0.03f), hutRot, PlankDark);
            Roof(hut, hutAt + new Vector3(0, 2.5f, 0), new Vector2(2.3f, 2.1f), 1.6f, hutRot, Thatch);
            Part($"Hut{i + 1}", hut.Build($"hut{i}"), Layers.Obstacle, hutAt + new Vector3(0, 1.3f, 0), new Vector3(3.6f, 2.6f, 3.2f), hutRot);
            NavBlock(hutAt + new Vector3(0, 1.3f, 0), new Vector3(3.6f, 2.6f, 3.2f), hutRot);
        }

        // Two boats moored beside the jetty, low on the water.
        for (int i = 0; i < 2; i++)
        {
            var boatAt = shore + dir * (5f + 5f * i) + side * (i == 0 ? 2.6f : -2.6f);
            boatAt.Y = SwampLayout.WaterLevel + 0.1f;
            var boat = new MeshBuilder();
            var boatRot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw + 0.15f - 0.3f * i);
            Boat(boat, boatAt, boatRot);
            Part($"Boat{i + 1}", boat.Build($"boat{i}"), Layers.Prop, boatAt + new Vector3(0, 0.25f, 0), new Vector3(1.2f, 0.5f, 3.6f), boatRot);
            // Down to the bed as well, so that a swimmer goes round the hull rather than under it.
            float bed = Ground(boatAt) - 0.2f;
            NavBlock(new Vector3(boatAt.X, (bed + boatAt.Y + 0.5f) / 2, boatAt.Z), new Vector3(1.2f, boatAt.Y + 0.5f - bed, 3.6f), boatRot);
        }

        // Nets hung to dry between poles, beside the huts.
        var netAt = at + side * 11f - dir * 2f;
        netAt.Y = Ground(netAt);
        var nets = new MeshBuilder();
        var netRot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw + MathF.PI / 2);
        var along = Vector3.Transform(Vector3.UnitX, netRot);
        for (int p = 0; p < 3; p++)
        {
            var pole = netAt + along * ((p - 1) * 2.2f);
            nets.Tube(pole, pole + new Vector3(0, 2.1f, 0), 0.06f, 0.05f, 5, PlankDark, PlankDark);
        }
        for (int row = 0; row < 6; row++)
            Box(nets, netAt + new Vector3(0, 0.7f + row * 0.24f, 0), new Vector3(2.2f, 0.012f, 0.012f), netRot, Net);
        for (int col = 0; col < 19; col++)
            Box(nets, netAt + along * (-2.2f + col * 0.245f) + new Vector3(0, 1.3f, 0), new Vector3(0.01f, 0.62f, 0.01f), netRot, Net);
        Part("Nets", nets.Build("nets"), Layers.Obstacle, netAt + new Vector3(0, 1.1f, 0), new Vector3(4.6f, 2.2f, 0.3f), netRot);
        NavBlock(netAt + new Vector3(0, 1.1f, 0), new Vector3(4.6f, 2.2f, 0.3f), netRot);

        // A fenced pen for the sheep, on the far side of the huts.
        var penAt = at - side * 13f - dir * 4f;
        var fence = new MeshBuilder();
        const int posts = 6;
        for (int k = 0; k < 4; k++)
            for (int q = 0; q <= posts; q++)
            {
                float t = q / (float)posts * 2 - 1;
                var local = k switch { 0 => new Vector3(t, 0, -1), 1 => new Vector3(1, 0, t), 2 => new Vector3(-t, 0, 1), _ => new Vector3(-1, 0, -t) } * 5f;
                var p = penAt + Vector3.Transform(local, rot);
                p.Y = Ground(p);
                fence.Tube(p, p + new Vector3(0, 1.0f, 0), 0.05f, 0.05f, 4, PlankDark, PlankDark);
                if (q < posts)
                {
                    float t2 = (q + 1) / (float)posts * 2 - 1;
                    var local2 = k switch { 0 => new Vector3(t2, 0, -1), 1 => new Vector3(1, 0, t2), 2 => new Vector3(-t2, 0, 1), _ => new Vector3(-1, 0, -t2) } * 5f;
                    var p2 = penAt + Vector3.Transform(local2, rot);
                    p2.Y = Ground(p2);
                    foreach (float h in new[] { 0.45f, 0.85f })
                        fence.Tube(p + new Vector3(0, h, 0), p2 + new Vector3(0, h, 0), 0.03f, 0.03f, 4, Plank, Plank);
                }
            }
        Part("Fence", fence.Build("fence"), Layers.Prop, null, Vector3.Zero, rot);
    }

    /// <summary>The huts, nets, boats and jetty as obstacles of the navigation mesh (once built, in <c>Awake</c>).</summary>
    public void CollectNavMeshSources(List<NavMeshBuildSource> sources) => sources.AddRange(_navBlocks);

    private void NavBlock(Vector3 centre, Vector3 size, Quaternion rotation) =>
        _navBlocks.Add(NavMeshBuildSource.Box(size, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre), walkable: false));

    protected override void Start()
    {
        if (fisherman != null && _jettyEnd != Vector3.Zero) fisherman.SetPositionAndRotation(_jettyEnd, _facing);
    }

    /// <summary>A child object drawing <paramref name="mesh"/> (world coordinates) with, when sized, a solid box.</summary>
    private void Part(string name, MeshData mesh, int layer, Vector3? boxCentre, Vector3 boxSize, Quaternion boxRotation)
    {
        var o = new GameObject(name, GameObject.Scene) { Layer = layer };
        o.Transform.SetParent(Transform, false);
        o.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        o.Transform.LocalScale = Vector3.One;
        o.AddComponent<MeshFilter>().mesh = mesh;
        o.AddComponent<MeshRenderer>().material = new Material("Landing", Color.White);
        if (boxCentre is not Vector3 c) return;
        var solid = new GameObject(name + "Solid", GameObject.Scene) { Layer = layer };
        solid.Transform.SetParent(o.Transform, false);
        solid.Transform.SetPositionAndRotation(c, boxRotation);
        solid.AddComponent<BoxCollider>().Size = boxSize;
    }

    private static void Box(MeshBuilder b, Vector3 centre, Vector3 half, Quaternion rot, Color color)
    {
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x * half.X, y * half.Y, z * half.Z), rot);
        Vector3 N(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), rot);
        var shade = Color.Lerp(color, Color.Black, 0.12f);
        b.OutwardQuad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), color, color, color, color, N(0, 1, 0));
        b.OutwardQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), shade, shade, shade, shade, N(0, -1, 0));
        b.OutwardQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color, color, color, color, N(0, 0, 1));
        b.OutwardQuad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), shade, shade, shade, shade, N(0, 0, -1));
        b.OutwardQuad(P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), color, color, color, color, N(1, 0, 0));
        b.OutwardQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), shade, shade, shade, shade, N(-1, 0, 0));
    }

    private static void Roof(MeshBuilder b, Vector3 eaves, Vector2 half, float height, Quaternion rot, Color color)
    {
        Vector3 P(float x, float z) => eaves + Vector3.Transform(new Vector3(x * half.X, 0, z * half.Y), rot);
        var top = eaves + new Vector3(0, height, 0);
        var dark = Color.Lerp(color, Color.Black, 0.15f);
        var corners = new[] { P(-1, -1), P(1, -1), P(1, 1), P(-1, 1) };
        for (int i = 0; i < 4; i++)
        {
            var a = corners[i];
            var c = corners[(i + 1) % 4];
            var mid = (a + c) / 2 - eaves;
            b.OutwardTri(a, c, top, i % 2 == 0 ? color : dark, mid + new Vector3(0, 0.5f, 0));
        }
    }

    private static void Boat(MeshBuilder b, Vector3 at, Quaternion rot)
    {
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), rot);
        // A pointed hull: bow and stern ends, two sides, a floor and a plank seat.
        var bow = P(0, 0.45f, 1.9f); var stern = P(0, 0.4f, -1.7f);
        var l0 = P(-0.55f, 0.45f, 0.3f); var r0 = P(0.55f, 0.45f, 0.3f);
        var l1 = P(-0.5f, 0.4f, -1.0f); var r1 = P(0.5f, 0.4f, -1.0f);
        var keel0 = P(0, -0.05f, 0.6f); var keel1 = P(0, -0.05f, -0.9f);
        var inner = Color.Lerp(Hull, Plank, 0.5f);
        b.OutwardTri(bow, l0, keel0, Hull, P(-1, 0, 1) - at);
        b.OutwardTri(bow, r0, keel0, Hull, P(1, 0, 1) - at);
        b.OutwardQuad(l0, l1, keel1, keel0, Hull, Hull, Hull, Hull, P(-1, -0.3f, 0) - at);
        b.OutwardQuad(r0, r1, keel1, keel0, Hull, Hull, Hull, Hull, P(1, -0.3f, 0) - at);
        b.OutwardTri(stern, l1, keel1, Hull, P(-1, 0, -1) - at);
        b.OutwardTri(stern, r1, keel1, Hull, P(1, 0, -1) - at);
        // Seen from above: the floor inside the hull.
        b.OutwardQuad(l0, r0, r1, l1, inner, inner, inner, inner, Vector3.UnitY);
        b.OutwardTri(bow, r0, l0, inner, Vector3.UnitY);
        b.OutwardTri(stern, l1, r1, inner, Vector3.UnitY);
        Box(b, P(0, 0.42f, -0.2f), new Vector3(0.5f, 0.03f, 0.14f), rot, Plank);
    }
}
