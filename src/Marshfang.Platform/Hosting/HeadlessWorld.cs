using System.Reflection;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Hosting;

/// <summary>
/// An engine driven frame by frame with a fixed frame time and no window: what tests and benchmarks run scenes in.
/// </summary>
public sealed class HeadlessWorld : IDisposable
{
    public HeadlessWorld(float frameTime = 1f / 60f, string? dataDirectory = null, string? contentRoot = null, int seed = 0,
        params Assembly[] componentAssemblies)
    {
        FrameTime = frameTime;
        var options = new EngineOptions { DataDirectory = dataDirectory, ContentRoot = contentRoot, Seed = seed, LogToConsole = false };
        foreach (var a in componentAssemblies)
        {
            options.ComponentAssemblies.Add(a);
            options.GameAssemblies.Add(a);
        }
        Engine = new Engine(options);
    }

    public HeadlessWorld(EngineOptions options, float frameTime = 1f / 60f)
    {
        FrameTime = frameTime;
        Engine = new Engine(options);
    }

    public Engine Engine { get; }
    public float FrameTime { get; set; }
    public Scene Scene => Engine.Scenes.ActiveScene;

    public GameObject Create(string name, Transform? parent = null)
    {
        Engine.MakeCurrent();
        var o = new GameObject(name, Scene);
        if (parent != null) o.Transform.SetParent(parent, false);
        return o;
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(FrameTime);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int n = (int)Math.Ceiling(seconds / FrameTime - 1e-6);
        Step(Math.Max(1, n));
    }

    /// <summary>Runs frames until the condition holds; false when it never did within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.Step(FrameTime);
        }
        return condition();
    }

    public void Dispose() => Engine.Dispose();
}
