namespace Marshfang.Game.Art;

/// <summary>Which ground a <see cref="SwampTerrain"/> grows.</summary>
public enum TerrainLayout
{
    /// <summary>The 400 x 400 m river delta: mud flats, river and ford, lotus lake, landing, savannah, wood, lagoon.</summary>
    Delta,
    /// <summary>An 80 x 80 m test field: flat land, a slope and a pond.</summary>
    Playground,
}
