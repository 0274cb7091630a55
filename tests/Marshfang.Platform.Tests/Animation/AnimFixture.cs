using System.Numerics;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Tests.Animation;

/// <summary>A body with one animated bone ("Bone" under "Root") and helpers to make simple clips.</summary>
internal sealed class AnimFixture : IDisposable
{
    public readonly HeadlessWorld World = new(1f / 60f);
    public readonly GameObject Root;
    public readonly Transform Bone;
    public readonly Animator Animator;

    public AnimFixture(AnimatorController controller)
    {
        Root = World.Create("Root");
        Bone = World.Create("Bone", Root.Transform).Transform;
        Animator = Root.AddComponent<Animator>();
        Animator.Controller = controller;
    }

    public Engine Engine => World.Engine;

    /// <summary>A clip that holds the bone turned <paramref name="yawDegrees"/> about up for its whole length.</summary>
    public static AnimationClip Hold(string name, float yawDegrees, float length = 1f, bool loop = true)
    {
        var c = new AnimationClip(name, length, loop);
        c.Track("Bone").Euler(0, 0, yawDegrees, 0).Euler(length, 0, yawDegrees, 0);
        return c;
    }

    /// <summary>Bone yaw in degrees, signed.</summary>
    public float BoneYaw
    {
        get
        {
            var f = Vector3.Transform(Vector3.UnitZ, Bone.LocalRotation);
            return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        }
    }

    public string Current(int layer = 0) => Animator.GetCurrentAnimatorStateInfo(layer).Name;

    public void Dispose() => World.Dispose();
}

/// <summary>Records hook calls as "enter:A", "update:A", "exit:A".</summary>
internal sealed class HookLog : IAnimatorStateHook
{
    public readonly List<string> Calls = new();
    public void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) => Calls.Add("enter:" + state.Name);
    public void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer) => Calls.Add("update:" + state.Name);
    public void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) => Calls.Add("exit:" + state.Name);
}
