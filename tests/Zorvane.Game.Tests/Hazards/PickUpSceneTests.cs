/*
 * Exercises the heal and chest pick-ups inside a fully started game world. Scene builds that world
 * and steps it until the squad has spawned, and Place or ChestPickUp then adds a pick-up to it.
 * The tests set health, hand a hero's collider to Entered and step the world, because the result
 * is read only after a step. Outcomes come from the pick-up's Exists, each hero's health share and
 * the temporary inventory, the latter two reached through the HerosManager and Inventories
 * singletons.
 */
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Hazards;

/// <summary>The heal and chest pick-ups in the real scene, with the squad (the player and two bots).</summary>
public sealed class PickUpSceneTests
{
    private const float Dt = 1f / 30f;

    private static (World World, HerosManager Squad) Scene()
    {
        // A new folder for each world keeps preferences saved by one test from being read by
        // another.
        string folder = Path.Combine(PreferencesStore.DefaultDirectory, "pick-ups-" + Guid.NewGuid().ToString("N"));
        World world = GameBootstrap.CreateWorld(new GameStart { Class = HeroClass.Engineer, Prefs = TestStores.Answered(new PreferencesStore(folder)) });
        // The property pattern is false while Instance is null, so the wait also covers the time
        // before the manager exists.
        Assert.True(world.RunUntil(() => HerosManager.Instance is { herosSpawned: true }, 1200, Dt));
        world.RunFor(0.5f, Dt);
        return (world, HerosManager.Instance!);
    }

    /// <summary>A pick-up made from its template far from the squad, its visual loaded.</summary>
    private static InteractiveObject Place(World world, string key)
    {
        // Loading ends in two stages: the handle is done once the object exists, and isSpawned
        // turns true only later, so both are awaited.
        AssetHandle<SceneObject> handle = world.Assets.InstantiateAsync(new AssetReference(key), new Vector3(0f, -50f, 0f), Quaternion.Identity);
        Assert.True(world.RunUntil(() => handle.IsDone, 30, Dt));
        InteractiveObject pickUp = handle.Result!.GetComponent<InteractiveObject>()!;
        Assert.True(world.RunUntil(() => pickUp.isSpawned, 30, Dt));
        return pickUp;
    }

    /// <summary>
    /// The percentage is taken of the hero's own Max, so 50 means half health whatever the class.
    /// </summary>
    private static void SetHealth(BaseHero hero, int percent) =>
        hero.HealthComponent!._Health = hero.HealthComponent.Max * percent / 100;

    [Theory]
    // A bot takes a 20 % heal only when down by at least 20 %: at 85 % it leaves it, at 80 % it takes it.
    [InlineData(85, false)]
    [InlineData(80, true)]
    public void A_bot_takes_the_heal_only_when_hurt_enough_and_then_every_hero_heals(int botPercent, bool taken)
    {
        (World world, HerosManager squad) = Scene();
        InteractiveObject heal = Place(world, PickUpTemplates.HealthPickupKey);
        Bot bot = squad.AllHeros.OfType<Bot>().First();
        Player player = squad.Player!;
        SetHealth(bot, botPercent);
        SetHealth(player, 50);
        heal.Entered(bot.GetComponent<Collider>()!);
        world.Step(Dt);
        Assert.Equal(!taken, heal.Exists);
        Assert.Equal(taken ? botPercent + 20 : botPercent, bot.HealthComponent!.HealthAi * 100 / bot.HealthComponent.Max);
        // The player never touched the pick-up, yet goes from 50 to 70, because one hero taking it
        // heals the squad.
        Assert.Equal(taken ? 70 : 50, player.HealthComponent!.HealthAi * 100 / player.HealthComponent.Max);
        if (taken) return;

        // The player takes it whatever its health.
        SetHealth(player, 100);
        // Only the 85 % case gets here, since the bot left the pick-up in place. The bot then
        // gains from the player's pick-up, and 85 + 20 is capped at 100.
        heal.Entered(player.GetComponent<Collider>()!);
        world.Step(Dt);
        Assert.False(heal.Exists);
        Assert.Equal(Math.Min(100, botPercent + 20), bot.HealthComponent.HealthAi * 100 / bot.HealthComponent.Max);
    }

    [Fact]
    public void A_heal_entered_before_its_visual_loaded_is_taken_once_it_has()
    {
        (World world, HerosManager squad) = Scene();
        SetHealth(squad.Player!, 40);
        AssetHandle<SceneObject> handle = world.Assets.InstantiateAsync(new AssetReference(PickUpTemplates.HealthPickupKey), new Vector3(0f, -50f, 0f), Quaternion.Identity);
        Assert.True(world.RunUntil(() => handle.IsDone, 30, Dt));
        InteractiveObject heal = handle.Result!.GetComponent<InteractiveObject>()!;
        // No step runs between the handle finishing and this check, so the visual is still pending
        // when the player enters. The entry has to be remembered, since Entered is not called
        // again.
        Assert.False(heal.isSpawned);
        heal.Entered(squad.Player!.GetComponent<Collider>()!);
        Assert.True(heal.Exists);
        Assert.True(world.RunUntil(() => !heal.Exists, 30, Dt));
        Assert.Equal(60, squad.Player.HealthComponent!.HealthAi * 100 / squad.Player.HealthComponent.Max);
    }

    [Fact]
    public void Only_the_player_opens_the_chest_which_pays_turrets_and_a_heal_through_the_temporary_inventory()
    {
        (World world, HerosManager squad) = Scene();
        SceneObject holder = world.CreateObject("Room");
        holder.Transform.Position = new Vector3(0f, -50f, 0f);
        InteractiveObject chest = PickUpTemplates.ChestPickUp(world, holder, Vector3.Zero);
        Assert.True(world.RunUntil(() => chest.isSpawned, 30, Dt));
        InventoryBridge temporary = Inventories.Instance!.TemporaryInventory!;
        // The chest is measured against this starting count, so turrets already held do not
        // disturb the check.
        int turrets = temporary.GetItemAmount(InventoryBridge.TurretItem);
        SetHealth(squad.Player!, 50);
        int opened = 0;
        chest.openChestEvent.Wire(() => opened++);

        // The bots go first, while the chest is still there to be opened, so a bot that could open
        // it would show up in the count.
        foreach (Bot bot in squad.AllHeros.OfType<Bot>()) chest.Entered(bot.GetComponent<Collider>()!);
        world.Step(Dt);
        Assert.True(chest.Exists);
        Assert.Equal(0, opened);

        chest.Entered(squad.Player!.GetComponent<Collider>()!);
        world.Step(Dt);
        Assert.False(chest.Exists);
        Assert.Equal(1, opened);
        Assert.Equal(turrets + 2, temporary.GetItemAmount(InventoryBridge.TurretItem));
        // The "Heal" item is spent at once on the squad: 25 % of each maximum.
        Assert.Equal(0, temporary.GetItemAmount(InventoryBridge.HealItem));
        Assert.Equal(75, squad.Player.HealthComponent!.HealthAi * 100 / squad.Player.HealthComponent.Max);
    }
}
