/*
 * Checks what the game plays by stepping headless worlds and looking at the mixer, the stored
 * preferences and the mixed samples. Small scenes are registered in code and loaded by name; where
 * loudness matters, a test notes Capture's sample count before an action and asks Peak for what
 * followed. The music singletons are static and outlive a world, so the music tests clear them
 * before building one. The two behave differently: a newly loaded MusicManager replaces the old
 * one, while a second BGMusic gives way to the first.
 */
using System.Numerics;
using Marshfang.Game.Art.Sounds;
using Marshfang.Game.Music;
using Marshfang.Platform.Audio;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Tests.UI;

/// <summary>Keeps every mixed sample of a world.</summary>
public sealed class Capture : IAudioSink
{
    public readonly List<float> Samples = new();
    public void Write(ReadOnlySpan<float> s) { foreach (var x in s) Samples.Add(x); }
    public void Dispose() { }
    /// <summary>
    /// Greatest absolute sample from the given index to the end, or 0 when nothing has been written
    /// past it.
    /// </summary>
    public float Peak(int from = 0) { float p = 0; for (int i = from; i < Samples.Count; i++) p = MathF.Max(p, MathF.Abs(Samples[i])); return p; }
}

/// <summary>
/// Classes in one xUnit collection do not run at the same time, which keeps static state such as
/// AudioListener.volume from being mixed between worlds.
/// </summary>
[Collection("Game")]
public class SoundSwitchTests
{
    private sealed class Menu
    {
        public Sound Switch = null!;
        public GameObject On = null!, Off = null!;
    }

    /// <summary>A world whose "Menu" scene holds a sound switch with its two buttons.</summary>
    private static (HeadlessWorld World, Func<Menu> Load) World(int? stored)
    {
        var w = GameWorld.Create();
        if (stored is int v) w.Engine.Prefs.SetInt("Volume", v);
        // The scene builder runs on each load and puts the new objects here, so the returned
        // function hands back the latest set; references from an earlier load belong to the
        // previous scene. The caller disposes the world.
        Menu? menu = null;
        w.Engine.Scenes.Register("Menu", scene =>
        {
            var m = new Menu { On = new GameObject("SoundOn", scene), Off = new GameObject("SoundOff", scene) };
            var o = new GameObject("Sound", scene);
            // Inactive while it is put together, so the switch starts up only once both buttons
            // are assigned.
            o.SetActive(false);
            m.Switch = o.AddComponent<Sound>();
            m.Switch.soundOn = m.On;
            m.Switch.soundOff = m.Off;
            o.SetActive(true);
            menu = m;
        });
        return (w, () => { w.Engine.Scenes.LoadScene("Menu"); w.Step(2); return menu!; });
    }

    [Theory]
    [InlineData(null, true)] // never chosen: on
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(7, false)]   // any other stored value: off
    public void A_loaded_switch_applies_the_stored_choice_and_stores_nothing(int? stored, bool on)
    {
        var (w, load) = World(stored);
        using var _ = w;
        var m = load();
        Assert.Equal(on ? 1f : 0f, w.Engine.Audio.ListenerVolume);
        // The buttons offer the opposite state: SoundOn shows while the sound is off. A stored 7
        // gives volume 0 with SoundOn visible.
        Assert.Equal(!on, m.On.ActiveSelf);
        Assert.Equal(on, m.Off.ActiveSelf);
        // Applying must not write: a missing key stays missing, and 7 stays 7 although it counts
        // as off.
        Assert.Equal(stored, w.Engine.Prefs.HasKey("Volume") ? w.Engine.Prefs.GetInt("Volume") : null);
    }

    [Fact]
    public void Off_sticks_across_scene_loads_until_switched_on_again()
    {
        var (w, load) = World(null);
        using var _ = w;
        var m = load();
        w.Engine.Audio.MasterVolume = 0.6f; // the settings' master level is not the switch
        m.Switch.volumeOff();
        Assert.Equal((0, 0f), (w.Engine.Prefs.GetInt("Volume"), AudioListener.volume));
        Assert.True(m.On.ActiveSelf);
        Assert.False(m.Off.ActiveSelf);

        m = load(); // back to the menu: still off
        Assert.Equal((0, 0f), (w.Engine.Prefs.GetInt("Volume"), w.Engine.Audio.ListenerVolume));
        Assert.True(m.On.ActiveSelf);

        m.Switch.VolumeOn();
        m = load();
        Assert.Equal((1, 1f), (w.Engine.Prefs.GetInt("Volume"), w.Engine.Audio.ListenerVolume));
        Assert.False(m.On.ActiveSelf);
        Assert.True(m.Off.ActiveSelf);
        // The switch works on the listener volume only, so the master level of 0.6 survives
        // switching off and on and both reloads.
        Assert.Equal(0.6f, w.Engine.Audio.MasterVolume);
    }
}

[Collection("Game")]
public class MusicTests
{
    private static HeadlessWorld WorldWithMusicScene(AudioClip music, Capture capture)
    {
        MusicManager.instance = null;
        BGMusic.instance = null;
        var w = GameWorld.Create();
        w.Engine.Audio.AddSink(capture);
        w.Engine.Scenes.Register("Menu", scene =>
        {
            var o = new GameObject("MusicManager", scene);
            // Clip, loop and bus are set before activation because nothing here calls play: the
            // music starts by itself once the object is active.
            o.SetActive(false);
            var src = o.AddComponent<AudioSource>();
            src.clip = music;
            src.loop = true;
            src.bus = AudioBus.Music;
            var mm = o.AddComponent<MusicManager>();
            mm.Onclick = SoundBank.Get(SoundBank.Click);
            mm.OnComplete = SoundBank.Get(SoundBank.MissionComplete);
            mm.OnFailed = SoundBank.Get(SoundBank.MissionFailed);
            o.SetActive(true);
        });
        w.Engine.Scenes.Register("Empty", scene => new GameObject("Nothing", scene));
        return w;
    }

    /// <summary>
    /// A sine of 44100 samples that peaks at 0.2. The jingle check asks for more than 0.2, which
    /// this tone at normal gain would not reach on its own.
    /// </summary>
    private static AudioClip Tone(string name) => new(name, Enumerable.Range(0, 44100).Select(i => 0.2f * MathF.Sin(i * 0.05f)).ToArray());

    [Fact]
    public void Loading_a_scene_with_a_music_manager_again_leaves_one_manager_and_one_music()
    {
        var music = Tone("music");
        var capture = new Capture();
        using var w = WorldWithMusicScene(music, capture);
        var mixer = w.Engine.Audio.Mixer;
        w.Engine.Scenes.LoadScene("Menu");
        w.Step(2);
        var first = MusicManager.instance!;
        Assert.Equal("DontDestroyOnLoad", first.GameObject.Scene.Name);
        Assert.Same(first.GetComponent<AudioSource>(), first.Audio);

        // Each round leaves the menu and returns, which builds another manager. If old ones were
        // kept, three rounds would end with four managers.
        for (int i = 0; i < 3; i++)
        {
            w.Engine.Scenes.LoadScene("Empty");
            w.Step(2);
            Assert.Equal(1, mixer.PlayingCount(music)); // the kept manager plays on through other scenes
            w.Engine.Scenes.LoadScene("Menu");
            w.Step(2);
        }
        Assert.Single(w.Engine.Scenes.FindComponents<MusicManager>());
        Assert.Equal(1, mixer.PlayingCount(music));
        // The newcomer wins: the first manager is destroyed and instance points to a later one, so
        // a held reference goes stale after a reload.
        Assert.True(first.IsDestroyed);
        Assert.False(MusicManager.instance!.IsDestroyed);
    }

    [Fact]
    public void Jingles_play_on_top_on_the_effects_bus_and_the_source_switch_stops_and_restarts_the_music()
    {
        var music = Tone("music");
        var capture = new Capture();
        using var w = WorldWithMusicScene(music, capture);
        var mixer = w.Engine.Audio.Mixer;
        w.Engine.Scenes.LoadScene("Menu");
        w.Step(2);
        var mm = MusicManager.instance!;
        w.Engine.Audio.MusicVolume = 0f;
        // With the music bus at 0 and the mark taken here, sound after this point comes from the
        // jingle.
        int from = capture.Samples.Count;
        mm.onComplete();
        w.Step(30);
        Assert.True(capture.Peak(from) > 0.2f, "the jingle is heard while the music bus is down");
        Assert.True(mm.Audio!.isPlaying);
        mm.onFailed();
        mm.onbtnClick();
        Assert.Equal(1, mixer.PlayingCount(mm.OnFailed!));
        Assert.Equal(1, mixer.PlayingCount(mm.Onclick!));

        // Disabling the source ends both the music and the click playing through it, with no frame
        // needed in between.
        mm.AudioSourceStatus(false);
        Assert.False(mm.Audio.Enabled);
        Assert.Equal(0, mixer.PlayingCount(music));
        mm.onbtnClick(); // a switched-off source plays nothing
        Assert.Equal(0, mixer.PlayingCount(mm.Onclick!));
        mm.AudioSourceStatus(true);
        Assert.Equal(1, mixer.PlayingCount(music));
    }

    [Fact]
    public void ChangeSound_with_the_same_clip_restarts_it_and_a_new_clip_replaces_it()
    {
        var music = Tone("music");
        using var w = WorldWithMusicScene(music, new Capture());
        w.Engine.Scenes.LoadScene("Menu");
        w.Step(2);
        var mm = MusicManager.instance!;
        w.StepSeconds(0.5f);
        Assert.True(mm.Audio!.time > 0.4f);
        mm.ChangeSound(music);
        // The time is exactly 0 because no frame runs between the change and the check; the count
        // of 1 shows that the old playback was replaced, not doubled.
        Assert.Equal(0f, mm.Audio.time);
        Assert.Equal(1, w.Engine.Audio.Mixer.PlayingCount(music));
        var other = Tone("other");
        mm.ChangeSound(other);
        Assert.Same(other, mm.Audio.clip);
        Assert.Equal(1, w.Engine.Audio.Mixer.PlayingCount(other));
        Assert.Equal(0, w.Engine.Audio.Mixer.PlayingCount(music));
    }

    [Fact]
    public void A_second_background_music_removes_itself_and_the_first_plays_on_across_the_change()
    {
        MusicManager.instance = null;
        BGMusic.instance = null;
        var music = Tone("bg");
        using var w = GameWorld.Create();
        w.Engine.Audio.AddSink(new Capture());
        // Both scenes bring their own music object with the same clip, so a second player would
        // raise that clip's count to 2.
        foreach (var name in new[] { "A", "B" })
        {
            w.Engine.Scenes.Register(name, scene =>
            {
                var o = new GameObject("Music", scene);
                o.SetActive(false);
                var s = o.AddComponent<AudioSource>();
                s.clip = music;
                s.loop = true;
                o.AddComponent<BGMusic>();
                o.SetActive(true);
            });
        }
        w.Engine.Scenes.LoadScene("A");
        w.Step(2);
        var first = BGMusic.instance!;
        w.StepSeconds(0.5f);
        w.Engine.Scenes.LoadScene("B");
        w.Step(3);
        Assert.Same(first, BGMusic.instance);
        Assert.False(first.IsDestroyed);
        Assert.Single(w.Engine.Scenes.FindComponents<BGMusic>());
        Assert.Equal(1, w.Engine.Audio.Mixer.PlayingCount(music));
        // About half a second had played before scene B; a restart would show only the few frames
        // since the load.
        Assert.True(first.GetComponent<AudioSource>()!.time > 0.5f, "the first music was not restarted");
    }
}

[Collection("Game")]
public class ButtonClickSoundTests
{
    [Fact]
    public void A_pointer_click_on_any_button_sounds_the_click()
    {
        using var w = GameWorld.Create();
        var capture = new Capture();
        w.Engine.Audio.AddSink(capture);
        var canvas = w.Create("Canvas").AddComponent<Canvas>();
        var button = w.Create("Play", canvas.Transform).AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var ui = w.Engine.GetSystem<UISystem>()!;
        ui.SetScreenSize(1280, 720);
        w.Step(2);
        Assert.Equal(0f, capture.Peak());
        ui.SetPointer(new Vector2(640, 360), true);
        w.Step();
        ui.SetPointer(new Vector2(640, 360), false);
        // Marked before the frame that handles the release, so the peak covers only what sounds
        // from then on. The pointer is at the middle of the 1280 x 720 screen, where the button
        // lies.
        int from = capture.Samples.Count;
        w.Step(5);
        Assert.Equal(1, clicks);
        Assert.True(capture.Peak(from) > 0.2f);
    }
}
