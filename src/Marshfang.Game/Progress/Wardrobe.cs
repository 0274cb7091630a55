using Marshfang.Game.Data;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Progress;

/// <summary>
/// The Den's purchases, kept in the progress record the game already saves: the unlock flags of the first weapon
/// table are the skins owned, those of the second the upgrades owned, <c>CurrentCharacter</c> is the skin worn,
/// and prices are paid through the data manager's coin operation. A record missing a table or an entry (an old or
/// hand-edited save) reads as owning nothing there but item 0; buying into a missing entry is refused.
/// </summary>
public static class Wardrobe
{
    /// <summary>What a purchase did.</summary>
    public enum Outcome { Bought, AlreadyOwned, TooFewCoins, NoSuchItem, NoRecord }

    /// <summary>True when <paramref name="item"/> of the shelf is owned; item 0 always is.</summary>
    public static bool Owns(GameData? data, DenShelf shelf, int item)
    {
        if (item < 0 || item >= DenCatalog.ItemsPerShelf) return false;
        if (item == 0) return true;
        return Entry(data, shelf, item)?.unlock ?? false;
    }

    /// <summary>The skin the record wears: <c>CurrentCharacter</c>, or 0 when it names none that is owned.</summary>
    public static int WornSkin(GameData? data)
    {
        int worn = data?.m_CharacterData?.CurrentCharacter ?? 0;
        return Owns(data, DenShelf.Skins, worn) ? worn : 0;
    }

    /// <summary>
    /// The skin worn in the running game. A crocodile built before the game's record came up (in the first scene,
    /// whose objects are made before its start-up) brings the record up first, so it wears the skin all the same.
    /// </summary>
    public static int WornSkin(Engine? engine)
    {
        var data = DataFor(engine);
        if (data == null && engine != null) data = DataManager.Ensure(engine).Data;
        return WornSkin(data);
    }

    /// <summary>
    /// Buys an item: with enough coins its price is taken through <see cref="DataManager.SetCoins"/> and its flag
    /// set, then the record is saved. <paramref name="missing"/> is how many coins short the balance is.
    /// </summary>
    public static Outcome Buy(DataManager manager, DenShelf shelf, int item, out int missing)
    {
        missing = 0;
        var data = manager.Data;
        if (data == null) return Outcome.NoRecord;
        if (item < 0 || item >= DenCatalog.ItemsPerShelf) return Outcome.NoSuchItem;
        if (Owns(data, shelf, item)) return Outcome.AlreadyOwned;
        if (Entry(data, shelf, item) == null) return Outcome.NoSuchItem;
        int price = DenCatalog.Shelf(shelf)[item].Price;
        int coins = manager.GetCoins();
        if (coins < price)
        {
            missing = price - coins;
            return Outcome.TooFewCoins;
        }
        // The flag first, then the coins: the coin operation saves and reads the record back, flag and all.
        Entry(data, shelf, item)!.unlock = true;
        manager.SetCoins(-price);
        return Outcome.Bought;
    }

    /// <summary>Wears an owned skin (saved at once); false, and nothing changed, for one not owned.</summary>
    public static bool Wear(DataManager manager, int skin)
    {
        var data = manager.Data;
        if (data == null || !Owns(data, DenShelf.Skins, skin)) return false;
        var character = data.m_CharacterData ??= new CharacterData(0);
        character.CurrentCharacter = skin;
        manager.SaveAndLoad();
        return true;
    }

    internal static GameData? DataFor(Engine? engine)
    {
        var manager = DataManager._Instance;
        if (manager != null && !manager.IsDestroyed && (engine == null || manager.Engine == engine)) return manager.Data;
        if (engine == null) return null;
        return engine.Scenes.FindComponent<DataManager>()?.Data;
    }

    private static WeaponSelectionData? Entry(GameData? data, DenShelf shelf, int item)
    {
        var tables = data?.m_WeaponData?.m_Weapons;
        int t = (int)shelf;
        if (tables == null || t >= tables.Length) return null;
        var entries = tables[t]?.Weapon;
        return entries != null && item >= 0 && item < entries.Length ? entries[item] : null;
    }
}
