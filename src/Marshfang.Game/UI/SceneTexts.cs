using Marshfang.Platform;
using Marshfang.Platform.UI;

namespace Marshfang.Game.UI;

/// <summary>
/// Gives the texts written in a scene's content their words from the strings file: a text at the object path
/// PATH of the scene SCENE reads the key "SCENE:PATH" when the file has one, and keeps the content's words
/// otherwise. Button names in braces ({Confirm}) follow the device last used.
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
        for (int i = 0; i < t.ChildCount; i++) Walk(engine, scene, t.GetChild(i));
    }

    /// <summary>
    /// A line of a conversation: the strings file's "dialogue.PATH.N" (PATH the object holding the conversation,
    /// N the line from 0) when it has one, else the content's words; button names filled in.
    /// </summary>
    public static string Line(Engine engine, string? conversationKey, int index, string written)
    {
        string text = written;
        if (conversationKey != null)
        {
            var key = conversationKey + "." + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (Strings.Has(engine, key)) text = Strings.Get(engine, key);
        }
        return Prompts.Fill(engine, text);
    }
}
