using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Art;

/// <summary>Marks a collider's object as water: swimming only floats over objects that carry it.</summary>
public sealed class QVWater : Component { }
