using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Hunt;

/// <summary>An empty game world without gravity, with helpers for trigger volumes and tagged bodies walking into them.</summary>
public sealed class HuntFixture : IDisposable
{
    public HuntFixture(float frameTime = 0.02f)
    {
        World = GameWorld.Create(frameTime);
        PhysicsSystem.Of(World.Engine).Gravity = Vector3.Zero;
    }

    public HeadlessWorld World { get; }

    public void Dispose() => World.Dispose();

    /// <summary>A static trigger box of side 2 m at <paramref name="at"/>.</summary>
    public GameObject Zone(string name, Vector3 at, string tag = "Untagged")
    {
        var o = World.Create(name);
        o.Tag = tag;
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        return o;
    }

    /// <summary>A kinematic ball with a tag, far from everything until moved.</summary>
    public GameObject Body(string name, string tag, Vector3? at = null)
    {
        var o = World.Create(name);
        o.Tag = tag;
        o.Transform.Position = at ?? new Vector3(50, 0, 50);
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        o.AddComponent<SphereCollider>().Radius = 0.3f;
        return o;
    }

    /// <summary>Puts a body somewhere and runs a few frames so the trigger notices arrive.</summary>
    public void MoveTo(GameObject body, Vector3 at, int frames = 3)
    {
        body.Transform.Position = at;
        World.Step(frames);
    }
}

/// <summary>A component whose operations record that they were called, for wiring level events in tests.</summary>
public sealed class CallLog : Component
{
    public List<string> Calls = new();
    public void A() => Calls.Add("A");
    public void B() => Calls.Add("B");
    public void C() => Calls.Add("C");

    public LevelEvent Event(params string[] ops)
    {
        var e = new LevelEvent();
        foreach (var op in ops) e.Add(new LevelEventCall(this, typeof(CallLog).GetMethod(op)!, null));
        return e;
    }
}
