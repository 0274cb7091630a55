namespace Marshfang.Game.Progress;

/// <summary>The Den's two shelves, each kept in one table of the save record's unlock flags.</summary>
public enum DenShelf
{
    /// <summary>The first weapon table: which skins are owned.</summary>
    Skins = 0,

    /// <summary>The second weapon table: which upgrades are owned.</summary>
    Upgrades = 1,
}
