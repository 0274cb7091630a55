using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Marshfang.Platform.Physics;

/// <summary>
/// Lets the physics library's contact code (manifolds, arbiters, the contact solver) compile before play needs it:
/// a tiny world of its own, on a background thread, where a box, a ball and a capsule fall onto a few triangles
/// and a kinematic box pushes into them. Otherwise the first contact of a run (in the Playground three seconds in,
/// in a level when the first body lands on a new kind of thing) stalls its frame for 15 to 30 ms while that code
/// compiles. Nothing of the game's world is touched.
/// </summary>
public static class PhysicsWarmup
{
    public static Thread Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "Physics warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    /// <summary>Runs the little world to its end on the calling thread.</summary>
    public static void Run()
    {
        using var world = new World();
        var ground = world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        var vertices = new JVector[] { new(-6, 0, -6), new(6, 0, -6), new(6, 0, 6), new(-6, 0, 6) };
        var indices = new[] { 0, 2, 1, 0, 3, 2 };
        var mesh = new TriangleMesh(vertices, indices, true);
        ground.AddShapes(TriangleShape.CreateAllShapes(mesh), MassInertiaUpdateMode.Preserve);
        Body(world, new BoxShape(1f), new JVector(0, 0.7f, 0));
        Body(world, new SphereShape(0.4f), new JVector(-2, 0.5f, 0));
        Body(world, new CapsuleShape(0.3f, 1f), new JVector(2, 0.9f, 0));
        var pusher = Body(world, new BoxShape(1f), new JVector(0.6f, 1.6f, 0));
        pusher.MotionType = MotionType.Kinematic;
        pusher.Velocity = new JVector(-0.5f, 0, 0);
        for (int i = 0; i < 40; i++) world.Step(1f / 60f, false);
    }

    private static RigidBody Body(World world, RigidBodyShape shape, JVector at)
    {
        var b = world.CreateRigidBody();
        b.AddShape(shape);
        b.Position = at;
        return b;
    }
}
