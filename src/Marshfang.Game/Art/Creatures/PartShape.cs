using System.Numerics;
using Marshfang.Platform;

namespace Marshfang.Game;

public enum PartShape { Blob, Box, Cone }
