using Marshfang.Platform.Rendering;

namespace Marshfang.Platform.Scenes;

public sealed partial class Engine
{
    private RenderWorld? _renderWorld;

    /// <summary>The drawable components and render settings of this engine.</summary>
    public RenderWorld RenderWorld => _renderWorld ??= new RenderWorld();
}
