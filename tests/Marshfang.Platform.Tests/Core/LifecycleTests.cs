/*
 * Checks the life of objects and scenes in a headless engine: the order of callbacks, activation
 * and destruction, searches, time and scene loading. Recorder components write entries such as
 * "A.Awake" to the static Recorder.Journal, and tests compare that list with the expected order.
 * Since the list outlives each world, a test that reads it clears it first, and again between
 * phases to look at one phase alone. Nothing moves on by itself; each frame is run by a call to
 * Step.
 */
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Tests.Core;

[Collection("Journal")]
public class LifecycleTests
{
    /// <summary>
    /// The frame time equals the default physics step of 0.02 s, so an ordinary frame holds one
    /// physics step.
    /// </summary>
    private static HeadlessWorld World() => new(1f / 50f, componentAssemblies: typeof(Recorder).Assembly);

    [Fact]
    public void ScriptedObjectsAllAwakeBeforeAnyStartsAndFramesRunInOrder()
    {
        Recorder.Journal.Clear();
        using var w = World();
        w.Engine.Scenes.Register("Two", scene =>
        {
            new GameObject("A", scene).AddComponent<Recorder>();
            new GameObject("B", scene).AddComponent<Recorder>();
        });
        w.Engine.Scenes.LoadScene("Two");
        // Loading creates and enables everything; starts wait for the first frame.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable" }, Recorder.Journal);
        Recorder.Journal.Clear();
        w.Step(); // one frame of 1/50 s: exactly one physics step
        // Each phase runs for all objects before the next phase begins, so B has started before A
        // gets its first update.
        Assert.Equal(new[] { "A.Start", "B.Start", "A.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" }, Recorder.Journal);
    }

    [Fact]
    public void DeactivatingDisablesChildrenAndDestroyRunsAtEndOfFrame()
    {
        Recorder.Journal.Clear();
        using var w = World();
        var parent = w.Create("P");
        parent.AddComponent<Recorder>();
        var child = w.Create("C", parent.Transform);
        child.AddComponent<Recorder>();
        w.Step();
        Recorder.Journal.Clear();

        // ActiveSelf is the object's own switch, while ActiveInHierarchy also depends on its
        // parents. The child therefore keeps its own switch on and is still disabled along with
        // the parent.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal(new[] { "P.OnDisable", "C.OnDisable" }, Recorder.Journal);
        Recorder.Journal.Clear();
        w.Step();
        Assert.Empty(Recorder.Journal);

        parent.SetActive(true);
        // Coming back brings OnEnable alone; Awake and Start are not repeated.
        Assert.Equal(new[] { "P.OnEnable", "C.OnEnable" }, Recorder.Journal);
        Recorder.Journal.Clear();

        // Destroy only marks the object. The step that follows finishes the frame, removes the
        // child together with its parent and sends OnDestroy to both.
        GameObject.Destroy(parent);
        Assert.False(parent.IsDestroyed); // not before the frame ends
        w.Step();
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        // Contains is used here because the journal may hold other callbacks of the same frame.
        Assert.Contains("P.OnDestroy", Recorder.Journal);
        Assert.Contains("C.OnDestroy", Recorder.Journal);
        Assert.Null(GameObject.Find("P"));
    }

    [Fact]
    public void ObjectCreatedInactiveAwakesOnFirstActivation()
    {
        Recorder.Journal.Clear();
        using var w = World();
        var o = w.Create("Late");
        // The object must be inactive before the component is added; on an active object
        // AddComponent would wake it at once.
        o.SetActive(false);
        o.AddComponent<Recorder>();
        w.Step();
        Assert.Empty(Recorder.Journal);
        o.SetActive(true);
        w.Step();
        // Take(3) leaves out the physics and update entries that the same step adds after Start.
        Assert.Equal(new[] { "Late.Awake", "Late.OnEnable", "Late.Start" }, Recorder.Journal.Take(3));
    }

    [Fact]
    public void FindingObjectsAndComponents()
    {
        using var w = World();
        var a = w.Create("Root");
        a.Tag = "Player";
        var b = w.Create("Child", a.Transform);
        var rec = b.AddComponent<Recorder>();
        var hidden = w.Create("Hidden");
        hidden.SetActive(false);
        // A second Recorder on an inactive object, so that the Single check below fails if
        // inactive objects are searched.
        hidden.AddComponent<Recorder>();

        Assert.Same(a, GameObject.Find("Root"));
        Assert.Same(b, GameObject.Find("Root/Child"));
        Assert.Null(GameObject.Find("Hidden")); // only active objects are found by name
        Assert.Same(a, GameObject.FindWithTag("Player"));
        // The Recorder sits on the child, so the search has to go below the object it starts from.
        Assert.Same(rec, a.GetComponentInChildren<Recorder>());
        Assert.Same(rec, GameObject.FindObjectOfType<Recorder>());
        Assert.Single(GameObject.FindObjectsOfType<Recorder>());
        Assert.Same(a.Transform, b.Transform.Parent);
        Assert.Null(b.GetComponentInParent<FieldBag>());
    }

    // A search that found nothing is remembered; each of these ways of making a component findable must undo that.
    public static TheoryData<string> WaysToAppear => new() { "added", "enabled", "activated", "parent activated", "reparented", "scene loaded", "scene loaded over frames" };

    [Theory]
    [MemberData(nameof(WaysToAppear))]
    public void FindingNothingIsForgottenOnceAComponentCanBeFound(string way)
    {
        using var w = World();
        w.Engine.Scenes.Register("Extra", s => new GameObject("Inside", s).AddComponent<FieldBag>());
        var o = w.Create("O");
        var hiddenParent = w.Create("HiddenParent");
        hiddenParent.SetActive(false);
        // Each case yields the action that makes a FieldBag findable. Cases that need a hidden
        // component first pass through Prepare, which hides it while the switch is evaluated; the
        // others have nothing in place until the action runs.
        Action appear = way switch
        {
            "added" => () => o.AddComponent<FieldBag>(),
            "enabled" => Prepare(() => o.AddComponent<FieldBag>().Enabled = false, () => o.GetComponent<FieldBag>()!.Enabled = true),
            "activated" => Prepare(() => { o.AddComponent<FieldBag>(); o.SetActive(false); }, () => o.SetActive(true)),
            "parent activated" => Prepare(() => { o.Transform.SetParent(hiddenParent.Transform); o.AddComponent<FieldBag>(); }, () => hiddenParent.SetActive(true)),
            "reparented" => Prepare(() => { o.Transform.SetParent(hiddenParent.Transform); o.AddComponent<FieldBag>(); }, () => o.Transform.SetParent(null)),
            "scene loaded" => () => w.Engine.Scenes.LoadScene("Extra", LoadSceneMode.Additive),
            "scene loaded over frames" => () =>
            {
                var op = w.Engine.Scenes.LoadSceneAsync("Extra", LoadSceneMode.Additive);
                for (int i = 0; i < 100 && !op.IsDone; i++) w.Step();
            },
            _ => throw new ArgumentException(way),
        };
        // Has to come before appear(), because this miss is what gets remembered. If it were not
        // forgotten, the search after appear() would still return null.
        Assert.Null(GameObject.FindObjectOfType<FieldBag>());
        Assert.Null(GameObject.FindObjectOfType<FieldBag>()); // asked again: still nothing
        appear();
        Assert.NotNull(GameObject.FindObjectOfType<FieldBag>());

        // Runs hide at once and returns show unrun, so the component already exists but cannot be
        // found during the first two searches.
        Action Prepare(Action hide, Action show)
        {
            hide();
            return show;
        }
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledTimeAndPhysicsSteps()
    {
        Recorder.Journal.Clear();
        using var w = World();
        w.Create("R").AddComponent<Recorder>();
        w.Step(5);
        var t = w.Engine.Time;
        double before = t.TimeSinceStart;
        t.TimeScale = 0;
        Recorder.Journal.Clear();
        w.Step(10);
        // Exact equality is right here, since a scale of 0 adds nothing to the scaled time.
        Assert.Equal(before, t.TimeSinceStart);
        Assert.DoesNotContain("R.FixedUpdate", Recorder.Journal);
        Assert.Contains("R.Update", Recorder.Journal);
        Assert.True(t.UnscaledTimeSinceStart > before);
        // Frames are counted while time stands still: 5 + 10 = 15. Update also keeps running;
        // physics steps do not.
        Assert.Equal(15, t.FrameCount);
    }

    [Fact]
    public void LongFrameIsCappedAndPhysicsStepCanChange()
    {
        using var w = World();
        var t = w.Engine.Time;
        // Calls the engine directly to pass a frame of 5 s in place of the world's fixed frame
        // time.
        w.Engine.Step(5f);
        Assert.Equal(t.MaximumDeltaTime, t.FrameDeltaTime, 5);
        // 16 steps of 0.02 fit into the capped 1/3 s; the rest carries over into the next frame.
        Assert.Equal(1f / 3f - 16 * 0.02f, (float)t.Accumulator, 4);

        using var w2 = World();
        w2.Engine.Time.FixedDeltaTime = 0.01f;
        Recorder.Journal.Clear();
        w2.Create("R").AddComponent<Recorder>();
        // 0.05 s holds five steps of 0.01 s, so the changed step length applies from the first
        // frame.
        w2.Engine.Step(0.05f);
        Assert.Equal(5, Recorder.Journal.Count(e => e == "R.FixedUpdate"));
    }

    [Fact]
    public void DontDestroyOnLoadSurvivesSceneReplace()
    {
        using var w = World();
        w.Engine.Scenes.Register("S1", s => new GameObject("Keep", s));
        w.Engine.Scenes.Register("S2", s => new GameObject("Other", s));
        w.Engine.Scenes.LoadScene("S1");
        // Must be called before S2 is loaded, because loading without a mode replaces the scene
        // that Keep was created in.
        GameObject.DontDestroyOnLoad(GameObject.Find("Keep")!);
        w.Engine.Scenes.LoadScene("S2");
        w.Step();
        Assert.NotNull(GameObject.Find("Keep"));
        Assert.NotNull(GameObject.Find("Other"));
    }

    [Fact]
    public void AsyncLoadReportsProgressAndIsDone()
    {
        using var w = World();
        w.Engine.Scenes.Register("Next", s => new GameObject("Thing", s));
        var op = w.Engine.Scenes.LoadSceneAsync("Next");
        var progress = new List<float>();
        // The limit of 20 frames turns a load that does not finish into a failed assertion instead
        // of an endless loop.
        for (int i = 0; i < 20 && !op.IsDone; i++) { w.Step(); progress.Add(op.Progress); }
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        // Pairs each value with its successor, so progress may stand still but not fall.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second >= p.First), string.Join(",", progress));
        Assert.NotNull(GameObject.Find("Thing"));
        Assert.Equal("Next", w.Engine.Scenes.ActiveScene.Name);

        // An unknown scene is reported through the operation's Error and does not throw at the
        // call.
        var missing = w.Engine.Scenes.LoadSceneAsync("Nowhere");
        Assert.NotNull(missing.Error);
    }

    [Fact]
    public void SceneRandomIsSeededByEngineSeedAndName()
    {
        // Returns the first number drawn from a scene's Random in a world of its own, so that no
        // draw in one call can affect another. The scene is registered with an empty builder,
        // which leaves seed and name as the inputs that differ.
        int First(int seed, string scene)
        {
            using var w = new HeadlessWorld(seed: seed);
            w.Engine.Scenes.Register(scene, _ => { });
            return w.Engine.Scenes.LoadScene(scene).Random.Next();
        }
        Assert.Equal(First(3, "A"), First(3, "A"));
        // Changes one input at a time: first the seed, then the name.
        Assert.NotEqual(First(3, "A"), First(4, "A"));
        Assert.NotEqual(First(3, "A"), First(3, "B"));
    }
}

/// <summary>
/// DisableParallelization keeps test classes marked with this collection from running beside other
/// collections, which matters because Recorder.Journal is shared by the whole process. The class is
/// empty and just carries the attribute.
/// </summary>
[CollectionDefinition("Journal", DisableParallelization = true)]
public class JournalCollection { }
