/*
 * Checks how the consent flow ends from each starting point: no answer yet, a stored one, tracking
 * permission required, the flow switched off, or no consent component in the scene. The callback
 * given to ConsentWorld runs before the scene is built, and building the scene starts the flow, so
 * settings must be changed there to take effect. Tests that start the flow themselves first turn
 * off startFlowFirstOnSceneLoad. The results are read from Popup, Closed and the log.
 */
using quillmoor.datausage.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Services;

public class ConsentFlowTests
{
    [Fact]
    public void A_new_player_gets_the_popup_on_the_consent_canvas_and_OK_stores_yes_before_the_closed_event()
    {
        using var w = new ConsentWorld();
        w.RunFor(0.4f); // spawned and faded in
        QXB_DataUsageUI popup = Assert.IsType<QXB_DataUsageUI>(w.Popup);
        Assert.Same(w.Parts.ConsentCanvas.Transform, popup.Transform.Parent);
        Assert.Empty(w.Closed);
        Assert.False(w.Parts.RemoteConfigObject.ActiveSelf);

        // The listener reads the stored value at the moment the event is raised. Reading it after
        // the run would give 1 as well, but would not prove that storing comes first.
        var storedAtClose = new List<int>();
        w.Parts.DataUsage.DataUsageConsentUiClosedEvent.AddListener(_ => storedAtClose.Add(w.World.Prefs.GetInt(QXB_DataUsage.ConsentKey, 0)));
        Assert.True(popup.okButton!.Click());
        w.RunFor(0.5f);

        Assert.Equal([true], w.Closed);
        Assert.Equal([1], storedAtClose);
        Assert.Null(w.Popup);
        Assert.True(w.Parts.RemoteConfigObject.ActiveSelf);
        Assert.Contains("Data Usage Popup Closed.", w.Lines(LogLevel.Info));
    }

    [Fact]
    public void Without_the_catalogue_the_popup_comes_from_its_template_at_once_and_closes_the_same_way()
    {
        using var w = new ConsentWorld(c => c.Config.spawnUiWithAddressables = false);
        // No frame has run since the world was built, so the popup must have been created during
        // the build itself.
        QXB_DataUsageUI popup = Assert.IsType<QXB_DataUsageUI>(w.Popup);
        Assert.Same(w.Config, popup.Config);
        Assert.Same(w.Parts.ConsentCanvas.Transform, popup.Transform.Parent);
        w.RunFor(0.4f);
        Assert.True(popup.okButton!.Click());
        w.RunFor(0.5f);
        Assert.Equal([true], w.Closed);
        Assert.Null(w.Popup);
    }

    /// <summary>A stored answer ends the flow at once with the closed event (true for Yes, false for No) and no popup;
    /// only Yes reaches the relay that starts analytics.</summary>
    [Theory]
    [InlineData(UserResponse.Yes, true)]
    [InlineData(UserResponse.No, false)]
    public void A_stored_answer_raises_the_closed_event_without_a_popup(UserResponse stored, bool expected)
    {
        int given = 0;
        using var w = new ConsentWorld(c => c.StoreAnswer(stored));
        w.Parts.ConsentRelay.ConsentGiven.AddListener(() => given++);
        // The flow ran right after the build, before the first frame; the relay saw it before this listener came.
        Assert.Equal([expected], w.Closed);
        // The remote configuration object being active shows that the relay has already passed on
        // a Yes; after a No it stays inactive.
        Assert.Equal(expected, w.Parts.RemoteConfigObject.ActiveSelf);
        w.Step(5);
        Assert.Null(w.Popup);
        // The listener was added after the flow had ended, so a count above zero would mean that
        // consent was raised a second time.
        Assert.Equal(0, given);
        Assert.Contains($"UserConsent is already given: {stored}. Finishing initialization...", w.Lines(LogLevel.Info));
    }

    [Fact]
    public void The_flow_does_nothing_when_switched_off_not_even_the_privacy_fetch()
    {
        using var w = new ConsentWorld(c => c.Config.useDataUsage = false);
        w.Step(5);
        Assert.Null(w.Popup);
        Assert.Empty(w.Closed);
        // The coroutine object and the log lines are both checked, because a missing popup alone
        // could also mean a flow that began and was still waiting.
        Assert.Null(w.World.Find("QXB_CoroutineController"));
        Assert.DoesNotContain(w.World.Log.Entries, e => e.Message.Contains("Consent Flow") || e.Message.Contains("Privacy Policy"));
    }

    [Fact]
    public void Without_the_start_up_switch_nothing_runs_until_the_flow_is_called()
    {
        using var w = new ConsentWorld(c => c.Config.startFlowFirstOnSceneLoad = false);
        w.Step(3);
        Assert.Null(w.Popup);
        QXB_DataUsage.ExecuteDefaultConsentFlow();
        w.Step(3);
        Assert.NotNull(w.Popup);
    }

    [Fact]
    public void With_tracking_required_and_the_platform_popup_enabled_the_flow_ends_after_the_answer_without_popup_or_event()
    {
        using var w = new ConsentWorld(c =>
        {
            // Set inside the callback because the flow starts with the scene build, before the
            // constructor returns.
            QXB_DataUsage.RequiresATT = true;
            QXB_DataUsage.PreATTPopupEnabled = true;
        });
        w.RunFor(0.5f);
        Assert.Contains("Waiting for UserAdTracking to be determined...", w.Lines(LogLevel.Info));
        // This answer releases the wait; the flow then finishes without its own popup and without
        // the closed event.
        QXB_DataUsage.SetUserAdTracking(UserAdTrackingState.Allowed);
        w.RunFor(0.5f);
        Assert.Contains("Pre ATT Popup was enabled. No need to open default popup. Finishing initialization...", w.Lines(LogLevel.Info));
        Assert.Null(w.Popup);
        Assert.Empty(w.Closed);
    }

    [Fact]
    public void A_tracking_answer_that_never_comes_ends_after_10_s_as_not_allowed_and_the_popup_shows()
    {
        using var w = new ConsentWorld(c => QXB_DataUsage.RequiresATT = true);
        // The limit is 10 s: at 9.5 s the state must still be Unknown, and at 10.5 s it must have
        // been settled as NotAllowed. The half second on either side absorbs the frames spent on
        // start-up.
        w.RunFor(9.5f);
        Assert.Null(w.Popup);
        Assert.Equal(UserAdTrackingState.Unknown, QXB_DataUsage.UserAdTracking);
        w.RunFor(1f);
        Assert.Equal(UserAdTrackingState.NotAllowed, QXB_DataUsage.UserAdTracking);
        Assert.Single(w.Lines(LogLevel.Warning), l => l.Contains("UserAdTracking was not determined after 10 s"));
        Assert.NotNull(w.Popup);
    }

    [Theory]
    [InlineData(UserResponse.Yes)]
    [InlineData(UserResponse.Unknown)]
    public void Without_a_consent_component_a_stored_answer_is_an_error_and_none_shows_the_bare_template(UserResponse stored)
    {
        using var w = new ConsentWorld(c =>
        {
            // Without this the flow would run during the build, while the component still exists.
            c.Config.startFlowFirstOnSceneLoad = false;
            c.StoreAnswer(stored);
        });
        w.Parts.DataUsage.SceneObject.Destroy();
        w.Step();
        QXB_DataUsage.ExecuteDefaultConsentFlow();
        w.Step(3);
        Assert.Empty(w.Closed);
        // A stored Yes leaves only the closed event to raise, and with no component to raise it
        // the flow logs an error instead.
        if (stored == UserResponse.Yes)
        {
            Assert.Contains("There is no QXB_DataUsage in the scene", w.Lines(LogLevel.Error));
            Assert.Null(w.Popup);
            return;
        }
        QXB_DataUsageUI bare = Assert.IsType<QXB_DataUsageUI>(w.Popup);
        // With no component the popup is neither placed under the consent canvas nor given its
        // configuration.
        Assert.Null(bare.Transform.Parent);
        Assert.Null(bare.Config); // not initialised
    }

    [Fact]
    public void Storing_an_answer_raises_consent_updated_after_it_is_stored()
    {
        using var w = new ConsentWorld(c => c.Config.startFlowFirstOnSceneLoad = false);
        var seen = new List<int>();
        // Reads the store while the event is being raised, so the single 1 proves both the order
        // and that the event comes once.
        QXB_DataUsage.ConsentUpdated += () => seen.Add(w.World.Prefs.GetInt(QXB_DataUsage.ConsentKey, 0));
        QXB_DataUsage.SetUserConsent(UserResponse.Yes);
        Assert.Equal([1], seen);
        Assert.Equal(UserResponse.Yes, QXB_DataUsage.GetUserConsent());
    }
}
