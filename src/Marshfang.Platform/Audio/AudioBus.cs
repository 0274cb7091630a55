namespace Marshfang.Platform.Audio;

/// <summary>The two volume buses a settings screen controls; every voice plays on one of them.</summary>
public enum AudioBus { Effects = 0, Music = 1 }
