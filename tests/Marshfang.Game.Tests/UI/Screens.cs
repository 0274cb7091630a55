using Marshfang.Platform.Hosting;
using Marshfang.Platform.Input;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Tests.UI;

/// <summary>A headless game world for the screens: loads scenes, clicks widgets by path through the pointer, presses keys.</summary>
internal sealed class Screens : IDisposable
{
    private readonly Keys _keys = new();

    public Screens(params (string Key, int Value)[] prefs) : this(null, prefs) { }

    /// <summary>A game whose preferences and save live in <paramref name="dataDirectory"/> (null: in memory).</summary>
    public Screens(string? dataDirectory, params (string Key, int Value)[] prefs)
    {
        World = GameWorld.Create(dataDirectory: dataDirectory);
        foreach (var (k, v) in prefs) Engine.Prefs.SetInt(k, v);
        Engine.Input.AddSource(_keys);
        Urls = new RecordingUrls();
        Engine.UrlOpener = Urls;
    }

    public HeadlessWorld World { get; }
    public Engine Engine => World.Engine;
    public RecordingUrls Urls { get; }
    public string Scene => Engine.Scenes.ActiveScene.Name;
    public UISystem Ui => Engine.GetSystem<UISystem>()!;

    public Screens Load(string scene, int frames = 2)
    {
        Engine.Scenes.LoadScene(scene);
        World.Step(frames);
        return this;
    }

    public GameObject Find(string path) => Engine.Scenes.FindPath(path) ?? throw new InvalidOperationException($"no object at {path}");

    /// <summary>Presses and releases the primary pointer at the centre of a widget, as the mouse would.</summary>
    public void Click(string path)
    {
        var el = Find(path).GetComponent<UIElement>() ?? throw new InvalidOperationException($"{path} is no widget");
        var at = el.Rect.Center;
        Ui.SetPointer(at, true);
        World.Step();
        Ui.SetPointer(at, false);
        World.Step();
    }

    /// <summary>One frame in which a named button goes down (and optionally a key code).</summary>
    public void Press(string? button, int key = 0)
    {
        _keys.Button = button;
        _keys.Key = key;
        World.Step();
    }

    /// <summary>Runs frames until a scene of that name is the active one.</summary>
    public bool WaitForScene(string name, int maxFrames = 120) => World.StepUntil(() => Scene == name, maxFrames);

    public void Dispose() => World.Dispose();

    private sealed class Keys : IInputSource
    {
        public string? Button;
        public int Key;

        public void Poll(InputState input)
        {
            if (Button != null) input.FeedPress(Button);
            if (Key != 0) input.FeedKeyPressed(Key);
            Button = null;
            Key = 0;
        }
    }
}

internal sealed class RecordingUrls : IUrlOpener
{
    public readonly List<string> Opened = new();
    public bool Open(Uri address) { Opened.Add(address.AbsoluteUri); return true; }
}
