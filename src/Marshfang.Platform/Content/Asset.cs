namespace Marshfang.Platform.Content;

/// <summary>
/// A data object loaded from content/assets/NAME.json and shared by every component that references it
/// (tuning tables such as a ground probe's settings). Public fields bind like component fields.
/// </summary>
public abstract class Asset
{
    public string Name { get; internal set; } = "";
    public override string ToString() => $"{Name} ({GetType().Name})";
}
