/*
 * Checks what the saved record does to the game: the chosen skin decides which crocodile mesh is
 * worn, and owned upgrades scale bites, dives, swimming, damage taken and how keenly prey notice.
 * Most tests put a GameData on a DataManager, then run the game code and measure the effect; one
 * goes through a save file instead. In the record, m_Weapons[0] holds the unlock flags of the
 * skins and m_Weapons[1] those of the upgrades. The record must be in place before the crocodile
 * is built.
 */
using System.Numerics;
using Marshfang.Game.Art.Creatures;
using Marshfang.Game.Creature;
using Marshfang.Game.Hunt;
using Marshfang.Game.Progress;
using Marshfang.Game.Wildlife;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Art;

using Marshfang.Game.Data;
using Marshfang.Game.Tests.Creature;

[Collection("Game")]
public class SkinTests
{
    [Fact]
    public void Every_skin_repaints_the_body_but_keeps_its_shape_eyes_and_teeth()
    {
        var plain = CreatureFactory.CrocodileMesh(0);
        // Skin 0 is the very mesh the creature kind carries, not an equal copy.
        Assert.Same(CreatureFactory.Kind("Crocodile").Mesh, plain);
        var meshes = Enumerable.Range(0, CrocodileSkin.All.Length).Select(CreatureFactory.CrocodileMesh).ToArray();
        for (int k = 1; k < meshes.Length; k++)
        {
            var m = meshes[k];
            // Equal positions in equal order are what allow the colours to be compared index by
            // index below.
            Assert.Equal(plain.Positions, m.Positions);
            int changed = 0, kept = 0;
            for (int i = 0; i < plain.Colors.Length; i++)
            {
                if (plain.Colors[i] != m.Colors[i]) changed++;
                else kept++;
            }
            // The hide is most of the crocodile (about four faces in five); what stays is eyes, pupils and teeth.
            Assert.True(changed > plain.Colors.Length * 0.7, $"{CrocodileSkin.All[k].Name}: {changed} of {plain.Colors.Length} repainted");
            Assert.True(kept > 0, $"{CrocodileSkin.All[k].Name} repainted the eyes and teeth too");
            // Starts at 1 because the plain mesh has already been compared through the count of
            // changed colours.
            for (int j = 1; j < k; j++) Assert.NotEqual(meshes[j].Colors, m.Colors);
        }
        // Albino is pale and night black is dark, over the whole body.
        Assert.True(Luma(meshes[3]) > Luma(plain) * 1.8f && Luma(meshes[4]) < Luma(plain) * 0.7f);
    }

    /// <summary>
    /// A plain average over the colour entries; large and small faces weigh the same.
    /// </summary>
    private static float Luma(MeshData m) => m.Colors.Average(c => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B);

    [Theory]
    [InlineData("PlayerCrocodile", 3)]
    [InlineData("Crocodile", 4)]      // the menu backdrop's and the gallery's crocodiles
    [InlineData("Crocodile", 9)]      // a skin the list does not hold: the default one
    public void Crocodiles_built_in_a_game_wear_the_record_s_skin(string prefab, int worn)
    {
        using var w = GameWorld.Create();
        var data = new GameData();
        // Unlocks every skin in the record, so that a fallback to the default can only come from
        // the number worn.
        foreach (var e in data.m_WeaponData!.m_Weapons![0]!.Weapon!) e!.unlock = true;
        data.m_CharacterData!.CurrentCharacter = worn;
        // The record has to be there before the prefab is instantiated, since no step follows in
        // which the skin could still change.
        w.Create("DataManager").AddComponent<DataManager>().Data = data;
        var croc = w.Engine.Content.LoadPrefab(prefab).Instantiate(w.Engine.Scenes.ActiveScene, null, null, null);
        var mesh = croc.Transform.Find("Model")!.GameObject.GetComponent<SkinnedMeshRenderer>()!.sharedMesh;
        // Same demands one shared mesh for each skin, so CrocodileMesh must hand out the same
        // object on every call. Number 9 is past the end of the list and gives skin 0.
        Assert.Same(CreatureFactory.CrocodileMesh(worn < CrocodileSkin.All.Length ? worn : 0), mesh);
    }
}

[Collection("Game")]
public class FirstSceneSkinTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each run gets a folder of its own and finds no
    /// save from another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marshfang-skin-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is missing if the test failed before creating it, and deleting a missing
        // folder would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_first_scene_s_crocodile_wears_the_saved_skin_though_it_is_built_before_the_game_starts_up()
    {
        Directory.CreateDirectory(_dir);
        var data = new GameData();
        data.m_WeaponData!.m_Weapons![0]!.Weapon![4]!.unlock = true;
        data.m_CharacterData!.CurrentCharacter = 4;
        // Written before the world is created, so the save is already on disk whenever the game
        // first looks for it.
        File.WriteAllBytes(Path.Combine(_dir, SaveLoadData.fileName), SaveFileCodec.Encode(data, SaveLoadData.LibraryName));
        using var w = GameWorld.Create(dataDirectory: _dir);
        w.Engine.Scenes.LoadScene("Gallery");
        w.Step(2);
        var croc = w.Engine.Scenes.FindPath("Creatures/Crocodile/Model")!;
        Assert.Same(CreatureFactory.CrocodileMesh(4), croc.GetComponent<SkinnedMeshRenderer>()!.sharedMesh);
        // The test adds no DataManager itself: the game has to bring one, and reading the skin
        // early must not leave a second.
        Assert.Single(w.Engine.Scenes.FindComponents<DataManager>());
    }
}

[Collection("Game")]
public class UpgradeTests
{
    /// <summary>A game whose record owns exactly the upgrades listed (0 too only when listed).</summary>
    private static HeadlessWorld Owning(params int[] upgrades)
    {
        var w = GameWorld.Create();
        var data = new GameData();
        var table = data.m_WeaponData!.m_Weapons![1]!.Weapon!;
        // Writes every flag both ways, so the defaults of a new record do not leak into the test.
        for (int i = 0; i < table.Length; i++) table[i]!.unlock = upgrades.Contains(i);
        w.Create("DataManager").AddComponent<DataManager>().Data = data;
        return w;
    }

    [Fact]
    public void Each_factor_is_one_until_its_upgrade_is_owned()
    {
        // A world without a DataManager has no record to read, and then even the free deep lungs
        // do not count.
        using (GameWorld.Create())
            Assert.Equal((1f, 1f, 1f, 1f, 1f), (Upgrades.BiteDamage, Upgrades.DiveTime, Upgrades.SwimSpeed, Upgrades.DamageTaken, Upgrades.PreyNotice));
        using (Owning(1, 2, 3, 4))
            Assert.Equal((Upgrades.StrongJawsBite, Upgrades.DeepLungsDive, Upgrades.SwiftTailSwim, Upgrades.ThickHideDamage, Upgrades.KeenSensesNotice),
                (Upgrades.BiteDamage, Upgrades.DiveTime, Upgrades.SwimSpeed, Upgrades.DamageTaken, Upgrades.PreyNotice));
        // The free deep lungs count from the first record on (item 0 is always owned); nothing else does.
        using (Owning()) Assert.Equal((Upgrades.DeepLungsDive, 1f, 1f, 1f, 1f),
            (Upgrades.DiveTime, Upgrades.BiteDamage, Upgrades.SwimSpeed, Upgrades.DamageTaken, Upgrades.PreyNotice));
    }

    /// <summary>
    /// The hide takes 0.7 of a hit: 15 gives 10.5, counted as 10, and 1 gives 0.7, counted as 1.
    /// The 100 would become 70 if it were softened, and the player would survive.
    /// </summary>
    [Theory]
    [InlineData(15, 10)]    // a rival's bite: 10.5, rounded
    [InlineData(1, 1)]      // a hit that hurts still hurts
    [InlineData(100, 100)]  // a killing blow (the hunter's catch) is not softened
    public void A_thick_hide_takes_less_from_every_hit_short_of_a_killing_blow(int hit, int taken)
    {
        using var w = Owning(3);
        var croc = w.Create("Croc");
        var player = croc.AddComponent<Player>();
        // The player needs a frame to start up at its full health of 100 before it is hit.
        w.Step();
        player.TakeDamage(hit);
        Assert.Equal(100 - taken, player.currentHealth);
    }

    [Fact]
    public void Strong_jaws_bite_deeper_into_a_rival()
    {
        using var w = Owning(Upgrades.StrongJaws);
        var rival = w.Create("Rival").AddComponent<EnemyHealth>();
        // Set before the first step, because the rival must start with its health at this maximum.
        rival.MaxHealth = 100f;
        w.Step();
        rival.TakeDamage(25f);
        Assert.Equal(100f - 25f * Upgrades.StrongJawsBite, rival.Health);
    }

    [Fact]
    public void A_swift_tail_swims_the_crocodile_faster()
    {
        // Average swimming speed over two seconds in a world of its own; the two calls differ only
        // in the unlock flag. The first second lets the crocodile settle in the water, and the
        // next 1.5 seconds bring it up to speed, so neither enters the measure.
        float Speed(bool owned)
        {
            using var f = new CreatureFixture(at: new Vector3(0, 0.1f, -14f), ground: false, beforePlayer: f =>
            {
                var data = new GameData();
                data.m_WeaponData!.m_Weapons![1]!.Weapon![2]!.unlock = owned;
                f.World.Create("DataManager").AddComponent<DataManager>().Data = data;
                f.Box("Floor", new Vector3(0, -2.5f, 0), new Vector3(60, 1, 60), Layers.Ground);
                f.Water(new Vector3(0, 0, 0), new Vector3(60, 0.2f, 60));
            });
            f.World.StepSeconds(1f);
            f.Stick(1f);
            f.World.StepSeconds(1.5f);
            var from = f.Position;
            f.World.StepSeconds(2f);
            // Makes sure that it was floating and that the speed is not that of walking on the
            // floor.
            Assert.True(f.Controller.buoyant);
            var d = f.Position - from;
            return new Vector2(d.X, d.Z).Length() / 2f;
        }
        float plain = Speed(false);
        // Guards the ratio below, which would mean nothing if the crocodile hardly moved.
        Assert.True(plain > 1f);
        Assert.InRange(Speed(true) / plain, Upgrades.SwiftTailSwim - 0.05f, Upgrades.SwiftTailSwim + 0.05f);
    }

    [Fact]
    public void The_free_deep_lungs_hold_a_dive_for_their_breath_then_bring_the_crocodile_up()
    {
        using var f = new CreatureFixture(at: new Vector3(0, 1.2f, 0), beforePlayer: f =>
        {
            f.World.Create("DataManager").AddComponent<DataManager>().Data = new GameData();
            f.Water(new Vector3(0, 0, 0), new Vector3(40, 1.2f, 40), surface: 1.2f);
        });
        var moves = f.Player.GetComponent<CrocodileMoves>()!;
        f.World.StepSeconds(1.5f);
        f.Input.Presses.Add("Dive");
        float under = 0f;
        // Adds up the frames spent under water and stops at the first one back at the surface.
        // Without the 0.5 seconds the wait would end at once, as the crocodile is not yet
        // submerged when it begins. The frame cap ends the wait if it never comes up.
        f.World.StepUntil(() =>
        {
            if (moves.Submerged) under += f.World.Engine.Time.DeltaTime;
            return under > 0.5f && !moves.Submerged;
        }, 60 * 90);
        float limit = moves.BreathSeconds * Upgrades.DeepLungsDive;   // every record owns item 0
        Assert.Equal(limit, moves.BreathLimit, 3);
        Assert.InRange(under, limit - 0.2f, limit + 0.2f);
        // Spent, it cannot go straight back down; with half its breath back it can.
        f.Input.Presses.Add("Dive");
        // Long enough for the press to have worked, had the dive been allowed.
        f.World.StepSeconds(1f);
        Assert.False(moves.Submerged);
        // With a limit of 20 seconds, say, this waits 5.5 more on top of the second just spent at
        // the surface.
        f.World.StepSeconds(limit * 0.25f + 0.5f);
        f.Input.Presses.Add("Dive");
        f.World.StepSeconds(1.5f);
        Assert.True(moves.Submerged);
    }

    [Fact]
    public void Keen_senses_shorten_every_watcher_s_reach_and_the_hour_sets_how_well_they_see()
    {
        // Builds a fresh world for each call, so the two samples differ only in the upgrades
        // owned.
        float Keenness(params int[] owned)
        {
            using var w = Owning(owned);
            w.Step();
            return Senses.Of(w.Engine).Sample().Keenness;
        }
        // Compared as a ratio, so whatever else goes into keenness is the same on both sides.
        Assert.Equal(Keenness() * Upgrades.KeenSensesNotice, Keenness(4), 4);
        // Dawn shares the Dusk level, and midnight stands for Night.
        Assert.Equal((SenseLight.Day, SenseLight.Dusk, SenseLight.Dusk, SenseLight.Night),
            (Senses.LightAt(DayLight.Noon), Senses.LightAt(DayLight.Dusk), Senses.LightAt(DayLight.Dawn), Senses.LightAt(0f)));
    }
}
