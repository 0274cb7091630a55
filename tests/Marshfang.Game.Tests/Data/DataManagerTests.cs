/*
 * Checks how the game's save record moves between memory and disk through DataManager, on real
 * files in a temporary directory. Start plays the part of launching the game: it ends the earlier
 * worlds, opens a new one on the same directory and adds a manager, which loads or creates the
 * save at once. OnDisk decodes the file without going through the manager, so a test can compare
 * what is held with what was written. The later tests damage, lock or remove the file between
 * those steps.
 */
using Marshfang.Game.Setup;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Data;

// Inside the namespace, so the game's save records win over the test peers of the same names.
using Marshfang.Game.Data;

public sealed class DataManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// directory name. The directory itself is not created here; a test that writes a file before
    /// Start must create it first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marshfang-save-" + Guid.NewGuid().ToString("N"));
    private readonly List<HeadlessWorld> _worlds = new();

    private string SavePath => Path.Combine(_dir, SaveLoadData.fileName);

    public void Dispose()
    {
        // The worlds end before their directory is removed. The existence check is needed because
        // a test without a data directory never creates it, and Directory.Delete throws on a
        // missing path.
        foreach (var w in _worlds) w.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>A new run of the game on the same data directory (the previous run has ended), with its manager created.</summary>
    private (HeadlessWorld World, DataManager Manager) Start(string? dataDirectory = "")
    {
        // Ended worlds stay in the list and are disposed again by later calls and by Dispose, so
        // HeadlessWorld.Dispose has to bear being repeated. The default argument selects the
        // test's directory, while null is passed on and means no directory at all.
        foreach (var w in _worlds) w.Dispose();
        var world = new HeadlessWorld(dataDirectory: dataDirectory == "" ? _dir : dataDirectory);
        _worlds.Add(world);
        var manager = world.Create("DataManager").AddComponent<DataManager>();
        return (world, manager);
    }

    private GameData OnDisk() => SaveFileCodec.Decode(File.ReadAllBytes(SavePath));

    private sealed class Label : ITextLabel
    {
        public string Text { get; set; } = "";
    }

    [Fact]
    public void First_start_writes_the_default_record_and_the_next_start_reads_it()
    {
        var (first, _) = Start();
        Assert.True(first.Engine.Log.Contains("Default"));
        Assert.False(first.Engine.Log.Contains("Load From file"));
        // Comparing JSON text compares the nested records by content, not by reference.
        Assert.Equal(SaveFixtures.Json(new GameData()), SaveFixtures.Json(OnDisk()));

        var (next, manager) = Start();
        Assert.True(next.Engine.Log.Contains("Load From file"));
        Assert.False(next.Engine.Log.Contains("Default"));
        Assert.Equal(SaveFixtures.Json(new GameData()), SaveFixtures.Json(manager.Data!));
        Assert.Same(manager, DataManager.Instance);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_keeps_its_record()
    {
        var (world, first) = Start();
        // Five coins differ from the default of 0, so a record that was reloaded or replaced by
        // the second manager would show up below.
        first.SetCoins(5);
        DataManager? second = null;
        // The second manager is created while another scene is set up, as happens when a scene
        // that carries its own manager loads during play.
        world.Engine.Scenes.Register("Later", scene => second = new GameObject("DataManager", scene).AddComponent<DataManager>());
        world.Engine.Scenes.LoadScene("Later");
        world.Step();
        Assert.NotNull(second);
        Assert.True(second!.GameObject.IsDestroyed);
        Assert.False(first.IsDestroyed);
        // The destroyed component can still be read through its reference; a null record shows
        // that it stepped aside before loading anything.
        Assert.Null(second.Data);
        Assert.Same(first, DataManager.Instance);
        Assert.Equal(5, first.GetCoins());
        // The first manager lives in the persistent scene, which is why loading "Later" did not
        // take it away.
        Assert.Same(world.Engine.Scenes.PersistentScene, first.GameObject.Scene);
    }

    [Theory]
    [InlineData(200, 50, 250)]
    [InlineData(200, -300, -100)]
    [InlineData(int.MaxValue, 1, int.MaxValue)] // the balance stops at the limits instead of wrapping round
    [InlineData(int.MinValue, -1, int.MinValue)]
    public void SetCoins_adds_shows_saves_and_reads_back(int balance, int add, int expected)
    {
        var (_, manager) = Start();
        // The starting balance is put straight into memory, so it can only reach the file through
        // the save that SetCoins makes.
        manager.Data!.m_PlayerData!.PlayerCoins = balance;
        var held = manager.Data.m_PlayerData;
        var label = new Label();
        manager.SetCoins(add, label);
        Assert.Equal("X" + expected, label.Text);
        Assert.Equal(expected, manager.GetCoins());
        Assert.Equal(expected, OnDisk().m_PlayerData!.PlayerCoins);
        Assert.NotSame(held, manager.Data.m_PlayerData); // read back: a new tree

        // The label is optional. From int.MaxValue this adds nothing and from 250 it gives 251, so
        // the check compares memory with the file and not with a fixed number.
        manager.SetCoins(1);
        Assert.Equal(manager.GetCoins(), OnDisk().m_PlayerData!.PlayerCoins);
    }

    [Fact]
    public void UnlockNextLevel_changes_memory_only_and_does_nothing_past_the_last_level()
    {
        var (_, manager) = Start();
        manager.UnlockNextLevel();
        Assert.True(manager.LevelIsUnlock(0, 1));
        Assert.Equal("Level1", manager.CurrentLevelScene());

        // The restart reads the file, where level 1 is still locked: the unlock above was never
        // saved.
        var (_, restarted) = Start();
        Assert.False(restarted.LevelIsUnlock(0, 1));

        // Neither 9 nor 42 has a next level to unlock, and the call must return without throwing.
        // CurrentLevel stays at 42 afterwards, so the scene lookup finds nothing and gives null,
        // and lookups outside the arrays answer false.
        restarted.Data!.CurrentLevel = 9;
        restarted.UnlockNextLevel();
        restarted.Data.CurrentLevel = 42;
        restarted.UnlockNextLevel();
        Assert.Null(restarted.CurrentLevelScene());
        Assert.False(restarted.LevelIsUnlock(0, 10));
        Assert.False(restarted.LevelIsUnlock(-1, 0));
    }

    [Fact]
    public void UnlockAllLevels_and_UnlockAllWeapons_reach_the_file()
    {
        var (_, manager) = Start();
        // Cleared in memory only; UnlockAllLevels then saves the whole record, which carries this
        // flag to the file for the check below.
        manager.Data!.m_EpisodeData![0]!.Unlock = false;
        manager.UnlockAllLevels(0);
        var file = OnDisk();
        Assert.All(file.m_EpisodeData![0]!.m_LevelData!, l => Assert.True(l!.Unlock));
        Assert.False(file.m_EpisodeData[0]!.Unlock); // the episode's own flag is left alone

        manager.UnlockAllLevels(3); // no such episode: nothing to unlock
        manager.UnlockAllWeapons();
        // Flattens the weapon categories into one list; the default record holds 10 weapons in
        // all.
        var weapons = OnDisk().m_WeaponData!.m_Weapons!.SelectMany(c => c!.Weapon!).ToList();
        Assert.Equal(10, weapons.Count);
        Assert.All(weapons, w => Assert.True(w!.unlock));
    }

    /// <summary>
    /// Four ways for a file to fail: not the format at all, no bytes, a valid start that breaks off
    /// after 200 bytes, and a well-formed stream whose root is a PlayerData. The global:: prefix
    /// picks the test peer, since the plain name means the game's own record here.
    /// </summary>
    public static IEnumerable<object[]> BadFiles() => new[]
    {
        new object[] { "garbage", "not a save at all"u8.ToArray() },
        new object[] { "empty", Array.Empty<byte>() },
        new object[] { "truncated", SaveFileCodec.Encode(new GameData())[..200] },
        new object[] { "root of another class", SaveFixtures.FormatterWrite(new global::PlayerData { PlayerCoins = 9 }) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_kept_aside_and_the_default_record_takes_its_place(string name, byte[] bad)
    {
        // Start has not run yet, so nothing has created the directory.
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(SavePath, bad);
        var (world, manager) = Start();

        var aside = Directory.GetFiles(_dir, SaveLoadData.fileName + ".corrupt-*");
        Assert.True(aside.Length == 1, name);
        Assert.Equal(bad, File.ReadAllBytes(aside[0]));
        Assert.Contains(world.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("kept it as"));
        Assert.Equal(SaveFixtures.Json(new GameData()), SaveFixtures.Json(manager.Data!));
        Assert.Equal(SaveFixtures.Json(new GameData()), SaveFixtures.Json(OnDisk()));
    }

    [Fact]
    public void A_failed_write_keeps_the_previous_file_and_the_change_in_memory()
    {
        var (world, manager) = Start();
        File.Delete(SavePath);
        Directory.CreateDirectory(SavePath); // the new file cannot be renamed into place
        manager.SetCoins(10);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp")); // the failed write cleaned up after itself
        // SetCoins normally reads the record back after saving; when the write fails, the new
        // balance must survive in memory.
        Assert.Equal(10, manager.GetCoins());
        Assert.Contains(world.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("could not be written"));
    }

    [Fact]
    public void A_save_file_that_is_busy_is_left_as_it_is_and_never_written_over()
    {
        var (first, manager) = Start();
        manager.SetCoins(40);
        first.Dispose();
        var saved = File.ReadAllBytes(SavePath);
        // FileShare.None makes the manager's open fail while the stream lives. The block closes it
        // before the file is read again below.
        using (new FileStream(SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) // another program holds it
        {
            var (world, busy) = Start();
            Assert.Contains(world.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("could not be read"));
            busy.SetCoins(1);
        }
        // A file that cannot be opened is not a corrupt one, so it must not be moved aside, and
        // the single coin added meanwhile must not reach it.
        Assert.Empty(Directory.GetFiles(_dir, SaveLoadData.fileName + ".corrupt-*"));
        Assert.Equal(saved, File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void Load_without_a_file_logs_and_keeps_the_record_in_memory()
    {
        var (world, manager) = Start();
        manager.SetCoins(30);
        File.Delete(SavePath);
        manager.Load();
        Assert.True(world.Engine.Log.Contains("No File Found"));
        Assert.Equal(30, manager.GetCoins());
        Assert.Equal(30, OnDisk().m_PlayerData!.PlayerCoins); // written again from memory

        File.Delete(SavePath);
        // SaveLoadData is static and works on the current engine, so this world has to be made
        // current before calling it directly.
        world.Engine.MakeCurrent();
        Assert.Null(SaveLoadData.LoadData());
        // One entry comes from manager.Load and one from the direct LoadData call, which only
        // reports the missing file and returns null.
        Assert.Equal(2, world.Engine.Log.Count("No File Found"));
    }

    [Fact]
    public void Without_a_data_directory_the_save_lives_in_memory()
    {
        var (world, manager) = Start(dataDirectory: null);
        manager.SetCoins(12);
        Assert.Equal(12, manager.GetCoins());
        world.Engine.MakeCurrent();
        Assert.True(SaveLoadData.FileCheck());
        Assert.Equal(12, SaveLoadData.LoadData()!.m_PlayerData!.PlayerCoins);
    }

    [Fact]
    public void The_first_start_of_the_game_writes_the_default_save_to_its_data_directory()
    {
        // Goes through the game's real configuration and start scene, with no manager added by
        // hand. The run is not in the world list, so its using ends it before Dispose deletes the
        // directory.
        using var run = new GameRun(new RunOptions { Headless = true, DataDirectory = _dir }, GameSetup.Configure, GameSetup.Setup);
        run.Start(); // the start scene loads: the game's shared state comes up
        Assert.Equal(SaveFixtures.Json(new GameData()), SaveFixtures.Json(OnDisk()));
        Assert.NotNull(run.Engine.Scenes.FindComponent<DataManager>());
    }
}
