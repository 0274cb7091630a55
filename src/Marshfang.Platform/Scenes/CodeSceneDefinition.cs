/*
 * Adapts a name and a delegate to a scene definition.
 */
namespace Marshfang.Platform.Scenes;

internal sealed class CodeSceneDefinition : SceneDefinition
{
    private readonly Action<Scene> _build;
    public CodeSceneDefinition(string name, Action<Scene> build) { Name = name; _build = build; }
    public override string Name { get; }
    /// <summary>
    /// Each call runs the delegate again, and its exceptions reach the caller.
    /// </summary>
    public override void Build(Scene scene) => _build(scene);
}
