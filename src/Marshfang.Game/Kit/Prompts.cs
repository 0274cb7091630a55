using System.Text;
using Marshfang.Platform.Input;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Kit;

/// <summary>
/// The names of the buttons a text tells the player to press, for the device used last: the bound key's name
/// after the keyboard or the mouse, the bound pad button's after the pad. A text names an action as {Jump},
/// {Run}, {Bite}, {Sneak}, {Dive}, {Roll}, {Dodge}, {Pause} or {Photo}, and {Move}, {Look}, {Confirm} and
/// {Back} for the fixed ones, {Next} for a dialogue's next line and {Any} for "any key" or "any button"; anything
/// else in braces is left as written.
/// </summary>
public static class Prompts
{
    [ThreadStatic] private static KeyBindings? _keys;
    [ThreadStatic] private static PadBindings? _pads;
    [ThreadStatic] private static StringBuilder? _sb;

    public static bool Pad(Engine engine) => engine.Input.LastDevice == InputDevice.Gamepad;

    /// <summary>The name of the button of <paramref name="action"/> on the device last used, or null for no such action.</summary>
    public static string? Button(Engine engine, string action)
    {
        bool pad = Pad(engine);
        switch (action)
        {
            case "Move":
                if (pad) return Strings.Get(engine, "prompt.pad.move");
                var k = KeyTable();
                k.Load(engine.Prefs);
                return Platform.Input.Keys.NameOf(k.KeyOf("MoveForward")) + " " + Platform.Input.Keys.NameOf(k.KeyOf("MoveLeft")) + " " + Platform.Input.Keys.NameOf(k.KeyOf("MoveBack")) + " " + Platform.Input.Keys.NameOf(k.KeyOf("MoveRight"));
            case "Look": return Strings.Get(engine, pad ? "prompt.pad.look" : "prompt.keys.look");
            case "Confirm": return pad ? "A" : "Enter";
            case "Back": return pad ? "B" : "Esc";
            case "Next": return Strings.Get(engine, pad ? "prompt.pad.next" : "prompt.keys.next");
            case "Any": return Strings.Get(engine, pad ? "prompt.pad.any" : "prompt.keys.any");
        }
        if (pad)
        {
            var p = Pads();
            p.Load(engine.Prefs);
            int i = PadBindings.IndexOf(action);
            return i < 0 ? null : PadButtons.NameOf(p.ButtonOf(i));
        }
        var keys = KeyTable();
        keys.Load(engine.Prefs);
        int a = KeyBindings.IndexOf(action);
        if (a < 0) return action == "Photo" ? "V" : null;
        string name = Platform.Input.Keys.NameOf(keys.KeyOf(a)) ?? "?";
        // Esc pauses beside the bound key.
        return action == "Pause" ? "Esc" + Strings.Get(engine, "prompt.or") + name : name;
    }

    /// <summary><paramref name="text"/> with every {Action} replaced by its button's name.</summary>
    public static string Fill(Engine engine, string text)
    {
        if (text.IndexOf('{') < 0) return text;
        var sb = _sb ??= new StringBuilder();
        sb.Clear();
        int at = 0;
        while (at < text.Length)
        {
            int open = text.IndexOf('{', at);
            int close = open < 0 ? -1 : text.IndexOf('}', open + 1);
            if (open < 0 || close < 0) { sb.Append(text, at, text.Length - at); break; }
            sb.Append(text, at, open - at);
            var name = text.Substring(open + 1, close - open - 1);
            if (Button(engine, name) is string b) sb.Append(b);
            else sb.Append(text, open, close - open + 1);
            at = close + 1;
        }
        return sb.ToString();
    }

    private static KeyBindings KeyTable() => _keys ??= new KeyBindings();
    private static PadBindings Pads() => _pads ??= new PadBindings();
}

/// <summary>
/// Keeps a text's button names true to the device last used and the bindings: the text is written with {Action}
/// names (see <see cref="Prompts"/>) and shown again at once when the player switches device or rebinds.
/// </summary>
public sealed class PromptText : Component
{
    private string _source = "";
    private int _shown = -1;
    private Text? _text;

    /// <summary>The text as written, with its {Action} names.</summary>
    public string Source => _source;

    /// <summary>Shows <paramref name="source"/> on the object's text, its button names filled in.</summary>
    public static void Set(Text text, string? source)
    {
        var p = text.GameObject.GetComponent<PromptText>() ?? text.GameObject.AddComponent<PromptText>();
        p._text = text;
        p._source = source ?? "";
        p.Show();
    }

    private void Show()
    {
        _text ??= GameObject.GetComponent<Text>();
        if (_text == null) return;
        _shown = Engine.Input.PromptVersion;
        _text.text = Prompts.Fill(Engine, _source);
    }

    protected override void OnEnable()
    {
        if (_shown != Engine.Input.PromptVersion) Show();
    }

    protected override void Update()
    {
        if (_shown != Engine.Input.PromptVersion) Show();
    }
}
