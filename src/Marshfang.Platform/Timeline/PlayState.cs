using System.Numerics;

namespace Marshfang.Platform;

public enum PlayState { Stopped, Playing, Paused }
