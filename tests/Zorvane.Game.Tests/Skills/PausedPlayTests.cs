using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;
using Zorvane.Game.Tests.Menu;

namespace Zorvane.Game.Tests.Skills;

/// <summary>
/// Under the settings opened in play (the game paused), nothing in play reacts: in the real scene with the Healer
/// landed, a tap on the skill button, a drag on the joystick and each of Q, E and R place no field and leave the hero
/// where it stands; once the settings close, Q places the field again.
/// </summary>
public class PausedPlayTests
{
    private static string Path(Component? c)
    {
        var names = new List<string>();
        for (Transform? t = c?.Transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        return names.Count == 0 ? "nothing" : string.Join(" < ", names);
    }

    [Fact]
    public void Under_the_settings_in_play_the_skill_button_the_joystick_and_the_hot_keys_do_nothing()
    {
        var scene = new MenuScene(heroClass: HeroClass.Healer);
        World world = scene.World;
        scene.Landed();
        SkillHotkeys keys = SkillsOverlayUI.Instance!.GetComponent<SkillHotkeys>()!;
        Button skill = keys.Find(false, 0)!.GetComponent<Button>()!;
        Joystick stick = world.FindAll<Joystick>().Single(j => j.IsActiveAndEnabled);
        Player player = HerosManager.Instance!.Player!;
        int Fields() => world.FindAll<HealHerosArea>().Count(a => a.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, Fields());
        Assert.True(scene.OnTop(skill), "The skill button is covered before the settings open: " + Path(world.System<InterfaceSystem>().Raycast(scene.Centre(skill))));

        world.System<PlatformServices>().Console.Execute("settings_open");
        scene.Step(1f);
        Assert.Equal(0f, world.Time.TimeScale);
        Vector3 at = player.Transform.Position;
        Assert.False(scene.OnTop(skill), "The skill button takes the press under the settings.");
        scene.Tap(skill);

        // A drag of 60 pixels to the right held for a second.
        InputSnapshot input = Input.Of(world).Snapshot;
        Vector2 centre = scene.Centre(stick);
        input.PointerMove(centre);
        world.Step(MenuScene.Dt);
        input.PointerDown(centre);
        world.Step(MenuScene.Dt);
        for (int i = 1; i <= 30; i++)
        {
            input.PointerMove(centre + new Vector2(2f * i, 0f));
            world.Step(MenuScene.Dt);
        }
        Assert.Equal(Vector2.Zero, stick.Direction);
        input.PointerUp(centre + new Vector2(60f, 0f));
        world.Step(MenuScene.Dt);

        foreach (Key key in new[] { Key.Q, Key.E, Key.R })
        {
            input.PressKey(key);
            world.Step(MenuScene.Dt);
            input.ReleaseKey(key);
            world.Step(MenuScene.Dt);
        }
        scene.Step(0.5f);
        Assert.Equal(0, Fields());
        Assert.True(Vector3.Distance(at, player.Transform.Position) < 1e-3f, $"The hero moved under the settings: {at} to {player.Transform.Position}.");

        // Closed, the game goes on and the same key places the field.
        world.System<PlatformServices>().Console.Execute("settings_close");
        scene.Step(1f);
        input.PressKey(Key.Q);
        world.Step(MenuScene.Dt);
        input.ReleaseKey(Key.Q);
        scene.Step(0.5f);
        Assert.Equal(1, Fields());
    }
}

/// <summary>The door's light puzzle does not pause the squad: with its popup open, a drag beside its panel still
/// reaches the joystick and the keys move the hero, so that the player can step off the puzzle's disc.</summary>
public class PuzzleMovementTests
{
    [Fact]
    public void With_the_puzzle_popup_open_the_joystick_takes_a_drag_and_the_keys_move_the_hero()
    {
        var scene = new MenuScene(heroClass: HeroClass.Engineer);
        World world = scene.World;
        scene.Landed();
        world.System<PlatformServices>().Console.Execute("door_hack");
        Assert.True(scene.RunUntil(() => world.FindAll<Puzzle1Logic>().Any(p => p.SceneObject.ActiveInHierarchy), 10f), "The puzzle popup never opened.");
        scene.Step(1f);
        Joystick stick = world.FindAll<Joystick>().Single(j => j.IsActiveAndEnabled);
        Assert.True(scene.OnTop(stick), "The puzzle popup takes the joystick's presses.");

        // The drag reaches the stick (how far a drag moves it is the stick's own affair).
        InputSnapshot input = Input.Of(world).Snapshot;
        Vector2 centre = scene.Centre(stick);
        input.PointerMove(centre);
        world.Step(MenuScene.Dt);
        input.PointerDown(centre);
        world.Step(MenuScene.Dt);
        input.PointerMove(centre + new Vector2(40f, 0f));
        world.Step(MenuScene.Dt);
        Assert.True(stick.IsDragging, "The drag beside the puzzle's panel does not reach the joystick.");
        input.PointerUp(centre + new Vector2(40f, 0f));
        world.Step(MenuScene.Dt);

        // The keys move the hero.
        Player player = HerosManager.Instance!.Player!;
        Vector3 at = player.Transform.Position;
        input.PressKey(Key.S);
        scene.Step(1f);
        input.ReleaseKey(Key.S);
        world.Step(MenuScene.Dt);
        Assert.True(Vector3.Distance(at, player.Transform.Position) > 0.5f, "The hero did not move with the puzzle popup open.");
    }
}
