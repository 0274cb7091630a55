/*
 * Covers the den, where coins buy skins and upgrades, from two sides. DenTests drives the real
 * screens by clicks and key presses, and where coins matter it first writes a save file to a
 * temporary directory and later decodes that file to see what was stored. WardrobeTests calls the
 * ownership and buying rules directly on records built in memory, including broken ones. Prices
 * and balances are chosen so that the exact remainder or shortfall can be checked.
 */
using Marshfang.Game.Progress;
using Marshfang.Game.UI;
using Marshfang.Game.Wildlife;
using Marshfang.Platform.Input;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Tests.UI;

using Marshfang.Game.Data;
using Marshfang.Game.Tests.Data;

/// <summary>
/// Loading screens builds whole worlds, so these tests share the collection that keeps them from
/// running in parallel with the others.
/// </summary>
[Collection("Game")]
public sealed class DenTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name gives every case its own
    /// save directory.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marshfang-den-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never call Rich leave no directory behind, and deleting a missing one would
        // throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>A game on a data directory whose save holds <paramref name="coins"/> coins.</summary>
    private Screens Rich(int coins)
    {
        Directory.CreateDirectory(_dir);
        var data = new GameData();
        data.m_PlayerData!.PlayerCoins = coins;
        // The save must be on disk before Screens is constructed on the directory, so that the
        // game finds it when it loads.
        File.WriteAllBytes(Path.Combine(_dir, SaveLoadData.fileName), SaveFileCodec.Encode(data, SaveLoadData.LibraryName));
        return new Screens(_dir);
    }

    /// <summary>
    /// Decodes the file afresh on each call, so it shows what was really saved and not what the
    /// running game holds. It needs a save written by Rich first.
    /// </summary>
    private GameData OnDisk() => SaveFileCodec.Decode(File.ReadAllBytes(Path.Combine(_dir, SaveLoadData.fileName)));

    private static string State(Screens s, string item) => s.Find($"Canvas/Items/{item}/State").GetComponent<Text>()!.text;

    [Fact]
    public void Clicks_buy_and_wear_and_the_save_file_keeps_its_layout()
    {
        using var s = Rich(700).Load("Den");
        Assert.Equal("Coins: 700", s.Find("Canvas/coins").GetComponent<Text>()!.text);
        Assert.Equal(("Worn", "Owned", "250 coins"), (State(s, "Skin0"), State(s, "Upgrade0"), State(s, "Skin1")));

        s.Click("Canvas/Items/Skin1");
        // Skin1 costs 250, leaving 450 of the 700 coins; Upgrade4 at 750 is then 300 out of reach.
        s.Click("Canvas/buy");
        s.Click("Canvas/Items/Upgrade4");   // 750: 300 short now
        s.Click("Canvas/buy");
        var den = s.Find("Den").GetComponent<Den>()!;
        Assert.Contains("300 coins more", den.Message);
        s.Click("Canvas/Items/Skin1");
        s.Click("Canvas/equip");

        var disk = OnDisk();
        Assert.Equal(450, disk.m_PlayerData!.PlayerCoins);
        Assert.Equal(1, disk.m_CharacterData!.CurrentCharacter);
        // Table 0 holds the skins and table 1 the upgrades. Only skin 1 has been added to the free
        // first item, and the refused upgrade stays locked.
        Assert.Equal(new[] { true, true, false, false, false }, disk.m_WeaponData!.m_Weapons![0]!.Weapon!.Select(w => w!.unlock));
        Assert.Equal(new[] { true, false, false, false, false }, disk.m_WeaponData.m_Weapons[1]!.Weapon!.Select(w => w!.unlock));
        // Nothing but values changed: the record has the default record's shape, down to the weapon names.
        var shape = new GameData();
        shape.m_PlayerData!.PlayerCoins = 450;
        shape.m_CharacterData!.CurrentCharacter = 1;
        shape.m_WeaponData!.m_Weapons![0]!.Weapon![1]!.unlock = true;
        Assert.Equal(SaveFixtures.Json(shape), SaveFixtures.Json(disk));
        Assert.Equal(("Worn", "Owned", "Coins: 450"), (State(s, "Skin1"), State(s, "Skin0"), s.Find("Canvas/coins").GetComponent<Text>()!.text));
        // The crocodile on the stand wears it.
        Assert.Same(CreatureFactory.CrocodileMesh(1), s.Find("Crocodile/Model").GetComponent<SkinnedMeshRenderer>()!.sharedMesh);
    }

    [Fact]
    public void Wearing_a_skin_not_bought_or_an_upgrade_changes_nothing()
    {
        using var s = Rich(0).Load("Den");
        var den = s.Find("Den").GetComponent<Den>()!;
        s.Click("Canvas/Items/Skin3");
        s.Click("Canvas/equip");
        Assert.Contains("Buy Albino first", den.Message);
        s.Click("Canvas/Items/Upgrade0");
        s.Click("Canvas/equip");
        Assert.Contains("only skins are worn", den.Message);
        // Upgrade0 is still selected from the click before, and as a free item it is already
        // owned.
        s.Click("Canvas/buy");
        Assert.Contains("already own", den.Message);
        Assert.Equal(0, OnDisk().m_CharacterData!.CurrentCharacter);
    }

    [Theory]
    [InlineData("Menu", "Canvas/den")]
    [InlineData("LevelSelection", "Canvas/den")]
    public void The_den_opens_from_its_button_and_back_returns_there(string from, string button)
    {
        using var s = new Screens().Load(from);
        s.Click(button);
        Assert.True(s.WaitForScene("Den"));
        s.World.Step(2);
        s.Click("Canvas/back");
        Assert.True(s.WaitForScene(from));
    }

    [Theory]
    [InlineData(2, "Den")]
    [InlineData(3, "FreeRoam")]
    public void The_keys_step_down_the_menu_to_the_den_and_free_roam(int downs, string scene)
    {
        using var s = new Screens().Load("Menu");
        // The first press only reveals the focus, so two presses land one entry below Play and
        // three land two below.
        for (int i = 0; i < downs; i++) s.Press(UINavigation.Down);   // the first press shows the focus on Play
        s.Press(UINavigation.Submit);
        Assert.True(s.WaitForScene(scene, 600));
    }

    [Fact]
    public void Free_roam_opens_from_the_menu()
    {
        using var s = new Screens().Load("Menu");
        s.Click("Canvas/freeRoam");
        Assert.True(s.WaitForScene("FreeRoam", 600));
    }
}

/// <summary>
/// Tests the rules without any screen, on records where the tables, the worn skin or the balance
/// are out of the ordinary.
/// </summary>
public class WardrobeTests
{
    private static GameData Record(int coins = 0)
    {
        var d = new GameData();
        d.m_PlayerData!.PlayerCoins = coins;
        return d;
    }

    [Fact]
    public void A_record_without_tables_owns_only_the_free_items_and_buys_nothing()
    {
        // Ample coins rule out a shortage as the reason for refusal: with no table to record the
        // purchase, nothing is sold and the balance stays whole.
        var d = Record(10_000);
        d.m_WeaponData = null;
        d.m_CharacterData = null;
        Assert.True(Wardrobe.Owns(d, DenShelf.Skins, 0));
        Assert.True(Wardrobe.Owns(d, DenShelf.Upgrades, 0));
        Assert.False(Wardrobe.Owns(d, DenShelf.Skins, 1));
        Assert.Equal(0, Wardrobe.WornSkin(d));
        using var w = GameWorld.Create();
        var m = w.Create("DataManager").AddComponent<DataManager>();
        m.Data = d;
        Assert.Equal(Wardrobe.Outcome.NoSuchItem, Wardrobe.Buy(m, DenShelf.Skins, 2, out _));
        Assert.Equal(10_000, m.GetCoins());
    }

    [Theory]
    [InlineData(-1, 0)]     // outside the list
    [InlineData(5, 0)]
    [InlineData(2, 0)]      // names a skin not owned
    [InlineData(0, 0)]
    public void The_worn_skin_is_the_default_one_unless_it_is_owned(int current, int worn)
    {
        var d = Record();
        d.m_CharacterData!.CurrentCharacter = current;
        // With five skins, -1 and 5 fall outside the list and 2 is inside but locked; all three
        // fall back to skin 0.
        Assert.Equal(worn, Wardrobe.WornSkin(d));
    }

    [Theory]
    [InlineData(250, Wardrobe.Outcome.Bought, 0, 0)]     // the exact price
    [InlineData(249, Wardrobe.Outcome.TooFewCoins, 249, 1)]
    [InlineData(-5, Wardrobe.Outcome.TooFewCoins, -5, 255)]
    public void Buying_takes_the_price_only_when_the_balance_holds_it(int coins, Wardrobe.Outcome outcome, int left, int missing)
    {
        using var w = GameWorld.Create();
        var m = w.Create("DataManager").AddComponent<DataManager>();
        // Set after the component is added, so the purchase works on this record.
        m.Data = Record(coins);
        // The out value is the number of coins missing: 250 - 249 = 1, and 250 - (-5) = 255 for a
        // negative balance.
        Assert.Equal(outcome, Wardrobe.Buy(m, DenShelf.Skins, 1, out int short_));
        // A refused purchase must leave both the balance and the ownership as they were.
        Assert.Equal((left, missing, outcome == Wardrobe.Outcome.Bought), (m.GetCoins(), short_, Wardrobe.Owns(m.Data, DenShelf.Skins, 1)));
    }
}
