/*
 * Checks that animators far from the camera are evaluated in fewer frames and skip IK, yet keep
 * the pace of their clips. Four bodies share one looping controller and stand at different
 * distances; the test steps the world frame by frame, counts evaluations itself and lets a
 * counting IK pass record its solves. Without a camera each body must run at the full rate.
 */
using System.Numerics;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Animation.IK;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Tests.Animation;

public class AnimationRateTests
{
    private sealed class CountingPass : IKComponent
    {
        public int Solves;
        protected internal override void Solve(float deltaTime) => Solves++;
    }

    private sealed record Body(Animator Animator, Transform Bone, CountingPass Pass)
    {
        /// <summary>
        /// Raised by the test loop, not by the animator.
        /// </summary>
        public int Evaluations;
    }

    private static AnimatorController Turning()
    {
        var c = new AnimatorController("turn");
        var clip = new AnimationClip("turn", 1f, true);
        clip.Track("Bone").Euler(0, 0, 0, 0).Euler(0.5f, 0, 45, 0).Euler(1f, 0, 90, 0);
        c.AddLayer("Base").AddState("Turn", clip);
        return c;
    }

    private static Body Place(HeadlessWorld w, AnimatorController controller, string name, float x, bool rootMotion)
    {
        var root = w.Create(name);
        root.Transform.Position = new Vector3(x, 0, 0);
        var bone = w.Create("Bone", root.Transform).Transform;
        var a = root.AddComponent<Animator>();
        a.ApplyRootMotion = rootMotion;
        a.Controller = controller;
        return new Body(a, bone, root.AddComponent<CountingPass>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Far_bodies_animate_less_often_without_ik_and_keep_their_pace(bool withCamera)
    {
        using var w = new HeadlessWorld(1f / 60f);
        // The camera stays where it is created, so a body's x serves as its distance.
        if (withCamera) w.Create("Main Camera").AddComponent<Camera>();
        var controller = Turning();
        var near = Place(w, controller, "Near", 10, false);
        var middle = Place(w, controller, "Middle", 50, false);
        var far = Place(w, controller, "Far", 200, false);
        var walker = Place(w, controller, "FarWalker", 200, true); // moved by its root motion: never reduced
        var bodies = new[] { near, middle, far, walker };
        const int frames = 120;
        for (int i = 0; i < frames; i++)
        {
            w.Step();
            // EvaluatedFrame holds the number of the last frame the animator worked in, so a match
            // means it was evaluated in this step.
            foreach (var b in bodies)
                if (b.Animator.EvaluatedFrame == w.Engine.Time.FrameCount) b.Evaluations++;
        }

        // With a camera: 120, 60, 30 and 120 evaluations.
        var expected = withCamera ? new[] { frames, frames / 2, frames / 4, frames } : new[] { frames, frames, frames, frames };
        for (int i = 0; i < bodies.Length; i++)
        {
            var b = bodies[i];
            Assert.Equal(expected[i], b.Evaluations);
            // A reduced body never solves IK, not even in the frames in which it is evaluated.
            Assert.Equal(expected[i] == frames ? frames : 0, b.Pass.Solves);
            // Two seconds of a one-second loop, whatever the rate: the clip time lags by at most the frames skipped.
            float t = b.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
            // NormalizedTime counts whole loops, so 120 frames give 2. The lower bound allows four
            // frames of lag, about 1.932.
            Assert.InRange(t, 2f - 4f / 60f - 1e-3f, 2f + 1e-3f);
        }
    }
}
