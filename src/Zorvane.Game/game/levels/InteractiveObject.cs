using System.Numerics;
using quillmoor.bridge.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>
/// A pick-up placed in a room: a key card, a chest or a heal. Enabled, it loads its own spinning visual; a hero walking
/// into it applies its effect, plays a pooled effect, shows an optional text and removes it. A key card taken by a hero of <see cref="heroClass"/>
/// (any hero for <c>All</c>) shows the "ObjectTaken-Panel" popup, whose OK resumes the heroes and enemies and tells the
/// card's door that its key is taken.
/// </summary>
/// <remarks>
/// <para>Loading (entries kept) → ready → taken. Entries before the visual has loaded are replayed in order once it has.
/// A visual that fails to load is logged and the object becomes ready without it, so kept entries are not lost.</para>
/// <para>A chest opens for the player hero only (<see cref="openChestEvent"/>); a heal heals every squad hero by
/// <see cref="healPercent"/> percent of their maximum, taken by the player at once and by a bot only when it is hurt by
/// at least that much.</para>
/// </remarks>
public sealed class InteractiveObject : Component
{
    public const string ObjectTakenPanel = "ObjectTaken-Panel";
    public const string SecurityCardTitle = "Security Card";
    public const string SecurityCardText = "Security Cards opens the some door";

    public HeroClass heroClass = HeroClass.Engineer;
    public InteractiveObjectType Type = InteractiveObjectType.None;
    public string SuccessText = "";
    public float healPercent = 20f;
    public AssetReference?[] SpawnType = Array.Empty<AssetReference?>();
    public string[] ItemTakenEffect = Array.Empty<string>();
    public Sprite? SecurityCardSprite;
    public SceneObject? CacheSpawned;
    public SceneEvent openChestEvent = new();
    public SceneEvent ItemTaken = new();
    public bool isSpawned;
    public Action? onSpawnedCallback;
    public DoorController? _doorController;

    private bool _loading;

    public int ReturnInteractive() => Type switch
    {
        InteractiveObjectType.Key => 0,
        InteractiveObjectType.Heal => 1,
        InteractiveObjectType.Chest => 2,
        _ => -1,
    };

    protected override void OnEnable()
    {
        if (CacheSpawned is not null || _loading || isSpawned) return;
        int index = ReturnInteractive();
        if (index < 0)
        {
            (World?.Log ?? Log.Current).Error("InteractiveObject: No spawn type found for this object");
            isSpawned = true;
            return;
        }
        AssetReference? reference = index < SpawnType.Length ? SpawnType[index] : null;
        if (reference is null || !reference.IsValid)
        {
            VisualFailed("no visual is set for " + Type);
            return;
        }
        _loading = true;
        AssetHandle<SceneObject> handle = World!.Assets.InstantiateAsync(reference, Transform);
        handle.Completed += VisualLoaded;
    }

    private void VisualLoaded(AssetHandle<SceneObject> handle)
    {
        _loading = false;
        SceneObject? visual = handle.Result;
        if (!Exists)
        {
            if (visual is not null && visual.Exists) visual.Destroy();
            return;
        }
        if (handle.Status != AssetStatus.Succeeded || visual is null)
        {
            VisualFailed(handle.Error ?? "the visual did not load");
            return;
        }
        CacheSpawned = visual;
        visual.Transform.SetParent(Transform, keepWorld: false);
        visual.Transform.LocalPosition = Vector3.Zero;
        visual.Transform.LocalRotation = Quaternion.Identity;
        // One whole turn a second: by angles added to the start (an absolute turn to -360 degrees would end where it
        // starts, and never turn at all).
        visual.Transform.TweenLocalRotate(new Vector3(0f, -360f, 0f), 1f).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        Ready();
    }

    private void VisualFailed(string why)
    {
        (World?.Log ?? Log.Current).Error("InteractiveObject: the visual of " + Name + " could not be loaded (" + why + "); it is taken without it.");
        Ready();
    }

    private void Ready()
    {
        isSpawned = true;
        Action? kept = onSpawnedCallback;
        onSpawnedCallback = null;
        kept?.Invoke();
    }

    protected override void OnTriggerEnter(Collider other) => Entered(other);

    public void Entered(Collider other)
    {
        if (other is null || !Exists) return;
        if (!isSpawned)
        {
            onSpawnedCallback += () => Entered(other);
            return;
        }
        string tag = other.SceneObject.Tag;
        switch (Type)
        {
            case InteractiveObjectType.Chest:
                if (tag != BaseHero.PlayerTag) return;
                openChestEvent.Raise();
                SpawnFXAndDestroy();
                return;
            case InteractiveObjectType.Heal:
                TryHeal(other.SceneObject, tag);
                return;
            case InteractiveObjectType.Key:
                break;
            default:
                return;
        }
        if (tag != BaseHero.PlayerTag && tag != BaseHero.BotTag) return;
        BaseHero? hero = other.SceneObject.GetComponent<BaseHero>();
        if (hero?.heroData is null || (heroClass != HeroClass.All && hero.heroData.Class != heroClass)) return;
        // The popup's OK runs after this object is gone: it holds only the door.
        DoorController? door = _doorController;
        var texts = new List<string> { SecurityCardTitle, SecurityCardText };
        var sprites = new List<Sprite>();
        if (SecurityCardSprite is not null) sprites.Add(SecurityCardSprite);
        var actions = new List<Action>
        {
            () =>
            {
                LevelController.Instance?.ContinueAllEntityLogic();
                if (EngineObject.Alive(door)) door.KeyTaken();
            },
        };
        QXB_UIManagerBridge.Instance?.SpawnPopupWithName(ObjectTakenPanel, null, Vector3.Zero, true, texts, sprites, actions);
        SpawnFXAndDestroy();
    }

    /// <summary>
    /// The heal: the player takes it whenever it walks in; a bot only when its health is at most its maximum less
    /// <see cref="healPercent"/> percent (in floats), so a barely hurt bot leaves it for the others. Taken, every squad
    /// hero heals by that percentage of its own maximum.
    /// </summary>
    private void TryHeal(SceneObject entered, string tag)
    {
        if (tag == BaseHero.PlayerTag)
        {
            if (entered.GetComponent<Player>() is null) return;
        }
        else if (tag == BaseHero.BotTag)
        {
            Bot? bot = entered.GetComponent<Bot>();
            if (bot is null || !EngineObject.Alive(bot.HealthComponent)) return;
            float max = bot.HealthComponent.Max;
            if (bot.HealthComponent.HealthAi > max + healPercent * max / -100f) return;
        }
        else
        {
            return;
        }
        List<BaseHero>? squad = HerosManager.Instance?.AllHeros;
        if (squad is not null)
        {
            for (int i = 0; i < squad.Count; i++)
            {
                if (EngineObject.Alive(squad[i])) squad[i].HealPercentage(healPercent);
            }
        }
        SpawnFXAndDestroy();
    }

    public void DoorUnlock()
    {
        if (Type == InteractiveObjectType.Key && EngineObject.Alive(_doorController)) _doorController.KeyTaken();
    }

    public void OpenChest() => openChestEvent.Raise();

    public void SetDoorController(DoorController door) => _doorController = door;

    public void SpawnFXAndDestroy()
    {
        ItemTaken.Raise();
        SpawnEffect(Transform.Position);
        Destroy();
    }

    public void SpawnEffect(Vector3 position)
    {
        int index = ReturnInteractive();
        string key = index >= 0 && index < ItemTakenEffect.Length ? ItemTakenEffect[index] : "";
        SceneObject? effect = QXB_ObjectPooler.Instance?.GetPooledObject(key);
        if (effect is null)
        {
            (World?.Log ?? Log.Current).Error("Failed to retrieve or create a pooled object.");
            return;
        }
        effect.Transform.Position = position + new Vector3(0f, 0.5f, 0f);
        effect.SetActive(true);
    }

    public void Destroy()
    {
        if (!string.IsNullOrEmpty(SuccessText)) QXB_UIManagerBridge.Instance?.SpawnDefaultText(SuccessText, 2f);
        SceneObject.Destroy();
    }
}

/// <summary>Pauses every hero and enemy while the popup it sits on is open (the popup's OK resumes them).</summary>
public sealed class PauseEntitiesOnStart : Component
{
    protected override void OnStart() => LevelController.Instance?.PauseAllEntityLogic();
}
