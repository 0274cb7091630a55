namespace Marshfang.Platform;

public sealed class SceneNotFoundException : Exception
{
    public SceneNotFoundException(string message) : base(message) { }
}
