/*
 * Checks how a camera brain picks the live virtual camera, blends between cameras and times its
 * updates. Each test builds a headless world through the Cams helpers, changes priorities,
 * activation or targets, steps a known number of frames and reads the brain's transform and
 * output. Selection and blending move on during a step, so a change shows after the next one.
 * Expected positions follow from frame time multiplied by frame count, which makes the frame time
 * passed to Cams.World part of each calculation.
 */
using System.Numerics;
using Marshfang.Platform.Cameras;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Tests.Cameras;

public class BrainTests
{
    [Fact]
    public void TheLiveCameraIsTheHighestPriorityAndTiesGoToTheLastActivated()
    {
        using var w = Cams.World();
        var brain = Cams.Brain(w);
        var a = Cams.Fixed(w, "A", new Vector3(1, 0, 0));
        var b = Cams.Fixed(w, "B", new Vector3(2, 0, 0));
        w.Step();
        Assert.Same(b, brain.ActiveVirtualCamera); // equal priorities: B was enabled later

        // One above the helper's default of 10, which is enough to beat B although B was activated
        // later.
        a.Priority = 11;
        w.Step();
        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(1, 0, 0), brain.Transform.Position);
        Assert.True(a.IsLive);
        Assert.False(b.IsLive);

        a.Priority = 10; // back to a tie: B is still the one activated last
        w.Step();
        Assert.Same(b, brain.ActiveVirtualCamera);

        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true); // re-activating makes A the most recent
        w.Step();
        Assert.Same(a, brain.ActiveVirtualCamera);

        // Two ways of leaving the contest are covered: disabling the component and deactivating
        // its object.
        a.Enabled = false;
        b.GameObject.SetActive(false);
        w.Step();
        Assert.Null(brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(1, 0, 0), brain.Transform.Position); // with nothing live the last picture holds
    }

    [Fact]
    public void ACutShowsTheNewCameraInTheSameFrameWithItsLens()
    {
        using var w = Cams.World();
        var brain = Cams.Brain(w);
        int updates = 0;
        // Subscribed before the first step, so the count of 2 below means one update for each of
        // the two frames, with no extra one for the cut.
        brain.OutputUpdated += _ => updates++;
        Cams.Fixed(w, "Orbit", new Vector3(0, 2, -5), 10, fov: 40);
        w.Step();
        Assert.Equal(40f, brain.OutputFieldOfView);

        // The helper's default blend is a cut, so the higher priority must take over position and
        // lens within a single step.
        var focus = Cams.Fixed(w, "Focus", new Vector3(10, 3, 0), 20, fov: 22);
        w.Step();
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(10, 3, 0), brain.Transform.Position);
        Assert.Equal(22f, brain.OutputFieldOfView);
        Assert.Equal(2, updates);
        Assert.Same(focus, brain.ActiveVirtualCamera);
    }

    [Fact]
    public void ABlendMovesPositionRotationAndFieldOfViewByItsCurveThenEnds()
    {
        using var w = Cams.World(); // 0.02 s frames
        var brain = Cams.Brain(w, blend: new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 1f));
        var from = Cams.Fixed(w, "From", new Vector3(0, 0, 0), 10, fov: 60);
        w.Step();

        var to = Cams.Fixed(w, "To", new Vector3(10, 0, 0), 20, fov: 20);
        to.Transform.Rotation = EulerAngles.ToQuaternion(0, 90, 0);
        (VirtualCamera? From, VirtualCamera? To) activated = default;
        // Attached after From went live, so the pair recorded comes from the switch to To.
        brain.CameraActivated += (p, n) => activated = (p, n);
        w.Step();
        Assert.Equal((from, to), activated);
        Assert.True(brain.IsBlending);
        Assert.Equal(0f, brain.ActiveBlend!.Value.Weight);
        Assert.Equal(Vector3.Zero, brain.Transform.Position); // the blend starts on the old picture

        // 25 frames of 0.02 s are 0.5 s of a 1 s blend. Every output is then midway: x 0 to 10
        // gives 5, field of view 60 to 20 gives 40, and yaw 0 to 90 gives 45.
        w.Step(25); // half way: ease in and out is at 0.5
        Assert.Equal(0.5f, brain.ActiveBlend!.Value.Weight, 3);
        Assert.Equal(5f, brain.Transform.Position.X, 2);
        Assert.Equal(40f, brain.OutputFieldOfView, 2);
        Assert.Equal(45f, EulerAngles.FromQuaternion(brain.Transform.Rotation).Y, 1);

        // 51 frames after the start make 1.02 s, just past the end, so rounding in the summed time
        // cannot leave the blend running.
        w.Step(26);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, 0), brain.Transform.Position);
        Assert.Equal(20f, brain.OutputFieldOfView);
    }

    [Fact]
    public void PairBlendsAreFoundExactFirstThenFromAnyThenAnyToThenTheDefault()
    {
        using var w = Cams.World();
        var brain = Cams.Brain(w, blend: new CameraBlendDefinition(CameraBlendStyle.Linear, 9f));
        var orbit = Cams.Fixed(w, "Orbit", Vector3.Zero);
        var focus = Cams.Fixed(w, "Focus", Vector3.One);
        var talk = Cams.Fixed(w, "Talk", Vector3.One);
        // The exact pair is added last, so finding it for Orbit to Talk shows that specificity
        // decides and not list order. Focus to Orbit matches no entry and falls back to the 9 s
        // default.
        brain.CustomBlends.Add(new CameraBlendPair("*", "Talk", new CameraBlendDefinition(CameraBlendStyle.HardIn, 3f)));
        brain.CustomBlends.Add(new CameraBlendPair("Orbit", "*", new CameraBlendDefinition(CameraBlendStyle.EaseIn, 2f)));
        brain.CustomBlends.Add(new CameraBlendPair("Orbit", "Talk", new CameraBlendDefinition(CameraBlendStyle.Cut, 0f)));

        Assert.True(brain.BlendBetween(orbit, talk).IsCut);
        Assert.Equal(CameraBlendStyle.EaseIn, brain.BlendBetween(orbit, focus).Style);
        Assert.Equal(CameraBlendStyle.HardIn, brain.BlendBetween(focus, talk).Style);
        Assert.Equal(9f, brain.BlendBetween(focus, orbit).Duration);
    }

    [Fact]
    public void InterruptingABlendStartsTheNextOneFromWhatIsOnScreen()
    {
        using var w = Cams.World();
        var brain = Cams.Brain(w, blend: new CameraBlendDefinition(CameraBlendStyle.Linear, 1f));
        var a = Cams.Fixed(w, "A", new Vector3(0, 0, 0), 10);
        w.Step();
        var b = Cams.Fixed(w, "B", new Vector3(10, 0, 0), 20);
        // The first of these frames starts the blend at weight 0, and the other 25 advance it by
        // 0.5 s.
        w.Step(26); // weight 0.5
        Assert.Equal(5f, brain.Transform.Position.X, 3);

        b.Priority = 0; // back to A before B was reached
        // The new blend runs from the x = 5 on screen towards A at 0 and takes its own full
        // second: 5 at the start, 2.5 after 25 frames and 0 after 50.
        w.Step();
        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.Equal(5f, brain.Transform.Position.X, 3); // no jump
        w.Step(25);
        Assert.Equal(2.5f, brain.Transform.Position.X, 2);
        w.Step(25);
        Assert.Equal(0f, brain.Transform.Position.X, 3);
    }

    [Fact]
    public void PhysicsTimingUpdatesPerStepAndLateTimingPerFrame()
    {
        // Frames of 0.01 s and physics steps of 0.02 s: a step every other frame.
        using var w = Cams.World(0.01f);
        // Three brains share one world and one virtual camera, so differences between them come
        // from their update timing alone.
        var fixedBrain = Cams.Brain(w, CameraUpdateMethod.FixedUpdate);
        var lateBrain = Cams.Brain(w, CameraUpdateMethod.LateUpdate);
        var manualBrain = Cams.Brain(w, CameraUpdateMethod.ManualUpdate);
        var target = w.Create("Target");
        target.AddComponent<MoveInUpdate>().Velocity = new Vector3(100, 0, 0); // 1 m per frame
        var cam = Cams.Fixed(w, "Cam", Vector3.Zero);
        cam.Follow = target.Transform;
        cam.OffsetInWorldAxes = true;
        // With a zero offset in world axes the camera sits exactly on the target, so a brain's x
        // tells when it last looked.
        cam.FollowOffset = Vector3.Zero;

        w.Step(10);
        Assert.Equal(10, lateBrain.UpdateCount);
        Assert.Equal(5, fixedBrain.UpdateCount);
        Assert.Equal(0, manualBrain.UpdateCount);
        Assert.Equal(10f, lateBrain.Transform.Position.X, 3);  // where the target is this frame
        // Physics runs ahead of the per-frame update, so the step in the tenth frame sees the
        // target after nine moves.
        Assert.Equal(9f, fixedBrain.Transform.Position.X, 3);  // where it stood at the last physics step
        Assert.Equal(Vector3.Zero, manualBrain.Transform.Position);

        manualBrain.ManualUpdate();
        Assert.Equal(1, manualBrain.UpdateCount);
        Assert.Equal(10f, manualBrain.Transform.Position.X, 3);

        // The timing may change while running.
        fixedBrain.UpdateMethod = CameraUpdateMethod.LateUpdate;
        w.Step();
        Assert.Equal(11f, fixedBrain.Transform.Position.X, 3);
    }

    [Fact]
    public void SmartTimingUpdatesEachCameraInStepWithItsTarget()
    {
        using var w = Cams.World(0.01f);
        var brain = Cams.Brain(w, CameraUpdateMethod.SmartUpdate);
        var body = w.Create("Body");
        // Delta time inside a physics step is 0.02 s, and 50 * 0.02 gives 1 m. Ten frames hold
        // five such steps, hence z = 5 below.
        body.AddComponent<MoveInPhysics>().Velocity = new Vector3(0, 0, 50); // 1 m per physics step
        var walker = w.Create("Walker");
        walker.AddComponent<MoveInUpdate>().Velocity = new Vector3(100, 0, 0);

        var onBody = Cams.Fixed(w, "OnBody", Vector3.Zero, 10);
        onBody.Follow = body.Transform;
        // Lower priority keeps this camera off screen, yet its state must still follow the walker:
        // ten frames at 1 m each give x = 10.
        var onWalker = Cams.Fixed(w, "OnWalker", Vector3.Zero, 5);
        onWalker.Follow = walker.Transform;
        foreach (var c in new[] { onBody, onWalker }) { c.OffsetInWorldAxes = true; c.FollowOffset = Vector3.Zero; }

        w.Step(10);
        Assert.True(onBody.PhysicsDriven);
        Assert.False(onWalker.PhysicsDriven);
        Assert.Equal(10, brain.UpdateCount); // the brain itself shows one picture per frame
        Assert.Equal(5f, brain.Transform.Position.Z, 3);
        Assert.Equal(10f, onWalker.State.Position.X, 3);

        // Moved outside the physics steps: the camera follows it per frame again.
        body.GetComponent<MoveInPhysics>()!.Enabled = false;
        body.AddComponent<MoveInUpdate>().Velocity = new Vector3(0, 0, 100);
        w.Step();
        Assert.False(onBody.PhysicsDriven);
        Assert.Equal(body.Transform.Position.Z, brain.Transform.Position.Z, 3);
    }
}
