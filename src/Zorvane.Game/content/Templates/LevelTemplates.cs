using System.Numerics;
using quillmoor.bridge;
using Zorvane.Engine;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;
using static Zorvane.Game.Content.TemplateKit;

namespace Zorvane.Game.Content;

/// <summary>
/// The level road's templates, as the editor would have made them: the five areas ("Area_Start", "Area_Default",
/// "Area_Chest", "Area_Mission", "Area_End"), each a shell with its entry trigger and reference point that loads one of
/// its room-content variants ("Room_Start", "Room_Default_A", "Room_Default_B", "Room_Chest", "Room_Mission",
/// "Room_End").
/// </summary>
/// <remarks>
/// <para>Space: an area's root sits at its room's entry edge and the room runs <see cref="RoomLength"/> along +Z, its
/// exit gap (4 m, on the centre line) and door at the +Z end. A room has no entry wall but the start room's: the exit
/// wall of the room before closes it. The centre lane (|x| &lt; 2.5) stays clear of cover from entry to exit.</para>
/// <para>Look: grey floors, darker walls, crates and metal blocks, a slab door with a sign (red locked, green open) and
/// its room number above the gap.</para>
/// </remarks>
public static class LevelTemplates
{
    public const float RoomLength = 40f;
    public const float RoomWidth = 20f;
    public const float WallHeight = 3f;
    public const float WallThickness = 0.5f;
    public const float DoorWidth = 4f;
    /// <summary>Where the squad lands in the start room: beside the ship, near enough the exit that the following camera
    /// looks through it into the next room.</summary>
    public static readonly Vector3 Landing = new(0f, 0f, 32f);

    /// <summary>The entry trigger starts this far in, so a hero counted inside is clear of the door behind.</summary>
    public const float TriggerInset = 2f;

    public const string AreaStart = "Area_Start";
    public const string AreaDefault = "Area_Default";
    public const string AreaChest = "Area_Chest";
    public const string AreaMission = "Area_Mission";
    public const string AreaEnd = "Area_End";
    public const string RoomStart = "Room_Start";
    public const string RoomDefaultA = "Room_Default_A";
    public const string RoomDefaultB = "Room_Default_B";
    public const string RoomChest = "Room_Chest";
    public const string RoomMission = "Room_Mission";
    public const string RoomEnd = "Room_End";
    /// <summary>Room variants that levels name for themselves (never drawn at random): a default room with two explosive
    /// barrels by its spawn points, one whose wave comes from behind a barricade in a side opening, and the key
    /// mission.</summary>
    public const string RoomBarrels = "Room_Default_Barrels";
    public const string RoomBarricade = "Room_Default_Barricade";
    public const string RoomMissionKey = "Room_Mission_Key";
    /// <summary>The barricade's side opening in the right wall (z from, z to) and the depth of the alcove behind it.</summary>
    public const float OpeningFrom = 26f, OpeningTo = 32f, AlcoveDepth = 6f;

    private static readonly Color s_floor = new(0.5f, 0.52f, 0.55f);
    private static readonly Color s_wall = new(0.3f, 0.32f, 0.36f);
    private static readonly Color s_crate = new(0.72f, 0.52f, 0.3f);
    private static readonly Color s_metal = new(0.45f, 0.55f, 0.65f);
    private static readonly Color s_slab = new(0.36f, 0.4f, 0.46f);
    private static readonly Color s_stationBand = new(0.9f, 0.92f, 0.94f);
    private static readonly Color s_stationCross = new(0.2f, 0.75f, 0.35f);

    /// <summary>Every area key with its room variants and the area type they serve.</summary>
    public static IReadOnlyList<(string Area, AreaType Type, string[] Rooms)> Areas { get; } =
    [
        (AreaStart, AreaType.Start, [RoomStart]),
        (AreaDefault, AreaType.Default, [RoomDefaultA, RoomDefaultB]),
        (AreaChest, AreaType.Chest, [RoomChest]),
        (AreaMission, AreaType.Mission, [RoomMission]),
        (AreaEnd, AreaType.End, [RoomEnd]),
    ];

    /// <summary>Registers every area and room template in the world's catalogue (once per world).</summary>
    public static void Register(World world)
    {
        AssetCatalog assets = world.Assets;
        DoorConfig doors = ContentConfig.LoadOrDefault<DoorConfig>(world);
        foreach ((string area, _, string[] rooms) in Areas)
        {
            if (!assets.Contains(area)) assets.RegisterFactory(area, () => Area(area, rooms));
        }
        IntroConfig ships = ContentConfig.LoadOrDefault<IntroConfig>(world);
        HazardConfig hazards = HazardTemplates.Config(world);
        MissionConfig missions = ContentConfig.LoadOrDefault<MissionConfig>(world);
        QXB_Diffuculty difficulty = EnemyTemplates.Difficulty(world);
        MissionTemplates.Register(world);
        Add(assets, RoomStart, () => Room(RoomStart, AreaType.Start, Layout.Start, doors, ships));
        Add(assets, RoomDefaultA, () => Room(RoomDefaultA, AreaType.Default, Layout.A, doors));
        Add(assets, RoomDefaultB, () => Room(RoomDefaultB, AreaType.Default, Layout.B, doors));
        Add(assets, RoomChest, () => ChestRoom(world, doors));
        Add(assets, RoomMission, () => MissionRoom(RoomMission, doors, (root, room) => MissionTemplates.DataTransfer(root, room, missions)));
        Add(assets, RoomMissionKey, () => MissionRoom(RoomMissionKey, doors, (root, room) => MissionTemplates.KeyMission(root, room)));
        Add(assets, RoomEnd, () => Room(RoomEnd, AreaType.End, Layout.End, doors, ships));
        Add(assets, RoomBarrels, () => BarrelRoom(doors, hazards, difficulty));
        Add(assets, RoomBarricade, () => BarricadeRoom(doors, hazards));
    }

    private static void Add(AssetCatalog assets, string key, Func<object> factory)
    {
        if (!assets.Contains(key)) assets.RegisterFactory(key, factory);
    }

    // ---- areas -----------------------------------------------------------------------------------------------------

    /// <summary>
    /// An area: <see cref="AreaCurrent"/> on the root with its entry trigger (a box over the floor on the Trigger layer,
    /// off until the area is placed), its reference point at the root's origin, and its room variants.
    /// </summary>
    public static SceneObject Area(string key, IReadOnlyList<string> rooms)
    {
        var root = new SceneObject(key) { Layer = GameLayers.Index(GameLayers.Trigger) };
        SceneObject reference = Child(root, "ParentTransform");
        BoxCollider trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        float depth = RoomLength - TriggerInset;
        trigger.Center = new Vector3(0f, WallHeight / 2f, TriggerInset + depth / 2f);
        trigger.Size = new Vector3(RoomWidth, WallHeight, depth);
        trigger.IsEnabled = false;
        AreaCurrent area = root.AddComponent<AreaCurrent>();
        area._roomSize = RoomLength;
        area._RoomTrigger = trigger;
        area.ParentTransform = reference.Transform;
        foreach (string room in rooms) area.Assets.Add(new AssetReference(room));
        ObjectiveContent.WireArea(root, area);
        return root;
    }

    // ---- rooms -----------------------------------------------------------------------------------------------------

    private enum Layout { Start, A, B, End, Barricade }

    /// <summary>
    /// A room's content: <see cref="RoomCurrent"/> on the root, a 20 × 40 floor, side walls, the exit wall with its gap
    /// and door (the end room's exit wall is whole), cover, five points in the far half (the end room's three gathering
    /// points by the ship), two help-booster points, the region rescanned after loading, and the room's props; the lock
    /// rooms' help boosters are health pick-ups.
    /// </summary>
    private static SceneObject Room(string key, AreaType areaType, Layout layout, DoorConfig doors, IntroConfig? ships = null)
    {
        var root = new SceneObject(key);
        RoomCurrent room = root.AddComponent<RoomCurrent>();
        room.AreaType = areaType;

        Box(root, "Floor", new Vector3(0f, -0.1f, RoomLength / 2f), new Vector3(RoomWidth, 0.2f, RoomLength), s_floor, GameLayers.Ground).Tag = AudioContent.FloorTag; // footsteps sound on it
        float halfWidth = RoomWidth / 2f;
        float wallY = WallHeight / 2f;
        var sideSize = new Vector3(WallThickness, WallHeight, RoomLength + WallThickness);
        Box(root, "Wall Left", new Vector3(-halfWidth - WallThickness / 2f, wallY, RoomLength / 2f), sideSize, s_wall, GameLayers.Obstacle);
        if (layout == Layout.Barricade)
        {
            SideOpening(root, halfWidth, wallY);
        }
        else
        {
            Box(root, "Wall Right", new Vector3(halfWidth + WallThickness / 2f, wallY, RoomLength / 2f), sideSize, s_wall, GameLayers.Obstacle);
        }
        if (layout == Layout.Start)
        {
            Box(root, "Wall Entry", new Vector3(0f, wallY, -WallThickness / 2f), new Vector3(RoomWidth + 2f * WallThickness, WallHeight, WallThickness), s_wall, GameLayers.Obstacle);
        }
        float exitZ = RoomLength + WallThickness / 2f;
        if (layout == Layout.End)
        {
            Box(root, "Wall Exit", new Vector3(0f, wallY, exitZ), new Vector3(RoomWidth + 2f * WallThickness, WallHeight, WallThickness), s_wall, GameLayers.Obstacle);
        }
        else
        {
            float piece = (RoomWidth - DoorWidth) / 2f + WallThickness;
            float pieceX = DoorWidth / 2f + piece / 2f;
            Box(root, "Wall Exit Left", new Vector3(-pieceX, wallY, exitZ), new Vector3(piece, WallHeight, WallThickness), s_wall, GameLayers.Obstacle);
            Box(root, "Wall Exit Right", new Vector3(pieceX, wallY, exitZ), new Vector3(piece, WallHeight, WallThickness), s_wall, GameLayers.Obstacle);
            // Over the gap, the lintel carries the sign and the number.
            Box(root, "Lintel", new Vector3(0f, WallHeight + 0.25f, exitZ), new Vector3(DoorWidth, 0.5f, WallThickness), s_wall, GameLayers.Obstacle);
            room.doorController = DoorTemplates.Door(root, new Vector3(0f, 0f, exitZ), doors);
        }

        Cover(root, layout);

        SceneObject points = Child(root, "Points");
        room.transforms = points.Transform;
        Vector3[] at = layout switch
        {
            // Gathering points by the ship: point 0 straight ahead of the entry.
            Layout.End => [new(0f, 0f, 24f), new(-3f, 0f, 23f), new(3f, 0f, 23f)],
            Layout.B => [new(-7f, 0f, 24f), new(7f, 0f, 27f), new(-3f, 0f, 36f), new(3f, 0f, 37f), new(0f, 0f, 31f)],
            // In the alcove behind the barricade.
            Layout.Barricade => [new(halfWidth + 2f, 0f, 27.5f), new(halfWidth + 2f, 0f, 30.5f), new(halfWidth + 4.5f, 0f, 27f), new(halfWidth + 4.5f, 0f, 31f), new(halfWidth + 3.2f, 0f, 29f)],
            _ => [new(-7f, 0f, 22f), new(7f, 0f, 25f), new(-3f, 0f, 36f), new(3f, 0f, 37f), new(0f, 0f, 30f)],
        };
        for (int i = 0; i < at.Length; i++) Child(points, "Point " + i, at[i]);

        SceneObject boosters = Child(root, "HelpBoosters");
        room.helpBoostersTransform = boosters.Transform;
        Child(boosters, "Booster 0", new Vector3(-3f, 0f, 8f));
        Child(boosters, "Booster 1", new Vector3(3f, 0f, 8f));

        SceneObject scan = Child(root, "ScanBounds");
        scan.Layer = GameLayers.Index(GameLayers.Trigger);
        BoxCollider bounds = scan.AddComponent<BoxCollider>();
        bounds.IsTrigger = true;
        // The barricade room's graph also covers its alcove.
        float extra = layout == Layout.Barricade ? AlcoveDepth + WallThickness : 0f;
        bounds.Center = new Vector3(extra / 2f, WallHeight / 2f, RoomLength / 2f);
        bounds.Size = new Vector3(RoomWidth + 2f * WallThickness + extra, WallHeight, RoomLength + 2f * WallThickness);
        // Only its box is read (for the graph rebuild): it watches nothing.
        bounds.IsEnabled = false;
        room.ScanBounds = bounds;
        room.healthPickupAR = new AssetReference(PickUpTemplates.HealthPickupKey);

        switch (areaType)
        {
            case AreaType.Start:
                // The start room's ship waits in the air and lands beside the squad's spawn point.
                room.shipController = IntroTemplates.Ship(root, Landing + new Vector3(-6.5f, 0f, -1f), ships ?? new IntroConfig(), onGround: false, cinematic: false);
                IntroTemplates.ShipPad(root, Landing + new Vector3(-6.5f, 0f, -1f));
                break;
            case AreaType.End:
                room.shipController = IntroTemplates.Ship(root, new Vector3(0f, 0f, 32f), ships ?? new IntroConfig(), onGround: true, cinematic: false);
                IntroTemplates.ShipPad(root, new Vector3(0f, 0f, 32f));
                break;
            case AreaType.Chest:
                room.chest = ChestProp(root, new Vector3(5.5f, 0f, 20f));
                break;
        }

        ObjectiveContent.WireRoom(root, room);
        return root;
    }

    /// <summary>The chest room: room B's layout with the chest and, across the lane from it, the gold pick-up.</summary>
    private static SceneObject ChestRoom(World world, DoorConfig doors)
    {
        SceneObject root = Room(RoomChest, AreaType.Chest, Layout.B, doors);
        InteractiveObject chest = PickUpTemplates.ChestPickUp(world, root, new Vector3(-5.5f, 0f, 21f));
        ObjectiveContent.WireChestPickUp(chest.SceneObject, chest.ItemTaken);
        return root;
    }

    /// <summary>A mission room: room A's layout and the mission <paramref name="mission"/> builds into it.</summary>
    private static SceneObject MissionRoom(string key, DoorConfig doors, Func<SceneObject, RoomCurrent, MissionController> mission)
    {
        SceneObject root = Room(key, AreaType.Mission, Layout.A, doors);
        RoomCurrent room = root.GetComponent<RoomCurrent>()!;
        MissionController controller = mission(root, room);
        room.mission = controller;
        room.missionIndex = controller.KeyMission ? 4 : 3;
        ObjectiveContent.WireMission(root, controller.onComplete);
        return root;
    }

    /// <summary>Room A with two explosive barrels beside its first two spawn points, the second of them fused.</summary>
    private static SceneObject BarrelRoom(DoorConfig doors, HazardConfig hazards, QXB_Diffuculty difficulty)
    {
        SceneObject root = Room(RoomBarrels, AreaType.Default, Layout.A, doors);
        HazardTemplates.Barrel(root, "Explosive Barrel 1", new Vector3(-4.8f, 0f, 21f), hazards, difficulty, fused: false);
        HazardTemplates.Barrel(root, "Explosive Barrel 2", new Vector3(4.8f, 0f, 24.5f), hazards, difficulty, fused: true);
        return root;
    }

    /// <summary>Room B's cover with a side opening in the right wall, barricaded with planks, whose alcove holds the spawn
    /// points; the squad coming in starts the bugs forcing it.</summary>
    private static SceneObject BarricadeRoom(DoorConfig doors, HazardConfig hazards)
    {
        SceneObject root = Room(RoomBarricade, AreaType.Default, Layout.Barricade, doors);
        RoomCurrent room = root.GetComponent<RoomCurrent>()!;
        DoorDestroy barricade = HazardTemplates.Barricade(root, new Vector3(RoomWidth / 2f + WallThickness / 2f, 0f, (OpeningFrom + OpeningTo) / 2f), OpeningTo - OpeningFrom, hazards);
        barricade.roomCurrent = room;
        room.playersEnteredEvent.Wire(barricade.StartForceTheDoor);
        return root;
    }

    /// <summary>The right wall with its opening, and the walled alcove behind it.</summary>
    private static void SideOpening(SceneObject root, float halfWidth, float wallY)
    {
        float x = halfWidth + WallThickness / 2f;
        float near = OpeningFrom + WallThickness / 2f;
        float far = RoomLength + WallThickness / 2f - OpeningTo;
        Box(root, "Wall Right Near", new Vector3(x, wallY, near / 2f - WallThickness / 2f), new Vector3(WallThickness, WallHeight, near), s_wall, GameLayers.Obstacle);
        Box(root, "Wall Right Far", new Vector3(x, wallY, OpeningTo + far / 2f), new Vector3(WallThickness, WallHeight, far), s_wall, GameLayers.Obstacle);
        float alcoveFrom = OpeningFrom - 1f, alcoveTo = OpeningTo + 1f, depth = AlcoveDepth;
        float cx = halfWidth + WallThickness + depth / 2f;
        Box(root, "Alcove Floor", new Vector3(cx, -0.1f, (alcoveFrom + alcoveTo) / 2f), new Vector3(depth, 0.2f, alcoveTo - alcoveFrom), s_floor, GameLayers.Ground);
        Box(root, "Alcove Back", new Vector3(cx + depth / 2f + WallThickness / 2f, wallY, (alcoveFrom + alcoveTo) / 2f), new Vector3(WallThickness, WallHeight, alcoveTo - alcoveFrom + 2f * WallThickness), s_wall, GameLayers.Obstacle);
        Box(root, "Alcove Near", new Vector3(cx, wallY, alcoveFrom - WallThickness / 2f), new Vector3(depth, WallHeight, WallThickness), s_wall, GameLayers.Obstacle);
        Box(root, "Alcove Far", new Vector3(cx, wallY, alcoveTo + WallThickness / 2f), new Vector3(depth, WallHeight, WallThickness), s_wall, GameLayers.Obstacle);
    }

    private static void Cover(SceneObject root, Layout layout)
    {
        string obstacle = GameLayers.Obstacle;
        switch (layout)
        {
            case Layout.Start:
                Box(root, "Crate 1", new Vector3(6f, 0.75f, 24f), new Vector3(1.5f, 1.5f, 1.5f), s_crate, obstacle, 20f);
                Box(root, "Crate 2", new Vector3(7.2f, 0.5f, 25.8f), new Vector3(1f, 1f, 1f), s_crate, obstacle, -10f);
                Box(root, "Block 1", new Vector3(6f, 0.9f, 12f), new Vector3(1.2f, 1.8f, 4f), s_metal, obstacle);
                Box(root, "Drum", new Vector3(-6f, 0.6f, 14f), new Vector3(0.8f, 0.6f, 0.8f), s_metal, obstacle, 0f, PrimitiveShape.Cylinder);
                break;
            case Layout.A:
                Box(root, "Crate 1", new Vector3(-6f, 0.75f, 14f), new Vector3(1.5f, 1.5f, 1.5f), s_crate, obstacle, 20f);
                Box(root, "Crate 2", new Vector3(6.5f, 1f, 18f), new Vector3(2f, 2f, 2f), s_crate, obstacle, 35f);
                Box(root, "Block 1", new Vector3(-5.5f, 0.6f, 27f), new Vector3(3f, 1.2f, 1f), s_metal, obstacle);
                Box(root, "Block 2", new Vector3(6.5f, 0.9f, 32f), new Vector3(1.2f, 1.8f, 4f), s_metal, obstacle);
                Box(root, "Crate 3", new Vector3(-7.5f, 0.5f, 33f), new Vector3(1f, 1f, 1f), s_crate, obstacle, -10f);
                break;
            case Layout.B:
            case Layout.Barricade:
                Box(root, "Block 1", new Vector3(5.5f, 0.6f, 12f), new Vector3(3.5f, 1.2f, 1f), s_metal, obstacle);
                Box(root, "Crate 1", new Vector3(-6f, 0.75f, 19f), new Vector3(1.5f, 1.5f, 1.5f), s_crate, obstacle, -25f);
                Box(root, "Drum", new Vector3(4.5f, 0.6f, 22f), new Vector3(0.8f, 0.6f, 0.8f), s_metal, obstacle, 0f, PrimitiveShape.Cylinder);
                Box(root, "Block 2", new Vector3(-6.5f, 0.9f, 29f), new Vector3(1.2f, 1.8f, 4f), s_metal, obstacle);
                Box(root, "Crate 2", new Vector3(7f, 1f, 34f), new Vector3(2f, 2f, 2f), s_crate, obstacle, 15f);
                break;
            case Layout.End:
                Box(root, "Crate 1", new Vector3(-7f, 0.75f, 10f), new Vector3(1.5f, 1.5f, 1.5f), s_crate, obstacle, 20f);
                Box(root, "Crate 2", new Vector3(7f, 0.75f, 14f), new Vector3(1.5f, 1.5f, 1.5f), s_crate, obstacle, -15f);
                break;
        }
    }

    /// <summary>The chest room's supply station (the room's <see cref="Chest"/>, which turns its drops into healing ones
    /// for a hurt squad): a steel canister with a white band and a green cross, so that it never passes for the small
    /// gold chest the squad picks up.</summary>
    private static Chest ChestProp(SceneObject root, Vector3 at)
    {
        SceneObject station = Box(root, "Chest", at + new Vector3(0f, 0.7f, 0f), new Vector3(1.1f, 1.4f, 1.1f), s_metal, GameLayers.Obstacle,
            shape: PrimitiveShape.Cylinder);
        Look(Child(station, "Band", new Vector3(0f, -0.15f, 0f)), PrimitiveShape.Cylinder, s_stationBand, new Vector3(1.04f, 0.12f, 1.04f));
        Look(Child(station, "Cross Bar", new Vector3(0f, 0.22f, -0.53f)), PrimitiveShape.Cube, s_stationCross, new Vector3(0.36f, 0.09f, 0.04f));
        Look(Child(station, "Cross Post", new Vector3(0f, 0.22f, -0.53f)), PrimitiveShape.Cube, s_stationCross, new Vector3(0.09f, 0.26f, 0.04f));
        return station.AddComponent<Chest>();
    }
}
