/*
 * Names the basic solids a body part can be built from.
 */
using System.Numerics;
using Marshfang.Platform;

namespace Marshfang.Game.Art.Creatures;

public enum PartShape { Blob, Box, Cone }
