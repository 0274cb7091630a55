namespace Marshfang.Platform.Scenes;

public sealed partial class Engine
{
    /// <summary>Ray queries, when a physics layer is running.</summary>
    public IRaycaster? Raycaster { get; set; }
}
