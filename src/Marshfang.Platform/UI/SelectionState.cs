namespace Marshfang.Platform.UI;

/// <summary>Hover and press feedback of a selectable widget.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Disabled }
