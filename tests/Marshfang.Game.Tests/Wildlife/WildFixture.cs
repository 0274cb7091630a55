using System.Numerics;
using Marshfang.Game.Framework;
using Marshfang.Game.Wildlife;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Navigation;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Wildlife;

/// <summary>
/// A flat 60 x 60 m walkable field centred on the origin, a player object (an animator, optionally with a
/// "Mouth" child) handed to the tick hub, and helpers that place animals on the field.
/// </summary>
public sealed class WildFixture : IDisposable
{
    public readonly HeadlessWorld World;
    public readonly GameObject Player;
    public readonly GameManager Hub;

    public WildFixture(Vector3 playerAt, bool mouth = true, bool mesh = true, float frameTime = 1f / 50f)
    {
        GameManager._Instance = null;
        ElephantAI._Instance = null;
        RhinoScript._Instance = null;
        FOXAI._Instance = null;
        StagAI._Instance = null;
        StagAI2._Instance = null;
        World = GameWorld.Create(frameTime);
        if (mesh) NavMesh.AddNavMeshData(FlatMesh());

        Player = World.Create("Player");
        Player.Transform.Position = playerAt;
        var animator = Player.AddComponent<Animator>();
        if (mouth)
        {
            var m = World.Create("Mouth", Player.Transform);
            m.Transform.LocalPosition = new Vector3(0, 0.3f, 0.8f);
            m.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);
        }
        var hubObject = World.Create("GameManager");
        hubObject.Transform.Position = new Vector3(-20, 0, -20);
        Hub = hubObject.AddComponent<GameManager>();
        Hub.Player = animator;
    }

    public static NavMeshData FlatMesh()
    {
        var hf = new HeightField(61, 61, 1f, new Vector3(-30, 0, -30));
        return NavMeshBuilder.Build(new NavMeshBuildSettings(), new List<NavMeshBuildSource> { NavMeshBuildSource.Terrain(hf) });
    }

    /// <summary>An animal of kind <typeparamref name="T"/> with an agent, a rigid body and the sheep's animator (root motion off).</summary>
    public T Animal<T>(Vector3 at, float alarm = 10f, float walkRadius = 5f, bool agent = true, string name = "Animal") where T : RoamingAnimal, new()
    {
        var o = World.Create(name);
        CreatureFactory.Build("Sheep", o);
        o.Name = name;
        o.Transform.Position = at;
        // As in the scenes: the agent moves the animal, the clips play in place.
        o.GetComponent<Animator>()!.ApplyRootMotion = false;
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        if (agent) o.AddComponent<NavMeshAgent>();
        var ai = o.AddComponent<T>();
        ai.distanceFromPlayerToRun = alarm;
        ai.walkRadius = walkRadius;
        return ai;
    }

    public int Count(string text) => World.Engine.Log.Entries.Count(e => e.Text == text);

    public void Dispose()
    {
        World.Dispose();
        GameManager._Instance = null;
    }
}
