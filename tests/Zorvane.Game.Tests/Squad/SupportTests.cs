/*
 * Covers the dialogue manager on a bare world, and the bots' follow formation and the camera on a
 * full squad. The dialogue tests share a helper that fills a manager before activating it; they
 * then talk, run the clock and compare the spoken lines with the index kept for each key. The
 * formation and camera tests take the player from a spawned fixture, change formation, position or
 * zoom, and check where things end up.
 */
using System.Numerics;
using quillmoor.security.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Tests.Squad;

public class DialogueTests
{
    private static (World, DialogueManager) Make(params Dialogue[] dialogues)
    {
        var world = new World(3);
        world.MakeCurrent();
        world.Prefs = PreferencesStore.InMemory();
        SceneObject obj = world.CreateObject("dialogue");
        // The object stays inactive until its dialogues are added, so that activation finds the
        // complete list and can set up an index for each key.
        obj.SetActive(false);
        DialogueManager m = obj.AddComponent<DialogueManager>();
        m.dialogues.AddRange(dialogues);
        obj.SetActive(true);
        world.Step(0.02f);
        return (world, m);
    }

    [Fact]
    public void Lines_go_round_robin_and_the_next_index_is_saved_across_restarts()
    {
        var (world, m) = Make(new Dialogue { key = "D_Injury", sentences = { "a", "b", "c" } });
        var spoken = new List<(string, int)>();
        m.OnDialogueSpeak!.AddListener((s, who) => spoken.Add((s, who)));
        // Four lines over three sentences show the wrap: the fourth speaks "a" again and leaves
        // the next index at 4 mod 3 = 1, which is "b".
        for (int i = 0; i < 4; i++)
        {
            m.Talk("D_Injury", 0f, 0.1f, 5); // speaker 5: counted and raised, shown by nobody
            world.RunFor(0.2f, 0.02f);
        }
        Assert.Equal(new[] { ("a", 5), ("b", 5), ("c", 5), ("a", 5) }, spoken);
        Assert.Equal(1, m._indexDict["D_Injury"]);

        m.InitializeDialogues(); // a restart reads the saved index
        Assert.Equal("b", m.ReturnKey("D_Injury"));
    }

    [Fact]
    public void Spoken_indexes_are_written_when_the_manager_goes_and_lines_allocate_nothing()
    {
        var (world, m) = Make(new Dialogue { key = "D_GetDamage", sentences = { "a", "b", "c" } });
        // One full round before measuring lets first-use allocations happen outside the measured
        // stretch.
        for (int i = 0; i < 3; i++)
        {
            m.Talk("D_GetDamage", 0f, 0.1f, 5);
            world.RunFor(0.2f, 0.02f);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            m.Talk("D_GetDamage", 0f, 0.1f, 5);
            world.RunFor(0.2f, 0.02f);
        }
        // The counter covers the current thread and the check is exact, so a single allocation in
        // Talk or in the world's steps fails it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, m._indexDict["D_GetDamage"]); // 23 lines over three sentences

        m.SceneObject.Destroy();
        world.Step(0.02f);
        // The default of -1 tells an index that was never written from a stored one; 23 mod 3
        // gives the 2 expected here.
        Assert.Equal(2, PlayerPrefsQXB.GetInt(DialogueManager.GetPlayerPrefKey("D_GetDamage"), -1));
        // A second manager with the same key in the same world stands for the next session: it
        // must start from the saved 2 and so return "c".
        SceneObject again = world.CreateObject("dialogue 2");
        again.SetActive(false);
        DialogueManager next = again.AddComponent<DialogueManager>();
        next.dialogues.Add(new Dialogue { key = "D_GetDamage", sentences = { "a", "b", "c" } });
        again.SetActive(true);
        Assert.Equal("c", next.ReturnKey("D_GetDamage"));
    }

    [Fact]
    public void A_saved_index_beyond_the_list_an_empty_key_and_a_missing_key_give_no_crash()
    {
        var (world, m) = Make(new Dialogue { key = "Short", sentences = { "x", "y" } }, new Dialogue { key = "Empty" });
        // Index 7 does not fit two sentences. The call must still return a line, here "y" at index
        // 1, and the next index wraps to 0.
        m._indexDict["Short"] = 7; // saved when the list was longer
        Assert.Equal("y", m.ReturnKey("Short"));
        Assert.Equal(0, m._indexDict["Short"]);

        int raised = 0;
        m.OnDialogueSpeak!.AddListener((_, _) => raised++);
        // A key without sentences is accepted, but the listener must not be called even after the
        // world has run.
        m.Talk("Empty", 0f, 0f, 0);
        world.RunFor(0.1f, 0.02f);
        Assert.Equal(0, raised);
        Assert.Null(m.ReturnKey("Empty"));

        Assert.Null(m.ReturnKey("Nope"));
        Assert.Contains(world.Log.Entries, e => e.Message == "Dialogue key 'Nope' not found!");
        m.Talk("", 0f, 0f, 0);
        Assert.Contains(world.Log.Entries, e => e.Message == "Dialogue key is empty!");
    }
}

public class FormationAndCameraTests
{
    [Fact]
    public void Follow_points_sit_on_their_markers_when_close_and_within_the_radius_otherwise()
    {
        var f = new SquadFixture().Spawn();
        BotFollowTransformRandomizer follow = f.Heros.Player!.BotFollowTransformRandomizer!;
        Assert.Equal("BotFollowTransform1", BotFollowTransformRandomizer.FollowTagFor(0));
        Assert.Equal("BotFollowTransform2", BotFollowTransformRandomizer.FollowTagFor(1));

        // The close formation has no scatter, so the positions are compared exactly.
        follow.SetFormation(FollowFormation.Close);
        FormationTransforms close = follow.currentFormation!;
        for (int i = 0; i < 2; i++) Assert.Equal(close.positions[i], follow.transforms[i].LocalPosition);

        follow.SetFormation("Default");
        FormationTransforms spread = follow.currentFormation!;
        Assert.Equal(FollowFormation.Default, spread.formation);
        for (int i = 0; i < 2; i++)
        {
            // Default scatters each point around its marker on the ground plane: height must match
            // exactly, and the small margin on the radius absorbs float rounding.
            Vector3 d = follow.transforms[i].LocalPosition - spread.positions[i];
            Assert.Equal(0f, d.Y);
            Assert.True(new Vector2(d.X, d.Z).Length() <= follow.radius + 1e-4f);
        }

        // An unknown formation name must leave the current formation object in place.
        follow.SetFormation("Sideways");
        Assert.Same(spread, follow.currentFormation);
    }

    [Fact]
    public void Bots_walk_to_their_follow_points_and_the_camera_follows_the_player()
    {
        var f = new SquadFixture().Spawn();
        Player p = f.Heros.Player!;
        // Moving the player takes the follow points along; the bots then have four seconds to get
        // within one unit, measured without height.
        p.characterMotor!.SetPosition(new Vector3(3f, 0f, 10f));
        f.Step(4f);
        for (int i = 0; i < 2; i++)
        {
            Vector3 point = p.BotFollowTransformRandomizer!.transforms[i].Position;
            Vector3 bot = f.Heros.Bots[i].Transform.Position;
            Assert.True(Vector2.Distance(new Vector2(point.X, point.Z), new Vector2(bot.X, bot.Z)) < 1f);
        }
        CameraController cam = f.Parts.Camera!;
        Assert.Equal(p.Transform.Position, cam.CameraTransform!.Position);
        // Viewport coordinates run from 0 to 1, so this range accepts the player up to 0.15 from
        // the centre on each axis.
        Vector3 view = f.Camera.WorldToViewportPoint(p.Transform.Position);
        Assert.InRange(view.X, 0.35f, 0.65f);
        Assert.InRange(view.Y, 0.35f, 0.65f);

        // Zooming out by 10 widens the view from 50 to 60 degrees, and 1.05 s is long enough for
        // the change to finish.
        cam.ZoomOut(10f);
        f.Step(1.05f);
        Assert.Equal(60f, cam.virtualCamera!.FieldOfView, 3);
        cam.DefaultZoom();
        f.Step(1.05f);
        Assert.Equal(50f, cam.virtualCamera.FieldOfView, 3);
    }
}
