using quillmoor.bridge.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Content;

/// <summary>
/// The settings screen in the scene: the game's mixer (the master exposed as "GlobalVolume", the music and
/// sound-effect groups as "MusicVolume" and "SfxVolume"; sources without a group of their own play through the
/// sound-effect group), the screen on the interface canvas drawn apart above the game's screens and the menu's popups (see
/// <see cref="SortOrders"/>), the gear in the top-right corner, the settings record and the settings bridge, wired row by row;
/// ESC toggles it during play.
/// </summary>
public static class SettingsContent
{
    public const string MixerPath = "Audio/GameMixer";
    public const string GlobalVolume = "GlobalVolume";
    public const string MusicVolume = "MusicVolume";
    public const string SfxVolume = "SfxVolume";

    /// <summary>What <see cref="Build(World)"/> made, for content checks and tests.</summary>
    public sealed class Parts
    {
        public required QXB_SettingsUI Screen;
        public required SettingsTemplates.Rows Rows;
        public required Button Gear;
        public required Button Close;
        public required Text Version;
        public required QXB_UIManagerSettingsBridge Bridge;
        public required AudioMixer Mixer;
        public required AudioMixerGroup MusicGroup;
        public required AudioMixerGroup SfxGroup;
    }

    /// <summary>The haptics bridge reaches the platform's haptics; the settings row switches them through
    /// <see cref="QXB_HapticManagerBridge.SetHapticStatus"/>.</summary>
    public static void WireHaptics(World world, QXB_HapticManagerBridge? haptics)
    {
        if (haptics is null) return;
        PlatformServices services = world.System<PlatformServices>();
        haptics.HapticPresetsEvent?.Wire(preset => services.Haptics.PlayPreset(preset));
        haptics.HapticPlayEvent?.Wire(() => services.Haptics.Play());
        haptics.HapticStopEvent?.Wire(() => services.Haptics.Stop());
        haptics.PlayEmphasisEvent?.Wire((amplitude, frequency) => services.Haptics.PlayEmphasis(amplitude, frequency));
        haptics.HapticSimpleEvent?.Wire((amplitude, frequency, duration) => services.Haptics.PlaySimple(amplitude, frequency, duration));
        haptics.HapticStatusEvent?.Wire(enabled => services.Haptics.Enabled = enabled);
    }

    /// <summary>Builds on the interface spine already in the scene (<see cref="InterfaceContent.Build"/>), found by its
    /// objects' names, and wires the squad's haptics bridge when the scene has one. After a scene reload the UI manager
    /// found is the one kept across loads, whose settings screen (and the haptics bridge wired with it) is set up and
    /// serves on: nothing is built or wired again (a second screen would never load its rows), and none is returned.</summary>
    public static Parts? Build(World world)
    {
        SceneObject managerObj = world.Find("QXB_UIManager") ?? throw new InvalidOperationException("The settings need the interface spine in the scene.");
        QXB_UIManager manager = managerObj.GetComponent<QXB_UIManager>()!;
        // The haptics bridge is kept across loads with the squad's bridges: wired at the first build, it serves on.
        if (manager.isInitialized && EngineObject.Alive(manager.settingsManager.settingsUI)) return null;
        Transform canvas = managerObj.Transform.Find("InterfaceCanvas")!;
        Parts parts = BuildOn(world, manager, canvas.SceneObject.GetComponent<Canvas>()!, canvas.Find("Popups")!);
        WireHaptics(world, world.Find("Bridges")?.GetComponent<QXB_HapticManagerBridge>());
        return parts;
    }

    /// <summary>
    /// The world's mixer, made on first use (the sound effects' templates may ask for it before the screen is built):
    /// Master → Music, SFX, registered at <see cref="MixerPath"/>, the SFX group the output of every source without one.
    /// </summary>
    public static AudioMixer GameMixer(World world)
    {
        AudioSystem audio = world.System<AudioSystem>();
        if (audio.DefaultOutputGroup?.Mixer is { Name: "GameMixer" } kept) return kept;
        var mixer = new AudioMixer("GameMixer");
        AudioMixerGroup musicGroup = mixer.AddGroup("Music");
        AudioMixerGroup sfxGroup = mixer.AddGroup("SFX");
        mixer.ExposeVolume(GlobalVolume, mixer.Master);
        mixer.ExposeVolume(MusicVolume, musicGroup);
        mixer.ExposeVolume(SfxVolume, sfxGroup);
        world.Resources.Register(MixerPath, mixer);
        audio.DefaultOutputGroup = sfxGroup;
        return mixer;
    }

    private static Parts BuildOn(World world, QXB_UIManager uiManager, Canvas uiCanvas, Transform popupParent)
    {
        // ---- audio: the mixer the volume rows drive ------------------------------------------------------------------
        // Like the UI manager that holds its record, the mixer outlives a scene reload.
        AudioMixer mixer = GameMixer(world);
        AudioMixerGroup music = mixer.FindGroup("Music")!;
        AudioMixerGroup sfx = mixer.FindGroup("SFX")!;

        // ---- the screen and the gear, on the interface canvas just under the popups -----------------------------------
        Transform canvas = uiCanvas.Transform;
        int popupsIndex = popupParent.SiblingIndex;
        (QXB_SettingsUI screen, SettingsTemplates.Rows rows, Text version, Button close) = SettingsTemplates.SettingsScreen(world, canvas);
        Button gear = SettingsTemplates.SettingsGear(world, canvas);
        gear.Transform.SiblingIndex = popupsIndex;
        screen.Transform.SiblingIndex = popupsIndex + 1;
        // The screen itself draws apart, over the in-game panel, the result screens and the menu's popups: while it
        // stands its dim takes every press, so nothing in play reacts under it.
        SortOrders.DrawApart(screen.SceneObject, SortOrders.Settings);

        // ---- the settings record -------------------------------------------------------------------------------------
        QXB_SettingsManager record = uiManager.settingsManager;
        record.useSettingsUI = true;
        record.settingsUI = screen;
        record.settingsActivationButton = gear.SceneObject;
        record.mixer = mixer;
        record.globalVolumeParameter = GlobalVolume;
        record.fpsTrueValue = 30;
        record.fpsFalseValue = 60;
        record.versionTexts.Add(version);

        // ---- the settings bridge and its render features -------------------------------------------------------------
        // Beside the UI manager, so that it is kept (or dropped as a duplicate) with the screen it serves.
        SceneObject bridgeObj = world.CreateObject("QXB_UIManagerSettingsBridge", uiManager.SceneObject.Transform);
        QXB_UIManagerSettingsBridge bridge = bridgeObj.AddComponent<QXB_UIManagerSettingsBridge>();
        RenderEnvironment environment = world.System<RenderEnvironment>();
        bridge.fogFeature = environment.FogFeature;
        bridge.outlineFeature = environment.OutlineFeature;

        // Menu and play: the gear toggles the screen; open pauses the game, closed resumes it.
        gear.OnClick.Wire(uiManager.SwitchSettings);
        screen.PreOpenAction.Wire(bridge.OnSettingsOpened);
        screen.PostCloseAction.Wire(bridge.OnSettingsClosed);
        // Rows without a handler of the record reach the bridge.
        rows.Haptics.BoolEvent.Wire(bridge.SetHaptic);
        rows.Fog.BoolEvent.Wire(bridge.SetFog);
        rows.Outlines.BoolEvent.Wire(bridge.SetOutlines);
        rows.PostProcess.BoolEvent.Wire(bridge.SetPostProcess);

        return new Parts
        {
            Screen = screen,
            Rows = rows,
            Gear = gear,
            Close = close,
            Version = version,
            Bridge = bridge,
            Mixer = mixer,
            MusicGroup = music,
            SfxGroup = sfx,
        };
    }
}
