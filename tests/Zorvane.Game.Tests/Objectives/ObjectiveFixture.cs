/*
 * Builds the world that the objective tests run in and records what the centre raises. Define and
 * Level fill the catalogue and the database; they come before the level request, which looks up
 * the level's entry and starts loading its definitions. Load makes that request, steps two frames
 * and clears the record, so that a test starts from loaded states and an empty list. State and
 * Saved then read the centre's live state and the stored value.
 */
using quillmoor.localization.runtime;
using quillmoor.objectives.runtime;
using quillmoor.security.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Objectives;

/// <summary>
/// A bare world with the objective centre (and its localization source) on a stepped clock, a catalogue whose loads
/// complete at the next frame, plain in-memory preferences and a few terms. What the centre raises is recorded in
/// order as "added Id", "progressed Id=V", "completed Id=V", "reset" and "description Key".
/// </summary>
internal sealed class ObjectiveFixture
{
    public const float Frame = 1f / 60f;
    /// <summary>
    /// The first row names the columns. {[value]} is filled with the objective's target: a target
    /// of 5 gives "Defeat 5 bugs".
    /// </summary>
    public const string Terms = "Key,English,French\nFonts,Default,Default\nOBJ_Kill,Defeat {[value]} bugs,Éliminez {[value]} insectes\n"
        + "OBJ_Weld,Weld the door open,Découpez la porte\nDESC_A,Clear the room,Nettoyez la salle\nDESC_B,Cut through,Percez la porte\n";

    public readonly World World = new();
    public readonly QXB_ObjectiveCenter Center;
    public readonly QXB_GameObjectivesDatabase Database = new();
    public readonly List<string> Events = new();
    private readonly Dictionary<string, QXB_ObjectiveTypeDefinition> _types = new();

    public ObjectiveFixture(bool saveEnabled = true)
    {
        // World, preferences, catalogue delay and terms are set up before the components are
        // added, so they are in place when the components start running.
        World.MakeCurrent();
        World.Prefs = PreferencesStore.InMemory();
        World.Resources.Register("Config/SecurityConfig", new QXB_SecurityConfig { EnableEnc = false });
        World.Assets.CompletionDelayFrames = 1;
        World.System<PlatformServices>().Localization = TermTable.FromCsv(Terms);
        SceneObject obj = World.CreateObject("ObjectiveCenter");
        obj.AddComponent<QXB_LocalizationSource>();
        Center = obj.AddComponent<QXB_ObjectiveCenter>();
        // The centre holds this same database object, so entries that Level adds later are seen
        // without assigning it again.
        Center.database = Database;
        Center.saveEnabled = saveEnabled;
        // The listeners write text at the moment of the event, so a recorded value does not move
        // when the state advances later.
        Center.OnObjectiveAdded.AddListener(s => Events.Add("added " + s.Id));
        Center.OnObjectiveProgressed.AddListener(s => Events.Add($"progressed {s.Id}={s.CurrentValue}"));
        Center.OnObjectiveCompleted.AddListener(s => Events.Add($"completed {s.Id}={s.CurrentValue}"));
        Center.ResetObjective.AddListener(_ => Events.Add("reset"));
        Center.OnObjectiveDescriptionAdded.AddListener(k => Events.Add("description " + k));
        Step();
    }

    /// <summary>A definition registered in the catalogue under "Def_" + its id.</summary>
    public QXB_ObjectiveDefinition Define(string id, string? type = "Kill", int target = 1, bool save = false, string term = "OBJ_Kill")
    {
        // Definitions that name the same type share one type object, kept in _types. A null type
        // skips the lookup and leaves the definition without a type.
        QXB_ObjectiveTypeDefinition? typeDefinition = null;
        if (type is not null && !_types.TryGetValue(type, out typeDefinition))
        {
            _types[type] = typeDefinition = new QXB_ObjectiveTypeDefinition { id = type };
        }
        var definition = new QXB_ObjectiveDefinition { id = id, descriptionKey = term, typeDefinition = typeDefinition, targetValue = target, saveProgress = save };
        World.Assets.Register("Def_" + id, definition);
        return definition;
    }

    /// <summary>
    /// Ids are turned into "Def_" references without a check, so an undefined id gives a load that
    /// fails. With no side ids, SideObjectives is null rather than an empty array.
    /// </summary>
    public QXB_LevelObjectivesEntry Level(string level, string description, string[] main, string[]? side = null)
    {
        var entry = new QXB_LevelObjectivesEntry
        {
            level = level,
            objectiveDescription = description,
            MainObjectives = main.Select(id => new AssetReference("Def_" + id)).ToArray(),
            SideObjectives = side?.Select(id => new AssetReference("Def_" + id)).ToArray(),
        };
        Database.levelEntries.Add(entry);
        return entry;
    }

    /// <summary>Loads <paramref name="level"/> and lets its definitions arrive.</summary>
    public void Load(int level)
    {
        Center.SetLevelNumberAndInitialized(level);
        Step(2);
        Events.Clear();
    }

    /// <summary>
    /// Throws unless exactly one active state has the id, so a missing or doubled registration
    /// fails the test here.
    /// </summary>
    public QXB_ObjectiveState State(string id) => Center.activeObjectives.Single(s => s.Id == id);

    /// <summary>
    /// Gives -1 for a key that was never written, which keeps it apart from a stored 0.
    /// </summary>
    public int Saved(string key) => PlayerPrefsQXB.GetInt(key, -1);

    public void Step(int frames = 1) => World.StepFrames(frames, Frame);
}
