/*
 * Drives the in-game panel, the ellipsis and the result screens by stepping time by hand and
 * reading what they show or raise. ScreenWorld gives a bare canvas with listeners that record
 * music and localization requests, which suits tests of one screen alone. LevelFixture gives a
 * real squad for the tests where damage, death, revive or payout matter, and FailShown takes that
 * squad to its fail screen. Animations advance only with the stepped seconds, so each check on a
 * fade or a slide belongs to the steps just before it. Tip progress is kept in saved preferences,
 * so the tip tests set or delete that key before placing a screen.
 */
using System.Numerics;
using quillmoor.audiomanager;
using quillmoor.bridge.runtime;
using quillmoor.security.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;
using Zorvane.Game.Tests.Interface;

namespace Zorvane.Game.Tests.Levels;

/// <summary>The level's screens built from their templates in a small world with a canvas: the in-game panel, the
/// ellipsis, and the win and fail screens' events, music, tips and first-press rules.</summary>
public class LevelScreensTests
{
    /// <summary>
    /// One frame at sixty a second; a half-second fade gets about thirty samples, and time checks
    /// keep a few frames of slack around their targets.
    /// </summary>
    private const float Dt = 1f / 60f;

    private sealed class ScreenWorld
    {
        public readonly World World = new();
        public readonly Transform Canvas;
        /// <summary>
        /// Each entry is the verb and the event's argument, in the order raised, so a test can tell
        /// a stop followed by a play from the reverse.
        /// </summary>
        public readonly List<string> Music = new();
        /// <summary>
        /// Keeps the requested keys only; the text component and the third argument are dropped.
        /// </summary>
        public readonly List<string> Localized = new();

        public ScreenWorld(int width = 1280, int height = 720)
        {
            // Static members used by the tests take no world argument, so this world becomes the
            // current one before anything is built in it.
            World.MakeCurrent();
            World.System<InterfaceSystem>().ScreenSize = new Vector2(width, height);
            SceneObject canvas = World.CreateObject("Canvas");
            Canvas c = canvas.AddComponent<Canvas>();
            c.ReferenceSize = new Vector2(1920f, 1080f);
            c.ScreenMatch = CanvasScreenMatch.Expand;
            canvas.Rect();
            Canvas = canvas.Transform;
            LevelScreenTemplates.Register(World);
            // The bridges and their listeners exist before any screen is placed, because the
            // result screens ask for music and localized texts as they appear, and a later
            // listener would miss it.
            AudioManagerBridge audio = World.CreateObject(AudioManagerBridge.ObjectName).AddComponent<AudioManagerBridge>();
            audio.PlayMusicEvent.AddListener(g => Music.Add($"play {g}"));
            audio.StopMusicEvent.AddListener(g => Music.Add($"stop {g}"));
            QXB_LocalizationManagerBridge loc = World.CreateObject("Localization").AddComponent<QXB_LocalizationManagerBridge>();
            loc.onGetLocalizedValueAndAddLocalizeComponent.AddListener((key, text, _) => Localized.Add(key));
        }

        /// <summary>
        /// Builds the template and places it in one go. A test that has to alter the template
        /// first, for example to shorten the tip list, builds it itself and calls Place.
        /// </summary>
        public SceneObject Spawn(Func<ScreenStyle, SceneObject> template) => Place(template(ScreenStyle.Of(World)));

        /// <summary>
        /// Instantiates under the canvas and steps one frame, so the screen's start-up has run when
        /// the caller reads it. The returned object may already be gone, as with a second in-game
        /// panel.
        /// </summary>
        public SceneObject Place(SceneObject template)
        {
            SceneObject obj = World.Instantiate(template, Canvas);
            World.Step(Dt);
            return obj;
        }

        public void Step(float seconds) => World.RunFor(seconds, Dt);
    }

    // ---- in-game panel and ellipsis ------------------------------------------------------------------------------

    [Fact]
    public void The_panel_shows_its_chapter_and_progress_flashes_on_a_hurt_and_a_second_panel_removes_itself()
    {
        var w = new ScreenWorld();
        InGamePanelUI panel = w.Spawn(LevelScreenTemplates.InGamePanel).GetComponent<InGamePanelUI>()!;
        Assert.Same(panel, InGamePanelUI.Instance);
        Image flash = panel.images[0];
        // The flash image starts fully transparent and takes no raycasts, so it cannot swallow
        // touches meant for the controls beneath it.
        Assert.Equal(0f, flash.Color.A);
        Assert.False(flash.RaycastTarget);

        panel.Initialize(2, 7);
        // Initialize takes the chapter and the number of levels: 2 and 7 give "2" and "0/7", and
        // SetLevel(3) then changes only the progress to "3/7".
        Assert.Equal(("2", "0/7"), (panel.texts[0].Content, panel.texts[1].Content));
        panel.SetLevel(3);
        Assert.Equal("3/7", panel.texts[1].Content);
        Slider bar = panel.sliders[0];
        // The bar slides rather than jumps: half a second in it is still short of 3, and at 1.05
        // seconds in all it stands exactly on 3. Its value is the level number, not a fraction.
        w.Step(0.5f);
        Assert.InRange(bar.Value, 0.5f, 2.5f);
        w.Step(0.55f);
        Assert.Equal(3f, bar.Value);

        // The flash: up to 1 over half a second, back to 0 over the next half, its colour kept.
        Color red = flash.Color;
        panel.HeroDamaged();
        // Samples at 0.25, 0.51 and 1.06 seconds after the hurt: halfway up, just past the peak,
        // and after the end. The wide ranges absorb the frame on which the fade starts or turns.
        w.Step(0.25f);
        Assert.InRange(flash.Color.A, 0.2f, 0.8f);
        w.Step(0.26f);
        Assert.InRange(flash.Color.A, 0.9f, 1f);
        w.Step(0.55f);
        Assert.Equal(0f, flash.Color.A);
        Assert.Equal(red with { A = 0f }, flash.Color);

        // The areas: the objective lists at the right, the skill strip's place at the bottom right.
        Assert.NotNull(panel.SceneObject.Transform.Find(LevelScreenTemplates.ObjectivesArea)!.SceneObject.GetComponent<quillmoor.objectives.runtime.QXB_ObjectiveUIManager>());
        Assert.NotNull(panel.SceneObject.Transform.Find(LevelScreenTemplates.SkillsArea));

        // Place steps a frame before returning, which is time enough for the extra panel to find
        // an instance already set and destroy itself.
        SceneObject second = w.Spawn(LevelScreenTemplates.InGamePanel);
        Assert.False(second.Exists);
        Assert.Same(panel, InGamePanelUI.Instance);
        Assert.Single(w.World.FindAll<InGamePanelUI>());
    }

    [Theory]
    [InlineData("Loading...", 0, "Loading.")]
    [InlineData("Loading...", 1, "Loading..")]
    [InlineData("Loading...", 2, "Loading...")]
    [InlineData("Loading...", 3, "Loading")]
    [InlineData("Loading...", 4, "Loading.")]
    [InlineData("Ready", 2, "Ready")]
    public void The_ellipsis_cycles_its_dots_and_disabling_it_puts_the_three_back(string content, int intervals, string shown)
    {
        var w = new ScreenWorld();
        SceneObject obj = w.World.CreateObject("Caption", w.Canvas);
        // The object stays inactive while the text and the interval are set, so the animation
        // starts from the final content and not from an empty caption.
        obj.SetActive(false);
        Text text = obj.AddComponent<Text>();
        text.Content = content;
        AnimatedEllipsis dots = obj.AddComponent<AnimatedEllipsis>();
        dots.interval = 0.5f;
        obj.SetActive(true);
        // The extra 0.1 seconds lands between two ticks. The cycle has four states, one dot, two,
        // three, none: three intervals stop at 1.6 seconds, after the ticks at 0.5, 1.0 and 1.5,
        // and show "Loading"; a fourth is back at one dot. Content without trailing dots stays as
        // it is.
        w.Step(intervals * 0.5f + 0.1f);
        Assert.Equal(shown, text.Content);
        // Disabling must restore the full content from any point of the cycle and clear the
        // routine, so that enabling it again does not begin with a half-trimmed text.
        dots.IsEnabled = false;
        Assert.Equal(content, text.Content);
        Assert.Null(dots.animRoutine);
    }

    [Fact]
    public void In_a_second_run_a_hurt_hero_flashes_only_that_run_s_panel()
    {
        var f = new LevelFixture().Spawned();
        InGamePanelUI first = InGamePanelUI.Instance!;
        HerosManagerBridge firstBridge = first.GetComponent<HerosManagerBridge>()!;
        int firstFlashes = 0;
        // Counts on the first panel's own bridge, so the count would rise in the second run if
        // that bridge were still subscribed to the new squad.
        firstBridge.heroDamagedEvent.AddListener(() => firstFlashes++);
        // Raises the hero's damage event directly, which reaches the panel without needing an
        // enemy or a change of health.
        f.Heros.AllHeros[1].OnTakeDamage.Raise();
        Assert.Equal(1, firstFlashes);

        // The squad goes with its panel; the next squad brings a new one.
        f.Heros.DestroyHeros();
        f.Step(0.2f);
        Assert.False(first.SceneObject.Exists);
        f.Heros.SpawnHeros();
        // Waits for both conditions, since a spawned squad alone does not prove the new panel has
        // replaced the old one; five seconds is the limit.
        Assert.True(f.RunUntil(() => f.Heros.herosSpawned && InGamePanelUI.Instance is { } p && p != first, 5f));
        InGamePanelUI second = InGamePanelUI.Instance!;
        f.Step(0.1f);
        f.Heros.AllHeros[1].OnTakeDamage.Raise();
        f.Step(0.25f);
        // The first count is still 1 while the second panel's flash is about halfway up, so the
        // hurt went to the new run alone.
        Assert.Equal(1, firstFlashes);
        Assert.True(second.images[0].Color.A > 0.2f);
    }

    // ---- result screens ------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, "Continue")]
    [InlineData(1, "Restart")]
    public void Each_win_button_raises_its_own_event_then_the_destroy_once_and_turns_both_buttons_off(int index, string expected)
    {
        var w = new ScreenWorld();
        SceneObject template = LevelScreenTemplates.WinUi(ScreenStyle.Of(w.World));
        // Closing is left to the UI manager (absent here): the screen stays while its close would play.
        template.GetComponent<WinUI>()!.destroyUIEvent = new SceneEvent();
        WinUI win = w.Place(template).GetComponent<WinUI>()!;
        // Placing the screen stops music 2 before it starts music 0; the recorded order is part of
        // the check.
        Assert.Equal(["stop 2", "play 0"], w.Music);
        var raised = new List<string>();
        win.ContinueEvent.AddListener(() => raised.Add("Continue"));
        win.RestartEvent.AddListener(() => raised.Add("Restart"));
        win.destroyUIEvent.AddListener(() => raised.Add("Destroy"));

        Button next = win.ButtonAt(0)!, replay = win.ButtonAt(1)!;
        Assert.True(win.ButtonAt(index)!.Click());
        // The button's own event has to come before the destroy event, so its listeners run while
        // the screen still stands.
        Assert.Equal([expected, "Destroy"], raised);
        // The second tap during the close, on either button or from code, does nothing.
        Assert.False(next.Click());
        Assert.False(replay.Click());
        // Calling the handlers directly bypasses the buttons' disabled state, so this shows the
        // screen keeps its own first-press guard.
        win.OnClickContinue();
        win.OnClickRestart();
        Assert.Equal([expected, "Destroy"], raised);
        w.World.Step(Dt);
        // Checked a frame after the press: the disabled look is the button group's alpha at 0.4,
        // compared to three decimals.
        Assert.Equal(0.4f, next.GetComponent<QXB_UIButton>()!.disabledGroup!.Alpha, 3);
    }

    [Theory]
    [InlineData(3, 2, 2, 3)]       // the saved tip, then the next index saved
    [InlineData(3, 3, 0, 1)]       // past the last tip: the first
    [InlineData(3, null, 0, 1)]
    [InlineData(0, 2, -1, 2)]      // no tips: the key is left as it is
    [InlineData(0, null, -1, null)]
    public void The_fail_screen_shows_the_saved_tip_and_saves_the_next(int tips, int? saved, int shownIndex, int? savedAfter)
    {
        var w = new ScreenWorld();
        // A null case means no saved key at all, which differs from a saved 0, so the key is
        // deleted rather than zeroed.
        if (saved is int s) PlayerPrefsQXB.SetInt(FailUI.TipIndexKey, s);
        else PlayerPrefsQXB.DeleteKey(FailUI.TipIndexKey);
        SceneObject template = LevelScreenTemplates.FailUi(ScreenStyle.Of(w.World));
        FailUI source = template.GetComponent<FailUI>()!;
        // Copies the keys before the list is cut, so the expected tip can still be looked up by
        // index.
        List<string> keys = source.tipsKeys.ToList();
        // Keeps the first tips entries and drops the rest. With three kept, a saved 2 shows the
        // third tip and saves 3; a saved 3 is past the end, so the first tip shows and 1 is saved.
        source.tipsKeys.RemoveRange(tips, keys.Count - tips);
        w.Place(template);
        // Other texts of the screen are localized through the same event, hence the filter on the
        // tip prefix.
        Assert.Equal(shownIndex < 0 ? [] : [keys[shownIndex]], w.Localized.Where(k => k.StartsWith("Tip_", StringComparison.Ordinal)));
        // With no tips and nothing saved the key must still be absent afterwards, so the screen
        // may not write a default.
        Assert.Equal(savedAfter is not null, PlayerPrefsQXB.HasKey(FailUI.TipIndexKey));
        if (savedAfter is int after) Assert.Equal(after, PlayerPrefsQXB.GetInt(FailUI.TipIndexKey));
        Assert.Equal(["stop 2", "play 0"], w.Music);
    }

    [Fact]
    public void Two_fail_screens_in_a_row_show_the_saved_tip_then_the_first()
    {
        var w = new ScreenWorld();
        // Index 3 is the last of four tips: the first screen shows Tip_4 and saves 4, the second
        // finds 4 out of range, shows Tip_1 and saves 1.
        PlayerPrefsQXB.SetInt(FailUI.TipIndexKey, 3);
        w.Spawn(LevelScreenTemplates.FailUi).Destroy();
        // Lets the first screen's removal take effect before the second is placed.
        w.Step(0.1f);
        w.Spawn(LevelScreenTemplates.FailUi);
        Assert.Equal(["Tip_4", "Tip_1"], w.Localized.Where(k => k.StartsWith("Tip_", StringComparison.Ordinal)));
        Assert.Equal(1, PlayerPrefsQXB.GetInt(FailUI.TipIndexKey));
    }

    /// <summary>A fail screen over a real squad of the level scene, after an all-dead.</summary>
    private static (LevelFixture, FailUI) FailShown()
    {
        var f = new LevelFixture().Spawned();
        // Kills the squad through the console command, then gives the level half a second to bring
        // up its fail screen. The squad's revive is still unused at this point.
        f.Run("squad_kill");
        f.Step(0.5f);
        return (f, f.World.FindFirst<FailUI>()!);
    }

    [Fact]
    public void The_fail_screen_acts_on_its_first_press_and_revives_only_a_squad_that_lies_dead_with_its_revive_unused()
    {
        (LevelFixture f, FailUI fail) = FailShown();
        // Records every custom analytics event by name, so the checks below filter for "Revived"
        // and ignore the others.
        var revived = new List<string>();
        QXB_AnalyticsBridge.Instance!.SendCustomEvent.AddListener((name, _) => revived.Add(name));
        int menus = 0;
        fail.returnToMainMenuEvent.AddListener(() => menus++);

        // A double tap on REVIVE: one revive, one "Revived"; MAIN MENU after it does nothing.
        Assert.True(fail.ButtonAt(1)!.Click());
        fail.RvSuccesful();
        Assert.False(fail.ButtonAt(0)!.Click());
        fail.ReturnToMainMenu();
        Assert.False(BaseHero.AllHerosDied);
        Assert.Equal(["Revived"], revived.Where(n => n == "Revived"));
        Assert.Equal(0, menus);
        Assert.True(f.Heros.reviveUsed);

        // A living squad is not revived by a screen that missed its close, nor a dead one once the revive is used.
        FailUI stale = f.World.Instantiate(LevelScreenTemplates.FailUi(ScreenStyle.Of(f.World)), fail.Transform.Parent).GetComponent<FailUI>()!;
        f.Step(0.1f);
        stale.RvSuccesful();
        Assert.True(f.World.Log.Contains(LogLevel.Info, "the squad is not dead"));
        // The squad is dead again but its one revive is spent, so this refusal has a different
        // reason from the one above, and the log tells them apart.
        f.Heros.KillAllHeros();
        stale.RvSuccesful();
        Assert.True(BaseHero.AllHerosDied);
        Assert.True(f.World.Log.Contains(LogLevel.Info, "revive is used"));
        // A refused revive does not count as the screen's press, which leaves its main menu button
        // usable.
        Assert.False(stale.Pressed);
        Assert.Equal(["Revived"], revived.Where(n => n == "Revived"));
    }

    [Fact]
    public void A_double_tap_on_main_menu_pays_the_fail_rewards_once()
    {
        (LevelFixture f, FailUI fail) = FailShown();
        // Sets a known payout in place of whatever the run earned: paid once it gives 70 gold,
        // paid twice it would give 140.
        f.Level.CurrentTotalRewardDatas = [new TotalRewardData("Base Reward", new RewardData(CurrencyType.Gold, 70))];
        Button menu = fail.ButtonAt(0)!;
        Assert.True(menu.Click());
        Assert.False(menu.Click());
        fail.ReturnToMainMenu();
        f.Step(0.5f);
        Assert.Equal(70, f.Owned("Gold"));
        Assert.Equal(1, f.Prefs(LevelController.ReplayKey(0)));
    }

    // ---- look ----------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(1280, 720, "InGamePanel")]
    [InlineData(800, 600, "InGamePanel")]
    [InlineData(1280, 720, "Win-UI")]
    [InlineData(800, 600, "Win-UI")]
    [InlineData(1280, 720, "Fail-UI")]
    [InlineData(800, 600, "Fail-UI")]
    [InlineData(1280, 720, "ObjectTaken-Panel")]
    [InlineData(800, 600, "ObjectTaken-Panel")]
    public void Each_screen_fits_the_window_with_readable_texts_and_apart_buttons(int width, int height, string key)
    {
        // 1280 by 720 has the same 16:9 shape as the canvas reference of 1920 by 1080, while 800
        // by 600 is 4:3, so the second size tests the layout away from its design shape.
        var w = new ScreenWorld(width, height);
        ScreenStyle style = ScreenStyle.Of(w.World);
        // The last arm takes any other key, so a screen added to the cases needs an arm of its own
        // or the object-taken panel is tested in its place.
        SceneObject screen = w.Spawn(key switch
        {
            "InGamePanel" => LevelScreenTemplates.InGamePanel,
            "Win-UI" => LevelScreenTemplates.WinUi,
            "Fail-UI" => LevelScreenTemplates.FailUi,
            _ => DoorTemplates.ObjectTakenPanel,
        });
        if (key == "ObjectTaken-Panel")
        {
            QXB_UIElement taken = screen.GetComponent<QXB_UIElement>()!;
            // Fills in texts of realistic length, since an empty panel would say little about fit.
            taken.texts[0].Content = "Security Card";
            taken.texts[1].Content = "It opens the locked door of this room.";
        }
        if (screen.GetComponent<WinUI>() is { } win)
        {
            // Two reward tiles in the row, as a won chapter shows them.
            foreach (string amount in new[] { "1540", "15" })
            {
                SceneObject tile = w.World.Instantiate(RewardTemplates.RewardItem(style), win.uiContent!.transforms[0]);
                QXB_UIElement element = tile.GetComponent<QXB_UIElement>()!;
                // As the UI manager places a spawned element.
                if (element.snapToParent) tile.Rect().SnapToParent();
                element.texts[0].Content = amount;
            }
        }
        if (screen.GetComponent<FailUI>() is { } fail)
        {
            // The longest tip and fail text the game has.
            fail.tipsText!.Content = "Vous pouvez ranimer l'escouade une fois par partie : gardez-le pour la fin.";
            fail.uiContent!.texts[0].Content = "Your Teammate Died";
        }
        // Two-digit numbers, "12" and "0/17", make the panel's texts wider than a first chapter
        // would.
        if (screen.GetComponent<InGamePanelUI>() is { } panel) panel.Initialize(12, 17);
        // A full second lets opening animations settle, so the look is judged on the resting
        // layout.
        w.Step(1f);
        Assert.Empty(ScreenLook.Faults(w.World, screen));

        // Buttons are at least the style's text button, and a hover changes each one.
        foreach (Button button in screen.GetComponentsInChildren<Button>())
        {
            // Both limits are inclusive, and a button of exactly 120 by 72 passes. A screen
            // without buttons skips the loop.
            Assert.True(button.SceneObject.Rect().SizeDelta is { X: >= 120f, Y: >= 72f }, button.Name);
            Assert.NotEqual(button.Colors.Normal, button.Colors.Highlighted);
            Assert.True(button.GetComponent<QXB_UIButton>() is { useHoverAnimation: true }, button.Name);
        }
    }
}
