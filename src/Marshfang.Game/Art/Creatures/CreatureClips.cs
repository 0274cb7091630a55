/*
 * Computes the animation clips of four-legged animals and the chicken, of the crocodile and of the
 * humanoid, and returns them by clip name. Each builder makes one ClipMaker for its skeleton; Make
 * calls the pose function at evenly spaced phases from 0 to 1, and Rot and Move write keys
 * measured from the rest pose. Bones missing from a skeleton are skipped, which is how one set of
 * poses serves different bodies. The ClipMaker holds the clip and time being written, so clips are
 * made one after another. Speeds and turn rates become root motion, and the gaits fit their leg
 * swing or cycle length to that speed.
 */
using System.Numerics;
using Marshfang.Platform.Animation;
using static Marshfang.Game.Art.Creatures.ClipMaker;

namespace Marshfang.Game.Art.Creatures;

/// <summary>Procedural clips: gaits, idles, attacks, jumps, swims and deaths for the bodies of <see cref="Species"/>.</summary>
public static class CreatureClips
{
    /// <summary>
    /// The order is a contract with the phase arrays given to Gait, which are matched to these legs
    /// by index. The names are prefixes: "Upper", "Lower" and "Foot" are added to find the bones,
    /// and "Front" at the start picks the front-leg angles.
    /// </summary>
    private static readonly string[] QuadLegs = { "FrontLeft", "FrontRight", "HindLeft", "HindRight" };

    /// <summary>Clips of a four-legged animal (and the chicken): "idle1", "alert", "scrape", "walk", "run", "ramAttack", "BiteForward", "Death".</summary>
    public static Dictionary<string, AnimationClip> Quadruped(Skeleton sk, QuadrupedGait g)
    {
        var m = new ClipMaker(sk);
        var clips = new Dictionary<string, AnimationClip>();
        clips["idle1"] = m.Make("idle1", 3f, true, (p, k) =>
        {
            // Offsets are multiplied by the body's size so that the movement keeps its
            // proportions; angles need no scaling. The waves in this clip run whole cycles, so
            // phase 1 repeats phase 0 and the loop closes without a jump.
            k.Move("Body", new Vector3(0, 0.006f * g.Size * Wave(p, 2), 0));
            // The factor runs from 0.2 to 1, so the neck never comes fully up: with a GrazeDepth
            // of 50 it moves between 10 and 50 degrees.
            k.Rot("Neck", g.GrazeDepth * (0.6f + 0.4f * Wave(p, 1)), 0, 0);
            k.Rot("Head", 5 * Wave(p, 2), 12 * Wave(p, 1, 0.25f), 0);
            // Cutting off the negative half of the wave leaves the jaw shut between bites: six
            // openings in 3 s, two a second.
            k.Rot("Jaw", 4 * MathF.Max(0, Wave(p, 6)), 0, 0);
            k.Rot("Tail1", 10, 20 * Wave(p, 2), 0);
            k.Rot("Tail2", 0, 25 * Wave(p, 2, -0.1f), 0);
            k.Rot("Trunk1", 10 * Wave(p, 1), 8 * Wave(p, 1, 0.3f), 0);
            k.Rot("Trunk2", 15 * Wave(p, 1, -0.1f), 0, 0);
            k.Rot("LeftWing", 0, 0, -4 * MathF.Max(0, Wave(p, 3)));
            k.Rot("RightWing", 0, 0, 4 * MathF.Max(0, Wave(p, 3)));
        });
        // On the look-out: head high and still, a slow look to either side, ears (the head) and tail twitching.
        clips["alert"] = m.Make("alert", 2.4f, true, (p, k) =>
        {
            // The fast wave is let through only where the slow one is positive, up to phase 0.4
            // and again from 0.9. That leaves two twitches, at phases 0 to 0.1 and 0.2 to 0.3, and
            // stillness for the rest of the loop.
            float twitch = MathF.Max(0, Wave(p, 5)) * MathF.Max(0, Wave(p, 1, 0.1f));
            k.Rot("Neck", -22 - 3 * twitch, 0, 0);
            k.Rot("Head", -8 + 6 * twitch, 18 * Wave(p, 1), 8 * twitch);
            k.Rot("Body", -2, 0, 0);
            k.Rot("Tail1", 25 + 10 * twitch, 30 * twitch * Wave(p, 8), 0);
            k.Rot("Tail2", 0, 20 * Wave(p, 6), 0);
            k.Rot("Trunk1", -20, 10 * Wave(p, 1), 0);
            k.Rot("LeftWing", 0, 0, -10 * twitch);
            k.Rot("RightWing", 0, 0, 10 * twitch);
        });
        // Before a charge: head low, a front foot scraping the ground, twice a second.
        clips["scrape"] = m.Make("scrape", 1f, true, (p, k) =>
        {
            float paw = Wave(p, 2);
            k.Rot("Neck", 28, 0, 0);
            k.Rot("Head", 12 + 4 * Wave(p, 4), 0, 0);
            k.Rot("Body", 4, 0, 0);
            k.Rot("FrontRightUpper", 30 * paw, 0, 0);
            // The lower leg bends only in the positive half of the paw's swing and is straight in
            // the other half, which makes it a scrape and not a plain swing.
            k.Rot("FrontRightLower", 40 * MathF.Max(0, paw), 0, 0);
            k.Rot("Tail1", 30, 25 * Wave(p, 3), 0);
            k.Rot("Trunk1", 25, 0, 0);
        });
        // Four legs walk a cycle as long as a stride takes at the walk's speed (each foot down half of it), so a
        // foot on the ground keeps its place; the run keeps its own, quicker than its stride.
        float walkCycle = g.Biped ? g.WalkCycle : Math.Clamp(StrideOf(sk, g.WalkSwing) / (g.WalkSpeed * 0.5f), 0.4f * g.WalkCycle, 1.5f * g.WalkCycle);
        // A stride of 0.4 m at 1 m/s gives a cycle of 0.8 s: the foot is down for 0.4 s while the
        // body goes 0.4 m. Where the limits of 0.4 and 1.5 times WalkCycle cut in, that match is
        // lost. A foot comes down when phase plus offset reaches 0.25, so these offsets give front
        // left at 0, hind left at 0.25, front right at 0.5 and hind right at 0.75.
        clips["walk"] = Gait(m, "walk", walkCycle, g.WalkSpeed, g.WalkSwing, g.Biped ? new[] { 0f, 0.5f } : new[] { 0.25f, 0.75f, 0f, 0.5f }, 1f, g, evenStance: !g.Biped);
        // The offsets keep the two front feet close together and the two hind feet half a cycle
        // away, closer still for a hopping body. An energy above 1 also makes Gait beat the wings
        // wide and shift the neck by 10 degrees.
        clips["run"] = Gait(m, "run", g.RunCycle, g.RunSpeed, g.RunSwing, g.Biped ? new[] { 0f, 0.5f } : g.Hops ? new[] { 0f, 0.05f, 0.5f, 0.55f } : new[] { 0f, 0.1f, 0.5f, 0.6f }, 1.8f, g);
        clips["ramAttack"] = m.Make("ramAttack", 0.9f, false, (p, k) =>
        {
            // The windows overlap between 0.35 and 0.4, so the lunge starts before the drawing
            // back has ended and the body does not pause between them.
            float back = Bump(p, 0f, 0.4f), lunge = Bump(p, 0.35f, 0.8f);
            k.Move("Body", new Vector3(0, -0.05f * g.Size * back, (-0.08f * back + 0.12f * lunge) * g.Size));
            k.Rot("Body", 6 * back - 4 * lunge, 0, 0);
            k.Rot("Neck", g.Biped ? 50 * lunge : 35 * back + 20 * lunge, 0, 0);
            k.Rot("Head", 15 * lunge, 0, 0);
            foreach (var leg in QuadLegs)
                k.Rot(leg + "Upper", leg.StartsWith("Front") ? -20 * lunge + 10 * back : 15 * lunge, 0, 0);
            k.Rot("Tail1", -20 * lunge, 0, 0);
            k.Rot("Trunk1", -60 * lunge, 0, 0);
            k.Rot("LeftWing", 0, 0, -50 * lunge);
            k.Rot("RightWing", 0, 0, 50 * lunge);
        }, velocity: new Vector3(0, 0, 0.5f * g.Size));
        clips["BiteForward"] = m.Make("BiteForward", 0.7f, false, (p, k) =>
        {
            // The jaws have shut at phase 0.45, exactly where the reach, midway between 0.1 and
            // 0.8, is greatest. Move one window and the other has to follow.
            float reach = Bump(p, 0.1f, 0.8f), open = Bump(p, 0.1f, 0.45f);
            k.Rot("Neck", -10 * reach, 0, 0);
            k.Rot("Head", 10 * reach, 0, 0);
            k.Rot("Jaw", 30 * open, 0, 0);
            k.Move("Chest", new Vector3(0, 0, 0.06f * g.Size * reach));
        });
        clips["Death"] = m.Make("Death", 1.4f, false, (p, k) =>
        {
            // Ramp stays at 1 after phase 0.7, so the body lies still from 0.98 s to the end and
            // the last sample is the resting pose.
            float fall = Ramp(p, 0.1f, 0.7f);
            k.Move("Body", new Vector3(0, -g.LieDrop * fall, 0));
            k.Rot("Body", 0, 0, 82 * fall);
            k.Rot("Neck", -20 * fall, 0, 20 * fall);
            foreach (var leg in QuadLegs) k.Rot(leg + "Upper", leg.StartsWith("Front") ? -25 * fall : 20 * fall, 0, 0);
            k.Rot("Tail1", 40 * fall, 0, 0);
            // Two-legged bodies have thighs in place of the four legs above; whichever set the
            // skeleton lacks is skipped.
            k.Rot("LeftThigh", -40 * fall, 0, 0);
            k.Rot("RightThigh", -40 * fall, 0, 0);
        });
        return clips;
    }

    /// <summary>
    /// How far a four-legged animal's foot goes back under the body while it is down, its straight leg swinging
    /// <paramref name="swing"/> degrees either way: the mean of the front and the hind legs' reach.
    /// </summary>
    internal static float StrideOf(Skeleton sk, float swing)
    {
        float reach = 0f;
        int n = 0;
        foreach (var leg in QuadLegs)
        {
            int lower = sk.IndexOf(leg + "Lower"), foot = sk.IndexOf(leg + "Foot");
            // A leg without both bones is left out of the mean and does not shorten it.
            if (lower < 0 || foot < 0) continue;
            reach += (sk.Bones[lower].RestPosition + sk.Bones[foot].RestPosition).Length();
            n++;
        }
        // The mean leg length is reach / n, and the foot covers its sine both forward and back:
        // legs of 0.5 m swinging 30 degrees give 2 * 0.5 * 0.5 = 0.5 m. With no legs found the
        // stride is 0, which puts the walk cycle at its lower limit.
        return n == 0 ? 0f : 2f * reach / n * MathF.Sin(swing * MathF.PI / 180f);
    }

    /// <summary>
    /// Builds a looping gait with steady forward root motion. The phases need an entry for each
    /// leg, two for a biped and four otherwise, or the lookup runs past the end. Swing is in
    /// degrees either way from rest. With evenStance the foot on the ground moves back at a
    /// constant pace; without it the leg follows a plain sine.
    /// </summary>
    private static AnimationClip Gait(ClipMaker m, string name, float cycle, float speed, float swing, float[] phases, float energy, QuadrupedGait g, bool evenStance = false) =>
        m.Make(name, cycle, true, (p, k) =>
        {
            string[] legs = g.Biped ? new[] { "Left", "Right" } : QuadLegs;
            float most = MathF.Sin(swing * MathF.PI / 180f);
            for (int i = 0; i < legs.Length; i++)
            {
                float th = MathF.Tau * (p + phases[i]);
                // The foot is raised while the cosine is positive, which is the half cycle when
                // the leg swings forward, and is down for the other half.
                float s = MathF.Sin(th), lift = MathF.Max(0, MathF.Cos(th));
                if (evenStance && lift <= 0f)
                {
                    // Down, the foot goes straight back at an even pace: the leg's swing is chosen for its reach.
                    float u = (p + phases[i]) - MathF.Floor(p + phases[i]);
                    // The foot is down for u from 0.25 to 0.75, and over that span this falls in a
                    // straight line from 1 to -1.
                    float even = 1f - 2f * Math.Clamp((u - 0.25f) / 0.5f, 0f, 1f);
                    // Turns the wanted foot position back into a share of the swing. With a swing
                    // of 30 degrees and even at 0.5, the angle is asin(0.25), about 14.5 degrees,
                    // so s is about 0.48. At the ends s is 1 and -1, where the sine also stands,
                    // so stance and lift join smoothly. The swing must not be 0, as it is the
                    // divisor.
                    s = MathF.Asin(even * most) * 180f / MathF.PI / swing;
                }
                if (g.Biped)
                {
                    k.Rot(legs[i] + "Thigh", -swing * s, 0, 0);
                    k.Rot(legs[i] + "Shin", -30 * lift, 0, 0);
                    k.Rot(legs[i] + "Foot", 20 * lift, 0, 0);
                    continue;
                }
                bool front = legs[i].StartsWith("Front");
                k.Rot(legs[i] + "Upper", -swing * s, 0, 0);
                // Front and hind legs fold in opposite directions. At energy 1 a front leg bends
                // up to 36 degrees, at the run's 1.8 up to about 65.
                k.Rot(legs[i] + "Lower", (front ? 45 : -35) * lift * energy * 0.8f, 0, 0);
                k.Rot(legs[i] + "Foot", (front ? -20 : 25) * lift, 0, 0);
            }
            float bob = g.Size * (g.Hops ? 0.05f : 0.015f) * energy;
            // A hopping body rises once a cycle, with its one bound; the others rise twice, once
            // for each half of the stride.
            k.Move("Body", new Vector3(0, bob * MathF.Cos(MathF.Tau * p * (g.Hops ? 1 : 2)), 0));
            k.Rot("Body", (g.Hops ? 8 : 2) * energy * Wave(p, g.Hops ? 1 : 2), 0, 0);
            k.Rot("Neck", g.Biped ? 12 * Wave(p, 2) : 4 * energy * Wave(p, 2, 0.2f) - (energy > 1 ? 10 : 0), 0, 0);
            // Takes back the neck's nod degree for degree, so a biped's head stays level while its
            // neck pumps.
            k.Rot("Head", g.Biped ? -12 * Wave(p, 2) : 0, 0, 0);
            k.Rot("Tail1", 5, 15 * Wave(p, 1), 0);
            k.Rot("Tail2", 0, 20 * Wave(p, 1, -0.15f), 0);
            k.Rot("Trunk1", 8 * Wave(p, 1), 6 * Wave(p, 1, 0.25f), 0);
            k.Rot("Trunk2", 12 * Wave(p, 1, -0.1f), 0, 0);
            k.Rot("LeftWing", 0, 0, -(energy > 1 ? 35 : 3) * MathF.Max(0, Wave(p, 2)));
            k.Rot("RightWing", 0, 0, (energy > 1 ? 35 : 3) * MathF.Max(0, Wave(p, 2)));
        }, velocity: new Vector3(0, 0, speed));

    /// <summary>Step cycles in one loop of the crocodile's walk and of its run.</summary>
    public const int WalkSteps = 3, RunSteps = 3;

    /// <summary>Share of a cycle each foot is on the ground at a walk and at a run.</summary>
    public const float WalkDuty = 0.5f, RunDuty = 0.4f;

    /// <summary>Sideways reach of the crocodile's foot from the shoulder or hip it swings about, metres at size 1.</summary>
    public const float LegReach = 0.18f;

    /// <summary>How far (degrees either way) the upper leg swings for the foot to go <paramref name="stride"/> metres back under the body while it is down.</summary>
    public static float Reach(float stride, float size) =>
        MathF.Asin(Math.Clamp(stride / (2f * LegReach * size), 0f, 0.97f)) * 180f / MathF.PI;

    /// <summary>
    /// The crocodile's clips: "Idle", "Walk", "Run", "TurnLeft", "TurnRight", "Jump", "Land", "RunLand", "Swim",
    /// "Dive", "Bite", "WindUp", "Death", "Interact" and "Roar". Speeds scale with <paramref name="size"/>.
    /// </summary>
    public static Dictionary<string, AnimationClip> Crocodile(Skeleton sk, float size = 1f)
    {
        var m = new ClipMaker(sk);
        var c = new Dictionary<string, AnimationClip>();
        string[] tail = { "Tail1", "Tail2", "Tail3", "Tail4" };
        // Legs that stick out sideways swing about the vertical axis and lift about the long one,
        // so both angles change sign with the side. Tuck folds them back, the hind pair a fifth
        // further: 65 gives 78 degrees behind. With swing, lift and tuck at 0 the legs are keyed
        // in their rest pose.
        void Legs(ClipMaker k, float p, float swing, float lift, float[] phases, float tuck = 0)
        {
            string[] legs = { "FrontLeft", "FrontRight", "HindLeft", "HindRight" };
            for (int i = 0; i < 4; i++)
            {
                float th = MathF.Tau * (p + phases[i]);
                float s = MathF.Sin(th), up = MathF.Max(0, MathF.Cos(th));
                float side = legs[i].Contains("Left") ? 1 : -1;
                float t = legs[i].StartsWith("Front") ? tuck : tuck * 1.2f;
                k.Rot(legs[i] + "Upper", 0, side * (swing * s - t), -side * lift * up);
                k.Rot(legs[i] + "Lower", 0, 0, side * lift * 0.6f * up);
                k.Rot(legs[i] + "Foot", 0, -side * swing * 0.4f * s, 0);
            }
        }
        // A stepping gait: each foot is down for the first <duty> of its cycle, going straight back at an even pace
        // (the upper leg's swing is chosen so the foot's reach forward or back, not the angle, changes evenly), then
        // lifts and swings forward to its next footfall.
        void Stride(ClipMaker k, float p, float reach, float lift, float[] phases, float duty)
        {
            string[] legs = { "FrontLeft", "FrontRight", "HindLeft", "HindRight" };
            float most = MathF.Sin(reach * MathF.PI / 180f);
            for (int i = 0; i < 4; i++)
            {
                float u = p + phases[i];
                // The phase passed in runs over several steps, up to 3 plus the offset, so only
                // its fraction tells where this leg is in its step.
                u -= MathF.Floor(u);
                float s, up;
                // On the ground s falls evenly from 1 to -1: with a duty of 0.4, u of 0.1 gives
                // 0.5 and u of 0.2 gives 0.
                if (u < duty) { s = 1f - 2f * u / duty; up = 0f; }
                else
                {
                    float w = (u - duty) / (1f - duty);
                    // Starts at -1 and ends at 1, meeting the ground phase at both ends, while the
                    // lift is 0 at both; the foot therefore leaves and lands without a jump.
                    s = -MathF.Cos(MathF.PI * w);
                    up = MathF.Sin(MathF.PI * w);
                }
                float a = MathF.Asin(s * most) * 180f / MathF.PI;
                float side = legs[i].Contains("Left") ? 1 : -1;
                k.Rot(legs[i] + "Upper", 0, side * a, -side * lift * up);
                k.Rot(legs[i] + "Lower", 0, 0, side * lift * 0.6f * up);
                k.Rot(legs[i] + "Foot", 0, -side * a * 0.4f, 0);
            }
        }
        void Tail(ClipMaker k, float p, float amp, float cycles, float lift = 0)
        {
            // Each joint swings wider than the one before it and 0.12 of a cycle later, so the
            // bend travels to the tip: an amplitude of 12 gives 7.2, 10.2, 13.2 and 16.2 degrees.
            for (int i = 0; i < tail.Length; i++) k.Rot(tail[i], lift, amp * (0.6f + 0.25f * i) * Wave(p, cycles, -0.12f * i), 0);
        }
        // Front left moves with hind right, and front right with hind left half a cycle away.
        float[] diag = { 0f, 0.5f, 0.5f, 0f };
        c["Idle"] = m.Make("Idle", 4f, true, (p, k) =>
        {
            k.Move("Body", new Vector3(0, 0.004f * size * Wave(p, 2), 0));
            k.Move("Spine", new Vector3(0, 0.006f * size * Wave(p, 2, 0.1f), 0));
            k.Rot("Head", -3 * MathF.Max(0, Wave(p, 1)), 4 * Wave(p, 1, 0.3f), 0);
            k.Rot("Jaw", 4 * MathF.Max(0, Wave(p, 1, 0.5f)), 0, 0);
            Tail(k, p, 6, 1);
            Legs(k, 0, 0, 0, diag);
        });
        // Each gait clip holds whole step cycles, each as long as its stride takes at the clip's speed: a foot on the
        // ground goes back under the body exactly as fast as the body goes on, so it stays where it came down.
        float walkSpeed = 1.5f * size, runSpeed = 5f * size;
        // These lengths feed both the reach below and the clips themselves. Changing a length,
        // speed, duty or step count alters the swing as well, which keeps the feet from sliding.
        const float walkLength = 1.0f, runLength = 0.45f;
        // At size 1 the foot goes back 1.5 * 0.5 * 1 / 3 = 0.25 m, which takes a swing of about 44
        // degrees; the run's 0.3 m takes about 56. Size cancels out, since stride and leg reach
        // both grow with it.
        float walkReach = Reach(walkSpeed * WalkDuty * walkLength / WalkSteps, size);
        float runReach = Reach(runSpeed * RunDuty * runLength / RunSteps, size);
        c["Walk"] = m.Make("Walk", walkLength, true, (p, k) =>
        {
            // Three steps fit in one sway of the body. The step count must stay whole, or the legs
            // would jump where the loop closes.
            Stride(k, p * WalkSteps, walkReach, 24, diag, WalkDuty);
            // One wave turns body, spine, chest and neck by 8, -6, -6 and 5 degrees. These nearly
            // cancel, so the trunk snakes while the head keeps close to its course.
            k.Rot("Body", 0, 8 * Wave(p, 1, 0.25f), 0);
            k.Rot("Spine", 0, -6 * Wave(p, 1, 0.25f), 0);
            k.Rot("Chest", 0, -6 * Wave(p, 1, 0.25f), 0);
            k.Rot("Neck", 0, 5 * Wave(p, 1, 0.25f), 0);
            k.Move("Body", new Vector3(0, 0.012f * size * MathF.Cos(MathF.Tau * p * 2 * WalkSteps), 0));
            Tail(k, p, 12, 1);
        }, velocity: new Vector3(0, 0, walkSpeed));
        c["Run"] = m.Make("Run", runLength, true, (p, k) =>
        {
            Stride(k, p * RunSteps, runReach, 32, new[] { 0f, 0.5f, 0.6f, 0.1f }, RunDuty);
            // The body is carried 0.025 to 0.045 times its size above the rest height and bobs
            // twice in each step cycle.
            k.Move("Body", new Vector3(0, (0.035f + 0.01f * MathF.Cos(MathF.Tau * p * 2 * RunSteps)) * size, 0));
            k.Rot("Body", 3 * Wave(p, 2), 6 * Wave(p, 1, 0.25f), 0);
            k.Rot("Chest", -4 * Wave(p, 2, 0.1f), -6 * Wave(p, 1, 0.25f), 0);
            k.Rot("Neck", -6, 3 * Wave(p, 1, 0.25f), 0);
            Tail(k, p, 16, 1, -3);
        }, velocity: new Vector3(0, 0, runSpeed));
        foreach (var (name, dir) in new[] { ("TurnLeft", -1f), ("TurnRight", 1f) })
            c[name] = m.Make(name, 1.2f, true, (p, k) =>
            {
                Legs(k, p, 14, 18, new[] { 0f, 0.5f, 0.5f, 0f });
                k.Rot("Body", 0, dir * 6, 0);
                k.Rot("Chest", 0, dir * 10, 0);
                k.Rot("Neck", 0, dir * 12, 0);
                // The tail bends against the turn, more towards the tip (8, 11, 14 and 17
                // degrees), with a small wave on top. At 90 degrees a second, one loop turns the
                // body by 108 degrees.
                for (int i = 0; i < tail.Length; i++) k.Rot(tail[i], 0, -dir * (8 + 3 * i) + 4 * Wave(p, 1, -0.1f * i), 0);
            }, yawPerSecond: dir * 90f);
        c["Jump"] = m.Make("Jump", 0.7f, false, (p, k) =>
        {
            // The crouch gives way to the stretch between phases 0.3 and 0.35. The air pose is
            // complete at 0.35 s and held, so the clip ends in flight; Land brings the body down.
            float crouch = Bump(p, 0f, 0.35f), air = Ramp(p, 0.3f, 0.5f);
            k.Move("Body", new Vector3(0, (-0.08f * crouch + 0.04f * air) * size, 0));
            k.Rot("Chest", 10 * crouch - 12 * air, 0, 0);
            k.Rot("Neck", -10 * air, 0, 0);
            k.Rot("Head", -8 * air, 0, 0);
            // Legs fold back along the body in the air.
            Legs(k, 0, 0, 0, diag, 70 * air);
            for (int i = 0; i < tail.Length; i++) k.Rot(tail[i], -6 * air, 0, 0);
        });
        c["Land"] = m.Make("Land", 0.5f, false, (p, k) =>
        {
            float squash = Bump(p, 0f, 0.6f);
            k.Move("Body", new Vector3(0, -0.06f * size * squash, 0));
            k.Rot("Chest", 8 * squash, 0, 0);
            k.Rot("Neck", 10 * squash, 0, 0);
            Legs(k, 0, 0, 0, diag);
            for (int i = 0; i < tail.Length; i++) k.Rot(tail[i], 5 * squash, 0, 0);
        });
        c["RunLand"] = m.Make("RunLand", 0.45f, false, (p, k) =>
        {
            float squash = Bump(p, 0f, 0.7f);
            k.Move("Body", new Vector3(0, -0.05f * size * squash, 0));
            k.Rot("Chest", 6 * squash, 0, 0);
            // Unlike Land, the legs go through one whole step here while the body moves on at half
            // the run's speed.
            Legs(k, p, 30, 20, diag);
            Tail(k, p, 10, 1);
        }, velocity: new Vector3(0, 0, 2.5f * size));
        c["Swim"] = m.Make("Swim", 1.6f, true, (p, k) =>
        {
            // Phase, swing and lift are 0, so only the tuck acts: the legs lie back along the body
            // and the tail does the work. The clip has no root motion of its own.
            Legs(k, 0, 0, 0, diag, 65);
            k.Rot("Body", 0, 5 * Wave(p, 1, 0.25f), 0);
            k.Rot("Chest", 0, -4 * Wave(p, 1, 0.25f), 0);
            k.Rot("Head", -4, 0, 0);
            Tail(k, p, 26, 1);
        });
        c["Dive"] = m.Make("Dive", 1.5f, false, (p, k) =>
        {
            // The nose goes down 28 degrees by the middle of the clip and is level again at the
            // end, while the root motion sinks steadily: 1.05 m down and 2.1 m forward at size 1.
            float tilt = Bump(p, 0f, 1f);
            k.Rot("Body", 28 * tilt, 4 * Wave(p, 1), 0);
            k.Rot("Neck", 6 * tilt, 0, 0);
            Legs(k, 0, 0, 0, diag, 65);
            Tail(k, p, 24, 1.5f, -18 * tilt);
        }, velocity: new Vector3(0, -0.7f * size, 1.4f * size));
        c["Bite"] = m.Make("Bite", 0.6f, false, (p, k) =>
        {
            float rear = Bump(p, 0f, 0.4f), lunge = Bump(p, 0.3f, 0.75f), open = Bump(p, 0.05f, 0.5f);
            k.Rot("Neck", -14 * rear + 8 * lunge, 0, 0);
            k.Rot("Head", -10 * rear, 0, 0);
            k.Rot("Jaw", 42 * open, 0, 0);
            k.Move("Chest", new Vector3(0, 0, 0.1f * size * lunge));
            Legs(k, 0, 0, 0, diag);
            Tail(k, p, 8, 1);
        });
        // At 0.3 s the clip is at phase 0.5, where the jaws have just shut and the lunge is almost
        // at its furthest. The time is in seconds, so it must be moved if the length or the jaw's
        // window changes.
        c["Bite"].AddEvent(0.3f, "EventTrigger", "Bite");
        // A fighter's warning before its lunge: the head sinks, the jaws gape, the body draws back; held at the end.
        c["WindUp"] = m.Make("WindUp", 0.6f, false, (p, k) =>
        {
            float coil = Ramp(p, 0f, 0.7f);
            k.Rot("Neck", 16 * coil, 0, 0);
            k.Rot("Head", 8 * coil, 0, 0);
            k.Rot("Jaw", 46 * coil, 0, 0);
            k.Move("Chest", new Vector3(0, -0.04f * size * coil, -0.1f * size * coil));
            Legs(k, 0, 0, 0, diag);
            Tail(k, p, 16, 2);
        });
        c["Death"] = m.Make("Death", 1.6f, false, (p, k) =>
        {
            float roll = Ramp(p, 0.05f, 0.75f);
            k.Rot("Body", 0, 0, 165 * roll);
            // Lifts the body during the roll and sets it back at rest height as the roll ends,
            // since both share the window 0.05 to 0.75.
            k.Move("Body", new Vector3(0, 0.05f * size * Bump(p, 0.05f, 0.75f), 0));
            k.Rot("Jaw", 18 * roll, 0, 0);
            // With the phase fixed at 0, only front left and hind right have a positive cosine, so
            // that pair is raised by 25 degrees while the other two legs keep their rest pose.
            Legs(k, 0, 0, 25 * roll, diag);
            for (int i = 0; i < tail.Length; i++) k.Rot(tail[i], 0, 10 * roll, 0);
        });
        c["Interact"] = m.Make("Interact", 1.2f, false, (p, k) =>
        {
            // The two nods do not overlap, so their sum never goes above 1 and the neck never
            // bends past 18 degrees.
            float nod = Bump(p, 0.05f, 0.45f) + Bump(p, 0.5f, 0.9f);
            k.Rot("Neck", 18 * nod, 0, 0);
            k.Rot("Jaw", 10 * nod, 0, 0);
            Legs(k, 0, 0, 0, diag);
            Tail(k, p, 8, 1);
        });
        c["Roar"] = m.Make("Roar", 1.8f, false, (p, k) =>
        {
            float up = Bump(p, 0.05f, 0.95f);
            k.Rot("Chest", -10 * up, 0, 0);
            k.Rot("Neck", -22 * up, 0, 0);
            k.Rot("Jaw", 50 * up, 0, 0);
            Legs(k, 0, 0, 0, diag);
            // The sway is multiplied by the roar's own rise and fall, so the tail starts and ends
            // still.
            for (int i = 0; i < tail.Length; i++) k.Rot(tail[i], -8 * up, 10 * Wave(p, 3, -0.1f * i) * up, 0);
        });
        return c;
    }

    /// <summary>
    /// The humanoid's clips: "Idle", "Walk", "Run", "Talk", "Wave", "PickUp", "Fishing", "Point", "Aim", "CastNet", "Row" and "Death".
    /// Actions call the character's "ActionEvents" operation at their key moments.
    /// </summary>
    public static Dictionary<string, AnimationClip> Humanoid(Skeleton sk)
    {
        var m = new ClipMaker(sk);
        var c = new Dictionary<string, AnimationClip>();
        // The z angles spread the arms from the sides and are mirrored between left and right. The
        // x angles are not: negative values raise an arm forward, so about -90 points it straight
        // ahead. The elbows are slightly bent unless a clip says otherwise.
        void Arms(ClipMaker k, float lz, float rz, float lx = 0, float rx = 0, float lElbow = -10, float rElbow = -10)
        {
            k.Rot("LeftUpperArm", lx, 0, -lz);
            k.Rot("RightUpperArm", rx, 0, rz);
            k.Rot("LeftLowerArm", lElbow, 0, 0);
            k.Rot("RightLowerArm", rElbow, 0, 0);
        }
        void Fingers(ClipMaker k, float curl)
        {
            foreach (var side in new[] { "Left", "Right" })
            {
                k.Rot(side + "Index1", -curl, 0, 0);
                k.Rot(side + "Index2", -curl, 0, 0);
                k.Rot(side + "Thumb1", -curl * 0.5f, 0, 0);
            }
        }
        c["Idle"] = m.Make("Idle", 3f, true, (p, k) =>
        {
            k.Rot("Chest", 1.5f * Wave(p, 1), 0, 0);
            k.Rot("Head", 2 * Wave(p, 1, 0.3f), 6 * Wave(p, 0.5f * 2, 0.1f), 0);
            Arms(k, 6 + Wave(p, 1), 6 + Wave(p, 1));
            Fingers(k, 20);
            k.Move("Hips", new Vector3(0, 0.004f * Wave(p, 1), 0));
        });
        AnimationClip Gait(string name, float cycle, float speed, float swing, float knee, float arm, float lean) =>
            m.Make(name, cycle, true, (p, k) =>
            {
                float th = MathF.Tau * p;
                float s = MathF.Sin(th);
                k.Rot("LeftUpperLeg", -swing * s, 0, 0);
                k.Rot("RightUpperLeg", swing * s, 0, 0);
                // The knee bends only while its thigh is swinging forward, which lifts the foot
                // clear; the standing leg stays straight. The right leg uses the opposite sign and
                // so runs half a cycle behind.
                k.Rot("LeftLowerLeg", knee * MathF.Max(0, MathF.Cos(th)), 0, 0);
                k.Rot("RightLowerLeg", knee * MathF.Max(0, -MathF.Cos(th)), 0, 0);
                k.Rot("LeftFoot", -10 * s, 0, 0);
                k.Rot("RightFoot", 10 * s, 0, 0);
                // Each arm swings against the leg on its own side, and the elbows bend more as the
                // body leans: 18 degrees at a walk, 27 at a run.
                Arms(k, 7, 7, arm * s, -arm * s, -15 - lean, -15 - lean);
                Fingers(k, 25);
                k.Rot("Spine", lean, 4 * s, 0);
                k.Rot("Hips", 0, -5 * s, 0);
                // The hips sink by up to 0.04 m twice a cycle, lowest when the legs are furthest
                // apart and back at rest height when they pass each other.
                k.Move("Hips", new Vector3(0, -0.02f + 0.02f * MathF.Cos(2 * th), 0));
            }, velocity: new Vector3(0, 0, speed));
        // The arguments are cycle seconds, speed, then the leg swing, knee, arm and lean angles.
        // One cycle is two steps, so the walk covers 1.47 m in it and the run about 2.4 m; speed
        // and cycle set the step length together.
        c["Walk"] = Gait("Walk", 1.05f, 1.4f, 24, 40, 20, 3);
        c["Run"] = Gait("Run", 0.66f, 3.6f, 42, 80, 45, 12);
        c["Talk"] = m.Make("Talk", 3f, true, (p, k) =>
        {
            float gesture = Bump(p, 0.1f, 0.55f);
            Arms(k, 8, 12 + 10 * gesture, 0, -35 * gesture, -10, -10 - 60 * gesture);
            // Tied to the gesture, so the hand is still while the arm hangs.
            k.Rot("RightHand", 0, 0, 20 * gesture * Wave(p, 6));
            k.Rot("Neck", 4 * Wave(p, 3), 5 * Wave(p, 1), 0);
            k.Rot("Jaw", 6 * MathF.Max(0, Wave(p, 9)), 0, 0);
            Fingers(k, 15);
        });
        c["Wave"] = m.Make("Wave", 2f, true, (p, k) =>
        {
            Arms(k, 6, 150, 0, 0, -10, 0);
            k.Rot("RightLowerArm", 0, 0, 25 * Wave(p, 3));
            k.Rot("Head", 0, 8, 0);
            Fingers(k, 0);
        });
        c["PickUp"] = m.Make("PickUp", 2.2f, false, (p, k) =>
        {
            float bend = Bump(p, 0.05f, 0.95f);
            k.Rot("Spine", 35 * bend, 0, 0);
            k.Rot("Chest", 20 * bend, 0, 0);
            k.Rot("LeftUpperLeg", -40 * bend, 0, 0);
            k.Rot("RightUpperLeg", -40 * bend, 0, 0);
            k.Rot("LeftLowerLeg", 60 * bend, 0, 0);
            k.Rot("RightLowerLeg", 60 * bend, 0, 0);
            k.Move("Hips", new Vector3(0, -0.2f * bend, -0.05f * bend));
            Arms(k, 8, 8, -45 * bend, -45 * bend);
            Fingers(k, 70 * Ramp(p, 0.4f, 0.5f));
        });
        // At 1 s, phase 0.45, the fingers are halfway through closing (0.88 to 1.1 s) and the body
        // is almost at its lowest, so the pick-up falls when the hand is at the object.
        c["PickUp"].AddEvent(1.0f, "ActionEvents", "PickUp");
        c["Fishing"] = m.Make("Fishing", 3.5f, true, (p, k) =>
        {
            float cast = Bump(p, 0f, 0.3f);
            Arms(k, 10, 10, -55 - 80 * cast, -55 - 80 * cast, -35, -35);
            k.Rot("Spine", -8 * cast + 4 * Bump(p, 0.3f, 0.45f), 0, 0);
            k.Rot("Head", 5 + 3 * Wave(p, 2), 0, 0);
            Fingers(k, 80);
        });
        // At 0.9 s the arms, furthest up at about 0.53 s, are on their way down from the cast,
        // which ends at 1.05 s.
        c["Fishing"].AddEvent(0.9f, "ActionEvents", "Cast");
        c["Point"] = m.Make("Point", 1.5f, true, (p, k) =>
        {
            Arms(k, 6, 10, 0, -88 + 2 * Wave(p, 1), -10, 0);
            k.Rot("RightIndex1", 0, 0, 0);
            k.Rot("LeftIndex1", -40, 0, 0);
            k.Rot("Head", 0, 5, 0);
        });
        // Shouldering a rifle: both arms forward, the left under the barrel, the head down to the sights.
        c["Aim"] = m.Make("Aim", 3f, true, (p, k) =>
        {
            float breath = Wave(p, 1);
            Arms(k, -12, 4, -78 + 1.5f * breath, -70 + 1.5f * breath, -28, -62);
            k.Rot("Chest", 3 * breath, -12, 0);
            k.Rot("Head", 10, -8, 0);
            Fingers(k, 60);
        });
        // Casting a net: both arms swing back, then throw it out wide; an event marks the throw.
        c["CastNet"] = m.Make("CastNet", 2.4f, true, (p, k) =>
        {
            float back = Bump(p, 0.1f, 0.5f), throwOut = Bump(p, 0.45f, 0.8f);
            Arms(k, 10 + 50 * throwOut, 10 + 50 * throwOut, 40 * back - 90 * throwOut, 40 * back - 90 * throwOut, -20, -20);
            k.Rot("Spine", -10 * back + 20 * throwOut, 25 * back - 15 * throwOut, 0);
            // The hands hold the net until phase 0.55 and are open at 0.6, or 1.32 to 1.44 s. The
            // "Throw" event at 1.35 s lies inside that span and has to move with it.
            Fingers(k, 80 * (1 - Ramp(p, 0.55f, 0.6f)));
        });
        c["CastNet"].AddEvent(1.35f, "ActionEvents", "Throw");
        // Rowing: reach forward, pull the oar handles in to the chest, lean with it.
        c["Row"] = m.Make("Row", 2f, true, (p, k) =>
        {
            // Shifts the wave to 0 to 1: the loop starts mid-pull, is fully pulled in at phase
            // 0.25 and reaches furthest forward at 0.75. Arms, elbows and spine share this value,
            // which keeps them in step.
            float pull = 0.5f + 0.5f * Wave(p, 1);
            Arms(k, 14, 14, -75 + 30 * pull, -75 + 30 * pull, -10 - 70 * pull, -10 - 70 * pull);
            k.Rot("Spine", 18 - 26 * pull, 0, 0);
            k.Rot("Head", -6 + 8 * pull, 0, 0);
            Fingers(k, 85);
        });
        c["Death"] = m.Make("Death", 1.5f, false, (p, k) =>
        {
            float fall = Ramp(p, 0.05f, 0.7f);
            k.Rot("Hips", -82 * fall, 0, 0);
            k.Move("Hips", new Vector3(0, -0.8f * fall, -0.2f * fall));
            k.Rot("LeftUpperLeg", -10 * fall, 0, 0);
            k.Rot("RightUpperLeg", -25 * fall, 0, 0);
            // The arms start 6 degrees out, about where Idle holds them, and fall open unevenly.
            // The fall is over at 1.05 s and the pose is then held.
            Arms(k, 30 * fall + 6, 40 * fall + 6);
            k.Rot("Head", -10 * fall, 20 * fall, 0);
        });
        return c;
    }
}
