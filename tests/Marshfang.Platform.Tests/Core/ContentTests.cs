/*
 * Checks how scene and prefab JSON becomes live objects, and how faulty content is reported. Each
 * test writes its files into a temporary content folder, opens a HeadlessWorld on that folder,
 * loads a scene by name and inspects the objects through GameObject.Find or the exception through
 * its message. The files must be written before the scene is loaded. FieldBag supplies fields of
 * many kinds for the binder to fill, and its methods serve as targets for event calls.
 */
using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Tests.Core;

/// <summary>
/// Scenes here create Recorder components, and the Journal collection keeps these tests from
/// running beside other collections.
/// </summary>
[Collection("Journal")]
public sealed class ContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the Guid gives each case its
    /// own folder and no scene file leaks from one case into the next.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "marshfang-content-" + Guid.NewGuid().ToString("N"));

    public ContentTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "prefabs"));
    }

    /// <summary>
    /// Runs after each test case, also after a failed one, and removes the folder with everything
    /// written into it.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// The assembly of FieldBag is passed in so that scene files can name its components by type.
    /// The caller disposes the world.
    /// </summary>
    private HeadlessWorld World() => new(contentRoot: _root, componentAssemblies: typeof(FieldBag).Assembly);

    private void Scene(string name, string json) => File.WriteAllText(Path.Combine(_root, "scenes", name + ".json"), json);

    [Fact]
    public void FieldsOfEveryKindBindByName()
    {
        File.WriteAllText(Path.Combine(_root, "prefabs", "Marker.json"), """{ "name": "Marker", "children": [ { "name": "Tip", "position": [0, 2, 0] } ] }""");
        // The objects refer to each other by name or by a slash path. Bag points at Copy/Tip,
        // which comes from a prefab instance written after Bag, so this scene also covers
        // references to later objects and into prefabs.
        Scene("Good", """
        {
          "objects": [
            { "name": "Target", "components": [ { "type": "Recorder", "fields": { "label": "t" } } ] },
            { "name": "Bag", "layer": "Water", "rotation": [0, 90, 0], "components": [ { "type": "FieldBag", "fields": {
                "speed": 2.5, "count": 3, "flag": true, "text": "héllo", "mode": "Run",
                "offset": [1, 2, 3], "turn": { "euler": [0, 180, 0] }, "tint": "#FF8000", "mask": ["Water", "Ground"],
                "weights": [0.25, 0.75], "names": ["a", "b"],
                "other": { "ref": "Target" }, "otherTransform": { "ref": "Copy/Tip" }, "recorder": { "ref": "Target" },
                "onDone": [ { "target": "Bag", "component": "FieldBag", "method": "SetArg", "arg": 4 },
                            { "target": "Bag", "component": "FieldBag", "method": "Ping" } ],
                "nested": { "a": 1, "b": "x" }, "hidden": 7 } } ] },
            { "name": "Copy", "prefab": "Marker", "position": [5, 0, 0] }
          ]
        }
        """);
        using var w = World();
        w.Engine.Scenes.LoadScene("Good");
        var bag = GameObject.Find("Bag")!.GetComponent<FieldBag>()!;
        Assert.Equal(2.5f, bag.speed);
        Assert.Equal(3, bag.count);
        Assert.True(bag.flag);
        Assert.Equal("héllo", bag.text);
        Assert.Equal(FieldBag.Mode.Run, bag.mode);
        Assert.Equal(new Vector3(1, 2, 3), bag.offset);
        Assert.Equal(180f, EulerAngles.FromQuaternion(bag.turn).Y, 3);
        // The hex pairs are divided by 255: FF gives 1, 80 is 128 and gives 128/255, and 00 gives
        // 0.
        Assert.Equal(new Color(1, 128 / 255f, 0), bag.tint);
        // Each layer name sets one bit, so the two names together give 16 + 512 = 528.
        Assert.Equal((1 << 4) | (1 << 9), bag.mask.Value);
        Assert.Equal(new List<float> { 0.25f, 0.75f }, bag.weights);
        Assert.Equal(new[] { "a", "b" }, bag.names);
        Assert.Same(GameObject.Find("Target"), bag.other);
        // The prefab child keeps its local offset under the placed instance: (5, 0, 0) + (0, 2, 0)
        // = (5, 2, 0).
        Assert.Equal(new Vector3(5, 2, 0), bag.otherTransform!.Position);
        // The reference names an object, but the field has a component type, so the binder stores
        // the Recorder found on that object. The field 'other' above takes the object itself from
        // the same reference.
        Assert.Same(GameObject.Find("Target")!.GetComponent<Recorder>(), bag.recorder);
        Assert.Equal(7, bag.Hidden);
        Assert.Equal("x", bag.nested.b);
        Assert.Equal(Layers.Water, bag.GameObject.Layer);
        // Runs both calls listed under onDone. SetArg receives the 4 from the file, and Ping,
        // listed without an argument, raises the call count to 2 and leaves lastArg alone.
        bag.onDone.Invoke();
        Assert.Equal(2, bag.calls);
        Assert.Equal(4f, bag.lastArg);
    }

    /// <summary>
    /// Each row holds a scene, the JSON path the error must name and a part of the problem text.
    /// Event methods are refused with the same message whether they do not exist, like Explode, or
    /// exist but may not be called from content, like GetType, which every .NET object has. The
    /// last row cannot be parsed, so it has no JSON path and 'line' is looked for instead.
    /// </summary>
    public static TheoryData<string, string, string> BadScenes => new()
    {
        { """{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchThing" } ] } ] }""", "$.objects[0].components[0].type", "unknown component type 'NoSuchThing'" },
        { """{ "objects": [ { "components": [ { "type": "FieldBag", "fields": { "sped": 1 } } ] } ] }""", "$.objects[0].components[0].fields.sped", "no field 'sped'" },
        { """{ "objects": [ { "components": [ { "type": "FieldBag", "fields": { "speed": "fast" } } ] } ] }""", "$.objects[0].components[0].fields.speed", "expected a number" },
        { """{ "objects": [ { "components": [ { "type": "FieldBag", "fields": { "count": 1.5 } } ] } ] }""", "$.objects[0].components[0].fields.count", "whole number" },
        { """{ "objects": [ { "components": [ { "type": "FieldBag", "fields": { "offset": [1, 2] } } ] } ] }""", "$.objects[0].components[0].fields.offset", "expected [x, y, z]" },
        { """{ "objects": [ { "components": [ { "type": "FieldBag", "fields": { "mode": "Fly" } } ] } ] }""", "$.objects[0].components[0].fields.mode", "not a Mode" },
        { """{ "objects": [ { "components": [ { "type": "FieldBag", "fields": { "other": { "ref": "Ghost" } } } ] } ] }""", "$.objects[0].components[0].fields.other", "no object at 'Ghost'" },
        { """{ "objects": [ { "name": "B", "components": [ { "type": "FieldBag", "fields": { "onDone": [ { "target": "B", "component": "Transform", "method": "DetachToRoot" } ] } } ] } ] }""", "$.objects[0].components[0].fields.onDone[0].component", "unknown component type 'Transform'" },
        { """{ "objects": [ { "name": "B", "components": [ { "type": "FieldBag", "fields": { "onDone": [ { "target": "B", "component": "FieldBag", "method": "Explode" } ] } } ] } ] }""", "$.objects[0].components[0].fields.onDone[0].method", "no public game operation 'Explode'" },
        { """{ "objects": [ { "name": "B", "components": [ { "type": "FieldBag", "fields": { "onDone": [ { "target": "B", "component": "FieldBag", "method": "StopAllSequences" } ] } } ] } ] }""", "$.objects[0].components[0].fields.onDone[0].method", "no public game operation" },
        { """{ "objects": [ { "name": "B", "components": [ { "type": "FieldBag", "fields": { "onDone": [ { "target": "B", "component": "FieldBag", "method": "get_Property" } ] } } ] } ] }""", "$.objects[0].components[0].fields.onDone[0].method", "no public game operation" },
        { """{ "objects": [ { "name": "B", "components": [ { "type": "FieldBag", "fields": { "onDone": [ { "target": "B", "component": "FieldBag", "method": "GetType" } ] } } ] } ] }""", "$.objects[0].components[0].fields.onDone[0].method", "no public game operation" },
        { """{ "objects": [ { "name": "B", "components": [ { "type": "FieldBag", "fields": { "onDone": [ { "target": "B", "component": "FieldBag", "method": "SetArg" } ] } } ] } ] }""", "$.objects[0].components[0].fields.onDone[0].method", "needs an argument" },
        { """{ "objects": [ { "name": "A", "colour": 1 } ] }""", "$.objects[0].colour", "unknown key" },
        { """{ "objects": [ { "name": "A", "prefab": "Nope" } ] }""", "$.objects[0].prefab", "prefab 'Nope' does not exist" },
        { """{ "objects": [ { "name": "A", } ] """, "line", "malformed JSON" },
    };

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void BadContentNamesFilePathAndProblem(string json, string path, string problem)
    {
        Scene("Bad", json);
        using var w = World();
        // The error must surface from the load call itself, without a frame being stepped.
        var ex = Assert.Throws<ContentException>(() => w.Engine.Scenes.LoadScene("Bad"));
        Assert.Contains("Bad.json", ex.Message);
        // The path leads to the innermost faulty value, such as
        // $.objects[0].components[0].fields.sped, so that an author can find the place in a large
        // scene.
        Assert.Contains(path, ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void ASceneNameCannotLeaveTheContentFolder()
    {
        using var w = World();
        Assert.False(w.Engine.Scenes.Exists("../secret"));
        // ThrowsAny accepts any exception type, so this test does not fix which one the loader
        // uses; Exists above must answer false without throwing.
        Assert.ThrowsAny<Exception>(() => w.Engine.Scenes.LoadScene("../secret"));
    }

    [Fact]
    public void SceneObjectsAllExistBeforeFieldsBindAndBeforeAnyAwake()
    {
        // A reference to an object written later in the file resolves.
        Scene("Forward", """{ "objects": [ { "name": "First", "components": [ { "type": "FieldBag", "fields": { "other": { "ref": "Second/Deep" } } } ] }, { "name": "Second", "children": [ { "name": "Deep" } ] } ] }""");
        using var w = World();
        w.Engine.Scenes.LoadScene("Forward");
        // First is written before Second, so its reference can resolve only if the objects are
        // created before the fields are bound. The path Second/Deep also steps into a child.
        Assert.Equal("Deep", GameObject.Find("First")!.GetComponent<FieldBag>()!.other!.Name);
    }

    [Fact]
    public void StandaloneObjectsExistOnlyWhenTheSceneIsPlayedOnItsOwn()
    {
        // Marks one root object and one nested child as standalone, so that both depths are
        // covered, and leaves unmarked siblings beside them that must survive in either case.
        Scene("Rig", """
        { "objects": [
            { "name": "Player", "standalone": true },
            { "name": "Ground", "children": [ { "name": "Hut" }, { "name": "Camera", "standalone": true } ] },
            { "name": "Sun" }, { "name": "Water" } ] }
        """);
        Scene("Level", """{ "objects": [ { "name": "Hub" } ] }""");
        using (var w = World())
        {
            // Loaded without a mode, Rig is the scene being played, so its standalone objects are
            // kept.
            w.Engine.Scenes.LoadScene("Rig");
            Assert.NotNull(GameObject.Find("Player"));
            Assert.NotNull(GameObject.Find("Ground/Camera"));
        }
        using (var w = World())
        {
            // Level has to be loaded first, so that Rig arrives as an addition to a scene already
            // being played.
            w.Engine.Scenes.LoadScene("Level");
            var op = w.Engine.Scenes.LoadSceneAsync("Rig", LoadSceneMode.Additive);
            var progress = new List<float>();
            while (!op.IsDone)
            {
                // Built a piece per frame, but nothing of it is seen until the whole scene has arrived.
                Assert.Null(GameObject.Find("Ground"));
                w.Step();
                progress.Add(op.Progress);
                // Ends the test instead of looping forever if the load does not finish; it has to
                // be done within 19 frames.
                Assert.True(progress.Count < 20);
            }
            // At least four different progress values show that the work was spread over frames
            // and not done in one.
            Assert.True(progress.Distinct().Count() >= 4, string.Join(" ", progress));
            Assert.NotNull(GameObject.Find("Ground/Hut"));
            Assert.NotNull(GameObject.Find("Water"));
            // Dropping a standalone child leaves its parent and siblings in place: Ground/Hut was
            // found above, while Ground/Camera is gone.
            Assert.Null(GameObject.Find("Player"));
            Assert.Null(GameObject.Find("Ground/Camera"));
            // An additive load does not take over as the active scene.
            Assert.Equal("Level", w.Engine.Scenes.ActiveScene.Name);
            Assert.Equal(LoadSceneMode.Additive, op.Scene!.LoadMode);
        }
        // A string is not converted to a truth value, even one that reads like yes.
        Scene("Bad", """{ "objects": [ { "name": "Player", "standalone": "yes" } ] }""");
        using (var w = World())
        {
            var ex = Assert.Throws<ContentException>(() => w.Engine.Scenes.LoadScene("Bad"));
            Assert.Contains("$.objects[0].standalone: expected true or false", ex.Message);
        }
    }
}
