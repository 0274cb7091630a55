using System.Numerics;
using Marshfang.Platform.Cameras;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Input;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Tests.Cameras;

/// <summary>Moves its object by a fixed velocity in the per-frame update.</summary>
public sealed class MoveInUpdate : Component
{
    public Vector3 Velocity;
    protected internal override void Update() => Transform.Position += Velocity * Engine.Time.DeltaTime;
}

/// <summary>Moves its object by a fixed velocity in each physics step.</summary>
public sealed class MoveInPhysics : Component
{
    public Vector3 Velocity;
    protected internal override void FixedUpdate() => Transform.Position += Velocity * Engine.Time.DeltaTime;
}

/// <summary>Feeds fixed axis values every frame, like a held stick.</summary>
public sealed class HeldAxes : IInputSource
{
    public readonly Dictionary<string, float> Axes = new();
    public void Poll(InputState input)
    {
        foreach (var (k, v) in Axes) input.FeedAxis(k, v);
    }
}

/// <summary>
/// Ground as a horizontal plane seen only from above (like terrain triangles, whose back faces rays miss) plus
/// boxes that rays hit from any side; a ray starting inside a box hits it at distance 0.
/// </summary>
public sealed class FakeRaycaster : IRaycaster
{
    public float? GroundHeight;
    public GameObject? GroundObject;

    /// <summary>A water surface, found only by queries for the Water layer's triggers.</summary>
    public float? WaterHeight;
    public readonly List<(Vector3 Min, Vector3 Max, GameObject? Owner)> Boxes = new();
    public int Casts;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RayHit hit)
    {
        Casts++;
        hit = default;
        var dir = Vector3.Normalize(direction);
        float best = float.PositiveInfinity;
        GameObject? owner = null;
        if (layerMask == 1 << Layers.Water)
        {
            if (!hitTriggers || WaterHeight is not float wl || origin.Y < wl || dir.Y > -1e-6f) return false;
            float tw = (origin.Y - wl) / -dir.Y;
            if (!(tw < maxDistance)) return false;
            hit = new RayHit { Distance = tw, Point = origin + dir * tw, Normal = Vector3.UnitY };
            return true;
        }
        if (GroundHeight is float g && origin.Y >= g && dir.Y < -1e-6f)
        {
            float t = (origin.Y - g) / -dir.Y;
            if (t < best) { best = t; owner = GroundObject; }
        }
        foreach (var (min, max, o) in Boxes)
        {
            if (Slab(origin, dir, min, max, out float t) && t < best) { best = t; owner = o; }
        }
        if (!(best < maxDistance)) return false;
        hit = new RayHit { Distance = best, Point = origin + dir * best, Normal = Vector3.UnitY, GameObject = owner };
        return true;
    }

    private static bool Slab(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t)
    {
        float t0 = 0f, t1 = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i];
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < min[i] || oi > max[i]) { t = 0; return false; }
                continue;
            }
            float a = (min[i] - oi) / di, b = (max[i] - oi) / di;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) { t = 0; return false; }
        }
        t = t0;
        return true;
    }
}

internal static class Cams
{
    public static HeadlessWorld World(float frameTime = 1f / 50f) => new(frameTime, componentAssemblies: typeof(MoveInUpdate).Assembly);

    /// <summary>A plain camera standing at <paramref name="at"/>, looking along +Z, with ground clearance off.</summary>
    public static VirtualCamera Fixed(HeadlessWorld w, string name, Vector3 at, int priority = 10, float fov = 40f)
    {
        var o = w.Create(name);
        o.Transform.Position = at;
        var c = o.AddComponent<VirtualCamera>();
        c.Priority = priority;
        c.FieldOfView = fov;
        c.AvoidGround = false;
        return c;
    }

    public static CameraBrain Brain(HeadlessWorld w, CameraUpdateMethod method = CameraUpdateMethod.LateUpdate, CameraBlendDefinition? blend = null)
    {
        var b = w.Create("Main Camera").AddComponent<CameraBrain>();
        b.UpdateMethod = method;
        b.DefaultBlend = blend ?? CameraBlendDefinition.Cut;
        return b;
    }
}
