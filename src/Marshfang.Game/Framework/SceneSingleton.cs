using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Framework;

/// <summary>The scene-singleton lookup every manager shares.</summary>
public static class SceneSingleton
{
    /// <summary>
    /// The stored instance, or, when it is empty or destroyed, the first active one in the loaded scenes
    /// (stored for next time; stays empty when the scenes hold none).
    /// </summary>
    public static T? Resolve<T>(ref T? instance) where T : Component
    {
        if (!IsLive(instance)) instance = Platform.Scenes.Engine.Current?.Scenes.FindComponent<T>();
        return instance;
    }

    /// <summary>
    /// True for a component that is not destroyed and belongs to the running engine: an instance left over
    /// from an engine that has since been replaced (a new run in the same process) is as good as destroyed.
    /// </summary>
    public static bool IsLive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Component? c, Engine? engine = null) =>
        c != null && !c.IsDestroyed && ReferenceEquals(c.Engine, engine ?? Platform.Scenes.Engine.Current);
}
