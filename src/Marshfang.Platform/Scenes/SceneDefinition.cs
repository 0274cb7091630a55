namespace Marshfang.Platform.Scenes;

/// <summary>Something that can fill a new scene with objects: a content file, or code for tests and built-in scenes.</summary>
public abstract class SceneDefinition
{
    public abstract string Name { get; }

    /// <summary>Creates the scene's objects. Lifecycle calls run after this returns.</summary>
    public abstract void Build(Scene scene);

    /// <summary>
    /// Creates the scene's objects a piece at a time, for loads spread over frames: each step yields the share of
    /// the work done so far (0..1). The default builds everything in one step.
    /// </summary>
    public virtual IEnumerable<float> BuildSteps(Scene scene)
    {
        Build(scene);
        yield return 1f;
    }
}
