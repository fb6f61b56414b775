using quillmoor.privacypolicy.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Economy;

namespace Zorvane.Game.Tests.Menu;

/// <summary>
/// Escape over the first launch's consent popup: a privacy text shown over it closes, and nothing that lies under the
/// popup (here the daily calendar) is reached.
/// </summary>
public class ConsentEscapeTests
{
    [Fact]
    public void Escape_closes_a_privacy_text_over_the_consent_popup_and_never_what_lies_under_it()
    {
        // A first launch: a new data folder, the consent unanswered.
        var scene = new MenuScene(Path.Combine(PreferencesStore.DefaultDirectory, "menu-" + Guid.NewGuid().ToString("N")));
        DebugConsole console = scene.World.System<PlatformServices>().Console;
        Assert.True(scene.RunUntil(() => SettingsHotkey.ConsentStands(scene.World), 20f), "The consent popup never came.");
        console.Execute("daily_open");
        scene.Step(1f);
        Assert.True(CalendarOpen(scene.World), "The calendar did not open under the consent popup.");
        console.Execute("privacy_policy");
        Assert.True(scene.RunUntil(() => scene.World.FindFirst<QXB_PrivacyPolicyUI>() is not null, 5f), "The privacy text never showed.");

        Assert.True(SettingsHotkey.HandleEscape(scene.World));
        scene.Step(0.5f);
        Assert.Null(scene.World.FindFirst<QXB_PrivacyPolicyUI>());
        Assert.True(SettingsHotkey.ConsentStands(scene.World));
        Assert.True(CalendarOpen(scene.World), "Escape over the privacy text closed the calendar under the consent popup.");

        Assert.True(SettingsHotkey.HandleEscape(scene.World));
        scene.Step(0.5f);
        Assert.True(SettingsHotkey.ConsentStands(scene.World));
        Assert.True(CalendarOpen(scene.World), "Escape over the consent popup closed the calendar under it.");
    }

    private static bool CalendarOpen(World world) => world.FindFirst<DailyRewardUiManager>() is { SceneObject.ActiveInHierarchy: true };
}
