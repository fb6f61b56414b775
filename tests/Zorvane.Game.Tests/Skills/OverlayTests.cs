/*
 * Watches how the skill strip follows the squad: which button stands in the own or the request
 * area, what its count shows and where the placeholder sits. Tests spawn a squad through
 * SkillFixture, change turret amounts or use skills, step the world and read the containers and
 * the overlay. Amounts reach a container as added items or changed amounts, and it creates,
 * updates or removes its button accordingly. The placeholder moves only half a second after a
 * change, so steps are chosen to fall on one side of that delay. The last tests press skills by
 * key, gamepad, click and console.
 */
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;

namespace Zorvane.Game.Tests.Skills;

/// <summary>The overlay's buttons, counts and placeholder, the consumable turret's button, and the keys.</summary>
public sealed class OverlayTests
{
    /// <summary>
    /// Null when there is no placeholder, when it has been destroyed or when it is hidden. Exists
    /// is asked because a reference to a destroyed object is not null in itself.
    /// </summary>
    private static string? PlaceholderArea(SkillsOverlayUI overlay) =>
        overlay.NoSkillButtonCache is { Exists: true, ActiveSelf: true } p ? p.Transform.Parent?.SceneObject.Name : null;

    /// <summary>
    /// Works only while the container has its UI content; the first scene object is the button and
    /// the second the count's badge.
    /// </summary>
    private static SceneObject Button(SkillContainer c) => c.uiContent!.sceneObjects[0];

    [Fact]
    public void As_the_Healer_the_strip_shows_the_healing_button_on_Q_and_the_Engineers_request_on_E_with_its_turrets()
    {
        SkillFixture f = new SkillFixture().Spawn(HeroClass.Healer);
        // Longer than the half second after which the placeholder is placed, so its absence below
        // is final and not merely early.
        f.Step(0.6f);
        SkillContainer healer = f.Skills(HeroClass.Healer), engineer = f.Skills(HeroClass.Engineer);

        Assert.Equal("Skills", Button(healer).Transform.Parent!.SceneObject.Name);
        Assert.Equal("Q", Button(healer).GetComponent<SkillButtonUI>()!.keyLabel!.Content);
        Assert.Same(f.HealingArea.Icon, healer.uiContent!.images[0].Sprite);
        Assert.Equal("SkillsRequest", Button(engineer).Transform.Parent!.SceneObject.Name);
        Assert.Equal("E", Button(engineer).GetComponent<SkillButtonUI>()!.keyLabel!.Content);
        Assert.Equal("2", engineer.uiContent!.texts[0].Content);
        Assert.True(engineer.uiContent.sceneObjects[1].ActiveSelf);
        // The Soldier has no skill of his own, so he adds to neither count.
        Assert.Null(f.Skills(HeroClass.Soldier).skill);
        Assert.Equal((1, 1), (f.Overlay.SkillsCount, f.Overlay.SkillsRequestCount));
        // Both areas hold a button, so there is no empty one for the placeholder to fill.
        Assert.Null(PlaceholderArea(f.Overlay));
        // The Healer's bar stands over the hero, full.
        Assert.Equal(1f, healer.cooldownUIContent!.sliders[0].Value);
        Assert.True(healer.cooldownUIContent.sliders[0].Transform.IsChildOf(f.Hero(HeroClass.Healer).Transform));
    }

    [Fact]
    public void The_last_turret_removes_the_button_the_placeholder_follows_and_a_new_turret_brings_the_button_back()
    {
        SkillFixture f = new SkillFixture(startingTurrets: 1).Spawn(HeroClass.Engineer);
        f.Step(0.6f);
        SkillContainer c = f.Skills(HeroClass.Engineer);
        SceneObject first = Button(c);
        Assert.Equal("1", c.uiContent!.texts[0].Content);

        // Using the only turret brings the amount to 0, and the button is gone within the same
        // call, before any step.
        Assert.True(c.UseSkill());
        Assert.False(c.GetCanUseSkill());
        Assert.False(first.Exists);
        Assert.Equal(0, f.Overlay.SkillsCount);
        Assert.False(c.UseSkill());
        // At 0.45 s the half second is not over; the next 0.1 s takes it to 0.55 s and the
        // placeholder appears.
        f.Step(0.45f);
        Assert.Null(PlaceholderArea(f.Overlay));
        f.Step(0.1f);
        Assert.Equal("Skills", PlaceholderArea(f.Overlay));

        // A 0 for a button already gone lowers nothing.
        c.ConsumableSkillAmountChanged(InventoryBridge.TurretItem, 0);
        // The count was lowered when the button went, and a second report of 0 must not take it to
        // -1.
        Assert.Equal(0, f.Overlay.SkillsCount);

        f.Temporary.AddItem(InventoryBridge.TurretItem, 3);
        f.Step(0.1f);
        Assert.True(Button(c).Exists);
        Assert.Equal("3", c.uiContent!.texts[0].Content);
        Assert.Equal(1, f.Overlay.SkillsCount);
        Assert.True(c.GetCanUseSkill());
        // The placeholder leaves with the same delay, half a second after the new button was
        // added.
        f.Step(0.6f);
        Assert.Null(PlaceholderArea(f.Overlay));
    }

    [Fact]
    public void An_amount_rising_after_the_button_went_at_zero_creates_it_again()
    {
        // An inventory that keeps entries at 0 reports the rise as a change, not as a new item.
        SkillFixture f = new SkillFixture(startingTurrets: 1).Spawn(HeroClass.Engineer);
        SkillContainer c = f.Skills(HeroClass.Engineer);
        // The handler is called directly to play an inventory that reports 0 and later a rise for
        // the same item.
        c.ConsumableSkillAmountChanged(InventoryBridge.TurretItem, 0);
        Assert.Equal(0, f.Overlay.SkillsCount);

        c.ConsumableSkillAmountChanged(InventoryBridge.TurretItem, 4);
        f.Step(0.1f);
        Assert.True(Button(c).Exists);
        Assert.Equal("4", c.uiContent!.texts[0].Content);
        Assert.Equal(1, f.Overlay.SkillsCount);
        // With the button standing, a new amount only changes its text; a second button in the own
        // area would fail the check below.
        c.ConsumableSkillAmountChanged(InventoryBridge.TurretItem, 3);
        Assert.Equal("3", c.uiContent.texts[0].Content);
        Assert.Single(f.Overlay.ButtonParent(false)!.SceneObject.GetComponentsInChildren<SkillButtonUI>());
    }

    [Theory]
    [InlineData(1, false, "1")]
    [InlineData(1, true, null)]
    [InlineData(3, true, "2")]
    [InlineData(5, false, "5")]
    public void Amounts_reported_while_the_turret_button_loads_are_what_it_shows_once_it_stands(int setTo, bool use, string? badge)
    {
        // The squad's kit of 2 asks for the button; the amount moves (and a turret may be used) before it has loaded.
        var f = new SkillFixture(startingTurrets: 2);
        // Starts the squad directly and stops as soon as the heroes stand, so that the amounts can
        // change while the button is still loading.
        SquadContent.StartSquad(f.Squad, HeroClass.Engineer);
        Assert.True(f.World.RunUntil(() => f.Heros.herosSpawned, 600, SkillFixture.Dt));
        SkillContainer c = f.Skills(HeroClass.Engineer);
        // The button must show the amount at the time it stands, not the one that asked for it: 3
        // with one used shows 2, and 1 with one used leaves no button at all.
        f.Temporary.SetQuantity(InventoryBridge.TurretItem, setTo);
        if (use) Assert.True(c.UseSkill());

        f.Step(1f);
        SkillButtonUI[] buttons = f.Overlay.ButtonParent(false)!.SceneObject.GetComponentsInChildren<SkillButtonUI>();
        if (badge is null)
        {
            Assert.Empty(buttons);
            Assert.Equal(0, f.Overlay.SkillsCount);
            Assert.Equal("Skills", PlaceholderArea(f.Overlay));
            Assert.False(c.GetCanUseSkill());
        }
        else
        {
            Assert.Single(buttons);
            Assert.Equal(1, f.Overlay.SkillsCount);
            Assert.Equal(badge, c.uiContent!.texts[0].Content);
            Assert.Null(PlaceholderArea(f.Overlay));
        }
    }

    [Fact]
    public void An_item_no_skill_is_named_after_empties_the_slot()
    {
        SkillFixture f = new SkillFixture(startingTurrets: 1).Spawn(HeroClass.Engineer);
        SkillContainer c = f.Skills(HeroClass.Engineer);
        // The item's name is what picks the skill; with no match the slot becomes empty, and using
        // it returns false.
        c.ConsumableItemAdded("Mystery", 3);
        Assert.Null(c.skill);
        Assert.False(c.UseSkill());
    }

    [Theory]
    [InlineData(0, 0, "SkillsRequest")]
    [InlineData(1, 0, "SkillsRequest")]
    [InlineData(0, 2, "Skills")]
    [InlineData(1, 2, null)]
    public void Half_a_second_after_a_change_the_placeholder_sits_in_the_empty_area(int skills, int requests, string? expected)
    {
        // Only the panel is needed, because the test sets the counts itself. With both areas empty
        // the request area gets the placeholder; with both filled it is hidden.
        var f = new SkillFixture(panel: true);
        SkillsOverlayUI overlay = f.Overlay;
        overlay.SpawnNoSkillButton(false); // shown somewhere before, so hiding is seen too
        overlay.SkillsCount = skills;
        overlay.SkillsRequestCount = requests;
        overlay.RemoveSkill(false);
        // Removing a skill lowers the own count, so it is set again. The placeholder is decided
        // when the half second ends, and that is the value it must use.
        overlay.SkillsCount = skills;
        f.Step(0.55f);
        Assert.Equal(expected, PlaceholderArea(overlay));
    }

    [Fact]
    public void As_the_Soldier_the_own_area_shows_the_placeholder_and_an_empty_slot_uses_nothing()
    {
        SkillFixture f = new SkillFixture().Spawn(HeroClass.Soldier);
        f.Step(0.6f);
        Assert.Equal("Skills", PlaceholderArea(f.Overlay));
        Assert.Equal(2, f.Overlay.SkillsRequestCount);

        SkillContainer soldier = f.Skills(HeroClass.Soldier);
        // An empty slot refuses the use without starting a cooldown: it still reports itself
        // usable and its timer stays at 0.
        Assert.False(soldier.UseSkill());
        Assert.True(soldier.GetCanUseSkill());
        Assert.Equal(0f, soldier.timer);
        f.Step(0.1f);
        Assert.DoesNotContain(f.World.FindAll<HealHerosArea>(), a => a.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_second_overlay_destroys_its_own_object()
    {
        var f = new SkillFixture(panel: true);
        SkillsOverlayUI first = f.Overlay;
        // The copy carries its own overlay component. Within one step it must remove itself and
        // leave the first as Instance.
        SceneObject copy = f.World.Instantiate(first.SceneObject, first.Transform.Parent);
        f.World.Step(SkillFixture.Dt);
        Assert.False(copy.Exists);
        Assert.Same(first, SkillsOverlayUI.Instance);
    }

    [Fact]
    public void Q_E_and_R_and_the_console_press_what_a_click_presses_and_nothing_while_the_console_is_open()
    {
        // Turrets enough that the Engineer bot answering each request never empties its button.
        SkillFixture f = new SkillFixture(startingTurrets: 10).Spawn(HeroClass.Soldier);
        SkillHotkeys keys = f.Overlay.GetComponent<SkillHotkeys>()!;
        SkillContainer[] bots = { f.Skills(HeroClass.Engineer), f.Skills(HeroClass.Healer) };
        // Which bot got the first request button is not assumed but looked up. Single throws if
        // none or both match.
        SkillContainer firstBot = bots.Single(b => Button(b) == keys.Find(true, 0)!.SceneObject);
        SkillContainer secondBot = bots.Single(b => Button(b) == keys.Find(true, 1)!.SceneObject);
        Assert.NotSame(firstBot, secondBot);
        var requests = new List<string>();
        firstBot.onSkillRequest.AddListener(() => requests.Add("first"));
        secondBot.onSkillRequest.AddListener(() => requests.Add("second"));

        // E asks the first bot, R the second, the click the first, req2 the second and the
        // gamepad's North button the first, which gives the order compared below.
        f.Tap(Key.E);
        f.Tap(Key.R);
        Button(firstBot).GetComponent<Button>()!.Click();
        Assert.True(f.Console("skill_press req2").Ran);
        // The button is held for one step and released in the next, so it counts as a single
        // press.
        Input.Of(f.World).Snapshot.SetGamepadButton(GamepadButton.North, true, true, false);
        f.World.Step(SkillFixture.Dt);
        Input.Of(f.World).Snapshot.SetGamepadButton(GamepadButton.North, false, false, true);
        f.World.Step(SkillFixture.Dt);
        Assert.Equal(new[] { "first", "second", "first", "second", "first" }, requests);

        // While the console is open a key belongs to typing, so the number of requests stays at
        // five.
        f.World.System<PlatformServices>().Console.IsOpen = true;
        f.Tap(Key.E);
        Assert.Equal(5, requests.Count);
        Assert.Equal(new[] { "E", "R" }, new[] { keys.Find(true, 0)!.keyLabel!.Content, keys.Find(true, 1)!.keyLabel!.Content });
    }

    [Fact]
    public void Q_uses_the_players_skill_as_its_button_does()
    {
        SkillFixture f = new SkillFixture(startingTurrets: 0).Spawn(HeroClass.Healer);
        // The cooldown counts only with active enemies. It has to run here, so that the timer has
        // fallen before the second press and a refill would be noticed.
        Player.SetEnemiesActive(true);
        SkillContainer c = f.Skills(HeroClass.Healer);
        f.Tap(Key.Q);
        Assert.False(c.GetCanUseSkill());
        Assert.Equal(SkillTemplates.Load(f.World).HealingArea.Cooldown, c.cooldown);
        Assert.Contains(f.World.FindAll<HealHerosArea>(), a => a.SceneObject.ActiveInHierarchy);
        // A press during the cooldown is a tap on the button: it changes nothing.
        f.Step(1f);
        float timer = c.timer;
        // The command runs because the button exists, although the cooldown makes the press do
        // nothing.
        Assert.True(f.Console("skill_press own").Ran);
        Assert.Equal(timer, c.timer);
        // No turrets means no Engineer button and the Soldier has no skill, so the request area is
        // empty and the command says which names it knows.
        Assert.Contains("skill_press: no usable button for 'req1' (own, req1 or req2).", f.Console("skill_press req1").Printed);
    }
}
