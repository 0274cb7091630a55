using Marshfang.Platform.Input;

namespace Marshfang.Platform.Scenes;

public sealed partial class Engine
{
    private IRumble? _rumble;

    /// <summary>What shakes the pad: the connected gamepad in the window host, a <see cref="RumbleLog"/> otherwise.</summary>
    public IRumble Rumble
    {
        get => _rumble ??= new RumbleLog(Log);
        set => _rumble = value;
    }
}
