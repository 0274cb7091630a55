namespace Marshfang.Platform;

public enum LoadSceneMode { Single, Additive }
