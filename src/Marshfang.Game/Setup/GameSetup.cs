/*
 * Prepares an engine for the game in three stages. Configure fills in the options, Setup then
 * registers prefabs and sounds and applies stored preferences to the engine, and the GameStart
 * system that Setup adds waits for a scene. The first scene loaded brings up the data manager, ad
 * ids and strings; later scenes only have their texts applied.
 */
using Marshfang.Game.Ads;
using Marshfang.Game.Art.Sounds;
using Marshfang.Game.Data;
using Marshfang.Game.Hud;
using Marshfang.Game.Kit;
using Marshfang.Game.Music;
using Marshfang.Game.Settings;
using Marshfang.Game.Story;
using Marshfang.Game.UI;
using Marshfang.Game.Wildlife;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Setup;

/// <summary>Wires the game layer into an engine: its component types, its content, its systems.</summary>
public static class GameSetup
{
    public static void Configure(EngineOptions options)
    {
        var game = typeof(GameSetup).Assembly;
        // The Contains checks here and below keep a repeated call from adding duplicates.
        if (!options.ComponentAssemblies.Contains(game)) options.ComponentAssemblies.Add(game);
        if (!options.GameAssemblies.Contains(game)) options.GameAssemblies.Add(game);
        // A content root the caller has already set wins over this default.
        options.ContentRoot ??= Path.Combine(AppContext.BaseDirectory, "content");
        if (!options.KeptDataFiles.Contains(SaveLoadData.fileName)) options.KeptDataFiles.Add(SaveLoadData.fileName);
    }

    /// <summary>Registers the game's systems and code-built prefabs once the engine exists.</summary>
    public static void Setup(Engine engine)
    {
        engine.AddSystem(new GameStart());
        CreatureFactory.RegisterPrefabs(engine);
        PlayerRig.RegisterPrefabs(engine);
        AdPrefabs.Register(engine);
        SettingsPanel.RegisterPrefab(engine);
        AISteeringTrack.Register();
        HudCanvas.RegisterPrefabs(engine);
        HealthHud.RegisterPrefabs(engine);
        SoundBank.Register(engine);
        engine.Audio.ButtonClick = SoundBank.Get(SoundBank.Click);
        // No Sound switch has woken yet, so the stored choice is applied here: "Volume" unset or 1
        // gives listener volume 1, 0 gives 0.
        Sound.Apply(engine);
        GameSettings.ApplyVolumes(engine);
        GraphicsSettings.Apply(engine);
        GraphicsPanel.RegisterPrefab(engine);
        // A stored text size of 200 is clamped to 150 and becomes a TextScale of 1.5.
        AccessSettings.Apply(engine);
        AccessPanel.RegisterPrefab(engine);
        PadPanel.RegisterPrefab(engine);
    }

    /// <summary>Brings up what the whole game shares when its first scene loads (so a bad command line touches nothing).</summary>
    private sealed class GameStart : IEngineSystem
    {
        private bool _done;
        private readonly GraphicsPresetPick _pick = new();
        private Engine? _engine;

        public int Order => FrameOrder.GameStart;

        public void AfterUpdate(float deltaTime)
        {
            // Null until the first scene loads, so earlier frames skip the preset pick.
            if (_engine != null) _pick.Frame(_engine);
        }

        public void SceneLoaded(Scene scene)
        {
            if (_done) { SceneTexts.Apply(scene); return; }
            // Set before the work below, so a step that throws is not retried by the next scene.
            _done = true;
            _engine = scene.Engine;
            DataManager.Ensure(scene.Engine);
            AddIds.Load(scene.Engine);
            Strings.Load(scene.Engine);
            GameSettings.ApplyVolumes(scene.Engine);
            SceneTexts.Apply(scene);
        }
    }
}
