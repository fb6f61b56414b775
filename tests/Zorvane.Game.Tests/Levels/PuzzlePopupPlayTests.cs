using System.Numerics;
using quillmoor.datausage.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;
using Zorvane.Game.Tests.Interface;

namespace Zorvane.Game.Tests.Levels;

/// <summary>
/// The door's puzzle popup as a player meets it in the real scene: what it shows where at the window's sizes, a solve
/// by watching the lights on the screen and tapping where they lit, and the popup going when the Engineer steps off
/// the puzzle's disc.
/// </summary>
public class PuzzlePopupPlayTests
{
    private const float Dt = 1f / 30f;

    /// <summary>The Engineer's squad landed in the start room, whose door now has a puzzle lock.</summary>
    private static (World World, DoorController Door) PuzzleRoom()
    {
        string folder = Path.Combine(PreferencesStore.DefaultDirectory, "puzzle-play-" + Guid.NewGuid().ToString("N"));
        World world = GameBootstrap.CreateWorld(new GameStart { Class = HeroClass.Engineer, Prefs = TestStores.Answered(new PreferencesStore(folder)) });
        Assert.True(world.RunUntil(() => HerosManager.Instance is { herosSpawned: true }, 1200, Dt));
        // The first launch's consent popup stands over every screen until its OK.
        if (world.FindFirst<QXB_DataUsageUI>() is { okButton: { } ok } && ok.SceneObject.ActiveInHierarchy) ok.Click();
        world.RunFor(0.5f, Dt);
        DoorController door = LevelController.Instance!.CurrentRoomCurrent!.doorController!;
        door.DoorStatus(DoorLockType.Puzzle, 5f);
        door.LockDoor();
        return (world, door);
    }

    private static Puzzle1Logic OpenPopup(World world, DoorController door)
    {
        door.PuzzleStart();
        Puzzle1Logic? puzzle = null;
        Assert.True(world.RunUntil(() => (puzzle = world.FindFirst<Puzzle1Logic>()) is not null, 60, Dt));
        // The popup's opening plays out.
        world.RunFor(0.5f, Dt);
        return puzzle!;
    }

    private static (Vector2 Min, Vector2 Max) Box(InterfaceSystem ui, SceneObject obj) => ScreenLook.OnScreen(ui, obj.Rect());

    private static string Where(Component? c)
    {
        var names = new List<string>();
        for (Transform? t = c?.Transform; t is not null; t = t.Parent) names.Insert(0, t.SceneObject.Name);
        return names.Count == 0 ? "nothing" : string.Join("/", names);
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    private static Vector2 Centre((Vector2 Min, Vector2 Max) r) => (r.Min + r.Max) / 2f;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Each_indicator_light_stands_on_its_own_button_large_enough_to_see_and_clear_of_every_other(int width, int height)
    {
        (World world, DoorController door) = PuzzleRoom();
        InterfaceSystem ui = world.System<InterfaceSystem>();
        ui.ScreenSize = new Vector2(width, height);
        Puzzle1Logic puzzle = OpenPopup(world, door);
        // Every light of the popup, shown for the look (the logic shows them one at a time).
        var lights = puzzle.indicatorLights.Concat(puzzle.roundLights).Concat(puzzle.inputLights.Select(l => l.SceneObject)).ToList();
        foreach (SceneObject light in lights) light.SetActive(true);
        ui.Refresh();

        var buttons = puzzle.buttons.Select(b => Box(ui, b.SceneObject)).ToList();
        for (int i = 0; i < puzzle.indicatorLights.Count; i++)
        {
            var light = Box(ui, puzzle.indicatorLights[i]);
            Assert.True(Vector2.Distance(Centre(light), Centre(buttons[i])) < 1f, $"Indicator {i} is not on button {i}.");
            Assert.True(light.Max.X - light.Min.X >= 40f, $"Indicator {i} is {light.Max.X - light.Min.X} px wide at {width}x{height}.");
            for (int j = 0; j < buttons.Count; j++)
            {
                if (j != i) Assert.False(Overlap(light, buttons[j]), $"Indicator {i} overlaps button {j} at {width}x{height}.");
            }
        }
        // The round and input lights stand clear of the buttons, each at least 20 px.
        foreach (SceneObject light in puzzle.roundLights.Concat(puzzle.inputLights.Select(l => l.SceneObject)))
        {
            var box = Box(ui, light);
            Assert.True(box.Max.X - box.Min.X >= 20f, $"{light.Name} is {box.Max.X - box.Min.X} px wide at {width}x{height}.");
            Assert.DoesNotContain(buttons, b => Overlap(box, b));
        }
        // One line tells what to do; every text and graphic fits the window (the hidden relay, a button without a
        // size at the panel's centre, is left out).
        Text caption = puzzle.SceneObject.GetComponentsInChildren<Text>().Single(t => t.SceneObject.ActiveInHierarchy);
        Assert.Equal("Watch the lights, then repeat them", caption.Content);
        List<string> faults = ScreenLook.Faults(world, puzzle.SceneObject);
        faults.RemoveAll(f => f.Contains("Relay"));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_player_who_watches_the_lights_and_taps_where_they_lit_solves_the_puzzle_and_sees_a_wrong_answer_flash_red()
    {
        (World world, DoorController door) = PuzzleRoom();
        InterfaceSystem ui = world.System<InterfaceSystem>();
        ui.ScreenSize = new Vector2(800f, 600f);
        Puzzle1Logic puzzle = OpenPopup(world, door);

        void TapAt(Vector2 at)
        {
            ui.Refresh();
            Graphic? hit = ui.Raycast(at);
            Assert.True(hit is not null && hit.SceneObject.GetComponent<Button>() is { } b && puzzle.buttons.Contains(b), $"A tap at {at} lands on {Where(hit)}.");
            Taps.At(world, at, Dt);
        }

        // Where a light shows on the screen, frame by frame, as the eye follows it.
        var seen = new List<Vector2>();
        bool[] was = new bool[puzzle.indicatorLights.Count];
        void Watch()
        {
            ui.Refresh();
            for (int i = 0; i < was.Length; i++)
            {
                bool on = puzzle.indicatorLights[i].ActiveInHierarchy;
                if (on && !was[i]) seen.Add(Centre(Box(ui, puzzle.indicatorLights[i])));
                was[i] = on;
            }
        }

        bool failedOnce = false;
        int rounds = 0;
        for (int frame = 0; frame < 40 * 30 && !puzzle.completed; frame++)
        {
            Watch();
            world.Step(Dt);
            if (!puzzle.canInput) continue;
            Assert.Equal(puzzle.currentRound + 1, seen.Count);
            if (!failedOnce && puzzle.currentRound == 1)
            {
                // A wrong first step: the input lights flash plain red, and the round shows again.
                failedOnce = true;
                Vector2 wrong = Centre(Box(ui, puzzle.buttons[(puzzle.sequence[0] + 1) % 9].SceneObject));
                TapAt(wrong);
                TapAt(seen[1]);
                world.RunFor(0.65f, Dt);
                Assert.All(puzzle.inputLights, l => Assert.True(l.SceneObject.ActiveInHierarchy && l.Color.R > 0.9f && l.Color.G < 0.1f));
                Assert.True(puzzle.SceneObject.GetComponentsInChildren<Image>().Single(i => i.Name == "Wrong Flash").SceneObject.ActiveInHierarchy);
                seen.Clear();
                continue;
            }
            foreach (Vector2 at in seen) TapAt(at);
            // Each entered step shows its input light until the round's check.
            Assert.Equal(seen.Count, puzzle.inputLights.Count(l => l.SceneObject.ActiveInHierarchy));
            seen.Clear();
            rounds++;
        }
        Assert.True(puzzle.completed);
        Assert.True(failedOnce);
        Assert.Equal(4, rounds);
        Assert.True(puzzle.roundLights.All(l => l.ActiveInHierarchy));
        Assert.False(door._IsDoorLocked);
    }

    [Fact]
    public void Stepping_off_the_puzzle_disc_closes_the_popup()
    {
        (World world, DoorController door) = PuzzleRoom();
        Player player = HerosManager.Instance!.Player!;
        AreaUnlock zone = door.PuzzleZone!;
        player.Teleport(zone.Transform.Position, 0f, null);
        Puzzle1Logic? puzzle = null;
        Assert.True(world.RunUntil(() => (puzzle = world.FindFirst<Puzzle1Logic>()) is { SceneObject.ActiveInHierarchy: true }, 300, Dt));
        Assert.True(door.PuzzleCam!.ActiveSelf);
        world.RunFor(1f, Dt);

        player.Teleport(zone.Transform.Position + new Vector3(0f, 0f, -5f), 0f, null);
        world.RunFor(1f, Dt);
        Assert.False(puzzle!.Exists && puzzle.SceneObject.ActiveInHierarchy, "The popup stayed after the Engineer left the disc.");
        Assert.False(door.PuzzleCam.ActiveSelf);
        Assert.True(door._IsDoorLocked);

        // Back on the disc, a fresh game opens.
        player.Teleport(zone.Transform.Position, 0f, null);
        Assert.True(world.RunUntil(() => world.FindFirst<Puzzle1Logic>() is { SceneObject.ActiveInHierarchy: true } again && !ReferenceEquals(again, puzzle), 300, Dt));
    }
}
