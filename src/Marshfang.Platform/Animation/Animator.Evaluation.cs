/*
 * Turns elapsed time into a pose and root motion. EvaluateEvery either banks the frame's time or
 * calls Evaluate, which runs Advance on each layer from 0 upwards, writes the bones through
 * ApplyPose and then delivers root motion. Advance moves the clocks, fires events and hooks,
 * samples, and last of all finishes a fade or tries a transition, so a new state shows from the
 * next frame. Layer 0 fills _pos and _rot and alone supplies root motion; upper layers blend over
 * that result, so layer order matters.
 */
using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Animation;

// Evaluation: advancing layers, transitions, sampling and blending clips, and writing the pose.
public sealed partial class Animator
{
    // ----- evaluation -----

    /// <summary>Advances and applies the animation by <paramref name="deltaTime"/> seconds (the system calls this each frame).</summary>
    public void Evaluate(float deltaTime) => Evaluate(deltaTime, Engine.Time.FrameCount);

    /// <summary>
    /// Seconds banked by frames that were not evaluated; the next evaluation adds them and resets
    /// this to zero.
    /// </summary>
    private float _skipped;

    /// <summary>Whether the body animates at full rate with its IK (false while far from the camera).</summary>
    public bool FullRate { get; private set; } = true;

    /// <summary>
    /// True when nothing takes this animator's root motion (it does not move its object), so evaluating it less
    /// often changes only how smoothly it moves, never where the body goes.
    /// </summary>
    internal bool MayReduceRate
    {
        get
        {
            // An animator that moves its own object must run every frame, whatever other receivers
            // there are.
            if (ApplyRootMotion) return false;
            RefreshReceivers();
            return _moveTakers.Count == 0;
        }
    }

    /// <summary>
    /// Evaluates in one frame out of <paramref name="every"/> (spread by <paramref name="slot"/>), with the time of
    /// the frames skipped; IK passes of the body do not run while the rate is reduced.
    /// </summary>
    internal void EvaluateEvery(float deltaTime, int frame, int every, int slot)
    {
        FullRate = every <= 1;
        if (FullRate)
        {
            // Time banked while the rate was reduced is paid in here, so clips do not fall behind
            // when the body comes near.
            float dt = deltaTime + _skipped;
            _skipped = 0;
            Evaluate(dt, frame);
            return;
        }
        // With every = 4, slot 1 evaluates on frames 3, 7, 11 and slot 2 on frames 2, 6, 10, which
        // spreads the cost over frames.
        if ((frame + slot) % every != 0)
        {
            _skipped += deltaTime;
            // Without this reset, a reader would see the last evaluated frame's travel again on
            // each skipped frame.
            DeltaPosition = Vector3.Zero;
            DeltaRotation = Quaternion.Identity;
            Velocity = Vector3.Zero;
            return;
        }
        float total = deltaTime + _skipped;
        _skipped = 0;
        Evaluate(total, frame);
    }

    internal void Evaluate(float deltaTime, int frame)
    {
        // Cleared before the early return, so a disabled animator or one without a controller
        // reports no motion.
        DeltaPosition = Vector3.Zero;
        DeltaRotation = Quaternion.Identity;
        Velocity = Vector3.Zero;
        if (!IsActiveAndEnabled || !EnsureController()) return;
        EnsureBones();
        EvaluatedFrame = frame;
        float dt = deltaTime * Speed;
        _rootPos = Vector3.Zero;
        _rootYaw = 0;

        for (int li = 0; li < _layers.Length; li++)
        {
            var rt = _layers[li];
            if (rt.State == null) continue;
            // Entry hooks (phase 0) run before Advance calls the per-frame ones (phase 1). Hold
            // keeps the clock still for this frame, so the state is first shown at its starting
            // time.
            if (!rt.Entered)
            {
                rt.Entered = true;
                rt.Length = StateLength(rt.State);
                rt.Hold = true;
                CallHooks(rt.State, rt.Time, rt.Length, li, 0);
            }
            Advance(rt, li, dt);
        }
        var rootPos = _rootPos;
        float rootYaw = _rootYaw;

        if (_layers.Length > 0) ApplyPose();

        if (dt > 0 || rootPos != Vector3.Zero || rootYaw != 0)
        {
            DeltaPosition = Transform.TransformVector(rootPos);
            DeltaRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rootYaw * MathF.PI / 180f);
            // Divides by the unscaled deltaTime, so Speed shows up in the velocity; a zero step
            // gives zero instead of a division by zero.
            Velocity = deltaTime > 0 ? DeltaPosition / deltaTime : Vector3.Zero;
        }
        DeliverRootMotion();
    }

    /// <summary>The state's playback rate for this animator: its speed times its speed parameter, if it has one.</summary>
    private float StateSpeed(AnimatorState state) =>
        state.SpeedParameter == null ? state.Speed : state.Speed * MathF.Max(0f, GetFloat(state.SpeedParameter));

    private void Advance(LayerRuntime rt, int li, float dt)
    {
        var state = rt.State!;
        // Clips and weights of this frame (blend trees follow the parameters).
        rt.Clips.Clear();
        // Weights are gathered anew each frame, so the state's length, and with it the pace of the
        // normalised clock, can change while it plays.
        state.Motion?.Gather(this, 1f, rt.Clips);
        rt.Length = WeightedLength(rt.Clips);
        // Hold is cleared below, so RootOf needs this copy to know that the nudge in PrevTime is
        // not real travel.
        rt.HeldThisFrame = rt.Hold;
        // On a held frame the previous time lies a hair before the current one, so in Ready an
        // exit time equal to the entry time counts as crossed.
        rt.PrevTime = rt.Hold ? rt.Time - 1e-6f : rt.Time;
        // Time counts in state lengths and is not wrapped: 0.1 s at speed 1 in a 2 s state adds
        // 0.05, and 2.5 means halfway through the third loop.
        if (!rt.Hold) rt.Time += dt * StateSpeed(state) / rt.Length;
        rt.Hold = false;

        if (rt.From != null)
        {
            rt.FromClips.Clear();
            rt.From.Motion?.Gather(this, 1f, rt.FromClips);
            rt.FromLength = WeightedLength(rt.FromClips);
            rt.FromPrevTime = rt.FromTime;
            // The outgoing state keeps playing during the fade, at its own speed and length.
            rt.FromTime += dt * StateSpeed(rt.From) / rt.FromLength;
            rt.FadeElapsed += dt;
        }

        FireEvents(rt);
        if (rt.From != null) CallHooks(rt.From, rt.FromTime, rt.FromLength, li, 1);
        CallHooks(state, rt.Time, rt.Length, li, 1);

        // Sample this layer (an upper layer at weight 0 changes nothing).
        bool baseLayer = li == 0;
        if (!baseLayer && rt.Weight <= 0)
        {
            // The state machine still runs at zero weight, so the layer is in the right state when
            // its weight is raised.
            if (rt.From != null) { if (rt.FadeElapsed >= rt.FadeDuration) FinishFade(rt, li); }
            else TryTransition(rt, li);
            return;
        }
        // Upper layers sample into the B buffers, because _pos and _rot already hold the result of
        // the layers below.
        var dstPos = baseLayer ? _pos : _posB;
        var dstRot = baseLayer ? _rot : _rotB;
        if (rt.From != null)
        {
            // The fade runs on scaled time: 0.1 s into a 0.25 s fade gives 0.4, so 60% old pose
            // and 40% new.
            float w = Math.Clamp(rt.FadeElapsed / rt.FadeDuration, 0f, 1f);
            Sample(rt.FromClips, rt.FromTime, _posA, _rotA);
            Sample(rt.Clips, rt.Time, dstPos, dstRot);
            for (int i = 0; i < dstPos.Length; i++)
            {
                dstPos[i] = Vector3.Lerp(_posA[i], dstPos[i], w);
                dstRot[i] = Nlerp(_rotA[i], dstRot[i], w);
            }
        }
        else Sample(rt.Clips, rt.Time, dstPos, dstRot);

        if (!baseLayer)
        {
            float lw = rt.Weight;
            var mask = _layerMasks[li];
            if (lw > 0)
                for (int i = 0; i < _pos.Length; i++)
                {
                    // Bones outside the mask keep the pose of the lower layers.
                    if (!mask[i]) continue;
                    _pos[i] = Vector3.Lerp(_pos[i], _posB[i], lw);
                    _rot[i] = Nlerp(_rot[i], _rotB[i], lw);
                }
        }

        // Must come before the fade is finished or a transition fires, since both change the
        // states this travel is read from.
        if (baseLayer) (_rootPos, _rootYaw) = RootOf(rt);
        if (rt.From != null)
        {
            // No transition is tried while a fade runs, nor on the frame that ends it.
            if (rt.FadeElapsed >= rt.FadeDuration) FinishFade(rt, li);
        }
        else TryTransition(rt, li);
    }

    private Vector3 _rootPos;
    private float _rootYaw;

    private (Vector3, float) RootOf(LayerRuntime rt)
    {
        // A held state adds no travel of its own, but the state fading out still adds its share.
        var (p, y) = rt.HeldThisFrame ? (Vector3.Zero, 0f) : RootOfClips(rt.Clips, rt.PrevTime, rt.Time);
        if (rt.From != null)
        {
            float w = Math.Clamp(rt.FadeElapsed / rt.FadeDuration, 0f, 1f);
            var (fp, fy) = RootOfClips(rt.FromClips, rt.FromPrevTime, rt.FromTime);
            p = Vector3.Lerp(fp, p, w);
            y = fy + (y - fy) * w;
        }
        return (p, y);
    }

    private static (Vector3, float) RootOfClips(List<WeightedClip> clips, float from, float to)
    {
        var p = Vector3.Zero;
        float y = 0;
        for (int i = 0; i < clips.Count; i++)
        {
            // Each clip gives its own travel over the same normalised span, and the weights scale
            // the sum.
            var (cp, cy) = clips[i].Clip.RootDelta(from, to);
            p += cp * clips[i].Weight;
            y += cy * clips[i].Weight;
        }
        return (p, y);
    }

    private void FinishFade(LayerRuntime rt, int li)
    {
        var from = rt.From!;
        // Cleared before the exit hooks (phase 2), so a fade started by a hook would not be wiped
        // afterwards.
        rt.From = null;
        CallHooks(from, rt.FromTime, rt.FromLength, li, 2);
    }

    private bool TryTransition(LayerRuntime rt, int li)
    {
        var layer = _controller!.Layers[li];
        // Any-state transitions come before the state's own, and within each list the first ready
        // one wins; at most one fires per call.
        var any = layer.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == rt.State && !t.CanTransitionToSelf) continue;
            if (Ready(t, rt)) { Fire(t, rt); return true; }
        }
        var own = rt.State!.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Ready(own[i], rt)) { Fire(own[i], rt); return true; }
        return false;
    }

    private bool Ready(AnimatorTransition t, LayerRuntime rt)
    {
        if (t.HasExitTime)
        {
            float e = t.ExitTime;
            // From 1 up, an exit time is a threshold that stays passed, so conditions may come
            // true later. Below 1 it must be crossed in this very frame, once per loop: with 0.75,
            // going from 1.70 to 1.80 raises the floor from 0 to 1 and passes, while 1.80 to 1.90
            // does not.
            if (e >= 1f) { if (rt.Time < e) return false; }
            else if (!(rt.Time >= e && MathF.Floor(rt.Time - e) > MathF.Floor(rt.PrevTime - e))) return false;
        }
        else if (t.Conditions.Count == 0) return false;
        var idx = t.ParameterIndices;
        for (int i = 0; i < idx.Length; i++)
        {
            // Indices and conditions run in parallel, and every condition must hold. Values are
            // floats, with nonzero meaning true.
            var c = t.Conditions[i];
            float v = _values[idx[i]];
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Fire(AnimatorTransition t, LayerRuntime rt)
    {
        var idx = t.ParameterIndices;
        for (int i = 0; i < idx.Length; i++)
            if (_controller!.Parameters[idx[i]].Type == AnimatorParameterType.Trigger) _values[idx[i]] = 0;
        StartFade(rt, t.Destination, t.Duration, t.Offset);
        // The destination plays from its offset next frame; this frame keeps the pose already sampled.
    }

    private void Sample(List<WeightedClip> clips, float normalizedTime, Vector3[] outPos, Quaternion[] outRot)
    {
        int n = outPos.Length;
        if (clips.Count == 0)
        {
            // A state without clips shows the rest pose.
            Array.Copy(_restPos, outPos, n);
            Array.Copy(_restRot, outRot, n);
            return;
        }
        if (clips.Count == 1)
        {
            // A lone clip is copied straight through, so its weight plays no part.
            SampleOne(clips[0].Clip, normalizedTime, outPos, outRot);
            return;
        }
        Array.Clear(outPos, 0, n);
        Array.Clear(outRot, 0, n);
        for (int c = 0; c < clips.Count; c++)
        {
            var clip = clips[c].Clip;
            float w = clips[c].Weight;
            float time = clip.ClipTime(normalizedTime);
            var (rmap, pmap) = _clipMaps[clip];
            var tracks = clip.Tracks;
            for (int i = 0; i < n; i++)
            {
                var q = rmap[i] >= 0 ? tracks[rmap[i]].SampleRotation(time) : _restRot[i];
                // q and -q are the same rotation, but adding them at equal weights gives zero;
                // turning each towards the rest rotation keeps the sum from cancelling.
                if (Quaternion.Dot(q, _restRot[i]) < 0) q = -q;
                outRot[i] += q * w;
                outPos[i] += (pmap[i] >= 0 ? tracks[pmap[i]].SamplePosition(time) : _restPos[i]) * w;
            }
        }
        for (int i = 0; i < n; i++)
        {
            var q = outRot[i];
            // A sum too close to zero cannot be normalised, so the bone falls back to rest.
            outRot[i] = q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : _restRot[i];
        }
    }

    private void SampleOne(AnimationClip clip, float normalizedTime, Vector3[] outPos, Quaternion[] outRot)
    {
        float time = clip.ClipTime(normalizedTime);
        var (rmap, pmap) = _clipMaps[clip];
        var tracks = clip.Tracks;
        for (int i = 0; i < outPos.Length; i++)
        {
            outRot[i] = rmap[i] >= 0 ? tracks[rmap[i]].SampleRotation(time) : _restRot[i];
            outPos[i] = pmap[i] >= 0 ? tracks[pmap[i]].SamplePosition(time) : _restPos[i];
        }
    }

    private static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        if (t <= 0) return a;
        if (t >= 1) return b;
        // Flipping the sign makes the blend take the shorter way round.
        if (Quaternion.Dot(a, b) < 0) b = -b;
        return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
    }

    private void ApplyPose()
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            // The animator's own transform is left alone, so a clip track bearing its name cannot
            // overwrite where the body stands.
            if (b == null || b == Transform) continue;
            b.LocalPosition = _pos[i];
            b.LocalRotation = _rot[i];
        }
    }

    /// <summary>Pose the animator wrote last for a bone slot (local to its parent), for tests and tools.</summary>
    public bool TryGetPose(string bone, out Vector3 localPosition, out Quaternion localRotation)
    {
        // Binding makes new pose arrays, so after a rebind the values are zeros until the next
        // evaluation.
        EnsureBones();
        if (_slotByName.TryGetValue(bone, out var i)) { localPosition = _pos[i]; localRotation = _rot[i]; return true; }
        localPosition = default;
        localRotation = Quaternion.Identity;
        return false;
    }
}
