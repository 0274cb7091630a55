namespace Marshfang.Platform.Input;

/// <summary>A source of named axes and buttons polled once per frame (keyboard, gamepad, on-screen controls, a script).</summary>
public interface IInputSource
{
    /// <summary>Reads the source; called at the start of each frame.</summary>
    void Poll(InputState input);
}
