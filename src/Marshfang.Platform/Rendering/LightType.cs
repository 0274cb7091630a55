using System.Numerics;

namespace Marshfang.Platform;

public enum LightType { Directional, Point }
