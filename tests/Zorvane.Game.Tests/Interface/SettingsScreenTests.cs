/*
 * Runs the settings screen inside the game's real scene and checks that its rows reach the mixer,
 * fog and other drawing features, frame rate, haptics and store. SettingsScene builds a world on a
 * chosen store, steps one frame and gives short ways to the manager, rows and decibels; tests then
 * click, slide or press Escape and step the world until the menu's animation is over. Opening
 * pauses game time and closing resumes it. The last class runs the game twice on one data folder
 * to show that choices survive a restart.
 */
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Tests.Startup;

namespace Zorvane.Game.Tests.Interface;

/// <summary>The game's scene with its settings screen, on a store the test chooses.</summary>
internal sealed class SettingsScene
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Without a store the scene gets one from TestStores.Fresh, which already holds the consent
    /// answer. Passing an empty in-memory store instead gives a first launch, where the consent
    /// popup appears.
    /// </summary>
    public SettingsScene(PreferencesStore? store = null, IApplicationInfo? app = null, HeroClass? heroClass = null)
    {
        World = GameBootstrap.CreateWorld(new GameStart
        {
            Prefs = store ?? TestStores.Fresh(),
            Class = heroClass,
            Scene = w =>
            {
                // The application info is replaced before the scene is built, so that the version
                // label is filled from the test's values.
                if (app is not null) w.System<PlatformServices>().Application = app;
                GameScene.Build(w);
            },
        });
        // One frame only: tests that do not call Open check what the saved or first values have
        // done by then.
        World.Step(Frame);
    }

    public World World { get; }

    /// <summary>
    /// Reached through a static instance and not through this World, so finish with one scene
    /// before building the next, as the tests here do.
    /// </summary>
    public QXB_UIManager Manager => QXB_UIManager.Instance!;

    public QXB_SettingsUI Screen => Manager.settingsManager.settingsUI!;

    public AudioMixer Mixer => World.Resources.Load<AudioMixer>(SettingsContent.MixerPath)!;

    public RenderEnvironment Environment => World.System<RenderEnvironment>();

    /// <summary>
    /// Single throws when the name is missing or used twice, and the cast throws when the row is of
    /// another kind, so a wrong lookup fails at once.
    /// </summary>
    public T Row<T>(string name) where T : Setting => (T)Screen.Settings.Single(s => s.name == name);

    /// <summary>
    /// Asserts that the mixer knows the parameter, so that a misspelt name fails here instead of
    /// comparing a meaningless 0 dB.
    /// </summary>
    public float Db(string parameter)
    {
        Assert.True(Mixer.GetFloat(parameter, out float db));
        return db;
    }

    /// <summary>Opens the settings menu and lets its animation end, so its controls take clicks.</summary>
    public SettingsScene Open()
    {
        Manager.OpenSettingsMenu();
        Steps(0.4f);
        return this;
    }

    public void Steps(float seconds)
    {
        // Runs whole frames and rounds a part frame up, so 0.01 seconds still takes one step and
        // 0.5 seconds takes about thirty.
        for (float t = 0f; t < seconds; t += Frame) World.Step(Frame);
    }
}

/// <summary>The settings record: decibels, muting, the volume routes, the frame-rate lock, the version, and the menu.</summary>
public sealed class SettingsScreenTests
{
    private sealed class App(string version, int code) : IApplicationInfo
    {
        public string ProductName => "Zorvane";
        public string CompanyName => "Zorvane Games";
        public string Version => version;
        /// <summary>
        /// A negative code makes the property throw, which stands for a device where the build code
        /// cannot be read.
        /// </summary>
        public int VersionCode => code >= 0 ? code : throw new InvalidOperationException("no package manager");
    }

    [Fact]
    public void The_scene_holds_the_games_rows_in_order_with_their_first_run_values_applied()
    {
        var scene = new SettingsScene();
        Assert.Equal(["Audio", "Volume", "MusicVolume", "SfxVolume", "Haptics", "FPS", "Fog", "Outlines", "PostProcess"],
            scene.Screen.Settings.Select(r => r.name));
        Assert.Equal(["", "GlobalVolume", "MusicVolume", "SfxVolume", "", "", "", "", ""], scene.Screen.Settings.Select(r => r.optionalParameter));
        Assert.All(scene.Screen.Settings.OfType<SliderSetting>(), r => Assert.Equal((true, SliderSetting.ToStringFormat.P0), (r.wholeNumbers, r.toStringFormat)));
        // Button rows in screen order: Audio, Haptics, FPS, Fog, Outlines, PostProcess. FPS, the
        // battery saver, is the one that starts off.
        Assert.Equal([true, true, false, true, true, true],
            scene.Screen.Settings.OfType<ButtonSetting>().Select(r => r.boolValue));
        // A volume turns into decibels as value × 0.8 − 80, so a first value of 80 gives −16 dB
        // and the music row's −24 dB stands for 70.
        Assert.Equal((-16f, -24f, -16f), (scene.Db("GlobalVolume"), scene.Db("MusicVolume"), scene.Db("SfxVolume")));
        Assert.Equal(UIType.SETTINGS, scene.Screen.uiType);
        Assert.Equal(QXB_UIElement.CloseAction.Close, scene.Screen.closeAction);
        Assert.True(scene.Environment.FogFeature.Active && scene.Environment.OutlineFeature.Active && scene.Environment.PostProcessing);
        Assert.False(scene.Row<ButtonSetting>("Fog").Config.useQxbSecurity);
        Assert.DoesNotContain(scene.World.Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("UIManagerConfig"));
        // The row reaches the scene's own fog pass through the settings bridge.
        scene.Open();
        Assert.True(scene.Row<ButtonSetting>("Fog").button!.Click());
        Assert.False(scene.Environment.FogFeature.Active);
        Assert.Equal(0f, scene.Environment.DrawnFogIntensity);
    }

    /// <summary>
    /// The scale is linear from −80 dB at 0 to 0 dB at 100. Values outside are held to the ends, so
    /// 120 gives 0 dB, and NaN counts as silence.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(50f, -40f)]
    [InlineData(100f, 0f)]
    [InlineData(120f, 0f)]
    [InlineData(-5f, -80f)]
    [InlineData(float.NaN, -80f)]
    public void Volumes_become_decibels(float value, float db) => Assert.Equal(db, QXB_SettingsManager.ToDecibels(value), 3);

    [Fact]
    public void Sound_off_keeps_the_master_silent_and_remembers_volume_changes_for_sound_on()
    {
        PreferencesStore store = PreferencesStore.InMemory();
        store.SetInt("QXB_Settings_Audio", 0);
        store.SetFloat("QXB_Settings_Volume_GlobalVolume", 50f);
        var scene = new SettingsScene(store);
        // The saved volume of 50 would give −40 dB, but the saved "off" wins at start-up.
        Assert.Equal(-80f, scene.Db("GlobalVolume"));
        scene.Open();
        ButtonSetting sound = scene.Row<ButtonSetting>("Audio");
        Assert.True(sound.button!.Click());
        Assert.Equal(-40f, scene.Db("GlobalVolume"), 3);

        Assert.True(sound.button.Click());
        // The slider moves while sound is off. The mixer must stay at −80 dB, yet the new 100 has
        // to be kept, since switching sound on then gives 0 dB and not the old −40.
        scene.Row<SliderSetting>("Volume").slider!.Value = 100f;
        Assert.Equal(-80f, scene.Db("GlobalVolume"));
        Assert.True(sound.button.Click());
        Assert.Equal(0f, scene.Db("GlobalVolume"), 3);
    }

    [Fact]
    public void The_music_and_effects_rows_set_their_own_parameters()
    {
        PreferencesStore store = PreferencesStore.InMemory();
        // Only the music value is saved, so the other two parameters must stay at −16 dB from
        // their first value of 80; a route to the wrong parameter would show there.
        store.SetFloat("QXB_Settings_MusicVolume_MusicVolume", 50f);
        var scene = new SettingsScene(store);
        Assert.Equal(-40f, scene.Db("MusicVolume"), 3);
        Assert.Equal(-16f, scene.Db("SfxVolume"), 3);
        Assert.Equal(-16f, scene.Db("GlobalVolume"), 3);
        scene.Row<SliderSetting>("SfxVolume").slider!.Value = 25f;
        Assert.Equal(-60f, scene.Db("SfxVolume"), 3);
        Assert.Equal(-16f, scene.Db("GlobalVolume"), 3);
    }

    [Fact]
    public void The_battery_saver_sets_thirty_and_sixty_frames()
    {
        var scene = new SettingsScene();
        Assert.Equal(60, scene.World.Time.TargetFrameRate);
        scene.Open();
        ButtonSetting fps = scene.Row<ButtonSetting>("FPS");
        // The row starts off, at 60 frames, so this click turns the saver on and gives 30.
        Assert.True(fps.button!.Click());
        Assert.Equal(30, scene.World.Time.TargetFrameRate);
        scene.World.Step(SettingsScene.Frame);
        Assert.True(fps.button.Click());
        Assert.Equal(60, scene.World.Time.TargetFrameRate);
    }

    [Theory]
    [InlineData(0, "v 1.2.3")]
    [InlineData(45, "v 1.2.3(45)")]
    [InlineData(-1, "v 1.2.3")]
    public void The_version_label_shows_the_version_and_a_build_code(int code, string shown)
    {
        var scene = new SettingsScene(app: new App("1.2.3", code));
        Assert.Equal(shown, scene.Manager.settingsManager.GetVersion());
        Assert.Equal(shown, scene.World.Find("Settings Version")!.GetComponent<Text>()!.Content);
        // The error is expected for the throwing case alone. Code 0 also leaves the brackets out,
        // but logs nothing.
        Assert.Equal(code < 0, scene.World.Log.Contains(LogLevel.Error, "Failed to get Android Bundle Version Code: no package manager"));
    }

    [Fact]
    public void The_menu_switches_pauses_while_open_and_its_close_cross_closes_it()
    {
        var scene = new SettingsScene();
        scene.Steps(0.5f);
        QXB_UIManager manager = scene.Manager;
        Assert.False(manager.settingsOpen);
        Assert.False(scene.Screen.SceneObject.ActiveSelf);

        manager.SwitchSettings();
        Assert.True(manager.settingsOpen);
        // The pause holds as soon as the menu is asked for, before its animation has run.
        Assert.Equal(0f, scene.World.Time.TimeScale);
        scene.World.Step(SettingsScene.Frame);
        // Interface tweens run on unscaled time: the opening plays while the game stands still.
        Assert.InRange(scene.Screen.AnimationObjectRect!.LocalScale.X, 0.01f, 1.5f);
        scene.Steps(0.4f);
        Assert.Equal(1f, scene.Screen.AnimationObjectRect.LocalScale.X, 2);

        manager.SwitchSettings();
        Assert.False(manager.settingsOpen);
        // The closing animation needs these steps: the screen is still there when settingsOpen
        // turns false, and it is inactive afterwards.
        scene.Steps(0.4f);
        Assert.Equal(1f, scene.World.Time.TimeScale);
        Assert.False(scene.Screen.SceneObject.ActiveSelf);

        // The close cross (closeAction Close) clears the flag, so the gear opens it again.
        Assert.True(scene.World.Find("SettingsGear")!.GetComponent<Button>()!.Click());
        scene.Steps(0.4f);
        Assert.True(manager.settingsOpen);
        CanvasGroup panel = scene.Screen.AnimationObjectCanvasGroup!;
        Assert.True(panel.Interactable && panel.BlocksRaycasts);
        Assert.True(scene.Screen.closeButtons[0].Click());
        scene.Steps(0.4f);
        Assert.False(manager.settingsOpen);
        Assert.Equal(1f, scene.World.Time.TimeScale);
        // Opening again after the cross must leave the panel taking input, so a close that
        // switched the group off and did not restore it would fail below.
        manager.SwitchSettings();
        scene.Steps(0.4f);
        Assert.True(panel.Interactable && panel.BlocksRaycasts);
    }

    [Fact]
    public void Escape_read_from_the_frame_s_input_opens_the_screen_in_play_and_closes_it_under_the_pause()
    {
        // A class is given so that the run goes on into play, where Escape may open the menu; on
        // the loading screen it would not.
        var play = new SettingsScene(heroClass: HeroClass.Soldier);
        IntroRun.ToLanding(play.World, SettingsScene.Frame); // its store holds the consent answer: no popup stands
        play.Steps(0.5f);
        InputSnapshot keys = Input.Of(play.World).Snapshot;
        void Tap()
        {
            keys.SetKey(Key.Escape, held: false, down: true, up: true); // pressed and released within the frame
            play.World.Step(1f / 60f);
            // The key is cleared after the step. Left set, every later step would see a new press
            // and switch the menu again.
            keys.SetKey(Key.Escape, held: false, down: false, up: false);
        }
        Tap();
        Assert.True(play.Manager.settingsOpen);
        Assert.Equal(0f, play.World.Time.TimeScale);
        play.Steps(0.4f);
        Tap(); // the game is paused: the key is still read
        play.Steps(0.4f);
        Assert.False(play.Manager.settingsOpen);
        Assert.Equal(1f, play.World.Time.TimeScale);
        // Neither press may end the game, including the one that closed the menu.
        Assert.False(play.World.QuitRequested);
    }

    [Fact]
    public void Escape_opens_the_screen_in_play_closes_it_when_open_and_is_left_alone_elsewhere()
    {
        var first = new SettingsScene(PreferencesStore.InMemory()); // a first launch
        // Its consent popup stands over the intro (which waits for it) until answered; Escape leaves it alone.
        Assert.True(first.World.RunUntil(() => SettingsHotkey.ConsentStands(first.World), (int)(20f / SettingsScene.Frame), SettingsScene.Frame));
        first.Steps(0.5f);
        // The result is true although nothing opened: it says that the key was taken, not that the
        // menu changed. The state checks below tell the cases apart.
        Assert.True(SettingsHotkey.HandleEscape(first.World));
        Assert.False(first.Manager.settingsOpen);
        Assert.True(SettingsHotkey.ConsentStands(first.World));
        // More than one OkButton can exist in the world, so the last one that is active and
        // enabled is clicked.
        first.World.FindAll<Button>().Last(b => b.SceneObject.Name == "OkButton" && b.IsActiveAndEnabled).Click();
        first.Steps(0.5f);
        Assert.False(SettingsHotkey.ConsentStands(first.World));

        var play = new SettingsScene(heroClass: HeroClass.Soldier); // consent answered: the class plays on to the landing
        IntroRun.ToLanding(play.World, SettingsScene.Frame);
        play.Steps(0.5f);
        Assert.True(SettingsHotkey.HandleEscape(play.World));
        Assert.True(play.Manager.settingsOpen);
        Assert.Equal(0f, play.World.Time.TimeScale);
        play.Steps(0.4f);
        Assert.True(SettingsHotkey.HandleEscape(play.World));
        play.Steps(0.4f);
        Assert.False(play.Manager.settingsOpen);
        Assert.Equal(1f, play.World.Time.TimeScale);

        var start = new SettingsScene(); // the loading screen, before the menu stands: the key is kept, nothing opens
        Assert.True(SettingsHotkey.HandleEscape(start.World));
        Assert.False(start.Manager.settingsOpen);
    }

    [Fact]
    public void Sound_off_silences_a_sound_effect_and_the_effects_slider_sets_its_loudness()
    {
        var scene = new SettingsScene().Open();
        SceneObject obj = scene.World.CreateObject("Speaker");
        AudioSource source = obj.AddComponent<AudioSource>();
        // A tenth of a second of silence is enough, because the voice's gain is what gets read and
        // not its samples. Looping keeps the voice alive over the frames below.
        source.Clip = AudioClip.FromSamples("beep", new float[4410], 44100, 1, streamed: false);
        source.Loop = true;
        source.Play();
        scene.World.Step(SettingsScene.Frame);
        // Master 80 and effects 80: −16 dB twice.
        Assert.Equal(MathF.Pow(10f, -32f / 20f), source.Voice!.Gain, 5);
        // Effects at 40 give −48 dB and the master still adds −16, together −64 dB, a gain of
        // about 0.0006. The value is that small, so it is compared to one decimal more.
        scene.Row<SliderSetting>("SfxVolume").slider!.Value = 40f;
        scene.World.Step(SettingsScene.Frame);
        Assert.Equal(MathF.Pow(10f, -64f / 20f), source.Voice.Gain, 6);
        Assert.True(scene.Row<ButtonSetting>("Audio").button!.Click());
        scene.World.Step(SettingsScene.Frame);
        // The gain must be exactly 0, not merely the tiny value that −80 dB would give.
        Assert.Equal(0f, source.Voice.Gain);
    }

    [Fact]
    public void After_two_scene_reloads_the_screens_rows_show_what_the_store_holds()
    {
        PreferencesStore store = PreferencesStore.InMemory();
        store.SetInt("QXB_Settings_Fog", 0);
        store.SetFloat("QXB_Settings_MusicVolume_MusicVolume", 40f);
        // Slider rows are read from the control and not from the row's field, so the lists compare
        // what the player would see.
        static List<string> Shown(SettingsScene s) => s.Screen.Settings.Select(r => r switch
        {
            ButtonSetting t => $"{r.name}={t.boolValue}",
            SliderSetting v => $"{r.name}={v.slider!.Value}",
            _ => r.name,
        }).ToList();
        // What the store holds, as a launch on it shows it.
        List<string> held = Shown(new SettingsScene(store).Open());
        Assert.Contains("Fog=False", held);
        Assert.Contains("MusicVolume=40", held);

        var scene = new SettingsScene(store);
        for (int reload = 1; reload <= 2; reload++)
        {
            // The screen is looked up anew on each use of scene.Screen, so the checks after the
            // loop see the rebuilt one.
            scene.World.LoadScene();
            scene.Steps(0.5f);
        }
        scene.Open();
        Assert.Equal(held, Shown(scene));
        // A screen left over from an earlier load would make this Single fail.
        Assert.Same(scene.Screen, Assert.Single(scene.World.FindAll<QXB_SettingsUI>()));
        Assert.Equal(-48f, scene.Db("MusicVolume"), 3);
        // The click and its saved 1 show that the rebuilt row still writes to the same store and
        // is not just displaying it.
        Assert.True(scene.Row<ButtonSetting>("Fog").button!.Click());
        Assert.Equal(1, store.GetInt("QXB_Settings_Fog", 0));
    }

    [Fact]
    public void A_destroying_close_button_does_nothing_to_the_unspawned_screen()
    {
        var scene = new SettingsScene();
        QXB_SettingsUI screen = scene.Screen;
        screen.closeAction = QXB_UIElement.CloseAction.Destroy;
        scene.Manager.OpenSettingsMenu();
        scene.Steps(0.4f);
        // Destroy is called on the scene's own screen with the menu open. It must neither remove
        // the object nor clear settingsOpen, or the menu could not be used again.
        screen.Destroy();
        scene.Steps(0.4f);
        Assert.True(screen.Exists);
        Assert.True(scene.Manager.settingsOpen);
    }

    [Fact]
    public void With_the_haptics_row_off_a_failure_buzz_never_reaches_the_device()
    {
        // Both states run, because the "on" pass proves that the buzz is recorded at all; without
        // it, a zero in the "off" pass would mean little.
        foreach (bool on in new[] { false, true })
        {
            PreferencesStore store = PreferencesStore.InMemory();
            store.SetInt("QXB_Settings_Haptics", on ? 1 : 0);
            var scene = new SettingsScene(store, heroClass: HeroClass.Soldier);
            var haptics = (RecordedHaptics)scene.World.System<PlatformServices>().Haptics;
            // Anything recorded during start-up is dropped, so the count covers the one call
            // below.
            haptics.Clear();
            QXB_HapticManagerBridge.Instance!.HapticPresets(3);
            Assert.Equal(on ? 1 : 0, haptics.Calls.Count(c => c.Preset == 3));
        }
    }
}

/// <summary>Every choice comes back after a restart on the same data folder, applied in the first frame and shown.</summary>
public sealed class SettingsRestartTests : IDisposable
{
    /// <summary>
    /// The folder name is unique to this test object, so runs do not see each other's data, and
    /// both launches in a test share it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zorvane-settings-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit calls this after the test, whether it passed or failed. The folder may not exist if
    /// nothing was written, hence the check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Every_row_is_back_after_a_restart()
    {
        var first = new SettingsScene(new PreferencesStore(_folder)).Open();
        // One click flips each row from its first value: FPS goes on and the other five go off, so
        // nothing checked after the restart can be a default.
        foreach (string name in new[] { "Audio", "Haptics", "FPS", "Fog", "Outlines", "PostProcess" })
        {
            Assert.True(first.Row<ButtonSetting>(name).button!.Click());
            first.World.Step(SettingsScene.Frame);
        }
        first.Row<SliderSetting>("Volume").slider!.Value = 30f;
        first.Row<SliderSetting>("MusicVolume").slider!.Value = 40f;
        first.Row<SliderSetting>("SfxVolume").slider!.Value = 60f;
        // The first run is over before a second store is opened on the same folder.
        first.World.Quit();

        // The menu is not opened here: the saved values must already be applied after the single
        // frame the constructor runs.
        var second = new SettingsScene(new PreferencesStore(_folder));
        // Sound was switched off, so the master is silent although its slider was left at 30.
        Assert.Equal(-80f, second.Db("GlobalVolume"));
        Assert.Equal(-48f, second.Db("MusicVolume"), 3);
        Assert.Equal(-32f, second.Db("SfxVolume"), 3);
        // The manager keeps the volume behind the mute: 30 × 0.8 − 80 = −56 dB, ready for when
        // sound is switched on.
        Assert.Equal(-56f, second.Manager.settingsManager.globalVolume, 3);
        Assert.False(second.Environment.FogFeature.Active);
        Assert.False(second.Environment.OutlineFeature.Active);
        Assert.False(second.Environment.PostProcessing);
        Assert.Equal(30, second.World.Time.TargetFrameRate);
        Assert.False(second.World.System<PlatformServices>().Haptics.Enabled);
        // FPS is left out because its click turned it on; it is checked on its own after the loop.
        foreach (string name in new[] { "Audio", "Haptics", "Fog", "Outlines", "PostProcess" })
        {
            ButtonSetting row = second.Row<ButtonSetting>(name);
            Assert.False(row.enabledGO!.ActiveSelf, name);
            Assert.True(row.disabledGO!.ActiveSelf, name);
        }
        Assert.True(second.Row<ButtonSetting>("FPS").enabledGO!.ActiveSelf);
        Assert.Equal(30f, second.Row<SliderSetting>("Volume").slider!.Value);
        Assert.Equal("40 %", second.Row<SliderSetting>("MusicVolume").valueText!.Content);
    }
}
