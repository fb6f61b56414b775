using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;
using static Zorvane.Game.Content.TemplateKit;

namespace Zorvane.Game.Content;

/// <summary>
/// The missions' templates as the editor would have made them: "DataTransfer-Panel", one progress panel (its holder
/// lists the bar, the texts "0%", "COMPLETED" and "DATA", the background and the tick), and the data consoles whose
/// world-space canvases the panels stand on.
/// </summary>
public static class MissionTemplates
{
    public const string DataTransferPanelKey = "DataTransfer-Panel";
    public static readonly Vector2 PanelSize = new(240f, 84f);

    private static readonly Color s_back = new(0.06f, 0.12f, 0.2f, 0.9f);
    private static readonly Color s_track = new(0.16f, 0.2f, 0.26f, 1f);
    private static readonly Color s_fill = new(0.2f, 0.85f, 0.75f, 1f);
    private static readonly Color s_tick = new(0.25f, 1f, 0.35f, 1f);
    private static readonly Color s_metal = new(0.45f, 0.55f, 0.65f);
    private static readonly Color s_console = new(0.2f, 0.85f, 0.75f);

    public static void Register(World world)
    {
        if (!world.Assets.Contains(DataTransferPanelKey)) world.Assets.RegisterFactory(DataTransferPanelKey, DataTransferPanel);
    }

    /// <summary>
    /// One progress panel, anchored at the top centre of whatever holds it (a console's canvas, or the screen):
    /// background (image 0), "DATA" caption (text 2) over the bar (slider 0) with its percentage (text 0), and the
    /// success tick (image 1) and "COMPLETED" (text 1), hidden until the transfer ends; a canvas group fades it out.
    /// </summary>
    public static SceneObject DataTransferPanel()
    {
        var root = new SceneObject(DataTransferPanelKey);
        root.Rect().Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -12f), PanelSize);
        root.AddComponent<CanvasGroup>();
        UiElement parts = root.AddComponent<UiElement>();

        Image back = root.AddComponent<Image>();
        back.Color = s_back;
        back.RaycastTarget = false;

        Text data = Label(root, "Data", "DATA", new Vector2(0f, 0.55f), new Vector2(0.6f, 1f), 24f);
        Text percent = Label(root, "Percent", "0%", new Vector2(0.6f, 0.55f), new Vector2(0.96f, 1f), 24f);
        // "COMPLETED" and the tick take the upper half once the caption and the percentage have gone, clear of the bar.
        Text completed = Label(root, "Completed", "COMPLETED", new Vector2(0.14f, 0.5f), new Vector2(0.96f, 1f), 26f);
        completed.SceneObject.SetActive(false);

        SceneObject track = Child(root, "Bar");
        track.Rect().Set(new Vector2(0.06f, 0.14f), new Vector2(0.94f, 0.46f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Image trackImage = track.AddComponent<Image>();
        trackImage.Color = s_track;
        trackImage.RaycastTarget = false;
        SceneObject fill = Child(track, "Fill");
        RectTransform fillRect = fill.Rect();
        fillRect.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        Image fillImage = fill.AddComponent<Image>();
        fillImage.Color = s_fill;
        fillImage.RaycastTarget = false;
        Slider slider = track.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.Interactable = false;

        SceneObject tick = Child(root, "Tick");
        tick.Rect().Set(new Vector2(0.04f, 0.56f), new Vector2(0.04f, 0.94f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(22f, 0f));
        Image tickImage = tick.AddComponent<Image>();
        tickImage.Color = s_tick;
        tickImage.RaycastTarget = false;
        tick.SetActive(false);

        parts.Sliders.Add(slider);
        parts.Texts.Add(percent);
        parts.Texts.Add(completed);
        parts.Texts.Add(data);
        parts.Images.Add(back);
        parts.Images.Add(tickImage);
        return root;
    }

    private static Text Label(SceneObject parent, string name, string content, Vector2 min, Vector2 max, float size)
    {
        SceneObject obj = Child(parent, name);
        obj.Rect().Set(min, max, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Text text = obj.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Alignment = UiAlignment.MiddleCenter;
        text.Color = Color.White;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A data console at <paramref name="at"/>: the stand and its screen, and over it the world-space canvas a
    /// panel is spawned under (returned).</summary>
    public static Transform Console(SceneObject room, string name, Vector3 at)
    {
        SceneObject console = Box(room, name, at + new Vector3(0f, 0.6f, 0f), new Vector3(1.2f, 1.2f, 0.8f), s_metal, GameLayers.Obstacle);
        Look(Child(console, "Screen", new Vector3(0f, 0.35f, -0.45f)), PrimitiveShape.Cube, s_console, new Vector3(0.8f, 0.4f, 0.05f));
        SceneObject point = Child(room, name + " Panel", at + new Vector3(0f, 2.6f, 0f));
        Canvas canvas = point.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldSpace;
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.SortOrder = SortOrders.WorldPanels;
        point.Rect().SetSize(PanelSize + new Vector2(0f, 24f));
        return point.Transform;
    }

    /// <summary>
    /// The data-transfer mission under <paramref name="room"/>: two consoles and the screen's panel, started by the squad
    /// coming in; its completion opens the room's door and stops the wave.
    /// </summary>
    public static MissionController DataTransfer(SceneObject room, RoomCurrent current, MissionConfig config)
    {
        SceneObject holder = Child(room, "Mission");
        MissionController mission = holder.AddComponent<MissionController>();
        mission.TransferDataMission = true;
        mission.DataTransferDuration = config.DataTransferDuration;
        mission.DataTransferPrefab = new AssetReference(DataTransferPanelKey);
        // Below the in-game panel's top bar rather than over it.
        mission.screenPanelOffset = new Vector2(0f, -LevelScreenTemplates.TopBarSize.Y - 24f);
        mission.dataTransferPoints.Add(Console(room, "Data Console Left", new Vector3(-6f, 0f, 18f)));
        mission.dataTransferPoints.Add(Console(room, "Data Console Right", new Vector3(6f, 0f, 22f)));
        mission.roomCurrent = current;
        current.playersEnteredEvent.Wire(mission.TransferDataStart);
        LevelControllerBridge bridge = holder.AddComponent<LevelControllerBridge>();
        if (current.doorController is { } door) mission.onComplete.Wire(door.UnlockDoor);
        mission.onComplete.Wire(bridge.StopSpawning);
        return mission;
    }

    /// <summary>
    /// The key mission under <paramref name="room"/>: the card appears left of the lane once the squad is in; taken and
    /// confirmed, it switches on the door's console, whose use opens the door and stops the wave.
    /// </summary>
    public static MissionController KeyMission(SceneObject room, RoomCurrent current)
    {
        SceneObject holder = Child(room, "Key Mission", new Vector3(-3.5f, 0f, 23f));
        MissionController mission = holder.AddComponent<MissionController>();
        mission.KeyMission = true;
        mission.KeyInteractPrefab = new AssetReference(PickUpTemplates.KeyInteractKey);
        mission.roomCurrent = current;
        current.playersEnteredEvent.Wire(mission.KeyMissionStart);
        // The bridge stays on the room: the mission's own object goes once the card is taken.
        LevelControllerBridge bridge = room.AddComponent<LevelControllerBridge>();
        if (current.doorController?.KeyUnlockArea?.GetComponentInChildren<AreaUnlock>(includeInactive: true) is { } console)
        {
            console.Success.Wire(bridge.StopSpawning);
        }
        return mission;
    }
}
