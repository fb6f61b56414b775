using System.Globalization;
using Quillmoor.Objectives;
using quillmoor.objectives.runtime;
using Zorvane.Engine;
using Zorvane.Game.Content;

namespace Zorvane.Game.Tools;

/// <summary>
/// The room objectives' testers' tools: <c>wait_until room2</c> … <c>room8</c> hold once that room's objectives are
/// shown, <c>wait_until objectives_done</c> while the list shown has completed, and <c>obj_progress ID_OR_TYPE</c>
/// counts one.
/// </summary>
public static class ObjectiveCommands
{
    /// <summary>Registers the conditions and the command for the objective centre of <paramref name="objectives"/>.</summary>
    public static void Register(World world, ObjectiveContent.Parts objectives)
    {
        QXB_ObjectiveCenter center = objectives.Center;
        QXB_AllObjectiveCompleteListener allComplete = objectives.AllComplete;
        // Testers' waits: "room2" … "room8" hold once that room's objectives are shown, "objectives_done" while the list
        // shown has completed.
        ConsoleConditions conditions = world.System<ConsoleConditions>();
        for (int n = 1; n <= 8; n++)
        {
            int room = n;
            conditions.Register("room" + room, () => int.TryParse(center.levelNumber, NumberStyles.Integer,
                CultureInfo.InvariantCulture, out int shown) && shown % 100 >= room);
        }
        // The list done is the centre's level at the time (a room's list may complete as the squad steps into the
        // next room, before that room sets the centre up).
        string? doneLevel = null;
        allComplete.onLevelCompleted.AddListener(() => doneLevel = center.levelNumber);
        conditions.Register("objectives_done", () => doneLevel is not null && doneLevel == center.levelNumber);

        world.System<PlatformServices>().Console.Register<string>("obj_progress", Progress,
            "obj_progress ID_OR_TYPE: counts one for the current room's objective with that id, else for every open one of that type");
    }

    private static void Progress(string idOrType)
    {
        QXB_ObjectiveCenter? center = QXB_ObjectiveCenter.Instance;
        if (center is null)
        {
            Log.Current.Warning("obj_progress: there is no objective centre.");
            return;
        }
        foreach (QXB_ObjectiveState state in center.activeObjectives)
        {
            if (!string.Equals(state.Id, idOrType, StringComparison.Ordinal)) continue;
            center.TrackProgress(idOrType, 1);
            return;
        }
        center.TrackProgressByType(idOrType, 1);
    }
}
