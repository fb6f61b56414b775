using System.Numerics;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;
using static Zorvane.Game.Content.TemplateKit;

namespace Zorvane.Game.Content;

/// <summary>
/// The rooms' pick-ups as the editor would have made them: "HealthPickup" (a spinning green cross that heals the squad
/// by 20 %, the rooms' help booster), the chest room's gold box paying turrets and a heal into the run's temporary
/// inventory, and the key mission's key card ("KeyInteract"). Every pick-up lists its visuals and taken effects in the
/// order key, heal, chest.
/// </summary>
public static class PickUpTemplates
{
    public const string HealthPickupKey = "HealthPickup";
    public const string HealVisualKey = "HealthPickup_Cross";
    public const string ChestVisualKey = "ChestPickup_Box";
    public const string KeyInteractKey = "KeyInteract";
    public const string HealTakenFxKey = "HealTakenFX";
    public const string ChestTakenFxKey = "ChestTakenFX";
    public const string HealTakenTerm = "UI_HealTaken";
    public const string ChestTakenTerm = "UI_ChestTaken";

    private static readonly Color s_green = new(0.2f, 0.9f, 0.35f);
    private static readonly Color s_gold = new(0.95f, 0.75f, 0.2f);
    private static readonly Color s_goldDark = new(0.6f, 0.42f, 0.1f);

    /// <summary>Registers the templates and the taken effects (once per world).</summary>
    public static void Register(World world, QXB_ObjectPooler? pool)
    {
        AssetCatalog assets = world.Assets;
        if (assets.Contains(HealthPickupKey)) return;
        string healed = Term(world, HealTakenTerm, "Squad healed!");
        assets.RegisterFactory(HealVisualKey, HealVisual);
        assets.RegisterFactory(ChestVisualKey, ChestVisual);
        assets.RegisterFactory(HealthPickupKey, () => HealthPickup(healed));
        assets.RegisterFactory(KeyInteractKey, KeyInteract);
        if (pool is null) return;
        Effect(world, pool, HealTakenFxKey, s_green);
        Effect(world, pool, ChestTakenFxKey, s_gold);
    }

    private static string Term(World world, string key, string fallback)
    {
        string? text = world.System<PlatformServices>().Localization.GetTranslation(key);
        return string.IsNullOrEmpty(text) ? fallback : text;
    }

    private static void Effect(World world, QXB_ObjectPooler pool, string key, Color color)
    {
        SceneObject template = HazardTemplates.Effect(key, color, 0f, 40, 0.7f, 2.5f, -1f, looping: false, back: 1f);
        world.Assets.Register(key, template);
        pool.AddItemToPooler(new ObjectPoolItem { objectToPool = template, amountToPool = 1, PoolExpand = true });
    }

    /// <summary>A pick-up root on the Trigger layer: a 1 m trigger sphere a metre up and the component, with the visuals
    /// and effects of every type.</summary>
    private static InteractiveObject PickUp(SceneObject root, InteractiveObjectType type)
    {
        root.Layer = GameLayers.Index(GameLayers.Trigger);
        Sphere(root, 1f, new Vector3(0f, 1f, 0f), trigger: true);
        InteractiveObject pickUp = root.AddComponent<InteractiveObject>();
        pickUp.Type = type;
        pickUp.SpawnType = [new AssetReference(DoorTemplates.KeyCardKey), new AssetReference(HealVisualKey), new AssetReference(ChestVisualKey)];
        pickUp.ItemTakenEffect = [DoorTemplates.KeyTakenFxKey, HealTakenFxKey, ChestTakenFxKey];
        return pickUp;
    }

    /// <summary>"HealthPickup": heals every hero by 20 % of their maximum; a bot takes it only when hurt that much.</summary>
    public static SceneObject HealthPickup(string successText)
    {
        var root = new SceneObject(HealthPickupKey);
        InteractiveObject pickUp = PickUp(root, InteractiveObjectType.Heal);
        pickUp.healPercent = 20f;
        pickUp.SuccessText = successText;
        return root;
    }

    /// <summary>"KeyInteract": the key mission's card, for any hero; the mission links it to the room's door.</summary>
    public static SceneObject KeyInteract()
    {
        var root = new SceneObject(KeyInteractKey);
        InteractiveObject pickUp = PickUp(root, InteractiveObjectType.Key);
        pickUp.heroClass = HeroClass.All;
        return root;
    }

    /// <summary>
    /// The chest room's pick-up at <paramref name="at"/> under <paramref name="room"/>: opened by the player hero only, it
    /// pays 2 "Turret" and 25 "Heal" into the temporary inventory and tells the chest system a chest was found.
    /// </summary>
    public static InteractiveObject ChestPickUp(World? world, SceneObject room, Vector3 at)
    {
        SceneObject root = Child(room, "Chest Pick-up", at);
        InteractiveObject pickUp = PickUp(root, InteractiveObjectType.Chest);
        pickUp.SuccessText = world is null ? "Supplies: turrets and a heal" : Term(world, ChestTakenTerm, "Supplies: turrets and a heal");
        Economy.ChestPickUpReward reward = root.AddComponent<Economy.ChestPickUpReward>();
        pickUp.openChestEvent.Wire(reward.Pay);
        return pickUp;
    }

    private static SceneObject HealVisual()
    {
        var root = new SceneObject(HealVisualKey);
        SceneObject cross = Child(root, "Cross", new Vector3(0f, 1f, 0f));
        Look(Child(cross, "Upright"), PrimitiveShape.Cube, s_green, new Vector3(0.25f, 0.8f, 0.25f));
        Look(Child(cross, "Bar"), PrimitiveShape.Cube, s_green, new Vector3(0.8f, 0.25f, 0.25f));
        return root;
    }

    private static SceneObject ChestVisual()
    {
        var root = new SceneObject(ChestVisualKey);
        SceneObject box = Child(root, "Box", new Vector3(0f, 0.45f, 0f));
        Look(box, PrimitiveShape.Cube, s_gold, new Vector3(0.9f, 0.6f, 0.6f));
        Look(Child(root, "Band", new Vector3(0f, 0.62f, 0f)), PrimitiveShape.Cube, s_goldDark, new Vector3(0.95f, 0.1f, 0.65f));
        return root;
    }
}
