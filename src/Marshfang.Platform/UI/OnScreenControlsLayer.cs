using Marshfang.Platform.Input;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.UI;

/// <summary>
/// Draws the window's on-screen controls after everything else (the scene's renderer and its UI), so they sit on top.
/// Window-only: it owns a raylib painter.
/// </summary>
internal sealed class OnScreenControlsLayer : IRenderSystem
{
    private readonly Engine _engine;
    private readonly OnScreenControls _controls;
    private readonly RaylibPainter _painter = new();
    private bool _open;

    public OnScreenControlsLayer(Engine engine, OnScreenControls controls)
    {
        _engine = engine;
        _controls = controls;
    }

    public OnScreenControlsView View { get; } = new();

    public int Order => FrameOrder.OnScreenControls;

    public void WindowOpened()
    {
        if (_open) return;
        _painter.Open();
        _open = true;
    }

    public void WindowClosing()
    {
        if (!_open) return;
        _painter.Close();
        _open = false;
    }

    public void Render(int width, int height)
    {
        if (!_controls.Visible || _controls.Alpha <= 0.001f) return;
        if (!_open) WindowOpened();
        _painter.Begin(width, height);
        View.Draw(_painter, _controls);
        _engine.DrawCallsLastFrame += _painter.Draws;
    }
}
