namespace Marshfang.Platform.Input;

/// <summary>What a bound key drives: a named button, or one direction of a named axis.</summary>
public sealed record KeyAction(string Id, string Label, string Target, float AxisSign, int DefaultKey, int FixedKey = Keys.None)
{
    public bool IsAxis => AxisSign != 0;

    /// <summary>The preference that stores the key of this action.</summary>
    public string PreferenceKey => "Key" + Id;
}
