/*
 * Selects a Light's kind; a new Light starts as Directional.
 */
using System.Numerics;

namespace Marshfang.Platform.Rendering;

public enum LightType { Directional, Point }
