/*
 * Selects a Light's kind; a new Light starts as Directional.
 */
namespace Marshfang.Platform.Rendering;

public enum LightType { Directional, Point }
