/*
 * Writes values straight into the preference store, good and damaged, and checks what a settings
 * row or the consent question makes of them. Each case names the value expected after loading and
 * how many warnings mention the key. A damaged value must leave the row at the value it was built
 * with, or the consent at Unknown, so that one bad entry costs a log line and not a broken
 * setting.
 */
using System.Globalization;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using quillmoor.datausage.runtime;

namespace Zorvane.Game.Tests.Interface;

/// <summary>Saved settings and the consent answer read back range-checked: a value the game never writes is one
/// warning and the row's own value (or "not answered") instead.</summary>
public sealed class SavedSettingRangeTests
{
    // row, how the value is stored, the stored text → the value the row holds, warnings
    [Theory]
    [InlineData("Fog", "int", "1", "True", 0)]
    [InlineData("Fog", "int", "0", "False", 0)]
    [InlineData("Fog", "int", "2", "True", 1)]
    [InlineData("Fog", "int", "-1", "True", 1)]
    [InlineData("Fog", "string", "x", "True", 1)]
    [InlineData("Fog", "float", "1", "True", 1)]
    [InlineData("FPS", "int", "1000", "False", 1)]
    [InlineData("FPS", "int", "1", "True", 0)]
    [InlineData("Volume", "float", "55", "55", 0)]
    [InlineData("Volume", "float", "1E+30", "80", 1)]
    [InlineData("Volume", "float", "-5", "80", 1)]
    [InlineData("Volume", "float", "3E+38", "80", 1)]
    [InlineData("Volume", "float", "NaN", "80", 1)]
    public void A_saved_setting_out_of_its_range_is_one_warning_and_the_rows_value(string row, string kind, string stored, string expected, int warnings)
    {
        var f = new RowFixture();
        f.World.MakeCurrent();
        // The starting values tell a fallback from a read. Fog starts on and FPS off, so a stored
        // 2 leaves Fog True while 1000 leaves FPS False; a rule such as "any non-zero is on" would
        // fail the FPS case.
        Setting setting = row switch
        {
            "Fog" => f.Button(Setting.Names.CUSTOM, "Fog", on: true),
            "FPS" => f.Button(Setting.Names.FPS, on: false),
            _ => f.Slider(Setting.Names.Volume, "", "GlobalVolume", 80f),
        };
        setting.Initialize();
        string key = setting.GetSaveLoadKey();
        // The store keeps a kind with each value, so a float 1 under a button row's key is damage
        // even though the number itself would be valid.
        switch (kind)
        {
            case "int": f.Store.SetInt(key, int.Parse(stored, CultureInfo.InvariantCulture)); break;
            case "float": f.Store.SetFloat(key, float.Parse(stored, CultureInfo.InvariantCulture)); break;
            default: f.Store.SetString(key, stored); break;
        }

        // Loading happens here, so the stored value has to be written before this call and after
        // Initialize, which comes before the key is asked for.
        setting.SetupSetting();

        string held = setting is SliderSetting ? setting.floatValue.ToString(CultureInfo.InvariantCulture) : setting.boolValue.ToString();
        Assert.Equal(expected, held);
        Assert.Equal(warnings, f.World.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(key, StringComparison.Ordinal)));
    }

    // stored consent → the answer read, warnings (over two reads: said once)
    [Theory]
    [InlineData(null, UserResponse.Unknown, 0)]
    [InlineData("1", UserResponse.Yes, 0)]
    [InlineData("0", UserResponse.Unknown, 0)]
    [InlineData("2", UserResponse.No, 0)]
    [InlineData("3", UserResponse.Unknown, 1)]
    [InlineData("-3", UserResponse.Unknown, 1)]
    [InlineData("yes", UserResponse.Unknown, 1)]
    public void A_saved_consent_that_is_no_answer_asks_again_with_one_warning(string? stored, UserResponse expected, int warnings)
    {
        var world = new World();
        world.MakeCurrent();
        world.Prefs = PreferencesStore.InMemory();
        if (stored is not null)
        {
            // Numbers are stored as ints and "yes" as a string, the wrong kind. A null case leaves
            // the key absent, which reads as Unknown without a warning.
            if (int.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) world.Prefs.SetInt(QXB_DataUsage.ConsentKey, n);
            else world.Prefs.SetString(QXB_DataUsage.ConsentKey, stored);
        }

        Assert.Equal(expected, QXB_DataUsage.GetUserConsent());
        // The second read must agree with the first and add no second warning, as the count below
        // covers both.
        Assert.Equal(expected, QXB_DataUsage.GetUserConsent());
        Assert.Equal(warnings, world.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(QXB_DataUsage.ConsentKey, StringComparison.Ordinal)));
    }
}
