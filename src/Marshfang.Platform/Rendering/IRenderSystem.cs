using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Rendering;

/// <summary>A system that draws each frame in the window host (never called headless).</summary>
public interface IRenderSystem : IEngineSystem
{
    /// <summary>Draws the frame between the host's begin and end of drawing; the screen is already cleared.</summary>
    void Render(int width, int height);

    /// <summary>Called once when the window exists, before the first frame (load shaders, fonts, GPU meshes).</summary>
    void WindowOpened() { }

    /// <summary>Called before the window closes: free GPU resources.</summary>
    void WindowClosing() { }
}
