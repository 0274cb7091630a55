using Marshfang.Platform.Audio;

namespace Marshfang.Platform.Scenes;

public sealed partial class Engine
{
    /// <summary>The engine's sound: mixer, volumes, listener, outputs (made on first use).</summary>
    public AudioSystem Audio => GetOrAddSystem(static e => new AudioSystem(e));
}
