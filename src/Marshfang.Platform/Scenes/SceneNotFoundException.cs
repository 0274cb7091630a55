/*
 * Signals an unknown scene name or build index; StepLoads catches it and fails that load.
 */
namespace Marshfang.Platform.Scenes;

public sealed class SceneNotFoundException : Exception
{
    public SceneNotFoundException(string message) : base(message) { }
}
