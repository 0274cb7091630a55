using System.Collections;
using System.Numerics;
using Marshfang.Game.Framework;
using Marshfang.Platform.Content;
using Marshfang.Platform.Navigation;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Story;

/// <summary>
/// The guide path: a flat ribbon over the ground along the shortest route on the navigation mesh from the
/// crocodile to a marked target, fading out after a while, with an optional particle trail running along it.
/// </summary>
public sealed class PathManager : Component
{
    public const string LineName = "PathLine";

    /// <summary>Ribbon points are laid at most this far apart, so the ribbon follows the ground between corners.</summary>
    public const float GroundStep = 0.5f;

    /// <summary>How far above and below the route the ground is looked for, metres.</summary>
    public const float GroundSearch = 20f;

    public static PathManager? _instance;

    public Transform? m_PlayerNode;
    public Transform? m_TargetNode;
    public float pathOffset;
    public float pathWidth;
    public float pathTime = 2f;
    public float pathAlpha = 0.5f;
    public float followSpeed = 5f;
    public Gradient GradientColor = new();
    public Material? pathMaterial;
    public LineTextureMode textreMode = LineTextureMode.Stretch;
    public bool hasFollowTrail;
    public GameObject? followObject;

    /// <summary>Draws the route's corners as debug lines (green segments, a 0.5 m sphere at each corner); no effect on play.</summary>
    public bool DrawCorners;

    /// <summary>
    /// The route keeps at least this far (metres, ground plane) from the edge of every hazard (a "Hurdle" volume:
    /// snares, thorn thickets), bending out round it where the shortest way would pass closer: half a metre more
    /// than the 2 m a guide path must keep, for the volumes' own slack.
    /// </summary>
    public float HazardClearance = 2.5f;

    /// <summary>Layers the ribbon is laid on.</summary>
    public LayerMask GroundMask = LayerMask.Of("Ground");

    [NonSerializedField] public List<Vector3> corners = new();
    [NonSerializedField] public NavMeshPath? path;
    [NonSerializedField] public LineRenderer? pathLine;
    [NonSerializedField] public bool canFindPath = true;
    [NonSerializedField] public ParticleSystem? pathTrail;
    [NonSerializedField] public PathTarget[] pathtargets = Array.Empty<PathTarget>();

    private readonly List<Vector3> _drawn = new();

    public static PathManager? Instance => SceneSingleton.Resolve(ref _instance);

    protected override void Awake()
    {
        if (!SceneSingleton.IsLive(_instance)) _instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void Start() => InitPath();

    public void InitPath()
    {
        var line = new GameObject(LineName, GameObject.Scene);
        pathLine = line.AddComponent<LineRenderer>();
        if (pathMaterial != null) pathLine.material = pathMaterial;
        pathLine.textureMode = textreMode;
        pathLine.alignment = LineAlignment.TransformZ;
        pathLine.startWidth = pathLine.endWidth = pathWidth;
        pathLine.positionCount = 0;
        line.Transform.Rotation = EulerAngles.ToQuaternion(new Vector3(90f, 0f, 0f));
        pathTrail = followObject != null ? followObject.GetComponentInChildren<ParticleSystem>(includeInactive: true) : null;
    }

    /// <summary>How much the drawn path swells and shrinks (share of its width) and how many times a second.</summary>
    [Range(0, 1)] public float pulseAmount = 0.22f;
    [Range(0, 10)] public float pulseRate = 1.4f;

    protected override void LateUpdate()
    {
        // The path breathes, so it catches the eye on mud, grass and water alike, by day and at dusk.
        if (pathLine != null && !pathLine.IsDestroyed && pathLine.positionCount > 1 && pulseAmount > 0f)
        {
            float k = 1f + pulseAmount * MathF.Sin(Time.UnscaledTimeSinceStart * pulseRate * MathF.Tau);
            pathLine.startWidth = pathLine.endWidth = pathWidth * k;
        }
        if (!DrawCorners) return;
        var green = Color.Green;
        for (int i = 0; i < corners.Count; i++)
        {
            var c = corners[i];
            if (i + 1 < corners.Count) DebugDraw.LineTo(c, corners[i + 1], green);
            // A wire sphere: three rings of twelve segments.
            const int n = 12;
            for (int k = 0; k < n; k++)
            {
                float a0 = MathF.Tau * k / n, a1 = MathF.Tau * (k + 1) / n;
                float c0 = 0.5f * MathF.Cos(a0), s0 = 0.5f * MathF.Sin(a0), c1 = 0.5f * MathF.Cos(a1), s1 = 0.5f * MathF.Sin(a1);
                DebugDraw.LineTo(c + new Vector3(c0, s0, 0), c + new Vector3(c1, s1, 0), green);
                DebugDraw.LineTo(c + new Vector3(c0, 0, s0), c + new Vector3(c1, 0, s1), green);
                DebugDraw.LineTo(c + new Vector3(0, c0, s0), c + new Vector3(0, c1, s1), green);
            }
        }
    }

    public void DeletePath()
    {
        if (pathLine != null && !pathLine.IsDestroyed) GameObject.DestroyImmediate(pathLine.GameObject);
        pathLine = null;
    }

    /// <summary>
    /// Replaces the line with the route from <paramref name="start"/> to <paramref name="end"/>; with
    /// <paramref name="inPlace"/> (the trail's refresh every frame) the line there is redrawn instead, so a frame
    /// makes no new objects.
    /// </summary>
    private void RefreshRoute(Vector3 start, Vector3 end, bool inPlace = false)
    {
        if (!inPlace) FindHazards();
        if (!inPlace || pathLine == null || pathLine.IsDestroyed)
        {
            DeletePath();
            InitPath();
        }
        path ??= new NavMeshPath();
        if (NavMesh.CalculatePath(start, end, NavMesh.AllAreas, path) && path.CornerCount > 0)
        {
            corners.Clear();
            for (int i = 0; i < path.CornerCount; i++) corners.Add(path.GetCorner(i));
            KeepClear(corners, _hazards, HazardClearance);
            // Raised once, when the route is new: a kept route is not lifted again after a failed query.
            for (int i = 0; i < corners.Count; i++) corners[i] += new Vector3(0f, pathOffset, 0f);
        }
        var line = pathLine!;
        line.startWidth = pathWidth;
        line.endWidth = pathWidth;
        LayOnGround(corners, _drawn);
        line.positionCount = _drawn.Count;
        line.SetPositions(_drawn);
    }

    private readonly List<(Vector2 Centre, float Radius)> _hazards = new();

    /// <summary>Every hazard volume of the loaded scenes, as a circle on the ground (looked up when a route is new).</summary>
    private void FindHazards()
    {
        _hazards.Clear();
        foreach (var o in GameObject.FindGameObjectsWithTag("Hurdle"))
        {
            if (!o.ActiveInHierarchy) continue;
            var c = o.GetComponent<Collider>();
            if (c == null || !c.Enabled) continue;
            var scale = o.Transform.LossyScale;
            Vector3 centre;
            float radius;
            switch (c)
            {
                case BoxCollider box:
                    centre = o.Transform.TransformPoint(box.Center);
                    radius = 0.5f * MathF.Max(MathF.Abs(box.Size.X * scale.X), MathF.Abs(box.Size.Z * scale.Z));
                    break;
                case SphereCollider sphere:
                    centre = o.Transform.TransformPoint(sphere.Center);
                    radius = sphere.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
                    break;
                default:
                    centre = o.Transform.Position;
                    radius = 0.5f;
                    break;
            }
            _hazards.Add((new Vector2(centre.X, centre.Z), radius));
        }
    }

    /// <summary>
    /// Bends <paramref name="route"/> out round every hazard it passes within <paramref name="clearance"/> of: a
    /// corner is put in beside the hazard, on the side the route passed, and the new legs are looked at again (a
    /// few dozen corners at the most). A hazard over the route's own start or end is left alone.
    /// </summary>
    internal static void KeepClear(List<Vector3> route, List<(Vector2 Centre, float Radius)> hazards, float clearance)
    {
        if (route.Count < 2 || hazards.Count == 0 || clearance <= 0f) return;
        const int MaxAdded = 32;
        int added = 0;
        for (int i = 0; i + 1 < route.Count && added < MaxAdded;)
        {
            var a = route[i];
            var b = route[i + 1];
            var a2 = new Vector2(a.X, a.Z);
            var b2 = new Vector2(b.X, b.Z);
            bool bent = false;
            foreach (var (c, r) in hazards)
            {
                float need = r + clearance;
                var start = new Vector2(route[0].X, route[0].Z);
                var end = new Vector2(route[^1].X, route[^1].Z);
                if (Vector2.Distance(start, c) < need || Vector2.Distance(end, c) < need) continue;
                var ab = b2 - a2;
                float len2 = ab.LengthSquared();
                float t = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(c - a2, ab) / len2, 0f, 1f) : 0f;
                var q = a2 + ab * t;
                var off = q - c;
                float d = off.Length();
                if (d >= need - 1e-3f) continue;
                var outward = d > 1e-4f ? off / d : Vector2.Normalize(new Vector2(-ab.Y, ab.X));
                // A little past the clearance, so the legs to and from the new corner clear it too; on the side the
                // route passed unless another hazard stands there, then on the other.
                float reach = (need + 0.25f) / MathF.Cos(MathF.PI / 8f);
                var p = c + outward * reach;
                var other = c - outward * reach;
                if (Crowding(other, hazards, clearance) < Crowding(p, hazards, clearance) - 1e-4f) p = other;
                route.Insert(i + 1, new Vector3(p.X, a.Y + (b.Y - a.Y) * t, p.Y));
                added++;
                bent = true;
                break;
            }
            if (!bent) i++;
        }
    }

    /// <summary>How far inside the clearance of the hazards a point lies (0: clear of them all).</summary>
    private static float Crowding(Vector2 p, List<(Vector2 Centre, float Radius)> hazards, float clearance)
    {
        float worst = 0f;
        foreach (var (c, r) in hazards) worst = MathF.Max(worst, r + clearance - Vector2.Distance(p, c));
        return worst;
    }

    /// <summary>
    /// The drawn points: the corners, with points in between at most <see cref="GroundStep"/> apart, each set
    /// <see cref="pathOffset"/> above the ground under it (the corner's own height where no ground is found).
    /// </summary>
    internal void LayOnGround(List<Vector3> route, List<Vector3> into)
    {
        into.Clear();
        for (int i = 0; i < route.Count; i++)
        {
            var a = route[i];
            into.Add(OnGround(a));
            if (i + 1 >= route.Count) break;
            var b = route[i + 1];
            var flat = new Vector2(b.X - a.X, b.Z - a.Z).Length();
            int steps = (int)MathF.Ceiling(flat / GroundStep);
            for (int s = 1; s < steps; s++) into.Add(OnGround(Vector3.Lerp(a, b, (float)s / steps)));
        }
    }

    private Vector3 OnGround(Vector3 p)
    {
        var ray = Engine.Raycaster;
        if (ray == null) return p;
        // Between sparse corners the straight line may pass under a rise or over a dip: look down from well above.
        var from = new Vector3(p.X + 1e-4f, p.Y - pathOffset + GroundSearch, p.Z + 1e-4f);
        if (ray.Raycast(from, -Vector3.UnitY, 2f * GroundSearch, GroundMask, false, out var hit))
            return new Vector3(p.X, hit.Point.Y + pathOffset, p.Z);
        return p;
    }

    public void AssignPath(Transform source, Transform destination)
    {
        if (source == null || destination == null) return;
        RefreshRoute(source.Position, destination.Position);
        StartSequence(ChangePathAlpha());
    }

    public void AssignPath()
    {
        if (m_PlayerNode == null || m_TargetNode == null) return;
        RefreshRoute(m_PlayerNode.Position, m_TargetNode.Position);
        StartSequence(ChangePathAlpha());
        canFindPath = false;
        if (pathTrail != null) pathTrail.Play();
    }

    public void FindPath()
    {
        if (!canFindPath) return;
        var player = GameObject.FindWithTag("Player");
        if (player == null) { Debug.LogError("No Player TAG Found"); return; }
        pathtargets = GameObject.FindObjectsOfType<PathTarget>();
        if (pathtargets.Length == 0) { Debug.LogError("No Path Found"); return; }
        m_PlayerNode = player.Transform;
        AssignPath(player.Transform, pathtargets[0].Transform);
        if (hasFollowTrail && followObject != null) StartSequence(FollowObject());
        canFindPath = false;
        if (pathTrail != null) pathTrail.Play();
    }

    public IEnumerator ChangePathAlpha()
    {
        float v = pathAlpha;
        pathMaterial?.SetFloat("_Alpha", v);
        yield return new WaitForSeconds(pathTime);
        while ((double)v > -0.05)
        {
            yield return new WaitForSeconds(0.05f);
            pathMaterial?.SetFloat("_Alpha", v);
            v -= 0.05f;
        }
        canFindPath = true;
    }

    public IEnumerator FollowObject()
    {
        var follower = followObject!;
        if (corners.Count < 2)
        {
            // Nothing to run along: the route is a single point.
            pathTrail?.Stop();
            yield break;
        }
        int c = 1;
        follower.Transform.Position = corners[0];
        follower.SetActive(true);
        while (true)
        {
            c = Math.Min(c, corners.Count - 1);
            var pos = follower.Transform.Position;
            follower.Transform.Position = MoveTowards(pos, corners[c], followSpeed * Time.DeltaTime);
            if (Vector3.Distance(follower.Transform.Position, corners[c]) < 1f) c = (c + 1) % corners.Count;
            if (m_PlayerNode != null && pathtargets.Length > 0 && SceneSingleton.IsLive(pathtargets[0]))
            {
                RefreshRoute(m_PlayerNode.Position, pathtargets[0].Transform.Position, inPlace: true);
                if (pathLine != null) pathLine.colorGradient = GradientColor;
            }
            yield return null;
            if (c == 0)
            {
                pathTrail?.Stop();
                yield break;
            }
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= maxStep || len < 1e-9f) return to;
        return from + d / len * maxStep;
    }
}
