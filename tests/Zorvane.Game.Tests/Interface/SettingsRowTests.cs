/*
 * Exercises single settings rows on bare controls, without the game's scene. The fixture gives
 * each test its own world, an in-memory store and a configuration that turns the enciphering layer
 * on or off, and builds button and slider rows whose parts the test can inspect. A row is
 * initialized and then set up, which loads the saved value or keeps its own, raises its event and
 * brings its controls in line. After that, clicks and slider moves change the row, and the tests
 * read the store, the events and the shown state.
 */
using System.Globalization;
using quillmoor.security.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Interface;

/// <summary>A world with an in-memory store and the UI manager's configuration, and rows built on bare controls.</summary>
internal sealed class RowFixture
{
    public readonly World World = new();

    /// <summary>
    /// The configuration is registered before any row exists, so rows built from this fixture find
    /// it when they look for it.
    /// </summary>
    public RowFixture(bool secure = false)
    {
        World.Prefs = PreferencesStore.InMemory();
        World.Resources.Register("Config/UIManagerConfig", new QXB_UIManagerConfig { useQxbSecurity = secure });
    }

    public PreferencesStore Store => World.Prefs;

    /// <summary>
    /// Both state objects start active, and set-up switches one of them off. A row that was never
    /// set up can therefore be told by both still being active.
    /// </summary>
    public ButtonSetting Button(Setting.Names well, string name = "", bool on = true, string parameter = "")
    {
        SceneObject obj = World.CreateObject("Button " + name + well);
        return new ButtonSetting
        {
            _name = well,
            name = name,
            type = Setting.Type.Bool,
            boolValue = on,
            optionalParameter = parameter,
            button = obj.AddComponent<Button>(),
            enabledGO = World.CreateObject("On"),
            disabledGO = World.CreateObject("Off"),
        };
    }

    /// <summary>
    /// The range and whole-number rule are left at the row's defaults; a test that needs others
    /// sets them before Setup.
    /// </summary>
    public SliderSetting Slider(Setting.Names well, string name, string parameter, float value,
        SliderSetting.ToStringFormat format = SliderSetting.ToStringFormat.P0)
    {
        SceneObject obj = World.CreateObject("Slider " + name);
        Slider slider = obj.AddComponent<Slider>();
        return new SliderSetting
        {
            _name = well,
            name = name,
            type = Setting.Type.Float,
            optionalParameter = parameter,
            floatValue = value,
            slider = slider,
            valueText = World.CreateObject("Value " + name).AddComponent<Text>(),
            toStringFormat = format,
        };
    }

    /// <summary>
    /// Initialize has to come first. Tests that add listeners do so before this call, because
    /// set-up already raises the event.
    /// </summary>
    public static void Setup(Setting row)
    {
        row.Initialize();
        row.SetupSetting();
    }
}

/// <summary>Settings rows: their saved keys and stores, loading as a change, clicks, slider texts and bad saved values.</summary>
public sealed class SettingsRowTests
{
    [Theory]
    [InlineData(Setting.Names.Volume, "", "GlobalVolume", "QXB_Settings_Volume_GlobalVolume")]
    [InlineData(Setting.Names.CUSTOM, "MusicVolume", "MusicVolume", "QXB_Settings_MusicVolume_MusicVolume")]
    [InlineData(Setting.Names.Audio, "typed", "", "QXB_Settings_Audio")]
    [InlineData(Setting.Names.CUSTOM, "Fog", "", "QXB_Settings_Fog")]
    public void Rows_save_under_their_key_raw_or_through_the_enciphering_layer(Setting.Names well, string name, string parameter, string key)
    {
        foreach (bool secure in new[] { false, true })
        {
            var f = new RowFixture(secure);
            // A case with a parameter becomes a slider and one without becomes a button. The Audio
            // case also shows that its name "typed" stays out of the key, while a CUSTOM row is
            // keyed by its name.
            Setting row = parameter.Length > 0 ? f.Slider(well, name, parameter, 40f) : f.Button(well, name);
            row.Initialize();
            Assert.Equal(key, row.GetSaveLoadKey());
            row.Save();
            PreferenceKind expected = row is ButtonSetting ? PreferenceKind.Int : PreferenceKind.Float;
            if (secure)
            {
                // Under the enciphering layer the entry is a string for both kinds of row, so the
                // number has to be read back through PlayerPrefsQXB and not from the store.
                Assert.Equal(PreferenceKind.String, f.Store.KindOf(key));
                Assert.Contains(key, PlayerPrefsQXB.GetAllKeys().Select(PlayerPrefsQXB.ExtractKey));
                // The two branches are int and float, so C# widens the int and both sides compare
                // as floats: 1 for a button that is on, 40 for the slider.
                Assert.Equal(row is ButtonSetting ? 1f : 40f, row is ButtonSetting ? PlayerPrefsQXB.GetInt(key) : PlayerPrefsQXB.GetFloat(key));
            }
            else
            {
                Assert.Equal(expected, f.Store.KindOf(key));
            }
        }
    }

    [Fact]
    public void A_first_run_applies_the_editor_value_and_a_button_row_saves_it()
    {
        var f = new RowFixture();
        ButtonSetting sound = f.Button(Setting.Names.Audio);
        SliderSetting master = f.Slider(Setting.Names.Volume, "", "GlobalVolume", 80f);
        var heard = new List<string>();
        sound.BoolEvent.AddListener(v => heard.Add("sound " + v));
        master.FloatAndStringEvent.AddListener((v, p) => heard.Add($"{p} {v}"));
        RowFixture.Setup(sound);
        RowFixture.Setup(master);
        Assert.Equal(["sound True", "GlobalVolume 80"], heard);
        // A default of -1 tells an absent key from a saved 0, which means off.
        Assert.Equal(1, f.Store.GetInt("QXB_Settings_Audio", -1));
        Assert.True(sound.enabledGO!.ActiveSelf);
        Assert.False(sound.disabledGO!.ActiveSelf);
        // Loading moved the slider without saving it a second time; moving it saves.
        Assert.Equal(80f, master.slider!.Value);
        // The two kinds differ on a first run: the button row has written its value by now, while
        // the slider row writes nothing until it is moved.
        Assert.False(f.Store.HasKey("QXB_Settings_Volume_GlobalVolume"));
        master.slider.Value = 35f;
        Assert.Equal(35f, f.Store.GetFloat("QXB_Settings_Volume_GlobalVolume", -1f));
        Assert.Equal("GlobalVolume 35", heard[^1]);
    }

    // Any other stored number is damage and keeps the row's own value (see the saved-value range tests).
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Only_a_stored_one_reads_on(int stored, bool on)
    {
        var f = new RowFixture();
        f.Store.SetInt("QXB_Settings_FPS", stored);
        // The row starts at the opposite of the stored value, so the expected result can only have
        // come from the store.
        ButtonSetting row = f.Button(Setting.Names.FPS, on: !on);
        RowFixture.Setup(row);
        Assert.Equal(on, row.boolValue);
        Assert.Equal(on, row.enabledGO!.ActiveSelf);
    }

    [Fact]
    public void Two_clicks_return_to_the_first_value_saving_after_each()
    {
        var f = new RowFixture();
        ButtonSetting row = f.Button(Setting.Names.CUSTOM, "Fog");
        RowFixture.Setup(row);
        RowFixture.Setup(row); // a second set-up keeps one click listener
        // The row starts on, so the first click stores 0. With two listeners left by the double
        // set-up, one click would switch it off and on again and store 1.
        Assert.True(row.button!.Click());
        Assert.Equal(0, f.Store.GetInt("QXB_Settings_Fog", -1));
        Assert.False(row.enabledGO!.ActiveSelf);
        Assert.True(row.button.Click());
        Assert.Equal(1, f.Store.GetInt("QXB_Settings_Fog", -1));
        Assert.True(row.boolValue);
    }

    [Theory]
    [InlineData(SliderSetting.ToStringFormat.N0, 1234f, "1.234")]
    [InlineData(SliderSetting.ToStringFormat.F1, 12.5f, "12,5")]
    [InlineData(SliderSetting.ToStringFormat.F, 12.5f, "12,50")]
    [InlineData(SliderSetting.ToStringFormat.P0, 80f, "80 %")]
    public void Slider_texts_use_the_current_culture(SliderSetting.ToStringFormat format, float value, string shown)
    {
        // The culture belongs to the running thread and would leak into later tests there, so it
        // is put back in the finally block even when an assertion fails.
        CultureInfo before = CultureInfo.CurrentCulture;
        // A device culture with a decimal comma and a point between thousands.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = ",";
        culture.NumberFormat.NumberGroupSeparator = ".";
        culture.NumberFormat.PercentDecimalSeparator = ",";
        CultureInfo.CurrentCulture = culture;
        try
        {
            var f = new RowFixture();
            SliderSetting row = f.Slider(Setting.Names.CUSTOM, "Any", "Any", value, format);
            // The range must reach past 1234 and fractions must be allowed, or the slider would
            // clamp or round the test values. Both are set before Setup.
            row.minMax = new System.Numerics.Vector2(0f, 5000f);
            row.wholeNumbers = false;
            RowFixture.Setup(row);
            // The standard P0 format multiplies by 100, so 80 has to reach it as 0.8 to read "80
            // %". Plain F shows two decimals, the invariant culture's default, hence "12,50".
            Assert.Equal(shown, row.valueText!.Content);
            // Going through 0 makes the next assignment a real change, so the second check covers
            // the text written by a move and not the one left from set-up.
            row.slider!.Value = 0f;
            row.slider.Value = value;
            Assert.Equal(shown, row.valueText.Content);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_row_not_enabled_is_left_alone()
    {
        var f = new RowFixture();
        ButtonSetting row = f.Button(Setting.Names.Audio);
        row.enabled = false;
        bool raised = false;
        row.BoolEvent.AddListener(_ => raised = true);
        RowFixture.Setup(row);
        // What Click returns is not judged on its own; what counts is that the event stays quiet,
        // as the next line states.
        Assert.False(row.button!.Click() && raised);
        Assert.False(raised);
        Assert.False(f.Store.HasKey("QXB_Settings_Audio"));
        // Both objects are still active, as the fixture made them, which shows that set-up did not
        // touch the row's look.
        Assert.True(row.enabledGO!.ActiveSelf && row.disabledGO!.ActiveSelf);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_saved_volume_that_is_not_a_number_counts_as_absent(float stored)
    {
        var f = new RowFixture();
        f.Store.SetFloat("QXB_Settings_Volume_GlobalVolume", stored);
        SliderSetting row = f.Slider(Setting.Names.Volume, "", "GlobalVolume", 80f);
        // Starts at a value no case expects, so an event that is not raised fails the check
        // instead of passing by chance.
        float applied = -1f;
        row.FloatAndStringEvent.AddListener((v, _) => applied = v);
        RowFixture.Setup(row);
        Assert.Equal(80f, applied);
        Assert.Equal(80f, row.slider!.Value);
        Assert.Single(f.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("QXB_Settings_Volume_GlobalVolume"));
    }
}
