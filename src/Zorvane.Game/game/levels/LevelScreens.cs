using System.Globalization;
using quillmoor.audiomanager;
using quillmoor.bridge.runtime;
using quillmoor.security.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>
/// The in-game panel: the chapter number (text 0), "done/total" rooms (text 1), a progress slider (slider 0) and a
/// full-screen damage flash (image 0, kept at alpha 0 between flashes). <see cref="Instance"/> is set when the panel is
/// created; a second panel removes its own object. <see cref="startEvent"/> is raised at its first frame (the squad
/// bridge subscribes to hero hurts there).
/// </summary>
public sealed class InGamePanelUI : Component
{
    private static readonly WorldSingleton<InGamePanelUI> s_instance = new();
    private static readonly Func<EngineObject, float> s_getAlpha = static o => ((Image)o).Color.A;
    private static readonly Action<EngineObject, float> s_setAlpha = static (o, a) =>
    {
        var image = (Image)o;
        image.Color = image.Color with { A = a };
    };

    public List<Text> texts = new();
    public List<Slider> sliders = new();
    public List<Image> images = new();
    public float levelTweenSeconds = 1f;
    /// <summary>Seconds of each half of the damage flash (up, then down).</summary>
    public float flashHalfSeconds = 0.5f;
    public SceneEvent startEvent = new();

    private Tween _progress;
    private Tween _flash;
    private Action? _flashDown;

    public static InGamePanelUI? Instance => s_instance.Instance;

    protected override void OnCreate()
    {
        if (!s_instance.Claim(this, DuplicateRemoval.WholeObject, keepAcrossLoads: false)) return;
        if (ImageAt(0) is { } flash) flash.Color = flash.Color with { A = 0f };
        _flashDown = FlashDown; // made with the panel: the first hurt in play allocates nothing
    }

    protected override void OnStart() => startEvent.Raise();

    protected override void OnDestroy() => s_instance.Release(this);

    /// <summary>Shows <paramref name="chapter"/>, "0/<paramref name="totalLevels"/>" and a slider of that length.</summary>
    public void Initialize(int chapter, int totalLevels)
    {
        SetText(0, chapter.ToString(CultureInfo.InvariantCulture));
        SetText(1, "0/" + totalLevels.ToString(CultureInfo.InvariantCulture));
        Slider? slider = SliderAt(0);
        if (slider is null) return;
        slider.MaxValue = totalLevels;
        slider.SetValueWithoutNotify(0f);
    }

    /// <summary>Shows "<paramref name="level"/>/total" and moves the slider to <paramref name="level"/> over a second.</summary>
    public void SetLevel(int level)
    {
        Slider? slider = SliderAt(0);
        int max = (int)(slider?.MaxValue ?? 0f);
        SetText(1, ProgressText(level, max));
        if (slider is null) return;
        _progress.Kill();
        _progress = Tween.To(slider, static o => ((Slider)o).Value, static (o, v) => ((Slider)o).Value = v, level, levelTweenSeconds);
    }

    /// <summary>A hero was hurt: image 0 flashes up to full alpha and back down, each half <see cref="flashHalfSeconds"/>.
    /// A hurt during a flash starts the rise again from the alpha it has reached.</summary>
    public void HeroDamaged()
    {
        Image? flash = ImageAt(0);
        if (flash is null) return;
        _flash.Kill();
        _flashDown ??= FlashDown;
        _flash = Tween.To(flash, s_getAlpha, s_setAlpha, 1f, flashHalfSeconds).OnComplete(_flashDown);
    }

    private void FlashDown()
    {
        if (ImageAt(0) is { } flash) _flash = Tween.To(flash, s_getAlpha, s_setAlpha, 0f, flashHalfSeconds);
    }

    private static readonly Dictionary<(int, int), string> s_progressTexts = new();

    /// <summary>"level/max", made once per pair (panels come and go with the squad; the texts stay).</summary>
    private static string ProgressText(int level, int max)
    {
        lock (s_progressTexts)
        {
            if (s_progressTexts.TryGetValue((level, max), out string? text)) return text;
            text = string.Create(CultureInfo.InvariantCulture, $"{level}/{max}");
            s_progressTexts.Add((level, max), text);
            return text;
        }
    }

    private void SetText(int index, string value)
    {
        if (index < texts.Count && EngineObject.Alive(texts[index])) texts[index].Content = value;
    }

    private Slider? SliderAt(int index) => index < sliders.Count && EngineObject.Alive(sliders[index]) ? sliders[index] : null;

    private Image? ImageAt(int index) => index < images.Count && EngineObject.Alive(images[index]) ? images[index] : null;
}

/// <summary>
/// The win screen ("Win-UI"): at its first frame it asks for the reward rows (<see cref="spawnRewardsEvent"/>), binds
/// button 0 to continue and button 1 to replay, and swaps the level music (group 2) for the menu music (group 0). Each
/// button raises its own event, then <see cref="destroyUIEvent"/>.
/// </summary>
/// <remarks>
/// Only the first press acts: both buttons go off at once, so a second tap during the close animation neither pays
/// the rewards again nor starts a second chapter. The buttons are unbound when the screen is disabled, for good: the
/// screen is destroyed, never hidden.
/// </remarks>
public sealed class WinUI : Component
{
    public const string ChapterTerm = "UI_ChapterNumber";

    public QXB_UIElement? uiContent;
    /// <summary>Shows "Chapter n" for the chapter won (counted from 1).</summary>
    public Text? chapterText;
    public SceneEvent ContinueEvent = new();
    public SceneEvent RestartEvent = new();
    public SceneEvent destroyUIEvent = new();
    public SceneEvent spawnRewardsEvent = new();

    private Action? _continue;
    private Action? _restart;
    private bool _pressed;

    /// <summary>A button of this screen has acted.</summary>
    public bool Pressed => _pressed;

    protected override void OnStart()
    {
        uiContent ??= GetComponent<QXB_UIElement>();
        ShowChapter();
        spawnRewardsEvent.Raise();
        _continue ??= OnClickContinue;
        _restart ??= OnClickRestart;
        ButtonAt(0)?.OnClick.AddListener(_continue);
        ButtonAt(1)?.OnClick.AddListener(_restart);
        ResultMusic.ToMenu();
    }

    protected override void OnDisable()
    {
        if (_continue is not null) ButtonAt(0)?.OnClick.RemoveListener(_continue);
        if (_restart is not null) ButtonAt(1)?.OnClick.RemoveListener(_restart);
    }

    public void OnClickContinue()
    {
        if (!FirstPress()) return;
        ContinueEvent.Raise();
        destroyUIEvent.Raise();
    }

    public void OnClickRestart()
    {
        if (!FirstPress()) return;
        RestartEvent.Raise();
        destroyUIEvent.Raise();
    }

    public void Destroy() => destroyUIEvent.Raise();

    public void OnClickQuit() { }

    /// <summary>The chapter won counts towards the bonus chest's interval.</summary>
    public void CountChapterWon()
    {
        if (World is { } world) Content.ChestContent.Of(world)?.Bonus.IncreaseChestInterval();
    }

    private void ShowChapter()
    {
        if (!EngineObject.Alive(chapterText)) return;
        string chapter = ((LevelController.Instance?.CurrentChapter ?? 0) + 1).ToString(CultureInfo.InvariantCulture);
        var parameters = new Dictionary<string, string> { ["CHAPTER"] = chapter };
        QXB_LocalizationManagerBridge.Instance?.GetLocalizedValueAndAddLocalizeComponent(ChapterTerm, chapterText, parameters);
        if (string.IsNullOrEmpty(chapterText.Content) || chapterText.Content == ChapterTerm) chapterText.Content = "Chapter " + chapter;
    }

    private bool FirstPress()
    {
        if (_pressed) return false;
        _pressed = true;
        for (int i = 0; i < 2; i++)
        {
            if (ButtonAt(i) is { } button) button.Interactable = false;
        }
        return true;
    }

    internal Button? ButtonAt(int index) =>
        uiContent is not null && index < uiContent.buttons.Count && EngineObject.Alive(uiContent.buttons[index]) ? uiContent.buttons[index] : null;
}

/// <summary>
/// The fail screen ("Fail-UI"): the fail text the spawner gave (text 0), a tip (<see cref="tipsText"/>, the next of
/// <see cref="tipsKeys"/> in turn, the index saved), MAIN MENU (button 0) and REVIVE (button 1). When created it binds
/// the buttons, swaps the level music for the menu music and shows a tip; at its first frame it raises
/// <see cref="StartEvent"/> (which asks whether the run's revive is used, answered through <see cref="SetReviveUsed"/>).
/// Its close must reach <see cref="Closed"/>, or no fail screen opens again.
/// </summary>
/// <remarks>
/// Only the first press acts, and the revive only while the whole squad lies dead and the run's revive is unused: a
/// double tap neither revives a living squad nor sends "Revived" twice.
/// </remarks>
public sealed class FailUI : Component
{
    public const string TipIndexKey = "FailUITipIndex";

    public QXB_UIElement? uiContent;
    public Text? tipsText;
    public List<string> tipsKeys = new();
    public SceneEvent StartEvent = new();
    public SceneEvent returnToMainMenuEvent = new();
    public SceneEvent reviveEvent = new();

    private bool _pressed;

    /// <summary>A button of this screen has acted.</summary>
    public bool Pressed => _pressed;

    protected override void OnCreate()
    {
        uiContent ??= GetComponent<QXB_UIElement>();
        ButtonAt(0)?.OnClick.AddListener(ReturnToMainMenu);
        ButtonAt(1)?.OnClick.AddListener(RvSuccesful);
        ResultMusic.ToMenu();
        ShowTip();
    }

    protected override void OnStart() => StartEvent.Raise();

    /// <summary>The next tip in turn: the saved index (back to 0 past the last tip), then the index after it saved.
    /// Without tips nothing is read or saved.</summary>
    public void ShowTip()
    {
        if (tipsKeys.Count == 0) return;
        int i = PlayerPrefsQXB.GetInt(TipIndexKey, 0);
        if (i < 0 || i >= tipsKeys.Count) i = 0;
        if (EngineObject.Alive(tipsText)) QXB_LocalizationManagerBridge.Instance?.GetLocalizedValueAndAddLocalizeComponent(tipsKeys[i], tipsText, null);
        PlayerPrefsQXB.SetInt(TipIndexKey, i + 1);
    }

    /// <summary>The revive button: refused (logged) after a first press, while any hero stands or once the run's revive
    /// is used; otherwise <see cref="reviveEvent"/>, then the level music back and the menu music stopped.</summary>
    public void RvSuccesful()
    {
        if (_pressed) return;
        if (!BaseHero.AllHerosDied)
        {
            Log.Current.Info("Fail screen: the squad is not dead; no revive.");
            return;
        }
        if (HerosManager.Instance is not { reviveUsed: false })
        {
            Log.Current.Info("Fail screen: this run's revive is used.");
            return;
        }
        Press();
        reviveEvent.Raise();
        ResultMusic.ToLevel();
    }

    /// <summary>The main-menu button (first press only).</summary>
    public void ReturnToMainMenu()
    {
        if (_pressed) return;
        Press();
        returnToMainMenuEvent.Raise();
    }

    /// <summary>True: the revive is used, its button off and hidden; false: on and shown.</summary>
    public void SetReviveUsed(bool value)
    {
        if (ButtonAt(1) is not { } revive) return;
        revive.Interactable = !value && !_pressed;
        revive.SceneObject.SetActive(!value);
    }

    /// <summary>The screen has closed: the spawner may open a fail screen again.</summary>
    public void Closed() => UISpawner.Instance?.FailScreenClosed();

    protected override void OnDestroy() => Closed();

    private void Press()
    {
        _pressed = true;
        for (int i = 0; i < 2; i++)
        {
            if (ButtonAt(i) is { } button) button.Interactable = false;
        }
    }

    internal Button? ButtonAt(int index) =>
        uiContent is not null && index < uiContent.buttons.Count && EngineObject.Alive(uiContent.buttons[index]) ? uiContent.buttons[index] : null;
}

/// <summary>The result screens' music: the menu group (0) over the level group (2) and back, through the scene's audio
/// bridge.</summary>
public static class ResultMusic
{
    public const int MenuGroup = 0;
    public const int LevelGroup = 2;

    /// <summary>Win or fail: the level music stops, then the menu music plays.</summary>
    public static void ToMenu()
    {
        AudioManagerBridge? audio = AudioManagerBridge.Instance;
        if (audio is null) return;
        audio.StopMusic(LevelGroup);
        audio.PlayMusic(MenuGroup);
    }

    /// <summary>A revive: the level music plays, then the menu music stops.</summary>
    public static void ToLevel()
    {
        AudioManagerBridge? audio = AudioManagerBridge.Instance;
        if (audio is null) return;
        audio.PlayMusic(LevelGroup);
        audio.StopMusic(MenuGroup);
    }
}
