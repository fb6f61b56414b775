/*
 * Plays the key door of a bootstrapped level from end to end, with each test building its own
 * world through Scene, which turns the current room's door into a locked key door. From there
 * control runs in a fixed chain: the card's visual loads, the player standing on the card brings
 * up its popup, OK sets keyTaken and shows the console area, and standing there unlocks the door.
 * Tests move the player by writing its position and then step the world until the effect shows.
 * HerosManager and LevelController are reached through static instances, so they are read only
 * after a world has been created.
 */
using System.Numerics;
using quillmoor.bridge.runtime;
using quillmoor.datausage.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Levels;

/// <summary>A key door in the real scene: the card, its popup and OK, the console, the door.</summary>
public class KeyDoorSceneTests
{
    private const float Dt = 1f / 30f;

    /// <summary>
    /// Builds the failure text for Tap: the names from the object up to its root, with the sort
    /// order and mode of each canvas passed, which helps to tell what covers what. A null
    /// component, as when a tap hits no graphic, gives "nothing".
    /// </summary>
    private static string PathOf(Component? c)
    {
        var names = new List<string>();
        for (Transform? t = c?.Transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name + (t.SceneObject.GetComponent<Canvas>() is { } cv ? $"[canvas {cv.SortOrder} {cv.Mode}]" : ""));
        return names.Count == 0 ? "nothing" : string.Join(" < ", names);
    }

    /// <summary>A pointer press and release at the centre of <paramref name="target"/>, which must be on top there.</summary>
    private static void Tap(World world, Component target)
    {
        Vector2 at = Taps.Centre(world, target);
        // Checked before pressing, so a covered button fails here with both paths instead of as a
        // missing effect later.
        Assert.True(Taps.Picks(world, at, target, out Graphic? hit), $"A tap on {PathOf(target)} lands on {PathOf(hit)}.");
        Taps.At(world, at, Dt);
    }

    /// <summary>
    /// Returns a started world whose current door is locked by a key. The player is an Engineer,
    /// which the class test relies on for a card it may not take.
    /// </summary>
    private static (World World, DoorController Door, Player Player) Scene()
    {
        // A folder name of its own per call keeps the saved preferences of one test from reaching
        // another.
        string folder = Path.Combine(PreferencesStore.DefaultDirectory, "key-door-" + Guid.NewGuid().ToString("N"));
        World world = GameBootstrap.CreateWorld(new GameStart { Class = HeroClass.Engineer, Prefs = TestStores.Answered(new PreferencesStore(folder)) });
        Assert.True(world.RunUntil(() => HerosManager.Instance is { herosSpawned: true }, 1200, Dt));
        // Once the squad is in, the start room's own unlock has run: the door is made a key door here.
        Assert.True(world.RunUntil(() => LevelController.Instance!._areaCurrent is { everyOneInside: true }, 1200, Dt));
        world.RunFor(0.5f, Dt);
        DoorController door = LevelController.Instance!.CurrentRoomCurrent!.doorController!;
        door.DoorStatus(DoorLockType.Key, 5f);
        door.LockDoor();
        world.RunFor(0.2f, Dt);
        return (world, door, HerosManager.Instance!.Player!);
    }

    [Fact]
    public void The_spinning_card_shows_its_face_to_the_gameplay_camera_not_its_edge()
    {
        (World world, DoorController door, _) = Scene();
        InteractiveObject pickUp = door.KeyObjects[0].GetComponent<InteractiveObject>()!;
        Assert.True(world.RunUntil(() => pickUp.isSpawned, 60, Dt));
        Transform card = pickUp.CacheSpawned!.Transform.Find("Card")!;
        Vector3 view = world.Find("Main Camera")!.Transform.Forward;
        // Over a whole turn of the spin, the card's face (its thin axis) never turns side-on to the camera.
        float least = 1f;
        // 36 steps of 1/30 s cover 1.2 s. The absolute value counts front and back alike, and the
        // smallest value decides: 0.5 is a face turned 60 degrees from the view line, 0 is
        // edge-on.
        for (int frame = 0; frame < 36; frame++)
        {
            world.Step(Dt);
            Vector3 face = Vector3.Transform(Vector3.UnitZ, card.Rotation);
            least = MathF.Min(least, MathF.Abs(Vector3.Dot(face, view)));
        }
        Assert.True(least > 0.5f, $"The card turns nearly edge-on to the camera (|cos| down to {least:F2}).");
    }

    [Fact]
    public void The_floor_markers_pulse_once_a_second_over_and_over()
    {
        (World world, DoorController door, _) = Scene();
        MeshRenderer ring = door.KeyObjects[1].GetComponent<MeshRenderer>()!;
        float previous = ring.RenderMaterial.GetFloat(Material.DamageProperty), peak = 0f;
        int restarts = 0;
        // 105 steps of 1/30 s are 3.5 s. The value climbs and then falls back, so each drop from
        // one frame to the next counts as a restart; one a second gives three or four, and the
        // range of 2 to 4 leaves room for the phase.
        for (int frame = 0; frame < 105; frame++)
        {
            world.Step(Dt);
            float v = ring.RenderMaterial.GetFloat(Material.DamageProperty);
            if (v < previous) restarts++;
            peak = MathF.Max(peak, v);
            previous = v;
        }
        Assert.InRange(restarts, 2, 4);
        Assert.InRange(peak, 0.9f, 1.05f);
        // The card itself must not pulse; a card without a renderer counts as 0 and passes too.
        Assert.Equal(0f, door.KeyObjects[0].GetComponentInChildren<MeshRenderer>(true)?.RenderMaterial.GetFloat(Material.DamageProperty) ?? 0f);
    }

    [Fact]
    public void The_card_popup_pauses_the_squad_its_ok_shows_the_console_and_the_console_opens_the_way()
    {
        (World world, DoorController door, Player player) = Scene();
        SceneObject card = door.KeyObjects[0];
        InteractiveObject pickUp = card.GetComponent<InteractiveObject>()!;
        Assert.True(card.ActiveInHierarchy);
        Assert.True(world.RunUntil(() => pickUp.isSpawned, 60, Dt));
        Assert.NotNull(pickUp.CacheSpawned);

        player.Transform.Position = card.Transform.Position;
        QXB_UIElement? panel = null;
        // The lambda stores the panel as it searches, so the popup that ended the wait is the one
        // checked below.
        Assert.True(world.RunUntil(() => (panel = world.FindAll<QXB_UIElement>().FirstOrDefault(e => e.Name == InteractiveObject.ObjectTakenPanel)) is not null, 60, Dt));
        Assert.False(card.Exists);
        Assert.Equal(new[] { InteractiveObject.SecurityCardTitle, InteractiveObject.SecurityCardText }, panel!.texts.Select(t => t.Content));
        // The picture is the card's icon, not a blank box.
        Assert.Equal(DoorTemplates.SecurityCardSprite, panel.images[0].Sprite?.Name);
        world.RunFor(0.5f, Dt);
        Assert.False(door.KeyUnlockArea!.ActiveSelf);

        // OK takes the key and shows the console but leaves the door locked; the unlock needs the
        // player at the console.
        Assert.True(panel.buttons[0].Click());
        Assert.True(door.keyTaken);
        Assert.True(door.KeyUnlockArea.ActiveSelf);
        Assert.True(door._IsDoorLocked);

        player.Transform.Position = door.KeyUnlockArea.Transform.Position;
        Assert.True(world.RunUntil(() => !door._IsDoorLocked, 90, Dt), "The console never unlocked the door.");
        Assert.Equal(door._green, door._doorSign!.Color);
        // The card is already gone, so only the key objects that still exist are asked whether
        // they are hidden.
        Assert.All(door.KeyObjects.Where(o => o.Exists), o => Assert.False(o.ActiveSelf));

        player.Transform.Position = door.Transform.Position + new Vector3(0f, 0f, -1f);
        Assert.True(world.RunUntil(() => door._isOpen, 60, Dt));
    }

    /// <summary>As a player does it: a bot down, the card taken, OK tapped on the popup (the tap must land on it); then
    /// the keys move the player, the bot stays down (not aiming) until the player stands in its circle, and gets up.</summary>
    [Fact]
    public void With_a_teammate_down_the_card_popup_s_ok_takes_a_tap_and_the_player_walks_on_and_helps_it_up()
    {
        (World world, DoorController door, Player player) = Scene();
        Bot bot = HerosManager.Instance!.Bots[0];
        bot.HeroDowned = true;
        Assert.True(world.RunUntil(() => world.FindFirst<HeroHelpUp>() is not null, 60, Dt), "No help-up circle.");
        HeroHelpUp circle = world.FindFirst<HeroHelpUp>()!;
        SceneObject card = door.KeyObjects[0];
        InteractiveObject pickUp = card.GetComponent<InteractiveObject>()!;
        Assert.True(world.RunUntil(() => pickUp.isSpawned, 60, Dt));
        player.Transform.Position = card.Transform.Position;
        QXB_UIElement? panel = null;
        Assert.True(world.RunUntil(() => (panel = world.FindAll<QXB_UIElement>().FirstOrDefault(e => e.Name == InteractiveObject.ObjectTakenPanel)) is not null, 60, Dt));
        world.RunFor(0.5f, Dt);

        // A first launch's consent stands over everything: answered first.
        if (world.FindFirst<QXB_DataUsageUI>() is { okButton: { } consent } && consent.SceneObject.ActiveInHierarchy) Tap(world, consent);
        Tap(world, panel!.buttons[0]);
        world.RunFor(0.3f, Dt);
        InputSnapshot input = Input.Of(world).Snapshot;
        Assert.True(door.keyTaken);
        // Either a destroyed or a hidden panel counts as closed; Exists is asked first so a
        // destroyed one is not read further.
        Assert.False(panel.Exists && panel.SceneObject.ActiveInHierarchy);
        Assert.False(bot.IsAlive);
        Assert.False(bot.autoTargeting!.active, "The downed bot aims again after the card's OK.");

        Vector3 from = player.Transform.Position;
        input.PressKey(Key.S);
        world.RunFor(1f, Dt);
        input.ReleaseKey(Key.S);
        world.Step(Dt);
        Assert.True(Vector3.Distance(from, player.Transform.Position) > 1f, "The player does not move after the card's OK.");
        Assert.False(bot.IsAlive);

        // The player is set 0.3 off the centre, still inside the circle, and is left standing
        // there until the bot is up.
        player.Transform.Position = circle.Transform.Position + new Vector3(0.3f, 0f, 0f);
        Assert.True(world.RunUntil(() => bot.IsAlive, 200, Dt), "The player in the circle never helped the bot up.");
        Assert.True(bot.autoTargeting.active);
    }

    [Fact]
    public void A_key_card_for_another_class_stays_and_an_entry_before_the_visual_is_taken_once_it_has_loaded()
    {
        (World world, DoorController door, Player player) = Scene();
        InteractiveObject pickUp = door.KeyObjects[0].GetComponent<InteractiveObject>()!;
        world.RunUntil(() => pickUp.isSpawned, 60, Dt);
        // The player is an Engineer, so a Healer card refuses the entry even with its visual
        // loaded.
        pickUp.heroClass = HeroClass.Healer;
        pickUp.Entered(player.GetComponent<Collider>()!);
        world.RunFor(0.2f, Dt);
        Assert.True(pickUp.Exists);

        // A fresh card whose visual has not loaded yet keeps the entry and acts on it once loaded.
        SceneObject fresh = world.CreateObject("Fresh Card");
        // The object is inactive while its component is added and filled, so activation finds the
        // type, class and visual reference already set. Activating first would start the card with
        // empty fields.
        fresh.SetActive(false);
        InteractiveObject late = fresh.AddComponent<InteractiveObject>();
        late.Type = InteractiveObjectType.Key;
        late.heroClass = HeroClass.All;
        late.SpawnType = [new AssetReference(DoorTemplates.KeyCardKey)];
        late._doorController = door;
        fresh.SetActive(true);
        // The visual loads over later steps, so the entry right after activation comes too early
        // and must be remembered: the card still exists here and goes once steps have run.
        Assert.False(late.isSpawned);
        late.Entered(player.GetComponent<Collider>()!);
        Assert.True(late.Exists);
        Assert.True(world.RunUntil(() => !late.Exists, 60, Dt));
    }

    [Fact]
    public void A_card_whose_visual_cannot_load_logs_it_and_is_still_taken()
    {
        (World world, DoorController door, Player player) = Scene();
        SceneObject broken = world.CreateObject("Broken Card");
        broken.SetActive(false);
        InteractiveObject card = broken.AddComponent<InteractiveObject>();
        card.Type = InteractiveObjectType.Key;
        card.heroClass = HeroClass.All;
        // A key that names no asset makes the load fail; the entry must still remove the card, and
        // the logged error must carry the object's name.
        card.SpawnType = [new AssetReference("NoSuchCard")];
        broken.SetActive(true);
        card.Entered(player.GetComponent<Collider>()!);
        Assert.True(world.RunUntil(() => !card.Exists, 60, Dt));
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Broken Card", StringComparison.Ordinal));
    }
}
