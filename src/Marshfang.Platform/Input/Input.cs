using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Input;

/// <summary>Shortcuts to the input of the current engine.</summary>
public static class Input
{
    private static InputState S => Engine.RequireCurrent().Input;
    public static float GetAxis(string name) => S.GetAxis(name);

    /// <summary>The axis value as the sources gave it (axes are never smoothed here).</summary>
    public static float GetAxisRaw(string name) => S.GetAxis(name);
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);
}
