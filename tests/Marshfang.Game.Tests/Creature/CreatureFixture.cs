using System.Numerics;
using Marshfang.Game.Art;
using Marshfang.Game.Cameras;
using Marshfang.Game.Creature;
using Marshfang.Game.Framework;
using Marshfang.Game.Setup;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Input;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Creature;

/// <summary>Controls a test holds: axes stay until changed, presses go down in the next frame only.</summary>
public sealed class HeldInput : IInputSource
{
    public readonly Dictionary<string, float> Axes = new();
    public readonly List<string> Presses = new();

    public void Poll(InputState input)
    {
        foreach (var (name, value) in Axes) input.FeedAxis(name, value);
        foreach (var name in Presses) input.FeedPress(name);
        Presses.Clear();
    }
}

/// <summary>
/// A small headless level: a flat ground slab whose top is y = 0, a tick hub, and the player crocodile prefab
/// standing on it. Extra pieces (walls, water) are added by the tests that need them.
/// </summary>
public sealed class CreatureFixture : IDisposable
{
    public readonly HeadlessWorld World;
    public readonly HeldInput Input = new();
    public readonly GameManager Hub;
    public readonly GameObject Player;
    public readonly CharacterController Controller;
    public readonly ControllerInputManager InputManager;

    public CreatureFixture(Vector3? at = null, float yaw = 0f, bool ground = true, Action<CreatureFixture>? beforePlayer = null, float frameTime = 1f / 60f)
    {
        ResetSingletons();
        World = GameWorld.Create(frameTime);
        World.Engine.Input.AddSource(Input);
        if (ground) Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), Layers.Ground);
        beforePlayer?.Invoke(this);
        Hub = World.Create("GameManager").AddComponent<GameManager>();
        Player = World.Engine.Instantiate(PlayerRig.PrefabName, at ?? new Vector3(0, 0.02f, 0), EulerAngles.ToQuaternion(new Vector3(0, yaw, 0)));
        Hub.Player = Player.GetComponent<Animator>();
        Controller = Player.GetComponent<CharacterController>()!;
        InputManager = Player.GetComponent<ControllerInputManager>()!;
        World.Step(2);
    }

    public static void ResetSingletons()
    {
        GameManager._Instance = null;
        CameraManager._Instance = null;
    }

    public GameObject Box(string name, Vector3 centre, Vector3 size, int layer, bool trigger = false, Quaternion? rotation = null)
    {
        var o = World.Create(name);
        o.Layer = layer;
        o.Transform.Position = centre;
        if (rotation != null) o.Transform.Rotation = rotation.Value;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>A water slab like the swamp's: a trigger on the Water layer, marked as water, its top at <paramref name="surface"/>.</summary>
    public GameObject Water(Vector3 centre, Vector3 size, float surface = 0f)
    {
        var o = Box("Water", new Vector3(centre.X, surface - size.Y / 2, centre.Z), size, Layers.Water, trigger: true);
        o.AddComponent<QVWater>();
        return o;
    }

    public Vector3 Position => Player.Transform.Position;
    public float Yaw => EulerAngles.FromQuaternion(Player.Transform.Rotation).Y;
    public Animator Animator => Player.GetComponent<Animator>()!;

    public void Stick(float vertical, float horizontal = 0f)
    {
        Input.Axes["Vertical"] = vertical;
        Input.Axes["Horizontal"] = horizontal;
    }

    public void Dispose()
    {
        World.Dispose();
        ResetSingletons();
    }
}
