/*
 * Single unloads the loaded scenes before the new one activates; Additive keeps them.
 */
namespace Marshfang.Platform.Scenes;

public enum LoadSceneMode { Single, Additive }
