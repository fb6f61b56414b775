/*
 * Loads the shipped sounds, terms and remote values into bare worlds, with no scene built, and
 * checks their content. Sounds are registered first and then looked up by name in the world's clip
 * catalogue. Remote values arrive through a callback, so that test steps the world before reading
 * the answer.
 */
using Zorvane.Engine;
using Zorvane.Game.Content;

namespace Zorvane.Game.Tests.Content;

/// <summary>The game's shipped sounds, terms and remote values, read through the engine's services.</summary>
public class ShippedDataTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void The_game_sounds_are_registered_by_name_and_well_formed()
    {
        var world = new World();
        SoundLibrary.RegisterAll(world);
        AudioClipCatalogue catalogue = world.System<AudioClipCatalogue>();
        string[] names =
        [
            SoundLibrary.ShotSoldier, SoundLibrary.ShotEngineer, SoundLibrary.ShotHealer, SoundLibrary.Hit, SoundLibrary.BugBite,
            SoundLibrary.FootstepGround, SoundLibrary.FootstepMetal, SoundLibrary.UiClick, SoundLibrary.MenuLoop, SoundLibrary.LevelLoop,
        ];
        foreach (string name in names)
        {
            AudioClip? clip = catalogue.Find(name);
            Assert.NotNull(clip);
            Assert.True(clip.Length > 0f, name);
            // The loudest sample, by absolute value. Samples must stay within -1 to 1, and a peak
            // of 0.1 or less counts as silence, so a clip of zeros fails even though each sample
            // is in range.
            float peak = 0f;
            foreach (float v in clip.Samples)
            {
                Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f, name);
                peak = MathF.Max(peak, MathF.Abs(v));
            }
            Assert.True(peak > 0.1f, name + " is silent");
        }
        AudioClip menu = catalogue.Find(SoundLibrary.MenuLoop)!;
        Assert.True(menu.Streamed && menu.Length is > 2f and < 10f);
        Assert.False(catalogue.Find(SoundLibrary.UiClick)!.Streamed);
        Assert.Null(catalogue.Find("No Such Clip"));
        Assert.True(world.Assets.Contains(SoundLibrary.LevelLoop));

        // A loop joins its end to its start without a jump.
        ReadOnlySpan<float> loop = catalogue.Find(SoundLibrary.LevelLoop)!.Samples;
        // Compares the last sample with the first: an end at 0.15 and a start at -0.10 differ by
        // 0.25 and would fail.
        Assert.True(MathF.Abs(loop[^1] - loop[0]) < 0.2f);
    }

    [Fact]
    public void The_shipped_remote_values_and_terms_load()
    {
        var world = new World();
        TermTable table = TermsFile.Load(world);
        Assert.True(table.Languages.Count >= 2 && table.Languages[0] == "English");
        Assert.Equal("Hello, {[NAME]}!", table.GetTranslation("UI_Greeting"));
        // Starts as null so that a callback that never ran fails the last assertion just as a
        // false result does.
        bool? ok = null;
        world.System<PlatformServices>().RemoteValues.Fetch(r => ok = r);
        world.Step(Dt);
        Assert.True(ok);
    }
}
