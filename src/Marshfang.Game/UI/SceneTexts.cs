using Marshfang.Game.Hud;
using Marshfang.Game.Kit;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.UI;

/// <summary>
/// Gives the texts written in a scene's content their words from the strings file: a text at the object path
/// PATH of the scene SCENE reads the key "SCENE:PATH" when the file has one, and keeps the content's words
/// otherwise. Button names in braces ({Confirm}) follow the device last used. An instruction a level event shows
/// (a call of <see cref="UIManager.textinstruction"/> wired in content) reads "instruction.PATH.EVENT", PATH the
/// object whose component raises the event and EVENT the event's field ("instruction.Missions/Mission3/Zones/
/// DeepWater.OnTriggerEnterEvent"), with the content's words when the file has none.
/// </summary>
public static class SceneTexts
{
    public static string KeyOf(Scene scene, Transform t) => scene.Name + ":" + t.Path;

    /// <summary>Puts the strings file's texts on the scene's text components.</summary>
    public static void Apply(Scene scene)
    {
        var engine = scene.Engine;
        foreach (var root in scene.RootObjects) Walk(engine, scene, root.Transform);
    }

    private static void Walk(Engine engine, Scene scene, Transform t)
    {
        var text = t.GameObject.GetComponent<Text>();
        if (text != null)
        {
            var key = KeyOf(scene, t);
            if (Strings.Has(engine, key)) PromptText.Set(text, Strings.Get(engine, key));
        }
        var components = t.GameObject.Components;
        for (int c = 0; c < components.Count; c++) KeyInstructions(engine, t, components[c]);
        for (int i = 0; i < t.ChildCount; i++) Walk(engine, scene, t.GetChild(i));
    }

    private static readonly Dictionary<Type, System.Reflection.FieldInfo[]> EventFields = new();

    /// <summary>Points the instructions wired into a component's level events at their keys, where the strings file has them.</summary>
    private static void KeyInstructions(Engine engine, Transform t, Component component)
    {
        var type = component.GetType();
        System.Reflection.FieldInfo[] fields;
        lock (EventFields)
        {
            if (!EventFields.TryGetValue(type, out fields!))
                EventFields[type] = fields = type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public)
                    .Where(f => f.FieldType == typeof(LevelEvent)).ToArray();
        }
        if (fields.Length == 0) return;
        string? path = null;
        foreach (var f in fields)
        {
            if (f.GetValue(component) is not LevelEvent ev) continue;
            for (int i = 0; i < ev.Count; i++)
            {
                var call = ev.Calls[i];
                if (call.IsRuntime || call.Target is not UIManager || call.Method?.Name != nameof(UIManager.textinstruction) || call.Argument is not string) continue;
                path ??= t.Path;
                var key = "instruction." + path + "." + f.Name;
                if (Strings.Has(engine, key)) ev.SetArgument(i, key);
            }
        }
    }

    /// <summary>
    /// A line of a conversation: the strings file's "dialogue.PATH.N" (PATH the object holding the conversation,
    /// N the line from 0) when it has one, else the content's line (a key of the strings file, or words as
    /// written); button names filled in.
    /// </summary>
    public static string Line(Engine engine, string? conversationKey, int index, string written)
    {
        string text = Strings.TextOrSelf(engine, written);
        if (conversationKey != null)
        {
            var key = conversationKey + "." + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (Strings.Has(engine, key)) text = Strings.Get(engine, key);
        }
        return Prompts.Fill(engine, text);
    }
}
