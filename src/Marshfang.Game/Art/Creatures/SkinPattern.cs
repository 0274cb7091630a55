using System.Numerics;
using Marshfang.Platform;

namespace Marshfang.Game;

public enum SkinPattern { None, Stripes, Spots, Patches }
