/*
 * Runs the IK components against small transform hierarchies in a headless world and checks the
 * resulting poses. Static helpers build the arm or legs and hand the world back with them, so the
 * test that asked for it must dispose it. The two-bone solver is called directly, while the other
 * solvers are components that do their work when the world steps. No animator plays here, so a
 * solved pose stays in the bones after a step. Tests that need a fresh animated pose write it back
 * by hand before stepping again.
 */
using System.Numerics;
using Marshfang.Platform.Animation.IK;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Tests.Animation;

public class IKTests
{
    /// <summary>A straight arm along +X: shoulder at the origin, elbow at 1, hand at 2 (world space).</summary>
    private static (HeadlessWorld World, Transform Upper, Transform Mid, Transform End) Arm()
    {
        var w = new HeadlessWorld();
        var upper = w.Create("Upper").Transform;
        var mid = w.Create("Mid", upper).Transform;
        mid.LocalPosition = new Vector3(1, 0, 0);
        var end = w.Create("End", mid).Transform;
        end.LocalPosition = new Vector3(1, 0, 0);
        // The world goes out with the bones because the caller owns it and has to keep it alive
        // while it reads them.
        return (w, upper, mid, end);
    }

    /// <summary>
    /// Both bones are 1 long, so targets from 0 to 2 units from the shoulder are in reach. The rows
    /// lie at about 1.44, 1.16, 1.50 and 0.07.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 0.8f, 0f)]
    [InlineData(0.3f, -1f, 0.5f)]
    [InlineData(-1f, 0.2f, 1.1f)]
    [InlineData(0.05f, 0.05f, 0f)] // nearly at the shoulder: the arm folds
    public void Two_bone_solver_reaches_a_reachable_target_and_keeps_bone_lengths(float x, float y, float z)
    {
        var (w, upper, mid, end) = Arm();
        using var _ = w;
        var target = new Vector3(x, y, z);
        TwoBoneIK.Solve(upper, mid, end, target, Vector3.UnitY);
        // Reaching the target is not enough: a solver that stretched or moved a bone would also
        // put the hand there, so both lengths are checked as well.
        Assert.Equal(1f, Vector3.Distance(upper.Position, mid.Position), 4);
        Assert.Equal(1f, Vector3.Distance(mid.Position, end.Position), 4);
        Assert.True(Vector3.Distance(end.Position, target) < 1e-3f, $"hand at {end.Position}, target {target}");
    }

    [Fact]
    public void Two_bone_solver_points_a_straight_limb_at_an_unreachable_target_and_bends_towards_the_hint()
    {
        var (w, upper, mid, end) = Arm();
        using var _ = w;
        // The target is 5 away and the arm spans 2, so the hand should stop at (0, 2, 0), on the
        // line to the target.
        TwoBoneIK.Solve(upper, mid, end, new Vector3(0, 5, 0), Vector3.UnitZ);
        Assert.True(Vector3.Distance(end.Position, new Vector3(0, 2, 0)) < 1e-3f, $"hand at {end.Position}");
        // From straight, a reachable target bends the elbow towards the hint side.
        var (w2, u2, m2, e2) = Arm();
        // A using declaration makes "_" a real variable, so the second world in this method needs
        // another name.
        using var __ = w2;
        // Sides 1 and 1 over a base of 1.5 put the elbow sqrt(1 - 0.75 * 0.75), about 0.66, off
        // the shoulder-hand line. A value above 0.5 on Z therefore shows that nearly all of the
        // bend goes towards the hint.
        TwoBoneIK.Solve(u2, m2, e2, new Vector3(1.5f, 0, 0), Vector3.UnitZ);
        Assert.True(m2.Position.Z > 0.5f, $"elbow at {m2.Position}");
    }

    [Fact]
    public void Limb_effector_weights_blend_position_and_rotation()
    {
        var (w, upper, mid, end) = Arm();
        using var _ = w;
        var ik = upper.GameObject.AddComponent<LimbIK>();
        ik.limb = new IKLimb { upper = upper, mid = mid, end = end, bendDirection = Vector3.UnitY };
        var goal = w.Create("Goal").Transform;
        // The goal is about 1.41 from the shoulder, within the arm's reach of 2, so full position
        // weight can be met exactly.
        goal.Position = new Vector3(1, 1, 0);
        goal.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        ik.effector.target = goal;
        ik.effector.positionWeight = 1;
        ik.effector.rotationWeight = 0;
        w.Step();
        Assert.True(Vector3.Distance(end.Position, goal.Position) < 1e-3f);
        ik.effector.rotationWeight = 1;
        w.Step();
        // The dot product of two unit quaternions is 1 for equal rotations. Above 0.9999 the two
        // differ by less than about 1.6 degrees.
        Assert.True(Quaternion.Dot(end.Rotation, goal.Rotation) > 0.9999f);
    }

    /// <summary>
    /// Stands in for the physics scene with a height field. It treats each ray as going straight
    /// down: only the sign of direction.Y is used, and the layer mask and trigger flag are ignored.
    /// </summary>
    private sealed class FakeGround : IRaycaster
    {
        /// <summary>
        /// Maps world X and Z to a ground height; null means there is no ground at that spot and
        /// the ray misses.
        /// </summary>
        public Func<float, float, float?> Height = (_, _) => 0f;
        public int Casts;
        public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RayHit hit)
        {
            // Counted before the early returns, so misses are included.
            Casts++;
            hit = default;
            var h = Height(origin.X, origin.Z);
            if (h == null || direction.Y >= 0) return false;
            float d = origin.Y - h.Value;
            // A negative distance means the ray starts below the surface. With ground at 2, a ray
            // from a height of 1 gives -1 and misses.
            if (d < 0 || d > maxDistance) return false;
            hit = new RayHit { Point = new Vector3(origin.X, h.Value, origin.Z), Normal = Vector3.UnitY, Distance = d };
            return true;
        }
    }

    /// <summary>A biped's legs: hips 1 m up, knees at 0.5, feet on the ground, 0.2 m either side.</summary>
    private static (HeadlessWorld W, FootPlacementIK Ik, Transform Hips, Transform LeftFoot, Transform RightFoot) Legs()
    {
        var w = new HeadlessWorld();
        var body = w.Create("Body");
        var hips = w.Create("Hips", body.Transform).Transform;
        hips.LocalPosition = new Vector3(0, 1, 0);
        // Builds one leg under the hips and returns the foot; the thigh and knee come back through
        // the out parameters because the limb needs all three.
        Transform Leg(string side, float x, out Transform up, out Transform knee)
        {
            up = w.Create(side + "Thigh", hips).Transform;
            up.LocalPosition = new Vector3(x, 0, 0);
            knee = w.Create(side + "Knee", up).Transform;
            // The knee sits 0.02 forward and the foot goes back by the same amount, so the foot is
            // right under the hip while the leg is slightly bent. Each bone is a little over 0.5
            // long, which leaves the leg just longer than the 1 m it spans.
            knee.LocalPosition = new Vector3(0, -0.5f, 0.02f);
            var foot = w.Create(side + "Foot", knee).Transform;
            foot.LocalPosition = new Vector3(0, -0.5f, -0.02f);
            return foot;
        }
        var lf = Leg("L", -0.2f, out var lu, out var lk);
        var rf = Leg("R", 0.2f, out var ru, out var rk);
        var ik = body.AddComponent<FootPlacementIK>();
        ik.pelvis = hips;
        // With speed 0 the whole pelvis offset shows after one step, which the single-step checks
        // of the hip height depend on.
        ik.pelvisSpeed = 0;
        ik.legs.Add(new IKLimb { upper = lu, mid = lk, end = lf });
        ik.legs.Add(new IKLimb { upper = ru, mid = rk, end = rf });
        return (w, ik, hips, lf, rf);
    }

    [Fact]
    public void Feet_follow_the_ground_found_by_rays_and_the_pelvis_drops_for_the_lower_foot()
    {
        var (w, ik, hips, lf, rf) = Legs();
        using var _ = w;
        // The left foot (x = -0.2) gets a 0.15 step up and the right one a 0.1 dip.
        var ground = new FakeGround { Height = (x, _) => x < 0 ? 0.15f : -0.1f };
        w.Engine.Raycaster = ground;
        w.Step();
        Assert.Equal(0.15f, lf.Position.Y, 3);
        Assert.Equal(-0.1f, rf.Position.Y, 3);
        // The pelvis follows the lower foot: 1 - 0.1 = 0.9. Without that drop the right leg,
        // barely longer than 1 m, could not span the 1.1 m to its ground.
        Assert.Equal(0.9f, hips.Position.Y, 3);
        Assert.Equal(-0.1f, ik.PelvisOffset, 3);

        // Half weight: half way.
        ik.weight = 0.5f;
        // Without this the feet and hips moved by the last step would be taken as the animated
        // pose, and the half weight would be added on top of it. From the reset pose the left foot
        // rises 0.5 * 0.15 = 0.075.
        ResetPose(hips, lf, rf);
        w.Step();
        Assert.Equal(0.075f, lf.Position.Y, 2);
    }

    [Fact]
    public void Feet_keep_the_animated_pose_without_a_ray_caster_where_rays_miss_or_beyond_the_step_limit()
    {
        var (w, ik, hips, lf, rf) = Legs();
        using var _ = w;
        // No ray caster has been set on the engine yet, so this step covers the case without one.
        w.Step();
        Assert.Equal(0f, lf.Position.Y, 4);
        Assert.Equal(1f, hips.Position.Y, 4);

        w.Engine.Raycaster = new FakeGround { Height = (x, _) => x < 0 ? null : 2f }; // a hole and a wall
        w.Step();
        Assert.Equal(0f, lf.Position.Y, 3);
        Assert.Equal(1f, hips.Position.Y, 3);
        Assert.Equal(0f, rf.Position.Y, 3); // the wall top is out of the rays' reach

        ik.maxStep = 0.05f;
        w.Engine.Raycaster = new FakeGround { Height = (_, _) => 0.3f };
        ResetPose(hips, lf, rf);
        w.Step();
        Assert.Equal(0.05f, lf.Position.Y, 3); // raised no more than the step limit
        // Both feet went up, yet the hips stay at 1: higher ground bends the legs and does not
        // lift the pelvis.
        Assert.Equal(1f, hips.Position.Y, 3);
    }

    /// <summary>
    /// Puts back the pose that Legs built: hip position, then knee and thigh rotations. The feet's
    /// own rotations are left as they are.
    /// </summary>
    private static void ResetPose(Transform hips, Transform lf, Transform rf)
    {
        hips.LocalPosition = new Vector3(0, 1, 0);
        foreach (var foot in new[] { lf, rf })
        {
            foot.Parent!.LocalRotation = Quaternion.Identity;
            foot.Parent!.Parent!.LocalRotation = Quaternion.Identity;
        }
    }

    [Fact]
    public void Look_at_turns_the_head_by_its_weight_and_within_its_limit()
    {
        using var w = new HeadlessWorld();
        var body = w.Create("Body");
        var head = w.Create("Head", body.Transform).Transform;
        head.LocalPosition = new Vector3(0, 1, 0);
        var look = body.AddComponent<LookAtIK>();
        look.head = head;
        // With no share for the body, the head has to make the whole turn, so its yaw can be
        // compared with the full angle.
        look.bodyWeight = 0;
        look.targetPosition = new Vector3(10, 1, 10); // 45 degrees to the right
        look.weight = 1;
        w.Step();
        Assert.Equal(45f, Yaw(head), 1);
        // Starts the head from straight ahead again; otherwise the half-weight turn would begin at
        // the 45 degrees left by the last step.
        head.LocalRotation = Quaternion.Identity;
        look.weight = 0.5f;
        w.Step();
        Assert.Equal(22.5f, Yaw(head), 1);
        head.LocalRotation = Quaternion.Identity;
        look.weight = 1;
        look.targetPosition = new Vector3(0, 1, -10); // behind
        w.Step();
        // Straight behind is 180 degrees off, so the turn stops at the limit, which is the
        // component's default as the test sets none. Either side is equally near, hence the
        // absolute value.
        Assert.Equal(70f, MathF.Abs(Yaw(head)), 1);
    }

    /// <summary>
    /// Heading in degrees around Y: 0 along +Z and positive towards +X, which is why X is the first
    /// argument of Atan2.
    /// </summary>
    private static float Yaw(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void Hand_poser_copies_the_pose_root_only_while_it_has_one()
    {
        using var w = new HeadlessWorld();
        var hand = w.Create("Hand");
        var finger = w.Create("Finger", hand.Transform).Transform;
        var tip = w.Create("Tip", finger).Transform;
        var pose = w.Create("Grip");
        // The pose bones have other names than the hand's, so the copy can only pair them by their
        // place in the hierarchy.
        var pf = w.Create("F", pose.Transform).Transform;
        var pt = w.Create("T", pf).Transform;
        pf.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        pt.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        var poser = hand.AddComponent<HandPoser>();
        w.Step();
        Assert.Equal(Quaternion.Identity, finger.LocalRotation);
        poser.poseRoot = pose.Transform;
        w.Step();
        Assert.True(Quaternion.Dot(finger.LocalRotation, pf.LocalRotation) > 0.9999f);
        Assert.True(Quaternion.Dot(tip.LocalRotation, pt.LocalRotation) > 0.9999f);
    }

    [Fact]
    public void Spine_bender_trails_a_turn_and_returns_faster_with_a_higher_go_back_speed()
    {
        // Turns the body once and returns how far the tail tip still is from its rigid place after
        // 30 more frames.
        float Trail(float goBack)
        {
            using var w = new HeadlessWorld();
            var body = w.Create("Body");
            var a = w.Create("Spine", body.Transform).Transform;
            var b = w.Create("Tail", a).Transform;
            b.LocalPosition = new Vector3(0, 0, -1);
            var tip = w.Create("Tip", b).Transform;
            tip.LocalPosition = new Vector3(0, 0, -1);
            var bend = body.AddComponent<SpineBender>();
            bend.bones = new List<Transform> { a, b, tip };
            bend.goBackSpeed = goBack;
            // Runs once before the turn so that the bender has an unturned pose to trail from.
            w.Step();
            body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f); // a sudden turn
            a.LocalRotation = Quaternion.Identity;
            b.LocalRotation = Quaternion.Identity;
            w.Step();
            // The point (0, 0, -2) in body space is where an unbent tail would end. A tip that had
            // not followed at all would be 4 * sin(0.25), about 0.99, away from it.
            float lagFirst = Vector3.Distance(tip.Position, body.Transform.TransformPoint(new Vector3(0, 0, -2)));
            // The straight local pose is written before each step, as an animation would do, so
            // the remaining lag comes from the bender and not from rotations piling up.
            for (int i = 0; i < 30; i++) { a.LocalRotation = Quaternion.Identity; b.LocalRotation = Quaternion.Identity; w.Step(); }
            float lagLater = Vector3.Distance(tip.Position, body.Transform.TransformPoint(new Vector3(0, 0, -2)));
            Assert.True(lagFirst > 0.1f, $"the tail should trail the turn ({lagFirst})");
            Assert.True(lagLater < lagFirst);
            return lagLater;
        }
        Assert.True(Trail(1f) < Trail(0.1f));
    }
}
