using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Physics;

/// <summary>Shortcuts to the physics of the current engine: gravity, the layer-collision matrix and queries.</summary>
public static class Physics
{
    public const int DefaultRaycastLayers = Layers.DefaultRaycastMask;
    public const int AllLayers = ~0;

    private static PhysicsSystem Sys => PhysicsSystem.Of(Engine.RequireCurrent());

    public static Vector3 Gravity { get => Sys.Gravity; set => Sys.Gravity = value; }

    /// <summary>Whether queries see trigger volumes unless they say otherwise. Default true.</summary>
    public static bool QueriesHitTriggers { get => Sys.QueriesHitTriggers; set => Sys.QueriesHitTriggers = value; }

    /// <summary>Stops (or restores) contacts between two layers; trigger overlaps between them stop too.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => Sys.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => Sys.GetIgnoreLayerCollision(layerA, layerB);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Sys.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Sys.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        Sys.RaycastAll(origin, direction, list, maxDistance, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>Every collider along the ray into a list the caller keeps (no allocation once it has grown).</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Sys.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Sys.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);
}
