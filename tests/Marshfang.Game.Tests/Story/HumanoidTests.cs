/*
 * Covers the pieces that pose and place humanoid characters, and the crocodile's look towards the
 * camera. ActionTrigger sets an action on a HumanoidBehavior and may move the character to a spot;
 * StateIK switches hand weights and posers; AnimationEventTriggers passes named animation events
 * on to callbacks; LookAtIKHandler decides when the head turns and fades its weight. Tests set
 * these up in the story world, step it for a known time and read the state of the animator, the IK
 * components and the transforms.
 */
using System.Numerics;
using Marshfang.Game.Creature;
using Marshfang.Game.Framework;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Animation.IK;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Story;

[Collection("Game")]
public class HumanoidTests
{
    /// <summary>
    /// Creates the character from its prefab and adds the behaviour, then steps once so that both
    /// have started before a test uses them.
    /// </summary>
    private static (GameObject Fisher, HumanoidBehavior Behavior) Fisherman(StoryFixture s, Vector3 at)
    {
        var o = s.World.Engine.Instantiate("Fisherman", at, Quaternion.Identity);
        var b = o.AddComponent<HumanoidBehavior>();
        b.CharacterName = "Old Tobin";
        s.World.Step();
        return (o, b);
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 2f)]
    public void An_action_pins_or_glides_its_character_onto_the_spot_for_its_time_then_lets_go(bool lerp, float seconds)
    {
        using var s = new StoryFixture();
        var (fisher, behavior) = Fisherman(s, new Vector3(5, 0, 5));
        var spot = s.Create("Spot").Transform;
        spot.SetPositionAndRotation(new Vector3(8, 0, 5), EulerAngles.ToQuaternion(new Vector3(0, 90, 0)));
        var action = s.Create("Cast").AddComponent<ActionTrigger>();
        action.Behavior = behavior;
        action.ActionToPerform = "Fishing";
        action.TeleportPosition = spot;
        action.Lerp = lerp;
        var started = new Counter();
        action.OnActionStart = started.Event();
        action.SetAction();
        Assert.Equal(1, started.Count);
        Assert.Equal("Fishing", behavior.ActionPerforming);
        Assert.Same(action, behavior.CurrentTrigger);
        Assert.True(fisher.GetComponent<Animator>()!.GetBool("Action"));

        // Stops a tenth of a second before the placing time is up, so the character is still being
        // held; the 0.15 seconds further down pass the end.
        s.World.StepSeconds(seconds - 0.1f);
        Assert.False(action.PositionSet);
        // A pinned character is exactly on the spot from the start, whereas a gliding one must be
        // close but not yet there.
        if (!lerp) Assert.Equal(spot.Position, fisher.Transform.Position);
        else Assert.InRange(Vector3.Distance(spot.Position, fisher.Transform.Position), 0.001f, 0.2f);
        s.World.StepSeconds(0.15f);
        Assert.True(action.PositionSet);
        // Moved away by hand after the time is up: if the action still held the character, the
        // next steps would pull it back to the spot.
        fisher.Transform.Position = new Vector3(0, 0, 0);
        s.World.Step(5);
        Assert.Equal(Vector3.Zero, fisher.Transform.Position); // released

        // Stopping clears the animator's flag but leaves the action's name, so ActionPerforming
        // alone does not tell whether an action is still running.
        action.StopAction();
        Assert.False(fisher.GetComponent<Animator>()!.GetBool("Action"));
        Assert.Equal("Fishing", behavior.ActionPerforming);
    }

    [Fact]
    public void Hand_placement_switches_only_the_weights_it_is_told_to_and_the_posers_and_a_carried_object_follows_the_hand()
    {
        using var s = new StoryFixture();
        var (fisher, behavior) = Fisherman(s, new Vector3(2, 0, 2));
        var body = fisher.GetComponent<FullBodyIK>()!;
        var animator = fisher.GetComponent<Animator>()!;
        // The poser sits on the right hand's bone and not on the character's root, so it has to be
        // fetched through the animator.
        var poser = animator.GetBoneTransform(HumanBone.RightHand)!.GameObject.GetComponent<HandPoser>()!;
        var rod = s.Create("Rod");
        var grip = s.Create("Grip", rod.Transform).Transform;
        var pose = s.Create("Pose").Transform;
        var follow = rod.AddComponent<TransformPositionLerp>();
        follow.m_Animator = animator;
        follow.BoneToFollow = HumanBone.RightHand;
        follow.MakeChild = true;
        var ik = rod.AddComponent<StateIK>();
        ik.Body = body;
        ik.LeftHand = grip;
        ik.RightHand = grip;
        ik.RightHandPoser = poser;
        ik.RightHandPoseTransfrom = pose;
        s.World.Step();

        // The position weights go to 1 and the rotation weights stay at 0, as rotation was not
        // asked for here.
        ik.SetIk(true);
        Assert.Equal((1f, 0f), (body.leftHand.positionWeight, body.leftHand.rotationWeight));
        Assert.Equal((1f, 0f), (body.rightHand.positionWeight, body.rightHand.rotationWeight));
        Assert.Same(pose, poser.poseRoot);
        Assert.True(poser.Enabled);
        // The rod becomes a child of the character's root and not of the hand bone, so its
        // position must still be moved to the hand frame by frame.
        Assert.Same(fisher.Transform, rod.Transform.Parent);
        // The rod closes in on the hand gradually, so it gets 90 steps before the one-millimetre
        // check.
        s.World.Step(90);
        Assert.InRange(Vector3.Distance(rod.Transform.Position, animator.GetBoneTransform(HumanBone.RightHand)!.Position), 0f, 1e-3f);

        ik.SetIk(false);
        Assert.Equal(0f, body.leftHand.positionWeight);
        Assert.Same(grip, body.leftHand.target); // the targets stay
        Assert.Null(poser.poseRoot);
        Assert.False(poser.Enabled);
        Assert.Null(rod.Transform.Parent);
    }

    [Fact]
    public void An_automatic_hand_placement_follows_its_components_enabled_state()
    {
        using var s = new StoryFixture();
        var (fisher, _) = Fisherman(s, Vector3.Zero);
        var body = fisher.GetComponent<FullBodyIK>()!;
        var holder = s.Create("Hands");
        // A placement that is not manual acts when it is enabled, so the object stays inactive
        // until the body and the hand target are set.
        holder.SetActive(false);
        var ik = holder.AddComponent<StateIK>();
        ik.Manual = false;
        ik.Body = body;
        ik.LeftHand = holder.Transform;
        holder.SetActive(true);
        Assert.Equal(1f, body.leftHand.positionWeight);
        ik.Enabled = false;
        Assert.Equal(0f, body.leftHand.positionWeight);
    }

    [Fact]
    public void Animation_events_of_an_action_raise_only_the_first_callback_of_that_name()
    {
        using var s = new StoryFixture();
        var (_, behavior) = Fisherman(s, Vector3.Zero);
        var table = s.Create("Table").AddComponent<AnimationEventTriggers>();
        var first = new Counter();
        var second = new Counter();
        table.AnimationCallBacks.Add(new AnimationEvents { EventCallBack = "Throw", OnEventCallBack = first.Event() });
        // The second entry has the same name on purpose: the search stops at the first match, so
        // this counter must stay at zero.
        table.AnimationCallBacks.Add(new AnimationEvents { EventCallBack = "Throw", OnEventCallBack = second.Event() });
        var action = s.Create("Cast").AddComponent<ActionTrigger>();
        action.Behavior = behavior;
        action.AnimationEvents = table;
        behavior.ActionEvents("Throw");
        Assert.Equal(0, first.Count); // no table before the action
        action.SetAction();
        behavior.ActionEvents("Throw");
        // Names are matched by case, so this call finds nothing and the first counter stays at 1.
        behavior.ActionEvents("throw");
        Assert.Equal((1, 0), (first.Count, second.Count));
    }

    [Theory]
    [InlineData(74f, false)]
    [InlineData(75f, true)]
    [InlineData(180f, true)]
    public void The_crocodile_looks_at_a_camera_at_least_75_degrees_off_its_facing(float degrees, bool looks)
    {
        using var s = new StoryFixture();
        var handler = s.F.Player.GetComponent<LookAtIKHandler>()!;
        var cam = s.Create("Cam").Transform;
        float a = degrees * MathF.PI / 180f;
        // The angle is measured from +Z, the crocodile's facing. At 75 degrees the offset is about
        // (5.80, 0, 1.55), and 75 itself counts as far enough round to look.
        cam.Position = s.F.Player.Transform.Position + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 6f;
        handler.camera = cam;
        s.World.Step();
        Assert.Equal(looks, handler.look);
    }

    [Fact]
    public void The_head_look_fades_in_over_half_a_second_while_standing_and_out_once_moving()
    {
        using var s = new StoryFixture();
        var handler = s.F.Player.GetComponent<LookAtIKHandler>()!;
        var look = s.F.Player.GetComponent<LookAtIK>()!;
        var cam = s.Create("Cam").Transform;
        cam.Position = s.F.Player.Transform.Position - Vector3.UnitZ * 6f; // behind it
        handler.camera = cam;
        // Fifteen steps are about a quarter of a second, half of the fade, so the weight is near
        // 0.5. Twenty more pass the full half second, and the weight stops at exactly 1.
        s.World.Step(15);
        Assert.InRange(look.weight, 0.45f, 0.55f);
        s.World.Step(20);
        Assert.Equal(1f, look.weight);
        s.F.Stick(1f);
        s.F.Input.Presses.Add("Run");
        // Fading out starts with movement and not with the stick, so the test waits for real speed
        // before it counts; StepUntil returns false if 300 steps do not bring it.
        Assert.True(s.World.StepUntil(() => s.F.Player.GetComponent<Rigidbody>()!.Velocity.Length() > 1f, 300));
        // One step more than the 30 that make up half a second, so that the weight has reached
        // exactly 0.
        s.World.Step(31);
        Assert.Equal(0f, look.weight);
        Assert.False(handler.look);
    }

    [Fact]
    public void Looking_round_at_a_camera_above_and_behind_keeps_the_head_level()
    {
        using var s = new StoryFixture();
        var handler = s.F.Player.GetComponent<LookAtIKHandler>()!;
        var look = s.F.Player.GetComponent<LookAtIK>()!;
        s.World.Step();
        var head = look.head!;
        // Taken before the camera is assigned, while the head is at rest. Turning this local
        // direction back to world space later shows where the snout points after the look.
        var axis = head.InverseTransformDirection(s.F.Player.Transform.Forward); // the snout's way at rest
        var cam = s.Create("Cam").Transform;
        cam.Position = s.F.Player.Transform.Position + new Vector3(0.3f, 4f, -5f); // the orbit camera's place
        handler.camera = cam;
        s.World.Step(60);
        Assert.Equal(1f, look.weight);
        var snout = head.TransformDirection(axis);
        // Turned to the side, not up at the sky.
        Assert.True(MathF.Abs(snout.Y) < 0.3f, $"snout points {snout}");
        // Aiming straight at the camera would give a Y of about 4 / 6.4 = 0.62, well over the
        // limit of 0.3. The sideways check makes sure the head did turn and did not just stay
        // level by doing nothing.
        Assert.True(MathF.Abs(snout.X) > 0.3f, $"snout points {snout}");
    }
}
