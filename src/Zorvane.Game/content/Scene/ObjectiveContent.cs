using System.Numerics;
using Quillmoor.Objectives;
using quillmoor.audiomanager;
using quillmoor.bridge.runtime;
using quillmoor.localization.runtime;
using quillmoor.objectives.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Interface;
using Zorvane.Game.Levels;
using static Zorvane.Game.Content.TemplateKit;
using Color = Zorvane.Engine.Color;

namespace Zorvane.Game.Content;

/// <summary>
/// The room objectives: the objective centre on a kept object with its localization source, the completion and
/// all-complete listeners and the bridge; the database and definitions from Config/ (each definition in the
/// catalogue under its key); the two line templates; the lists in the in-game panel; and the wiring that turns the
/// rooms' events into progress (<see cref="WireRoom"/>, <see cref="WireArea"/>, <see cref="WireEnemy"/> and, for
/// barrels, chest pick-ups and missions, <see cref="WireBarrel"/>, <see cref="WireChestPickUp"/>,
/// <see cref="WireMission"/>).
/// </summary>
/// <remarks>
/// Room objectives are not saved (<c>saveProgress</c> false in the data): nothing deletes saved values, so a saved
/// completion would show a replayed room's objectives as done for good.
/// </remarks>
public static class ObjectiveContent
{
    public const string LineKey = "ObjectiveLine";
    public const string DescriptionLineKey = "ObjectiveDescriptionLine";
    public const string KillType = "Kill";
    public const string ReachType = "Reach";
    public const string DestroyType = "Destroy";
    public const string CollectType = "Collect";
    public const string WeldId = "Weld";
    public const string PuzzleId = "Puzzle";
    public const string KeyCardId = "KeyCard";
    public const string TransferId = "Transfer";
    public const string BarrelId = "Barrel";
    public const string AllCompleteText = "Room objectives complete!";
    public const float AllCompleteSeconds = 2f;
    public const string ChimeClip = "Objectives Complete";

    public static readonly Color CompletedColor = new(0.5f, 0.5f, 0.5f, 1f);
    public const float ListWidth = 440f;
    public const float LineHeight = 40f;

    private static readonly Lazy<AudioClip> s_chime = new(() => AudioClip.FromSamples(ChimeClip,
        new Synth(0.8f, 22050)
            .Note(Wave.Sine, 0f, 0.35f, Synth.Hz(7), Synth.Hz(7), 0.6f, attack: 0.01f)
            .Note(Wave.Sine, 0.12f, 0.35f, Synth.Hz(11), Synth.Hz(11), 0.55f, attack: 0.01f)
            .Note(Wave.Sine, 0.24f, 0.5f, Synth.Hz(14), Synth.Hz(14), 0.5f, attack: 0.01f)
            .Normalized(0.8f), 22050), LazyThreadSafetyMode.ExecutionAndPublication);

    public sealed class Parts
    {
        public required QXB_ObjectiveCenter Center;
        public required QXB_ObjectiveCompletionListener Completion;
        public required QXB_AllObjectiveCompleteListener AllComplete;
        public required QXB_ObjectiveCenterBridge Bridge;
    }

    public static Parts Build(World world)
    {
        RegisterTemplates(world);
        QXB_GameObjectivesDatabase database = LoadData(world);

        SceneObject obj = world.CreateObject("ObjectiveCenter");
        QXB_LocalizationSource source = obj.AddComponent<QXB_LocalizationSource>();
        source.LanguageSource = world.System<PlatformServices>().Localization;
        QXB_ObjectiveCenter center = obj.AddComponent<QXB_ObjectiveCenter>();
        center.database = database;
        center.colorCompleted = CompletedColor;
        center.saveEnabled = true;

        // Completions that say something: the barrel and the data transfer.
        QXB_ObjectiveCompletionListener completion = obj.AddComponent<QXB_ObjectiveCompletionListener>();
        completion.completionEvents.Add(Pair(obj, BarrelId, "Boom!"));
        completion.completionEvents.Add(Pair(obj, TransferId, "Data secured"));

        // The room's list is done: a text and a chime. Rooms register the listener when the squad is inside.
        QXB_AllObjectiveCompleteListener allComplete = obj.AddComponent<QXB_AllObjectiveCompleteListener>();
        allComplete.registerOnStart = false;
        TextBoxNotice done = obj.AddComponent<TextBoxNotice>();
        done.message = AllCompleteText;
        done.seconds = AllCompleteSeconds;
        AudioPlayHere chime = obj.AddComponent<AudioPlayHere>();
        chime.sound = Chime(world);
        allComplete.onLevelCompleted.Wire(done.Show);
        allComplete.onLevelCompleted.Wire(chime.Play);

        QXB_ObjectiveCenterBridge bridge = obj.AddComponent<QXB_ObjectiveCenterBridge>();

        return new Parts { Center = center, Completion = completion, AllComplete = allComplete, Bridge = bridge };
    }

    /// <summary>The database, with every definition it names registered in the catalogue. A missing or unusable file
    /// is logged by name and leaves the database empty.</summary>
    public static QXB_GameObjectivesDatabase LoadData(World world)
    {
        QXB_GameObjectivesDatabase database = ContentConfig.LoadOrDefault<QXB_GameObjectivesDatabase>(world);
        ObjectiveDefinitions definitions = ContentConfig.LoadOrDefault<ObjectiveDefinitions>(world);
        if (definitions.definitions.Count == 0)
        {
            if (database.levelEntries.Count > 0) world.Log.Warning("Objectives: no definitions; the objective database is left empty.");
            return new QXB_GameObjectivesDatabase();
        }
        var types = new Dictionary<string, QXB_ObjectiveTypeDefinition>(StringComparer.Ordinal);
        foreach (ObjectiveDefinitions.TypeEntry t in definitions.types)
        {
            types[t.id] = new QXB_ObjectiveTypeDefinition { Name = t.id, id = t.id, displayName = t.displayName };
        }
        foreach (ObjectiveDefinitions.Definition d in definitions.definitions)
        {
            if (d.key.Length == 0) continue;
            if (!types.TryGetValue(d.type, out QXB_ObjectiveTypeDefinition? type) && d.type.Length > 0)
            {
                world.Log.Warning($"Objectives: the definition '{d.key}' names an unknown type '{d.type}'; it has none.");
            }
            var definition = new QXB_ObjectiveDefinition
            {
                Name = d.key, id = d.id, descriptionKey = d.descriptionKey, typeDefinition = type,
                targetValue = d.targetValue, saveProgress = d.saveProgress,
            };
            if (world.Assets.Contains(d.key)) world.Assets.Unregister(d.key);
            world.Assets.Register(d.key, definition);
        }
        return database;
    }

    public static void RegisterTemplates(World world)
    {
        if (!world.Assets.Contains(LineKey)) world.Assets.RegisterFactory(LineKey, Line);
        if (!world.Assets.Contains(DescriptionLineKey)) world.Assets.RegisterFactory(DescriptionLineKey, DescriptionLine);
    }

    // ---- the lists on screen ---------------------------------------------------------------------------------------

    /// <summary>The description line and, under it, the objective lines, filling <paramref name="area"/> (the in-game
    /// panel's objectives area at the right under its top bar) from its top.</summary>
    public static void AddLists(SceneObject area)
    {
        SceneObject descriptions = Child(area, "Description");
        descriptions.Rect().Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, LineHeight));
        QXB_ObjectiveDescriptionUIManager descriptionList = area.AddComponent<QXB_ObjectiveDescriptionUIManager>();
        descriptionList.container = descriptions.Rect();
        descriptionList.AR_UiItemPrefab = new AssetReference(DescriptionLineKey);

        SceneObject lines = Child(area, "Objectives");
        lines.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -LineHeight - 4f), new Vector2(0f, -LineHeight - 4f));
        VerticalLayoutGroup layout = lines.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6f;
        layout.ControlCrossSize = true;
        layout.ChildAlignment = UiAlignment.UpperRight;
        QXB_ObjectiveUIManager list = area.AddComponent<QXB_ObjectiveUIManager>();
        list.container = lines.Rect();
        list.AR_UiItemPrefab = new AssetReference(LineKey);
    }

    /// <summary>"ObjectiveDescriptionLine": the room's description in italics, right-aligned.</summary>
    public static SceneObject DescriptionLine()
    {
        var root = new SceneObject(DescriptionLineKey);
        root.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Text text = root.AddComponent<Text>();
        text.FontSize = 30f;
        text.Italic = true;
        text.Alignment = UiAlignment.MiddleRight;
        text.RaycastTarget = false;
        text.Color = new Color(0.92f, 0.94f, 1f);
        QXB_ObjectiveDesciptionUIItem item = root.AddComponent<QXB_ObjectiveDesciptionUIItem>();
        item.descriptionText = text;
        return root;
    }

    /// <summary>"ObjectiveLine": on a soft panel, the objective's text at the left, "3/8" at the right and a thin
    /// underline under the text, hidden until the objective is complete.</summary>
    public static SceneObject Line()
    {
        var root = new SceneObject(LineKey);
        root.Rect().Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ListWidth, LineHeight));
        Image bg = root.AddComponent<Image>();
        bg.SpriteName = InterfaceTemplates.PanelSprite;
        bg.Color = new Color(0.1f, 0.12f, 0.16f, 0.55f);
        bg.RaycastTarget = false;

        Text description = LineText(root, "Description", new Vector2(0f, 0f), new Vector2(0.78f, 1f), UiAlignment.MiddleLeft);
        Text progress = LineText(root, "Progress", new Vector2(0.78f, 0f), new Vector2(1f, 1f), UiAlignment.MiddleRight);
        progress.Color = InterfaceTemplates.Accent;

        SceneObject underline = Child(root, "Underline");
        underline.Rect().Set(new Vector2(0f, 0f), new Vector2(0.78f, 0f), new Vector2(0.5f, 0f), new Vector2(6f, 5f), new Vector2(-24f, 3f));
        Image mark = underline.AddComponent<Image>();
        mark.Color = CompletedColor;
        mark.RaycastTarget = false;
        underline.SetActive(false);

        QXB_ObjectiveUIItem item = root.AddComponent<QXB_ObjectiveUIItem>();
        item.descriptionText = description;
        item.progressText = progress;
        item.underline = mark;
        return root;
    }

    private static Text LineText(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, UiAlignment alignment)
    {
        SceneObject obj = Child(parent, name);
        obj.Rect().Set(anchorMin, anchorMax, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-24f, 0f));
        Text text = obj.AddComponent<Text>();
        text.FontSize = 26f;
        text.Alignment = alignment;
        text.Wrap = false;
        text.RaycastTarget = false;
        return text;
    }

    // ---- progress wiring -------------------------------------------------------------------------------------------

    /// <summary>A room variant: its objectives load when the squad is inside; the door's weld and puzzle and the key
    /// card count by id, and the key card gets its off-screen indicator.</summary>
    public static void WireRoom(SceneObject root, RoomCurrent room)
    {
        QXB_ObjectiveCenterBridge bridge = BridgeOn(root);
        RoomObjectiveSetup setup = root.AddComponent<RoomObjectiveSetup>();
        setup.bridge = bridge;
        room.playersEnteredEvent.Wire(setup.PlayersEntered);
        DoorController? door = room.doorController;
        if (door is null) return;
        door._WeldingFinishedSuccessEvent.Wire(bridge.TrackProgress, WeldId);
        door._PuzzleFinishedSuccessEvent.Wire(bridge.TrackProgress, PuzzleId);
        foreach (SceneObject keyObject in door.KeyObjects)
        {
            InteractiveObject? card = keyObject.GetComponent<InteractiveObject>();
            if (card is null || card.Type != InteractiveObjectType.Key) continue;
            card.ItemTaken.Wire(bridge.TrackProgress, KeyCardId);
            IndicatorContent.AddPickUpIndicator(keyObject, IndicatorContent.KeyCardIcon);
        }
    }

    /// <summary>An area: the first hero's entry counts for the "Reach" objectives (the previous room's way out).</summary>
    public static void WireArea(SceneObject root, AreaCurrent area) =>
        area.PlayerEnterRoomEvent.Wire(BridgeOn(root).TrackProgressByType, ReachType);

    /// <summary>An enemy template: each death counts for the "Kill" objectives.</summary>
    public static void WireEnemy(SceneObject root, BaseCharacter enemy) =>
        enemy.OnDied.Wire(BridgeOn(root).TrackProgressByType, KillType);

    /// <summary>An explosive barrel: its explosion counts for the "Destroy" objectives.</summary>
    public static void WireBarrel(SceneObject barrel, SceneEvent exploded) =>
        exploded.Wire(BridgeOn(barrel).TrackProgressByType, DestroyType);

    /// <summary>A chest pick-up: taking it counts for the "Collect" objectives; it shows a gold off-screen indicator
    /// while it is active.</summary>
    public static void WireChestPickUp(SceneObject pickUp, SceneEvent itemTaken)
    {
        itemTaken.Wire(BridgeOn(pickUp).TrackProgressByType, CollectType);
        IndicatorContent.AddPickUpIndicator(pickUp, IndicatorContent.ChestIcon);
    }

    /// <summary>A mission room: the mission's completion raises the game event "DataTransferComplete", which the
    /// room's condition turns into progress of "Transfer".</summary>
    public static void WireMission(SceneObject room, SceneEvent completed)
    {
        GameEventRaiser raiser = room.AddComponent<GameEventRaiser>();
        raiser.eventId = GameEventRaiser.DataTransferComplete;
        completed.Wire(raiser.Raise);
        QXB_ObjectiveCondition condition = room.AddComponent<QXB_ObjectiveCondition>();
        condition.objectiveId = TransferId;
        condition.eventId = GameEventRaiser.DataTransferComplete;
    }

    private static QXB_ObjectiveCenterBridge BridgeOn(SceneObject obj) =>
        obj.GetComponent<QXB_ObjectiveCenterBridge>() ?? obj.AddComponent<QXB_ObjectiveCenterBridge>();

    private static QXB_CompletionEventPair Pair(SceneObject obj, string id, string text)
    {
        TextBoxNotice notice = obj.AddComponent<TextBoxNotice>();
        notice.message = text;
        notice.seconds = AllCompleteSeconds;
        var pair = new QXB_CompletionEventPair { objectiveId = id };
        pair.onCompleted.Wire(notice.Show);
        return pair;
    }

    private static QXB_AudioPlay Chime(World world)
    {
        AudioClip clip = s_chime.Value;
        world.System<AudioClipCatalogue>().Register(clip);
        return new QXB_AudioPlay { Name = ChimeClip, clips = { clip }, volume = new Vector2(0.8f, 0.8f) };
    }
}
