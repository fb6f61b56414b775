/*
 * Exercises the manager's text boxes, both loaded per request and drawn from a pool. Unpooled
 * boxes take a place in currentTextBoxCount when they are requested and give it back when their
 * close ends or their load fails. Pooled boxes live in textBoxPool under their name and are
 * switched off rather than lost between uses. A request that needs a load finishes on a later
 * frame, so those tests step the fixture before looking at the box.
 */
using quillmoor.localization.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Interface;

public class TextBoxTests
{
    /// <summary>
    /// Both fades last 0.2 s, so a box asked to stay for t seconds is gone about t + 0.2 s later;
    /// the waits in the tests are chosen from that sum.
    /// </summary>
    private static SceneObject Box(string name = "DefaultTextBox") =>
        UiFixture.Screen(name, texts: 1, buttons: 0, type: UIType.TEXTBOX, open: UiFixture.Fade(0.2f), close: UiFixture.Fade(0.2f));

    private static int Shown(UiFixture f)
    {
        int n = 0;
        // Exists is tested first, so a destroyed element still in the list is skipped before its
        // scene object is read.
        foreach (QXB_UIElement e in f.Manager.GetspawnedUIsWithTag("TextBox")) if (e.Exists && e.SceneObject.ActiveSelf) n++;
        return n;
    }

    [Fact]
    public void Unpooled_boxes_stop_at_the_limit_and_free_their_place_when_their_close_ends()
    {
        var f = new UiFixture();
        f.Register(Box());
        // Six requests in one frame meet a limit of five. The warning is checked before any Step,
        // so places are counted when requested, not when the load completes.
        for (int i = 0; i < 6; i++) f.Manager.SpawnDefaultTextbox("note " + i, 1f);
        Assert.Equal(1, f.World.Log.Count(LogLevel.Warning, "Max TextBox limit reached"));
        f.Step();
        Assert.Equal(5, Shown(f));
        Assert.Equal("note 0", f.Manager.GetspawnedUIsWithTag("TextBox")[0].texts[0].Content);

        f.World.Time.TimeScale = 0f; // the boxes' time is game time
        f.RunFor(2f);
        Assert.Equal(5, f.Manager.currentTextBoxCount);
        f.World.Time.TimeScale = 1f;
        // 1 s of showing plus the 0.2 s fade is 1.2 s, which leaves 0.1 s of slack.
        f.RunFor(1.3f); // the time, then the close animation
        Assert.Equal(0, f.Manager.currentTextBoxCount);
        Assert.Equal(0, Shown(f));

        f.Manager.SpawnDefaultTextbox("again", 1f);
        f.Step();
        Assert.Equal(1, Shown(f));
    }

    [Fact]
    public void A_box_whose_load_fails_gives_its_place_back()
    {
        // With a limit of one, a place kept by the failed load would make the second request fail,
        // so the last assertion depends on its return.
        var f = new UiFixture(m => m.maxTextBoxLimit = 1);
        f.Register(Box());
        f.World.Assets.FailKey("DefaultTextBox");
        f.Manager.SpawnDefaultTextbox("lost", 1f);
        f.Step();
        Assert.Equal(0, f.Manager.currentTextBoxCount);
        f.World.Assets.ClearFailure("DefaultTextBox");
        f.Manager.SpawnDefaultTextbox("shown", 1f);
        f.Step();
        Assert.Equal(1, Shown(f));
    }

    [Fact]
    public void Pooled_boxes_are_reused_and_the_pool_only_grows_when_asked()
    {
        // The boxes are registered inside the callback so that the pool's keys can already be
        // loaded by the first Step. Toast is registered but not listed in textBoxNames, so it
        // starts outside the pool.
        var f = new UiFixture(m =>
        {
            m.poolTextBoxes = true;
            m.textBoxNames.Add("DefaultTextBox");
            m.textBoxPoolSize = 2;
            m.World!.Assets.Register("DefaultTextBox", Box());
            m.World!.Assets.Register("Toast", Box("Toast"));
        });
        f.Step(); // the pool's loads complete
        List<QXB_UIElement> pool = f.Manager.textBoxPool["DefaultTextBox"];
        Assert.Equal(2, pool.Count);
        Assert.All(pool, b => Assert.False(b.SceneObject.ActiveSelf));
        var announced = new List<SceneObject>();
        f.Manager.TextBoxSpawnedEvent.AddListener(announced.Add);

        // Three requests meet two pooled boxes: the third only logs the warning and announces
        // nothing. No Step follows, because a pooled box needs no load and is announced inside the
        // call.
        for (int i = 0; i < 3; i++) f.Manager.SpawnDefaultTextbox("n" + i, 0.5f);
        Assert.Equal(1, f.World.Log.Count(LogLevel.Warning, "Max TextBox limit reached"));
        Assert.Equal(new[] { pool[0].SceneObject, pool[1].SceneObject }, announced);
        // 0.5 s of showing and the 0.2 s fade end at 0.7 s, so both boxes are free by 0.8 s.
        f.RunFor(0.8f);
        Assert.All(pool, b => Assert.False(b.SceneObject.ActiveSelf)); // free again
        f.Manager.SpawnDefaultTextbox("reused", 0.5f);
        Assert.Same(pool[0].SceneObject, announced[^1]);

        // With expansion, a name not yet pooled is loaded and kept for later requests.
        f.Manager.expandPoolSize = true;
        f.Manager.SpawnTextboxWithName(new UISpawnInfo("Toast"), new List<string> { "hi" }, 0.5f);
        f.Step();
        QXB_UIElement toast = Assert.Single(f.Manager.textBoxPool["Toast"]);
        Assert.Equal("hi", toast.texts[0].Content);
        Assert.Same(toast.SceneObject, announced[^1]);
    }

    [Fact]
    public void A_pooled_box_reused_for_a_localized_request_shows_the_translation()
    {
        var f = new UiFixture(m =>
        {
            m.poolTextBoxes = true;
            m.textBoxPrefabs.Add(Box());
            // One box in the pool makes each later request reuse the same element, along with
            // whatever the last one left on it.
            m.textBoxPoolSize = 1;
        });
        // The term's {[WHAT]} slot is filled from the request's dictionary, so LOW with WHAT =
        // gold reads "Not enough gold".
        f.World.System<PlatformServices>().Localization = TermTable.FromCsv("Key,English\nLOW,Not enough {[WHAT]}\n");
        QXB_LocalizationSource source = f.World.CreateObject("Loc").AddComponent<QXB_LocalizationSource>();
        f.Step();
        f.Manager.SpawnDefaultTextbox("plain", 0.2f);
        f.RunFor(0.6f);
        f.Manager.SpawnDefaultTextboxAndLocalize("LOW", 1f,
            new LocalizationData("LOW", source, "fallback", new Dictionary<string, string> { ["WHAT"] = "gold" }));
        f.Step();
        QXB_UIElement box = Assert.Single(f.Manager.textBoxPool["DefaultTextBox"]);
        Assert.Equal("Not enough gold", box.texts[0].Content);
        f.RunFor(1.5f);
        f.Manager.SpawnDefaultTextbox("plain again", 1f); // the old term must not come back over it
        f.Step();
        Assert.Equal("plain again", box.texts[0].Content);
        f.RunFor(1.5f);

        // NOPE has no row in the table, so the fallback is shown. It is asked for twice so that
        // this also holds on a box that last carried the same key.
        f.Manager.SpawnDefaultTextboxAndLocalize("NOPE", 1f, new LocalizationData("NOPE", source, "fallback"));
        f.RunFor(1.5f);
        f.Manager.SpawnDefaultTextboxAndLocalize("NOPE", 1f, new LocalizationData("NOPE", source, "fallback"));
        Assert.Equal("fallback", box.texts[0].Content);
    }
}
