using System.Collections;
using System.Numerics;
using Marshfang.Platform.Audio;
using Marshfang.Platform.Content;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Creature;

/// <summary>
/// The footstep effects of one creature: a print that fades on the ground under a foot, a dust puff, or over
/// water a splash, at most one step per <see cref="StepTrigger.Wait"/> seconds for all feet together.
/// Effect systems given as templates (not live in the scene) are copied under this object on the first step.
/// </summary>
public sealed class StepsManager : Component
{
    public ParticleSystem? Tracks;
    public ParticleSystem? Dust;
    public ParticleSystem? WaterSplash;
    public float StepsVolume = 0.2f;
    [NonSerializedField] public float waitforNextStep = 0.2f;
    public int DustParticles = 30;
    public LayerMask GroundLayer;
    public LayerMask WaterMask;
    public Vector3 Scale = Vector3.One;
    public AudioClip[] clips = Array.Empty<AudioClip>();
    public AudioClip[] WaterClips = Array.Empty<AudioClip>();
    public float trackOffset = 0.0085f;
    [NonSerializedField] public bool waitrack;
    public bool active = true;

    public const float RayLength = 1f;

    private double _waitUntil = -1;

    /// <summary>Steps that produced a print or a puff, and splashes: counters for tests and the frame statistics.</summary>
    [NonSerializedField] public int GroundSteps;
    [NonSerializedField] public int WaterSteps;
    [NonSerializedField] public int StepSounds;

    public void EnableSteps(bool value) => active = value;

    public void EnterStep(StepTrigger foot, float wait)
    {
        if (waitrack) return;
        waitforNextStep = wait;
        // The cool-down of WaitForStep, kept as a time stamp so that a step allocates nothing.
        waitrack = true;
        _waitUntil = Engine.Time.TimeSinceStart + wait;

        Tracks = LiveCopy(Tracks, true);
        Dust = LiveCopy(Dust, true);
        WaterSplash = LiveCopy(WaterSplash, false);

        if (!active || foot == null || foot.hastrack) return;

        var f = foot.Transform.Position;
        var down = -Transform.Up;
        if (Physics.Raycast(f, down, out var h, RayLength, GroundLayer, QueryTriggerInteraction.Ignore))
        {
            GroundSteps++;
            var r = Transform.FromToRotation(-foot.Transform.Forward, h.Normal) * foot.Transform.Rotation;
            var at = new Vector3(f.X, h.Point.Y + trackOffset, f.Z);
            Tracks?.EmitAt(at, r);
            if (Dust != null)
            {
                Dust.Transform.Position = at;
                Dust.Transform.Rotation = r * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
                Dust.Emit(DustParticles);
            }
            PlayStep(foot, clips);
            return;
        }
        // Water surfaces are trigger volumes: the ray must see them. A foot already inside one (its ray starts in
        // the water) has the surface found from above, so the splash sits on the water, not under it.
        if (!Physics.Raycast(f, down, out var w, RayLength, WaterMask, QueryTriggerInteraction.Collide)) return;
        if (w.Distance <= 1e-4f && Physics.Raycast(f - down * RayLength, down, out var top, RayLength, WaterMask, QueryTriggerInteraction.Collide))
            w = top;
        WaterSteps++;
        if (WaterSplash != null)
        {
            WaterSplash.Transform.Position = new Vector3(f.X, w.Point.Y + trackOffset, f.Z);
            WaterSplash.Emit(DustParticles);
        }
        PlayStep(foot, WaterClips);
    }

    /// <summary>One clip of <paramref name="from"/>, chosen at random, on the foot's own source.</summary>
    private void PlayStep(StepTrigger foot, AudioClip[] from)
    {
        var source = foot.StepAudio;
        if (source == null || source.IsDestroyed || from == null || from.Length == 0) return;
        var clip = from[Rng.Next(from.Length)];
        if (clip == null) return;
        source.clip = clip;
        source.Play();
        StepSounds++;
    }

    // The steps' own seeded source (like a particle system's), so that footfalls leave the scene's draws alone.
    private Random Rng => _random ??= new Random(Engine.SeedFor(Transform.Path + "/Steps"));
    private Random? _random;

    protected override void Update()
    {
        if (waitrack && _waitUntil >= 0 && Engine.Time.TimeSinceStart >= _waitUntil - 1e-9)
        {
            waitrack = false;
            _waitUntil = -1;
        }
    }

    /// <summary>The step cool-down as a timed sequence, for level events: no steps for <paramref name="seconds"/> of game time.</summary>
    public IEnumerator WaitForStep(float seconds)
    {
        _waitUntil = -1;
        waitrack = true;
        yield return new WaitForSeconds(seconds);
        waitrack = false;
    }

    /// <summary>A live copy under this object of a system that is not active in the running scene (a template); live systems as they are.</summary>
    private ParticleSystem? LiveCopy(ParticleSystem? system, bool scaled)
    {
        if (system == null || system.IsDestroyed) return null;
        if (system.GameObject.ActiveInHierarchy && system.GameObject.Scene.Engine == Engine) return system;
        var copy = new GameObject(system.GameObject.Name, GameObject.Scene);
        copy.Transform.SetParent(Transform, false);
        var ps = copy.AddComponent<ParticleSystem>();
        ps.CopySettingsFrom(system);
        ps.Stop(clear: true);
        copy.Transform.LocalScale = scaled ? Scale : system.Transform.LocalScale;
        return ps;
    }
}
