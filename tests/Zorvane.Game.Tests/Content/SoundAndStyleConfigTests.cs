/*
 * Reads the sound and screen-style settings, first as shipped and then from small JSON files with
 * bad or missing values. WorldWith writes one such file under the test's own folder and points a
 * new world's content root at it, so the loaders read that file and not the shipped one. The
 * bad-value tests expect a warning that names the field and the built-in value in its place.
 */
using Zorvane.Engine;
using Zorvane.Game.Content;

namespace Zorvane.Game.Tests.Content;

/// <summary>The sound and screen-style files as shipped and under hostile edits, each in a content root holding only it.</summary>
public sealed class SoundAndStyleConfigTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test instance keeps tests from meeting in one folder; the constructor
    /// creates it and Dispose deletes it.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zorvane-sound-style-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Config has to exist before WorldWith runs, because File.WriteAllText does not create
    /// folders.
    /// </summary>
    public SoundAndStyleConfigTests() => Directory.CreateDirectory(Path.Combine(_root, "Config"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private World WorldWith(string name, string json)
    {
        File.WriteAllText(Path.Combine(_root, "Config", name + ".json"), json);
        var world = new World();
        world.Resources.ContentRoot = _root;
        return world;
    }

    [Fact]
    public void The_shipped_files_pass_their_checks_and_hold_the_designed_values()
    {
        var world = new World();
        AudioConfig audio = AudioContent.Config(world);
        ScreenStyle style = ScreenStyle.Of(world);
        // Checked after both loads, so a complaint about either shipped file fails here.
        Assert.Empty(world.Log.Entries);
        Assert.Equal(16, audio.SfxSources);
        Assert.Equal(new[] { "Menu Loop", "Menu Loop", "Level Loop" }, audio.Music.Select(m => m.Clip));
        Assert.All(audio.Effects, e => Assert.True(e.VolumeMax <= 1f && e.PitchMin > 0f));
        Assert.True(audio.Effect("Shot Soldier")!.Spatial);
        Assert.False(audio.Effect("Level Up")!.Spatial);
        Assert.Equal(new Color(0.95f, 0.63f, 0.24f), style.AccentColor);
        Assert.Equal(24f, style.MinText);
        // A size below the minimum is raised to it: 10 asked for, 24 returned.
        Assert.Equal(24f, style.Size(10f));
        Assert.Equal(96f, style.GearCorner);
    }

    [Theory]
    [InlineData("""{ "SfxSources": -3, "Music": [ { "Clip": "Menu Loop", "FadeIn": -1 } ] }""", "SfxSources", 16, 2f)]
    [InlineData("""{ "Music": [ null ] }""", "Music[0]", 16, 2f)]
    public void A_bad_sound_value_is_named_and_its_built_in_value_used(string json, string field, int sources, float fadeIn)
    {
        World world = WorldWith("AudioConfig", json);
        AudioConfig audio = AudioContent.Config(world);
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(field));
        Assert.Equal(sources, audio.SfxSources);
        // In the first case both -3 sources and a -1 fade are replaced, giving 16 and 2; in the
        // second the null entry itself gives way to a built-in one, so Music[0] can be read.
        Assert.Equal(fadeIn, audio.Music[0].FadeIn);
    }

    [Theory]
    [InlineData("""{ "Accent": [2, 0, 0] }""", "Accent")]
    [InlineData("""{ "Accent": [0.5] }""", "Accent")]
    [InlineData("""{ "PrimaryButton": [0, 120] }""", "PrimaryButton")]
    [InlineData("""{ "MinText": 0 }""", "MinText")]
    public void A_bad_style_value_is_named_and_the_built_in_look_kept(string json, string field)
    {
        World world = WorldWith("ScreenStyle", json);
        ScreenStyle style = ScreenStyle.Of(world);
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(field));
        // A fresh style holds the built-in look. All three values are compared in every case, so
        // one bad field must not disturb the others.
        var builtIn = new ScreenStyle();
        Assert.Equal(builtIn.AccentColor, style.AccentColor);
        Assert.Equal(builtIn.Primary, style.Primary);
        Assert.Equal(builtIn.MinText, style.MinText);
    }

    [Fact]
    public void An_effect_the_file_does_not_list_is_silent_with_one_warning()
    {
        World world = WorldWith("AudioConfig", """{ "Effects": [] }""");
        Assert.Null(AudioContent.Effect(world, "Hit"));
        // The second request repeats the miss on purpose: it must return null again without adding
        // to the one warning counted below.
        Assert.Null(AudioContent.Effect(world, "Hit"));
        Assert.Single(world.Log.Entries, e => e.Message.Contains("'Hit'"));
    }
}
