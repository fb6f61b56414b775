/*
 * Checks the objective lines and the description line that two UI managers build from the centre's
 * events. Two loads follow one another: the centre's definitions arrive first, and their arrival
 * makes the managers ask for line templates, which take a further frame. The tests step chosen
 * numbers of frames to act between these stages, for instance changing level or switching the list
 * off while lines are pending. They look both at the components in the scene and at the managers'
 * own uiItems, since a stale line could remain in either.
 */
using quillmoor.objectives.runtime;
using Zorvane.Engine;
using Zorvane.Game.Content;

namespace Zorvane.Game.Tests.Objectives;

/// <summary>The lists on screen, with the game's line templates, on a canvas in the fixture's world.</summary>
public class ObjectiveListTests
{
    private sealed class Lists
    {
        public readonly ObjectiveFixture F = new();
        public readonly SceneObject Area;
        public readonly QXB_ObjectiveUIManager Objectives;
        public readonly QXB_ObjectiveDescriptionUIManager Description;

        public Lists(bool enabled = true)
        {
            // The line templates go into the same catalogue as the definitions, so they too arrive
            // a frame after they are asked for.
            F.World.Assets.RegisterFactory(ObjectiveContent.LineKey, ObjectiveContent.Line);
            F.World.Assets.RegisterFactory(ObjectiveContent.DescriptionLineKey, ObjectiveContent.DescriptionLine);
            F.Define("Kill", type: "Kill", target: 5);
            F.Define("Weld", type: "Unlock", target: 1, term: "OBJ_Weld");
            F.Level("2", "DESC_A", ["Kill"], ["Weld"]);
            F.Level("3", "DESC_B", ["Weld"]);
            SceneObject canvas = F.World.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            Area = F.World.CreateObject("ObjectivesArea", canvas.Transform);
            // Switched off before the lists are added, so with enabled false the managers do not
            // come on until a test activates the area.
            Area.SetActive(enabled);
            Area.Rect();
            ObjectiveContent.AddLists(Area);
            Objectives = Area.GetComponent<QXB_ObjectiveUIManager>()!;
            Description = Area.GetComponent<QXB_ObjectiveDescriptionUIManager>()!;
            F.Step();
        }

        /// <summary>
        /// Searches the scene under the container afresh at each call, so it shows the lines that
        /// really exist, in hierarchy order, and not what the manager believes it holds.
        /// </summary>
        public List<QXB_ObjectiveUIItem> Lines => Objectives.container!.SceneObject.GetComponentsInChildren<QXB_ObjectiveUIItem>().ToList();

        public QXB_ObjectiveUIItem Line(string id) => Lines.Single(l => l.State!.Id == id);

        public List<string> DescriptionTexts => Description.container!.SceneObject.GetComponentsInChildren<QXB_ObjectiveDesciptionUIItem>()
            .Select(d => d.descriptionText!.Content).ToList();
    }

    [Fact]
    public void Lines_show_the_translated_text_the_count_and_the_completion_mark()
    {
        var l = new Lists();
        l.F.Center.SetLevelNumberAndInitialized(2);
        l.F.Center.TrackProgress("Kill", 2); // before the definitions arrive: lost
        l.F.Step(2);                        // definitions arrive, lines are asked for
        l.F.Center.TrackProgress("Kill", 1); // before the lines arrive: nothing on screen to change
        l.F.Step(2);

        QXB_ObjectiveUIItem kill = l.Line("Kill");
        Assert.Equal("Defeat 5 bugs", kill.descriptionText!.Content);
        Assert.Equal("1/5", kill.progressText!.Content); // the value at the line's own loading
        Assert.False(kill.underline!.SceneObject.ActiveSelf);
        Assert.Equal("Weld the door open", l.Line("Weld").descriptionText!.Content);
        Assert.Equal(["Clear the room"], l.DescriptionTexts);
        Assert.True(l.Description.container!.SceneObject.GetComponentInChildren<Text>()!.Italic);

        // Updates the line that is already on screen, within the call: 1 + 2 gives "3/5" with no
        // frame stepped.
        l.F.Center.TrackProgress("Kill", 2);
        Assert.Equal("3/5", kill.progressText.Content);
        // The state takes the value past its target, but the line shows it capped: 3 + 4 is 7,
        // shown as "5/5".
        l.F.Center.TrackProgress("Kill", 4); // 7 on a target of 5
        Assert.Equal("5/5", kill.progressText.Content);
        Assert.True(kill.underline.SceneObject.ActiveSelf);
        Assert.Equal(ObjectiveContent.CompletedColor, kill.descriptionText.Color);

        // The language follows the table.
        l.F.World.System<PlatformServices>().Localization.CurrentLanguage = "French";
        l.F.Step();
        Assert.Equal("Éliminez 5 insectes", kill.descriptionText.Content);
    }

    [Fact]
    public void A_new_level_clears_the_lines_and_a_late_list_catches_up()
    {
        var l = new Lists(enabled: false);
        l.F.Center.SetLevelNumberAndInitialized(2);
        l.F.Step(2);
        // Weld has a target of 1, so this completes it while no list is listening. The list must
        // later learn of it from the centre's state, not from the event.
        l.F.Center.TrackProgress("Weld", 1);
        Assert.Empty(l.Lines);

        l.Area.SetActive(true); // enabled late: the centre's checks announce what it holds
        l.F.Step(2);
        Assert.Equal(["Kill", "Weld"], l.Lines.Select(x => x.State!.Id));
        // Restored or reached before the line loaded: the line shows it complete in the completed colour.
        Assert.True(l.Line("Weld").underline!.SceneObject.ActiveSelf);
        Assert.Equal(ObjectiveContent.CompletedColor, l.Line("Weld").descriptionText!.Color);
        Assert.Equal(["Clear the room"], l.DescriptionTexts);

        l.F.Center.SetLevelNumberAndInitialized(3);
        // Four frames cover both stages, the definitions and then the lines.
        l.F.Step(4);
        Assert.Equal(["Weld"], l.Lines.Select(x => x.State!.Id));
        // Weld was completed in level 2, but its definition does not save, so level 3 starts it
        // again from 0.
        Assert.Equal("0/1", l.Line("Weld").progressText!.Content);
        Assert.Equal(["Cut through"], l.DescriptionTexts);
        // Guards the manager's own list: the entries for level 2's Kill and Weld must be gone
        // along with their objects.
        Assert.Single(l.Objectives.uiItems);
    }

    [Fact]
    public void Lines_that_arrive_after_a_clear_or_a_disable_are_destroyed_at_once()
    {
        var l = new Lists();
        // Level 2's lines are on their way when level 3 is asked for.
        l.F.Center.SetLevelNumberAndInitialized(2);
        l.F.Step(1);
        l.F.Center.SetLevelNumberAndInitialized(3);
        l.F.Step(4);
        Assert.Equal(["Weld"], l.Lines.Select(x => x.State!.Id));
        Assert.Equal(["Cut through"], l.DescriptionTexts);

        // Lines on their way when the list goes off leave nothing behind.
        l.F.Center.SetLevelNumberAndInitialized(2);
        l.F.Step(1);
        l.Area.SetActive(false);
        l.F.Step(3);
        // The area is off, so a search without includeInactive would pass over leftovers and the
        // check would prove nothing.
        Assert.Empty(l.Area.GetComponentsInChildren<QXB_ObjectiveUIItem>(includeInactive: true));
        Assert.Empty(l.Area.GetComponentsInChildren<QXB_ObjectiveDesciptionUIItem>(includeInactive: true));
        Assert.Empty(l.Objectives.uiItems);

        // Nor when the panel itself goes (the win removes it).
        l.Area.SetActive(true);
        // Back on, the list asks for the lines of the level the centre still holds. They are given
        // time to arrive, so the destruction below meets both existing lines and pending ones.
        l.F.Step(3);
        l.F.Center.SetLevelNumberAndInitialized(3);
        l.F.Step(1);
        l.Area.Destroy();
        l.F.Step(3);
        // Searches the whole world because the area no longer exists, and a late line could have
        // been created outside it.
        Assert.Empty(l.F.World.FindAll<QXB_ObjectiveUIItem>(includeInactive: true));
        Assert.Empty(l.F.World.FindAll<QXB_ObjectiveDesciptionUIItem>(includeInactive: true));
    }

    [Fact]
    public void Two_descriptions_in_one_frame_leave_only_the_newest_line()
    {
        var l = new Lists();
        // Raised directly, without a level, and with no frame between, so the first line is still
        // loading when the second is asked for. Its late arrival must not add a second line.
        l.F.Center.OnObjectiveDescriptionAdded.Raise("DESC_A");
        l.F.Center.OnObjectiveDescriptionAdded.Raise("DESC_B");
        l.F.Step(3);
        Assert.Equal(["Cut through"], l.DescriptionTexts);
        Assert.Single(l.Description.uiItems);
    }

    [Fact]
    public void Reset_clears_the_lines_and_releases_the_centres_definitions()
    {
        var l = new Lists();
        l.F.Center.SetLevelNumberAndInitialized(2);
        l.F.Step(4);
        Assert.Equal(2, l.Lines.Count);
        // Raised by the test and not by a level request, so the centre has to act on its own reset
        // event: it drops its states and handles while the list removes its lines.
        l.F.Center.ResetObjective.Raise(null);
        l.F.Step();
        Assert.Empty(l.Lines);
        Assert.Empty(l.F.Center.activeObjectives);
        Assert.Empty(l.F.Center.loadHandles);
    }
}
