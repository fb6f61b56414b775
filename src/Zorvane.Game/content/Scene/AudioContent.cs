using System.Numerics;
using quillmoor.audiomanager;
using quillmoor.bridge;
using quillmoor.bridge.runtime;
using quillmoor.itemdatabase.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using static Zorvane.Game.Content.TemplateKit;

namespace Zorvane.Game.Content;

/// <summary>
/// The game's sound as the editor would have set it up, from Config/AudioConfig: the sound-effect assets (one per
/// effect, made once per world and played through the mixer's SFX group), the effect pool "--QXB_AudioSFXManager--",
/// the music "--MusicManager--" (groups 0 "Menu Loop", 1 a spare copy of it, 2 "Level Loop", through the Music group)
/// with its "AudioManagerBridge", and what each template plays: every gun its class's shot, heroes "Hero Hurt" and
/// "Hero Down", bugs "Hit", "Bug Bite" and "Bug Death", every hero its footsteps on the grounds tagged "Floor" and
/// "Metal". All three managers are kept across scene loads; a reload only wires the new squad to the kept bridge.
/// </summary>
/// <remarks>
/// The menu loop starts with the game (the game settings' start) and the level loop when a class is chosen (the squad
/// manager's class choice stops group 0 and plays group 2).
/// </remarks>
public static class AudioContent
{
    public const string FloorTag = "Floor";
    public const string MetalTag = "Metal";
    public const int MenuMusic = 0;
    public const int SpareMusic = 1;
    public const int LevelMusic = 2;

    /// <summary>What <see cref="Build"/> made or found, for the scene and tests.</summary>
    public sealed class Parts
    {
        public required QXB_AudioSFXManager Effects;
        public required QXB_MusicManager Music;
        public required AudioManagerBridge Bridge;
    }

    public static AudioConfig Config(World world) => ContentConfig.LoadOrDefault<AudioConfig>(world);

    /// <summary>The world's sound-effect asset of that name, made on first use from the configuration; none (with a
    /// warning, once) when the configuration lists no such effect.</summary>
    public static QXB_AudioPlay? Effect(World world, string name)
    {
        EffectSlot slot = world.System<EffectSlot>();
        if (slot.Effects.TryGetValue(name, out QXB_AudioPlay? made)) return made;
        AudioConfig config = Config(world);
        AudioConfig.EffectValues? v = config.Effect(name);
        QXB_AudioPlay? effect = null;
        if (v is null)
        {
            world.Log.Warning($"Audio: no sound effect '{name}' in Config/AudioConfig; it stays silent.");
        }
        else
        {
            effect = new QXB_AudioPlay
            {
                Name = name,
                MixerGroup = SettingsContent.GameMixer(world).FindGroup("SFX"),
                volume = new Vector2(v.VolumeMin, v.VolumeMax),
                pitch = new Vector2(v.PitchMin, v.PitchMax),
                _3DAudios = v.Spatial,
                RolloffMode = AudioRolloffMode.Linear,
                _MinDistance = v.MinDistance,
                _MaxDistance = v.MaxDistance,
                // World sounds stay where they were made: a source left under a pooled enemy would go quiet with it.
                AttachObject = false,
            };
            foreach (string clipName in v.Clips)
            {
                AudioClip? clip = Clip(clipName);
                if (clip is not null) effect.clips.Add(clip);
                else world.Log.Warning($"Audio: sound effect '{name}' names the clip '{clipName}', which does not exist.");
            }
        }
        slot.Effects[name] = effect;
        return effect;
    }

    private static AudioClip? Clip(string name)
    {
        IReadOnlyList<AudioClip> clips = SoundLibrary.Clips;
        for (int i = 0; i < clips.Count; i++)
        {
            if (clips[i].Name == name) return clips[i];
        }
        return null;
    }

    // ---- templates ---------------------------------------------------------------------------------------------------

    /// <summary>A hero template's sounds: its guns' shots (by class), hurt and down sounds, and its footsteps.</summary>
    public static void EquipHero(World world, SceneObject template, float moveSpeed)
    {
        foreach (HeroData data in template.GetComponentsInChildren<HeroData>(includeInactive: true))
        {
            GunContainer? gun = data.GunContainer;
            if (gun is null) continue;
            AudioPlayHere shot = data.SceneObject.AddComponent<AudioPlayHere>();
            shot.sound = Effect(world, "Shot " + data.Class);
            // Wiring (gameplay): every shot of the gun sounds at the hero.
            gun.OnFireEvent.Wire(shot.Play);
        }
        BaseHero? hero = template.GetComponent<BaseHero>();
        if (hero is not null)
        {
            hero.damagedSFX = Effect(world, SoundLibrary.HeroHurt);
            hero.deathSFX = Effect(world, SoundLibrary.HeroDown);
        }
        Footsteps(world, template, moveSpeed);
    }

    /// <summary>An enemy template's sounds: "Hit" when hurt, "Bug Death", and "Bug Bite" for biters.</summary>
    public static void EquipEnemy(World world, SceneObject template)
    {
        BaseEnemy? enemy = template.GetComponent<BaseEnemy>();
        if (enemy is null) return;
        enemy.damagedSFX = Effect(world, SoundLibrary.Hit);
        enemy.deathSFX = Effect(world, SoundLibrary.BugDeath);
        if (enemy is BaseBiterEnemy biter) biter.biteSFX = Effect(world, SoundLibrary.BugBite);
    }

    /// <summary>The steps' own source with its ground checker half a metre above the feet, fed the hero's speed.</summary>
    private static void Footsteps(World world, SceneObject template, float moveSpeed)
    {
        AudioConfig config = Config(world);
        SceneObject feet = Child(template, "Footsteps", new Vector3(0f, 0.5f, 0f));
        AudioSource source = feet.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Volume = config.FootstepVolume;
        source.SpatialBlend = 1f;
        source.RolloffMode = AudioRolloffMode.Linear;
        source.MinDistance = 2f;
        source.MaxDistance = 40f;
        QXB_GroundChecker checker = feet.AddComponent<QXB_GroundChecker>();
        checker.layers = GameLayers.Mask(GameLayers.Ground);
        checker.GroundName.Add(FloorTag);
        checker.GroundName.Add(MetalTag);
        if (Clip(SoundLibrary.FootstepGround) is { } ground) checker.GroundAudioClip.Add(ground);
        if (Clip(SoundLibrary.FootstepMetal) is { } metal) checker.GroundAudioClip.Add(metal);
        checker._rayCastDistance = 2;
        checker.MixerGroup = SettingsContent.GameMixer(world).FindGroup("SFX");
        GroundSpeedFeed feed = feet.AddComponent<GroundSpeedFeed>();
        feed.checker = checker;
        feed.maxSpeed = moveSpeed > 0f ? moveSpeed : 5f;
    }

    // ---- the scene ---------------------------------------------------------------------------------------------------

    /// <summary>
    /// The pool, the music and its bridge (made once per world, then kept), and the scene's music wires: the game's
    /// start plays the menu loop; <paramref name="heros"/>' class choice stops it and plays the level loop;
    /// <paramref name="itemManager"/>'s successful level-up plays "Level Up".
    /// </summary>
    public static Parts Build(World world, QXB_GameSettings? settings, HerosManager heros, QXB_InventoryManager? itemManager)
    {
        AudioConfig config = Config(world);
        Parts? kept = KeptParts.Earlier<Parts>(world, static p => p.Bridge);
        QXB_AudioSFXManager? effects = kept?.Effects;
        QXB_MusicManager? music = kept?.Music;
        AudioManagerBridge? bridge = kept?.Bridge;
        if (kept is null)
        {
            effects = EffectPool(world);

            // ---- the music and its bridge ---------------------------------------------------------------------------
            AudioMixerGroup? output = SettingsContent.GameMixer(world).FindGroup("Music");
            SceneObject musicObject = world.CreateObject(QXB_MusicManager.ObjectName);
            musicObject.KeepAcrossLoads();
            music = musicObject.AddComponent<QXB_MusicManager>();
            var groups = new QXBMusicManagerGroup[config.Music.Count];
            for (int i = 0; i < groups.Length; i++)
            {
                AudioConfig.MusicValues m = config.Music[i];
                groups[i] = new QXBMusicManagerGroup
                {
                    indexReadOnly = i, Volume = m.Volume, FadeIn = m.FadeIn, FadeOut = m.FadeOut, Loop = m.Loop,
                    Clip = Clip(m.Clip), ClipName = m.Clip, Output = output,
                };
                groups[i].AssignClipName();
            }
            music.MusicGroup = groups;
            bridge = world.CreateObject(AudioManagerBridge.ObjectName).AddComponent<AudioManagerBridge>();
            WireBridge(bridge, music);

            // Wiring (start-up): the game's start plays the menu loop (until the start-up sequence raises it itself).
            settings?.OnGameStarted.Wire(bridge.PlayMusic, MenuMusic);
            // Wiring (economy): a bought level sounds.
            if (Effect(world, SoundLibrary.LevelUp) is { } levelUp) itemManager?.LevelUpSuccesfulEvent.Wire(levelUp.Play);
        }
        // Every screen button clicks.
        quillmoor.uimanager.runtime.QXB_UIButton.SetDefaultClick(world, Effect(world, SoundLibrary.UiClick));

        // Wiring (class choice): the menu loop gives way to the level loop.
        heros.classSelectedEvent.Wire(bridge!.StopMusic, MenuMusic);
        heros.classSelectedEvent.Wire(bridge.PlayMusic, LevelMusic);
        return KeptParts.Keep(world, new Parts { Effects = effects!, Music = music!, Bridge = bridge }, static p => p.Bridge);
    }

    /// <summary>The effect pool of the configuration's size, or of <paramref name="sources"/> when given (kept across
    /// loads; the world's one when it has one).</summary>
    public static QXB_AudioSFXManager EffectPool(World world, int? sources = null)
    {
        if (KeptParts.Earlier<QXB_AudioSFXManager>(world, static p => p) is { } kept) return kept;
        AudioConfig config = Config(world);
        var pool = new SceneObject(QXB_AudioSFXManager.ObjectName);
        QXB_AudioSFXManager template = pool.AddComponent<QXB_AudioSFXManager>();
        template.CreateAudioSource = sources ?? config.SfxSources;
        template.PoolExpend = config.PoolExpend;
        return KeptParts.Keep(world, world.Instantiate(pool).GetComponent<QXB_AudioSFXManager>()!, static p => p);
    }

    /// <summary>The bridge's twenty events, each to the manager's operation of the same name.</summary>
    public static void WireBridge(AudioManagerBridge bridge, QXB_MusicManager m)
    {
        bridge.PlayMusicEvent.Wire(m.PlayMusic);
        bridge.StopMusicWithPitchEvent.Wire(m.StopMusicWithPitch);
        bridge.StopMusicEvent.Wire(m.StopMusic);
        bridge.StartMusicEvent.Wire(m.StartMusic);
        bridge.StopOnlyThisMusicEvent.Wire(m.StopOnlyThisMusic);
        bridge.PauseOnlyThisMusicEvent.Wire(m.PauseOnlyThisMusic);
        bridge.PauseAllMusicEvent.Wire(m.PauseAllMusic);
        bridge.PlayAllMusicEvent.Wire(m.PlayAllMusic);
        bridge.StopAllMusicEvent.Wire(m.StopAllMusic);
        bridge.MuteAllMusicEvent.Wire(m.MuteAllMusic);
        bridge.SetFadeInEvent.Wire(m.SetFadeIn);
        bridge.SetFadeOutEvent.Wire(m.SetFadeOut);
        bridge.SetVolumeEvent.Wire(m.SetVolume);
        bridge.SetDelayTimeFadeOutEvent.Wire(m.SetDelayTimeFadeOut);
        bridge.SetStartBeginningEvent.Wire(m.SetStartBeginning);
        bridge.AssignFadeInEvent.Wire(m.AssignFadeIn);
        bridge.AssignFadeOutEvent.Wire(m.AssignFadeOut);
        bridge.AssignVolumeEvent.Wire(m.AssignVolume);
        bridge.AssignDelayTimeFadeOutEvent.Wire(m.AssignDelayTimeFadeOut);
        bridge.AssignStartBeginningEvent.Wire(m.AssignStartBeginning);
    }

    /// <summary>The world's sound-effect assets by name (a world system lives and dies with its world).</summary>
    private sealed class EffectSlot : WorldSystem
    {
        public readonly Dictionary<string, QXB_AudioPlay?> Effects = new(StringComparer.Ordinal);
    }
}
