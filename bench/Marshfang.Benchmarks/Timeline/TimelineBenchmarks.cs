/*
 * Builds a ten-second looping timeline in code and times single steps through it. Setup creates
 * the scene objects, adds tracks to the asset and binds each to its target under the track's own
 * name, so the two strings must stay equal. Camera clips go one step further and name an entry in
 * the director's References. Once the track count is checked, the director is played and warmed
 * up, and EvaluateFrame then moves that same director on, each call starting where the last one
 * ended.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Cameras;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Timeline;

namespace Marshfang.Benchmarks.Timeline;

/// <summary>
/// One frame's evaluation of a cutscene-sized timeline: 20 tracks (6 transform paths, 6 animation tracks on
/// skinned bodies, 4 activation tracks, 2 camera tracks, 2 signal tracks with markers), looping so every frame
/// crosses clip edges, ease ramps and markers. The steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TimelineBenchmarks
{
    private HeadlessWorld _world = null!;
    private PlayableDirector _director = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new HeadlessWorld(1f / 60f);
        var brain = _world.Create("Main Camera").AddComponent<CameraBrain>();
        var tl = new TimelineAsset { Duration = 10 };
        _director = _world.Create("Director").AddComponent<PlayableDirector>();
        _director.Timeline = tl;
        _director.ExtrapolationMode = DirectorWrapMode.Loop;
        // With manual update the timeline moves only through Advance, so the world steps in Setup
        // don't shift its time.
        _director.TimeUpdateMode = DirectorUpdateMode.Manual;

        for (int i = 0; i < 6; i++)
        {
            var keys = new List<TimelineKey>();
            // Nine keys, the last at 8 * 0.6 = 4.8 s, fit inside a five-second clip. Both clips
            // share this one list, so a change to it affects both.
            for (int k = 0; k <= 8; k++)
                keys.Add(new TimelineKey { Time = k * 0.6, Position = new Vector3(k, i, k * 0.5f), Rotation = new Vector3(0, k * 20, 0) });
            tl.Tracks.Add(new TimelineTrack { Type = "Transform", Name = "Path" + i,
                Clips = { new TimelineClip { Start = 0, Duration = 5, EaseIn = 0.5, EaseOut = 0.5, Keys = keys },
                          new TimelineClip { Start = 5, Duration = 5, Keys = keys } } });
            _director.SetGenericBinding("Path" + i, _world.Create("Mover" + i));
        }

        var controller = new AnimatorController("Body");
        var layer = controller.AddLayer("Base");
        var walk = new AnimationClip("Walk", 1f, loop: true);
        var wave = new AnimationClip("Wave", 2f, loop: false);
        for (int b = 0; b < 12; b++)
        {
            walk.Track("Bone" + b).Euler(0, 0, 0, 0).Euler(0.5f, 20, 0, 0).Euler(1, 0, 0, 0);
            wave.Track("Bone" + b).Euler(0, 0, 0, 0).Euler(2, 0, 40, 0);
        }
        layer.AddState("Walk", walk);
        layer.AddState("Wave", wave);
        for (int i = 0; i < 6; i++)
        {
            var body = _world.Create("Body" + i);
            var parent = body.Transform;
            // Each bone is parented to the one before, giving a chain 12 deep whose names match
            // the tracks of the two animation clips.
            for (int b = 0; b < 12; b++) parent = _world.Create("Bone" + b, parent).Transform;
            var animator = body.AddComponent<Animator>();
            animator.Controller = controller;
            // Walk runs to 6 s and Wave starts at 5 s with a one-second ease-in, so both are
            // evaluated from 5 to 6 s.
            tl.Tracks.Add(new TimelineTrack { Type = "Animation", Name = "Body" + i,
                Clips = { new TimelineClip { Start = 0, Duration = 6, Animation = "Walk" },
                          new TimelineClip { Start = 5, Duration = 5, EaseIn = 1, Animation = "Wave" } } });
            _director.SetGenericBinding("Body" + i, animator);
        }
        _world.Step(2);
        // This has to come after the two steps above, which run the animators with their
        // controller still set. The lookup relies on every "Body" binding being an Animator; any
        // other type would give null and throw here.
        foreach (var a in Enumerable.Range(0, 6)) _director.GetGenericBinding("Body" + a).As<Animator>()!.Controller = null;

        for (int i = 0; i < 4; i++)
        {
            // Starts are staggered so the edges fall on different frames: Show0 is on for 0-2 s
            // and 6-7 s, Show3 for 3-5 s and 7.5-8.5 s.
            tl.Tracks.Add(new TimelineTrack { Type = "Activation", Name = "Show" + i,
                Clips = { new TimelineClip { Start = i, Duration = 2 }, new TimelineClip { Start = 6 + i * 0.5, Duration = 1 } } });
            _director.SetGenericBinding("Show" + i, _world.Create("Shown" + i));
        }

        for (int i = 0; i < 2; i++)
        {
            var a = _world.Create("CamA" + i).AddComponent<VirtualCamera>();
            var b = _world.Create("CamB" + i).AddComponent<VirtualCamera>();
            a.Transform.Position = new Vector3(i, 3, -5);
            b.Transform.Position = new Vector3(i, 5, 5);
            _director.References.Add(new TimelineReference { Name = "A" + i, Object = a.GameObject });
            _director.References.Add(new TimelineReference { Name = "B" + i, Object = b.GameObject });
            // Clip A ends at 6 s and B starts at 4 s, so they overlap for exactly B's two-second
            // ease-in. Both camera tracks are bound to the same brain.
            tl.Tracks.Add(new TimelineTrack { Type = "Camera", Name = "Camera" + i,
                Clips = { new TimelineClip { Start = 0, Duration = 6, EaseIn = 1, Camera = "A" + i },
                          new TimelineClip { Start = 4, Duration = 6, EaseIn = 2, EaseOut = 1, Camera = "B" + i } } });
            _director.SetGenericBinding("Camera" + i, brain);
        }

        int raised = 0;
        for (int i = 0; i < 2; i++)
        {
            var t = new TimelineTrack { Type = "Signal", Name = "Signals" + i };
            // The second track's markers sit 0.25 s after the first's, and the last is at 9.25 s,
            // so all 20 lie inside the ten-second loop.
            for (int m = 0; m < 10; m++) t.Markers.Add(new TimelineMarker { Time = m + 0.25 * i, Signal = "Beat" });
            tl.Tracks.Add(t);
        }
        var beat = new TimelineSignal { Name = "Beat" };
        beat.Event.AddListener(() => raised++);
        _director.Signals.Add(beat);

        // 6 + 6 + 4 + 2 + 2 = 20. Failing here stops an edit to the set-up from quietly changing
        // the measured load.
        if (tl.Tracks.Count != 20) throw new InvalidOperationException($"{tl.Tracks.Count} tracks, expected 20");
        _director.Play();
        // 1200 frames at 60 a second are 20 s, about two full loops, so every clip and marker has
        // been passed before measuring starts.
        for (int i = 0; i < 1200; i++) _director.Advance(1.0 / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>Advancing one frame and evaluating all 20 tracks.</summary>
    [Benchmark]
    public void EvaluateFrame() => _director.Advance(1.0 / 60);
}

internal static class BindingCast
{
    /// <summary>
    /// As an extension method it can be called on a null binding, and gives null for that as for a
    /// wrong type.
    /// </summary>
    public static T? As<T>(this object? o) where T : class => o as T;
}
