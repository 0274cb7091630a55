namespace Marshfang.Platform.UI;

/// <summary>Easing of a tween's progress.</summary>
public enum TweenEase { Linear, InQuad, OutQuad, InOutQuad, OutBack }
