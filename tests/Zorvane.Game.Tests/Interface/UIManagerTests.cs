/*
 * Tests the UI manager's ways of spawning a screen and the registry it keeps of them by tag.
 * Spawns by key or asset reference complete on a later frame, while template and Resources spawns
 * finish inside the call. A successful spawn becomes currentUI and joins the list of its tag, and
 * a failed one leaves both as they were. The remaining tests cover sibling order, destruction,
 * post-close order, content access and the disposal of closed screens. Recorder is a small
 * component that shows when a wired listener runs.
 */
using System.Numerics;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Interface;

public class UIManagerTests
{
    /// <summary>
    /// Both paths go through the same assertions, so a change to one has to keep it in step with
    /// the other.
    /// </summary>
    public enum SpawnPath { ByKey, ByReference }

    [Theory]
    [InlineData(SpawnPath.ByKey)]
    [InlineData(SpawnPath.ByReference)]
    public void Async_spawn_fills_and_binds_then_announces_then_calls_back_and_calls_closed_after_every_close(SpawnPath path)
    {
        var f = new UiFixture();
        f.Register(UiFixture.Screen("Card"));
        var log = new List<string>();
        f.Manager.PopupSpawnedEvent.AddListener(o =>
        {
            QXB_UIElement e = o.GetComponent<QXB_UIElement>()!;
            log.Add($"event {e.texts[0].Content} {e.texts[1].Content}");
            // Clicking inside the event puts "click" into the log between "event" and "spawned",
            // which can happen only if the button was bound before the announcement.
            e.buttons[0].Click();
        });
        // No parent is given, so the popup parent is used, and the vector is applied as a local
        // position.
        var info = path == SpawnPath.ByKey
            ? new UISpawnInfo("Card", null, new Vector3(5f, 6f, 0f))
            : UISpawnInfo.ForReference(new AssetReference("Card"), null, new Vector3(5f, 6f, 0f));
        var content = new PopupContent(new List<string> { "A", "B" }, null, new List<Action> { () => log.Add("click") });
        var actions = new PopupActions(o => log.Add("spawned " + o.Name), () => log.Add("closed"));
        if (path == SpawnPath.ByKey) f.Manager.SpawnPopupWithName(info, content, actions);
        else f.Manager.SpawnPopupWithAssetReference(info, content, actions);

        Assert.Empty(log); // completes on a later frame, never inside the call
        f.Step();
        Assert.Equal(new[] { "event A B", "click", "spawned Card" }, log); // bound before the event
        QXB_UIElement element = f.Manager.currentUI!;
        Assert.Same(f.Popups, element.Transform.Parent);
        Assert.Equal(new Vector3(5f, 6f, 0f), element.Transform.LocalPosition);
        Assert.Same(element, Assert.Single(f.Manager.GetspawnedUIsWithTag("Popup")));

        // The card has no close animation, so each Close ends inside its call. Two closes must
        // give two "closed" entries: the callback stays attached after its first run.
        element.Close();
        element.ForceOpen();
        element.Close();
        Assert.Equal(2, log.Count(l => l == "closed"));
        Assert.False(element.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Template_spawn_opens_at_once_then_fills_and_announces_and_calls_closed()
    {
        var f = new UiFixture();
        var log = new List<string>();
        f.Manager.PopupSpawnedEvent.AddListener(o => log.Add("event " + o.GetComponent<QXB_UIElement>()!.texts[0].Content));
        SceneObject template = UiFixture.Screen("Card");
        QXB_UIElement element = f.Manager.SpawnPopupWithPrefab(UISpawnInfo.ForPrefab(template, null, new Vector3(1f, 2f, 0f)),
            new PopupContent(new List<string> { "T" }, null, null))!;
        // There has been no Step yet, so the spawn, the fill and the event all happened inside the
        // call.
        Assert.Equal(new[] { "event T" }, log);
        Assert.True(element.IsOpen);
        Assert.Same(f.Popups, element.Transform.Parent);
        // The copy carries the template's plain name, which matters because destruction by name
        // looks for it.
        Assert.Equal("Card", element.SceneObject.Name);

        QXB_UIElement second = f.Manager.SpawnPopupWithPrefab(UISpawnInfo.ForPrefab(template), () => log.Add("closed"))!;
        second.Close();
        Assert.Equal("closed", log[^1]);

        // The generic template spawn has no default parent.
        Assert.Null(f.Manager.Spawn(template, null, "")!.Transform.Parent);
    }

    [Fact]
    public void Resources_spawn_is_immediate_and_a_missing_path_logs_and_calls_nothing()
    {
        // Without addressables, the string given to Spawn is a Resources path. The spawned object
        // is named after the asset, not after that path.
        var f = new UiFixture(addressables: false);
        f.World.Resources.Register("UI/Card", UiFixture.Screen("CardAsset"));
        QXB_UIElement? got = null;
        f.Manager.Spawn("UI/Card", f.Popups, e => got = e);
        Assert.NotNull(got);
        Assert.Equal("CardAsset", got!.SceneObject.Name);

        int calls = 0;
        // Each callback raises the same counter, so a zero afterwards rules out all of them at
        // once.
        f.Manager.Spawn("UI/Missing", f.Popups, _ => calls++, "", true, _ => calls++, () => calls++);
        Assert.Equal(0, calls);
        Assert.True(f.World.Log.Contains(LogLevel.Error, "Prefab not found: UI/Missing"));
        Assert.Same(got, f.Manager.currentUI);
    }

    [Fact]
    public async Task A_failed_spawn_calls_nothing_registers_nothing_and_yields_none()
    {
        var f = new UiFixture();
        f.Register(UiFixture.Screen("Card"));
        // One successful spawn comes first, so that the failure has a currentUI and a registered
        // popup it could wrongly replace.
        f.Manager.SpawnPopupWithName(new UISpawnInfo("Card"));
        f.Step();
        QXB_UIElement before = f.Manager.currentUI!;

        f.World.Assets.FailKey("Card");
        int calls = 0;
        f.Manager.PopupSpawnedEvent.AddListener(_ => calls++);
        f.Manager.SpawnPopupWithName(new UISpawnInfo("Card"), new PopupContent(), new PopupActions(_ => calls++, () => calls++));
        Task<QXB_UIElement?> task = f.Manager.SpawnPopup("Card");
        f.Step(2);
        Assert.Equal(0, calls);
        Assert.Single(f.Manager.GetspawnedUIsWithTag("Popup"));
        Assert.Same(before, f.Manager.currentUI);
        // Checked before the await, so a task that never completes fails the test here instead of
        // hanging it. A failed load yields null, not an exception.
        Assert.True(task.IsCompleted);
        Assert.Null(await task);
    }

    [Fact]
    public void Joining_a_tag_applies_orders_from_the_second_element_and_a_negative_order_goes_on_top()
    {
        var f = new UiFixture();
        // Two siblings occupy indexes 0 and 1, so the first popup lands at 2 and has somewhere to
        // move when its order of 1 is applied.
        f.World.CreateObject("Backdrop", f.Popups);
        f.World.CreateObject("Hud", f.Popups);
        SceneObject plain = UiFixture.Screen("Plain");
        SceneObject first = UiFixture.Screen("First");
        first.GetComponent<QXB_UIElement>()!.order = 1;

        QXB_UIElement a = f.Manager.Spawn(first, f.Popups, "Popup")!;
        Assert.Equal(2, a.Transform.SiblingIndex); // the first of a tag keeps its place
        // The second element of the tag triggers the ordering, which moves the first popup from
        // index 2 to 1.
        QXB_UIElement b = f.Manager.Spawn(plain, f.Popups, "Popup")!;
        Assert.Equal(1, a.Transform.SiblingIndex);
        // The new order is followed by another spawn, which would otherwise be the last child. The
        // last child is drawn on top, so the negative order has to win over the newcomer.
        b.SetOrder(-999);
        f.Manager.Spawn(plain, f.Popups, "Popup");
        Assert.Same(b.Transform, f.Popups.GetChild(f.Popups.ChildCount - 1));
    }

    [Fact]
    public void Destroying_by_name_takes_the_first_match_in_tag_order_and_waits_for_the_close_animation()
    {
        var f = new UiFixture();
        // Both elements share one name and differ only in tag, so the name alone cannot tell them
        // apart.
        SceneObject animated = UiFixture.Screen("Dup", close: UiFixture.Fade(0.5f));
        QXB_UIElement untagged = f.Manager.Spawn(animated, f.Popups, "")!;
        QXB_UIElement popup = f.Manager.Spawn(animated, f.Popups, "Popup")!;

        // One call takes one element, here the untagged one spawned first. It leaves its tag's
        // list at once, but its object lives on until the 0.5 s fade has ended.
        f.Manager.Destroy("Dup");
        Assert.Empty(f.Manager.GetspawnedUIsWithTag(""));
        Assert.True(untagged.Exists); // closing with its animation
        f.RunFor(0.6f);
        Assert.False(untagged.Exists);
        Assert.True(popup.Exists);

        f.Manager.DestroyAllWithTag("Popup");
        // The tag keeps its key with an empty list, so code that indexes spawnedUIs by a tag used
        // before still finds an entry.
        Assert.True(f.Manager.spawnedUIs.ContainsKey("Popup"));
        Assert.Empty(f.Manager.spawnedUIs["Popup"]);
        f.RunFor(0.6f);
        Assert.False(popup.Exists);
        f.Manager.Destroy("Nobody"); // nothing registered: nothing happens
    }

    [Fact]
    public void An_element_that_is_not_open_is_disposed_of_at_once()
    {
        var f = new UiFixture();
        QXB_UIElement closed = f.Manager.Spawn(UiFixture.Screen("Hidden", close: UiFixture.Fade()), f.Popups, "", open: false)!;
        // The close fade is set but the element was never opened, so there is nothing to animate
        // and it is gone without a Step.
        f.Manager.Destroy(closed);
        Assert.False(closed.Exists);
    }

    [Fact]
    public void Post_close_listeners_run_wired_then_deactivation_then_code_added()
    {
        var f = new UiFixture();
        SceneObject template = UiFixture.Screen("Card");
        Recorder recorder = template.AddComponent<Recorder>();
        // Wired on the template, so the spawned copy must call its own recorder. The template's
        // recorder has no Log and would write nothing, which would leave the first expected entry
        // out.
        template.GetComponent<QXB_UIElement>()!.PostCloseAction.Wire(recorder.Note);
        f.Register(template);
        var log = new List<string>();
        // The last argument is the closed callback. It reads the active flag as it runs, and so
        // shows that the object was switched off between the wired listener and this one.
        f.Manager.Spawn("Card", f.Popups, null, "Popup", true, null, () => log.Add("closed active=" + f.Manager.currentUI!.SceneObject.ActiveSelf));
        f.Step();
        QXB_UIElement e = f.Manager.currentUI!;
        Recorder copy = e.GetComponent<Recorder>()!;
        copy.Log = log;
        e.Close();
        Assert.Equal(new[] { "wired active=True", "closed active=False" }, log);
    }

    [Fact]
    public void Content_lookup_answers_with_the_elements_own_lists_or_logs()
    {
        var f = new UiFixture();
        QXB_UIElement e = f.Manager.Spawn(UiFixture.Screen("Card"), f.Popups)!;
        UIContent? answer = null;
        f.Manager.SetUIContentEvent.AddListener(c => answer = c);
        f.Manager.GetUIContent(e.SceneObject);
        // The answer holds the element's own lists, not copies, so a listener that changes them
        // changes the element.
        Assert.Same(e.texts, answer!.texts);
        Assert.Same(e.gameObjects, answer.sceneObjects);

        // Cleared so that the earlier answer cannot be mistaken for a reply to the failed lookup.
        answer = null;
        f.Manager.GetUIContent(e.texts[0].SceneObject); // a child, not the root
        Assert.Null(answer);
        Assert.True(f.World.Log.Contains(LogLevel.Error, "UI Element not found"));
    }

    [Fact]
    public void Content_setters_fill_by_position_and_treat_an_absent_list_as_empty()
    {
        var f = new UiFixture();
        QXB_UIElement e = f.Manager.Spawn(UiFixture.Screen("Card", texts: 2, buttons: 2), f.Popups)!;
        // The setters return the element and can be chained. A null list is accepted and
        // overwrites nothing: the first text still reads "one" after SetTexts(null).
        e.SetTexts(new List<string> { "one" }).SetTexts(null).SetSprites(null).SetButtons(null);
        Assert.Equal("one", e.texts[0].Content);
        Assert.Equal("", e.texts[1].Content);
        int clicks = 0;
        // Entries match buttons by position. The null leaves button 0 without an action, the
        // second entry goes to button 1, and the third has no button and is dropped, so the count
        // is 1 and not 101.
        e.SetButtons(new List<Action> { null!, () => clicks++, () => clicks += 100 });
        e.buttons[0].Click();
        e.buttons[1].Click();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Log is null until a test sets it on the instance it wants to watch, and until then Note does
    /// nothing.
    /// </summary>
    public sealed class Recorder : Component
    {
        public List<string>? Log;

        public void Note() => Log?.Add("wired active=" + SceneObject.ActiveSelf);
    }

    public enum Earlier { ClosedAndOff, Open, ClosingStillShown, HiddenByItsParent, ClosedTextBox }

    /// <summary>A screen closed rather than destroyed is not kept once per showing: the next spawn of its name disposes
    /// of it. One still open, still closing, hidden only by its parent, or a text box (the pool's) stays.</summary>
    [Theory]
    [InlineData(Earlier.ClosedAndOff, false)]
    [InlineData(Earlier.Open, true)]
    [InlineData(Earlier.ClosingStillShown, true)]
    [InlineData(Earlier.HiddenByItsParent, true)]
    [InlineData(Earlier.ClosedTextBox, true)]
    public void A_spawn_disposes_of_a_closed_screen_of_its_name_left_switched_off(Earlier earlier, bool stays)
    {
        var f = new UiFixture();
        UIType type = earlier == Earlier.ClosedTextBox ? UIType.TEXTBOX : UIType.POPUP;
        // Only the closing case gets a fade. Its 1 s is far from over after one Step, so the
        // object is still active, while the other cases close inside the call.
        f.Register(UiFixture.Screen("Card", type: type, close: earlier == Earlier.ClosingStillShown ? UiFixture.Fade(1f) : null));
        string tag = type == UIType.TEXTBOX ? "TextBox" : "Popup";
        f.Manager.Spawn("Card", f.Popups, null, tag);
        f.Step();
        QXB_UIElement first = f.Manager.currentUI!;
        switch (earlier)
        {
            case Earlier.ClosedAndOff:
            case Earlier.ClosedTextBox:
                first.Close();
                break;
            case Earlier.ClosingStillShown:
                first.Close();
                f.Step();
                break;
            case Earlier.HiddenByItsParent:
                // This switches off the parent only. The element's own flag stays on, and that
                // flag has to decide, or screens under a hidden parent would be lost.
                f.Popups.SceneObject.SetActive(false);
                break;
        }
        // The second spawn of the same name is what triggers the disposal; closing alone leaves
        // the first one in place.
        f.Manager.Spawn("Card", f.Popups, null, tag);
        f.Step();
        QXB_UIElement second = f.Manager.currentUI!;
        Assert.NotSame(first, second);
        Assert.Equal(stays, first.SceneObject.Exists);
        // The tag's list has to agree with what exists: a disposed screen leaves it, and a kept
        // one stays ahead of the newer.
        Assert.Equal(stays ? [first, second] : [second], f.Manager.GetspawnedUIsWithTag(tag));
    }
}
