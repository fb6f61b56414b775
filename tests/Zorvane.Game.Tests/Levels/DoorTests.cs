/*
 * Checks a real door by calling its methods, stepping the world's clock and then reading its lock
 * flag, sign colour, collider and parts. Each test builds its own DoorFixture, which sets up the
 * squad, dialogue, level, room and door, and then chooses a lock with DoorStatus before doing
 * anything else. HeroEnter and HeroExit are mostly called directly with plain objects; only the
 * last test moves a hero through the physics trigger. Many steps stop just before and just after a
 * timed change, so changing a duration in the door means working these numbers out again.
 */
using System.Numerics;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;
using Zorvane.Game.Tests.Squad;

namespace Zorvane.Game.Tests.Levels;

/// <summary>A spawned squad, a level whose current room gives the weld and puzzle times, and one real door ahead.</summary>
internal sealed class DoorFixture
{
    public readonly SquadFixture Squad;
    public readonly DoorController Door;
    public readonly RoomInfo Room;
    public readonly List<string> Lines = new();

    public DoorFixture(HeroClass heroClass = HeroClass.Engineer, float weldDuration = 8f, float botPuzzleDuration = 6f)
    {
        // The squad comes first: its world holds everything made below, and the object pooler must
        // exist by the time RegisterEffects is given it.
        Squad = new SquadFixture();
        World world = Squad.World;
        DialogueManager dialogue = Squad.Parts.Dialogue;
        // Each line speaks its own key, so what was said reads back as keys.
        foreach (string key in new[] { DoorController.KeyNeedLine, DoorController.DoorHardLine, DoorController.WeldingFinishLine })
        {
            dialogue.dialogues.Add(new Dialogue { key = key, sentences = { key } });
        }
        // The entries are added before this call. A spoken line is then recorded as its key and
        // the event's second argument, for example KeyNeedLine + "/1".
        dialogue.InitializeDialogues();
        dialogue.OnDialogueSpeak!.AddListener((sentence, who) => Lines.Add(sentence + "/" + who));

        // This is the only room in the level's data, and its Level of 1 matches CurrentLevel, so
        // its two durations are the ones the door works with.
        Room = new RoomInfo { Level = 1, WeldDuration = weldDuration, BotPuzzleDuration = botPuzzleDuration };
        LevelController level = world.CreateObject("LevelController").AddComponent<LevelController>();
        level.ChapterDataList = new List<RoomData> { new() { Levels = { Room } } };
        level.CurrentLevel = 1;
        DoorTemplates.RegisterEffects(world, QXB_ObjectPooler.Instance!);

        SceneObject root = world.CreateObject("Room");
        Door = DoorTemplates.Door(root, new Vector3(0f, 0f, 30f), new DoorConfig());
        Squad.Spawn(heroClass);
    }

    public World World => Squad.World;

    public void Step(float seconds) => Squad.Step(seconds);

    /// <summary>A stand-in hero object facing <paramref name="forward"/> (+Z is through the door).</summary>
    public SceneObject Walker(string name, bool forward = true)
    {
        SceneObject o = World.CreateObject(name);
        // A yaw of 180 degrees turns the object's forward from +Z to -Z, which the door takes as a
        // hero heading back.
        o.Transform.LocalEulerAngles = new Vector3(0f, forward ? 0f : 180f, 0f);
        return o;
    }

    /// <summary>
    /// A closed panel rests at Y = WallHeight / 2, so a panel counts as open here only when lifted
    /// past the full height or switched off. This reads the finished movement, whereas _isOpen is
    /// already true when the opening starts.
    /// </summary>
    public bool Open => !Door._doorTransform!.SceneObject.ActiveSelf || Door._doorTransform.LocalPosition.Y > LevelTemplates.WallHeight;
}

public class DoorTests
{
    public static TheoryData<DoorLockType, bool, bool, bool, bool> Locks => new()
    {
        // lock, locked, weld shown, plain door shown, puzzle panel shown
        { DoorLockType.None, false, false, true, false },
        { DoorLockType.Weld, true, true, false, false },
        { DoorLockType.Puzzle, true, false, true, true },
        { DoorLockType.Key, true, false, true, false },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void Door_status_sets_the_lock_its_sign_and_parts_and_leaves_the_trigger_and_open_state_alone(
        DoorLockType lockType, bool locked, bool weld, bool plain, bool puzzle)
    {
        var f = new DoorFixture();
        DoorController door = f.Door;
        door.DoorStatus(lockType, 5f);
        Assert.Equal(locked, door._IsDoorLocked);
        // Only None leaves the door unlocked, so its row expects green and the other three expect
        // red.
        Assert.Equal(locked ? door._red : door._green, door._doorSign!.Color);
        Assert.Equal(weld, door._doorWeld!.ActiveSelf);
        Assert.Equal(plain, door.NormalDoor[0].ActiveSelf);
        Assert.Equal(puzzle, door.PuzzleObject[0].ActiveSelf);
        Assert.True(door._doorTriggerGo!.ActiveSelf);
        Assert.False(door._isOpen);

        // The text shows one more than the number passed in: 2 reads "3".
        door.SetDoorNumberText(2);
        Assert.Equal("3", door.DoorNumber!.Content);
    }

    [Fact]
    public void An_unlocked_door_opens_for_a_hero_turns_yellow_then_green_and_closes_behind_three_heroes_facing_forward()
    {
        var f = new DoorFixture();
        DoorController door = f.Door;
        door.DoorStatus(DoorLockType.None, 5f);
        SceneObject a = f.Walker("A"), b = f.Walker("B"), c = f.Walker("C", forward: false);

        door.HeroEnter(a);
        Assert.Equal(door._yellow, door._doorSign!.Color);
        Assert.True(door._isOpen);
        f.Step(0.1f);
        // The collider is off 0.1 s after the hero enters, long before the raised panel is checked
        // at 1.3 s, so a hero need not wait for the movement to end.
        Assert.False(door._doorCollider!.IsEnabled);
        Assert.Equal(door._green, door._doorSign.Color);
        f.Step(1.2f);
        Assert.True(f.Open);

        door.HeroEnter(b);
        door.HeroEnter(c);
        door.HeroExit(a);
        door.HeroExit(b);
        door.HeroExit(c);
        // Only two of the three face through the door: it stays open.
        f.Step(1.5f);
        Assert.True(door._isOpen);

        // The passes of A and B still count from the first round. C now faces through the door, so
        // its second exit is the third forward pass and starts the close.
        c.Transform.LocalEulerAngles = Vector3.Zero;
        door.HeroEnter(c);
        door.HeroExit(c);
        // Half a second's wait, then the closing move.
        f.Step(0.4f);
        // The checks fall 0.4, 0.6 and 1.0 s after the last exit. During the wait the collider is
        // still off; during the 0.3 s move it is on while _isOpen stays true; after the move ends
        // at 0.8 s _isOpen is false.
        Assert.False(door._doorCollider.IsEnabled);
        f.Step(0.2f);
        Assert.True(door._doorCollider.IsEnabled);
        Assert.True(door._isOpen);
        f.Step(0.4f);
        Assert.False(door._isOpen);
        Assert.True(door.NormalDoor[0].ActiveSelf);
        Assert.Equal(LevelTemplates.WallHeight / 2f, door._doorTransform!.LocalPosition.Y, 2);
    }

    [Fact]
    public void A_lock_with_a_hero_in_the_trigger_waits_for_the_squad_and_locks_again_on_every_later_pass()
    {
        var f = new DoorFixture();
        DoorController door = f.Door;
        door.DoorStatus(DoorLockType.None, 5f);
        SceneObject[] heroes = { f.Walker("A"), f.Walker("B"), f.Walker("C") };
        foreach (SceneObject h in heroes) door.HeroEnter(h);
        f.Step(1.2f);

        // With heroes inside, the call only leaves a lock pending: the door stays unlocked and
        // open until the last of the three has left.
        door.LockDoor();
        Assert.False(door._IsDoorLocked);
        Assert.True(door._isOpen);
        foreach (SceneObject h in heroes) door.HeroExit(h);
        Assert.True(door._IsDoorLocked);
        Assert.Equal(door._red, door._doorSign!.Color);
        Assert.False(door._doorTriggerGo!.ActiveSelf);
        f.Step(1f);
        Assert.False(door._isOpen);

        // Unlocked and passed again: the kept lock runs once more.
        door.UnlockDoor();
        // LockDoor is not called again, so the lock after this pass can only come from the one
        // kept earlier. HeroEnter is called directly and does not depend on the trigger object
        // being active.
        foreach (SceneObject h in heroes) door.HeroEnter(h);
        f.Step(1.2f);
        Assert.True(door._isOpen);
        foreach (SceneObject h in heroes) door.HeroExit(h);
        Assert.True(door._IsDoorLocked);
        Assert.False(door._doorTriggerGo.ActiveSelf);
    }

    [Theory]
    [InlineData(0.1f)] // in the half second before the move
    [InlineData(0.55f)] // as the panel comes down
    [InlineData(0.75f)] // just before it shuts
    public void A_hero_stepping_back_into_the_trigger_while_the_door_closes_gets_it_opened_again(float backAt)
    {
        var f = new DoorFixture();
        DoorController door = f.Door;
        door.DoorStatus(DoorLockType.None, 5f);
        SceneObject[] heroes = { f.Walker("A"), f.Walker("B"), f.Walker("C") };
        foreach (SceneObject h in heroes) door.HeroEnter(h);
        f.Step(1.2f);
        foreach (SceneObject h in heroes) door.HeroExit(h);

        // The close takes 0.8 s (0.5 s wait, 0.3 s move); a teammate walks back in before it ends.
        f.Step(backAt);
        // One hero of the three is enough to turn the close round, and _isOpen must hold from this
        // moment on.
        door.HeroEnter(heroes[2]);
        Assert.True(door._isOpen);
        // This brings the time since the exits to 0.9 s, just past the 0.8 s at which the close
        // would have ended. For backAt = 0.55 the step is 0.35 s.
        f.Step(0.8f - backAt + 0.1f);
        Assert.True(door._isOpen, "The door did not open again for the hero in its trigger.");
        Assert.False(door._doorCollider!.IsEnabled);
        f.Step(1.2f);
        Assert.True(f.Open);

        // Once it has left through the door, the door closes behind it; the next room's lock then holds it shut.
        door.HeroExit(heroes[2]);
        // The trigger is empty by now, so the lock has nobody to wait for, and the HeroEnter
        // further down must not open the door.
        door.LockDoor();
        f.Step(1f);
        Assert.False(door._isOpen);
        door.HeroEnter(heroes[2]);
        f.Step(1f);
        Assert.False(door._isOpen);
        Assert.True(door._doorCollider.IsEnabled);
    }

    [Theory]
    [InlineData(DoorLockType.Weld, "Weld Zone")]
    [InlineData(DoorLockType.Puzzle, "Puzzle Zone")]
    [InlineData(DoorLockType.Key, "Console Zone")]
    public void Each_unlock_zone_of_the_door_fills_a_ring_on_its_disc_with_the_stay_and_drains_it_after_leaving(DoorLockType lockType, string zoneName)
    {
        var f = new DoorFixture();
        DoorController door = f.Door;
        door.DoorStatus(lockType, 5f);
        // The key has to be taken before its zone is looked up: KeyTaken is what switches the
        // unlock area on, and the search below does not ask for inactive objects.
        if (lockType == DoorLockType.Key) door.KeyTaken();
        AreaUnlock zone = door.SceneObject.GetComponentsInChildren<AreaUnlock>().Single(z => z.Name == zoneName);
        Image fill = zone._image!;
        Assert.True(fill.SceneObject.Transform.IsChildOf(zone.Transform));
        Assert.Equal(ImageType.Filled, fill.Type);
        Assert.Equal(FillMethod.Radial360, fill.FillMethod);
        Assert.Equal(DoorTemplates.ZoneRingSprite, fill.SpriteName);
        Assert.True(fill.IsActiveAndEnabled);
        Assert.Equal(0f, fill.FillAmount);

        // The Engineer stands in the zone for half its time, then steps out.
        BaseHero engineer = f.Squad.Heros.Player!;
        Collider body = engineer.GetComponent<Collider>()!;
        zone.Duration = 2f;
        // The zone is told of the hero directly, so the hero's position does not matter. The same
        // collider is passed again on leaving.
        zone.HeroChanged(body, engineer, true);
        f.Step(1f);
        // The fill is the stay's progress, which runs with the tweens' default ease (0.75 of the ring at half time).
        Assert.Equal(zone.WaitTime, fill.FillAmount);
        // One second of the two is half the stay, which the ease turns into about 0.75. The
        // tolerance of 0.05 leaves room for a frame's difference in timing.
        Assert.Equal(Easing.Evaluate(Easing.Default, 0.5f), fill.FillAmount, 0.05f);
        Assert.False(zone.IsSuccess);
        zone.HeroChanged(body, engineer, false);
        f.Step(0.15f);
        // Leaving early drains the ring over a short time instead of clearing it at once: after
        // 0.15 s it is partly full, and after 0.35 s it is empty with the zone still not won.
        Assert.InRange(fill.FillAmount, 0.01f, 0.7f);
        f.Step(0.2f);
        Assert.Equal(0f, fill.FillAmount);
        Assert.False(zone.IsSuccess);
    }

    /// <summary>
    /// The room's weld time is 8 s in both rows. An Engineer as player needs just that, while with
    /// a Soldier as player a bot welds for 8 × 1.3 = 10.4 s and DoorHardLine is spoken.
    /// </summary>
    [Theory]
    [InlineData(HeroClass.Engineer, 8f, false)]
    [InlineData(HeroClass.Soldier, 10.4f, true)]
    public void A_weld_takes_the_levels_time_longer_for_a_bot_and_then_opens_the_halves(HeroClass player, float seconds, bool hard)
    {
        var f = new DoorFixture(player);
        DoorController door = f.Door;
        door.DoorStatus(DoorLockType.Weld, 5f);
        door.WeldAnimationStart();
        Assert.Equal(seconds, door.WeldParticleDuration, 3);
        Assert.True(door.WeldingInfo!.ActiveSelf);
        Assert.True(door.WeldingInfoText!.ActiveSelf);
        Assert.False(door.PuzzleText!.ActiveSelf);
        Assert.True(door.WeldParticle!.ActiveSelf);
        // A second start while welding changes nothing.
        door.WeldAnimationStart();
        f.Step(0.3f);
        Assert.Equal(hard, f.Lines.Contains(DoorController.DoorHardLine + "/1"));

        f.Step(seconds - 0.4f);
        // The clock stands 0.1 s before the end, counting the 0.3 s already stepped. For 8 s that
        // is 7.9 / 8, about 0.99 on the slider. The next step goes 0.1 s past the end.
        Assert.True(door._IsDoorLocked);
        Assert.InRange(door.WeldingInfoSlider!.Value, 0.95f, 1f);
        f.Step(0.2f);
        Assert.False(door._IsDoorLocked);
        Assert.True(door._isOpen);
        Assert.False(door.WeldingInfo.ActiveSelf);
        Assert.False(door.WeldParticle.ActiveSelf);
        f.Step(1.2f);
        // A welded door parts sideways instead of rising: the halves end at equal distances from
        // the middle, narrowed to 0.75.
        Assert.Equal(-3.65f, door._DoorLeft!.LocalPosition.X, 2);
        Assert.Equal(3.65f, door._DoorRight!.LocalPosition.X, 2);
        Assert.Equal(0.75f, door._DoorLeft.LocalScale.X, 2);
        Assert.False(door._doorCollider!.IsEnabled);
        Assert.Contains(DoorController.WeldingFinishLine + "/1", f.Lines);
        // The weld zone is done with.
        Assert.False(door._doorWeld!.GetComponentInChildren<AreaUnlock>(includeInactive: true)!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_cancelled_weld_keeps_no_progress_and_the_next_start_takes_the_full_time()
    {
        var f = new DoorFixture(HeroClass.Engineer, weldDuration: 4f);
        DoorController door = f.Door;
        door.DoorStatus(DoorLockType.Weld, 5f);
        door.WeldAnimationStart();
        f.Step(3f);
        door.WeldAnimationCancel();
        Assert.False(door.WeldingInfo!.ActiveSelf);
        Assert.False(door.WeldParticle!.ActiveSelf);
        // Together with the 3 s before the cancel this makes 5 s, more than the 4 s weld, so a
        // timer left running would have unlocked the door here.
        f.Step(2f);
        Assert.True(door._IsDoorLocked);

        door.WeldAnimationStart();
        // Had the first 3 s been kept, 1 s more would have been enough. The door is still locked
        // at 3.5 s and unlocked by 4.2 s, which fits a full 4 s from the new start.
        f.Step(3.5f);
        Assert.True(door._IsDoorLocked);
        f.Step(0.7f);
        Assert.False(door._IsDoorLocked);
    }

    [Fact]
    public void The_bots_puzzle_work_fills_the_bar_over_the_levels_time_and_solves_the_lock()
    {
        // With a Soldier as player a bot does the puzzle. Unlike the weld, it takes the room's
        // time unscaled: still locked at 5.8 s, solved by 6.2 s, and DoorHardLine is not spoken.
        var f = new DoorFixture(HeroClass.Soldier, botPuzzleDuration: 6f);
        DoorController door = f.Door;
        door.DoorStatus(DoorLockType.Puzzle, 5f);
        int solved = 0;
        door._PuzzleFinishedSuccessEvent.AddListener(() => solved++);
        door.PuzzleStart();
        Assert.True(door.PuzzleInfo!.ActiveSelf);
        Assert.True(door.PuzzleText!.ActiveSelf);
        Assert.False(door.WeldingInfoText!.ActiveSelf);
        Assert.True(door.PuzzleParticle!.ActiveSelf);
        f.Step(5.8f);
        Assert.True(door._IsDoorLocked);
        f.Step(0.4f);
        Assert.False(door._IsDoorLocked);
        Assert.True(door._isOpen);
        Assert.Equal(1, solved);
        Assert.False(door.PuzzleInfo.ActiveSelf);
        Assert.DoesNotContain(f.Lines, l => l.StartsWith(DoorController.DoorHardLine, StringComparison.Ordinal));
    }

    [Fact]
    public void The_player_engineer_gets_the_puzzle_popup_and_its_first_action_solves_the_lock()
    {
        var f = new DoorFixture(HeroClass.Engineer);
        DoorController door = f.Door;
        door.DoorStatus(DoorLockType.Puzzle, 5f);
        List<Action>? actions = null;
        // The listener must be in place before PuzzleStart, which raises the event during the
        // call. Popups with other names are ignored, so actions stays null unless the puzzle's own
        // popup is asked for.
        f.Squad.UiBridge.SpawnPopupWithNameEvent.AddListener((info, content, _) =>
        {
            if (info.name == DoorTemplates.PuzzlePopupKey) actions = content.actions;
        });
        door.PuzzleStart();
        Assert.True(door.PuzzleCam!.ActiveSelf);
        Assert.NotNull(actions);
        // Calling the first action plays the part of the solved popup. The lock, the door and the
        // camera all change within the call, so no step is needed before the checks.
        actions![0]();
        Assert.False(door._IsDoorLocked);
        Assert.True(door._isOpen);
        Assert.False(door.PuzzleCam.ActiveSelf);
    }

    [Fact]
    public void The_key_line_comes_only_into_an_empty_trigger_while_the_key_lies_there_untaken()
    {
        var f = new DoorFixture();
        DoorController door = f.Door;
        SceneObject card = f.World.CreateObject("Card");
        SceneObject console = f.World.CreateObject("Console");
        // The console starts inactive so that the later check can show KeyTaken switching it on.
        console.SetActive(false);
        door.KeyObjects.Add(card);
        door.KeyUnlockArea = console;
        door.DoorStatus(DoorLockType.Key, 5f);
        SceneObject a = f.Walker("A"), b = f.Walker("B");

        door.HeroEnter(a);
        door.HeroEnter(b);
        f.Step(0.3f);
        // A finds the trigger empty and causes the line; B enters while A is inside and adds none.
        Assert.Equal(new[] { DoorController.KeyNeedLine + "/1" }, f.Lines);
        Assert.False(door._isOpen);

        // Both leave first, so the trigger is empty again when A returns. The taken key is then
        // the only reason for no second line.
        door.HeroExit(a);
        door.HeroExit(b);
        door.KeyTaken();
        Assert.True(console.ActiveSelf);
        door.HeroEnter(a);
        f.Step(0.3f);
        Assert.Single(f.Lines);

        // Unlocked, the key objects go and a hero walking in opens the door.
        door.HeroExit(a);
        door.UnlockDoor();
        Assert.False(card.ActiveSelf);
        door.HeroEnter(a);
        Assert.True(door._isOpen);
    }

    [Fact]
    public void The_door_trigger_reports_heroes_walking_in_and_out_through_its_policy()
    {
        var f = new DoorFixture(HeroClass.Soldier);
        DoorController door = f.Door;
        door.DoorStatus(DoorLockType.None, 5f);
        BaseHero hero = f.Squad.Hero(0);
        SceneObject bug = f.World.CreateObject("Bug");
        // The bug has a collider and a body and stands right in the doorway, so only the trigger's
        // policy can keep it out of heroSet.
        bug.Tag = "Enemy";
        bug.AddComponent<SphereCollider>().Radius = 0.4f;
        bug.AddComponent<RigidBody>().IsKinematic = true;
        bug.Transform.Position = new Vector3(0f, 0.5f, 30f);
        f.Step(0.2f);
        Assert.Empty(door.heroSet);

        // From here the hero is only moved, and the physics steps must report it: 29.5 lies inside
        // the trigger around the door at Z = 30, and 40 lies well beyond it.
        hero.Transform.Position = new Vector3(0f, 0f, 29.5f);
        f.Step(0.1f);
        Assert.Contains(hero.SceneObject, door.heroSet);
        Assert.True(door._isOpen);
        hero.Transform.Position = new Vector3(0f, 0f, 40f);
        f.Step(0.1f);
        Assert.DoesNotContain(hero.SceneObject, door.heroSet);
    }
}
