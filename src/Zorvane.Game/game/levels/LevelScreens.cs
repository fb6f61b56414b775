using System.Globalization;
using System.Text;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>
/// The in-game panel's chapter progress: the chapter number (text 0), "done/total" rooms (text 1) and a progress slider
/// (slider 0). <see cref="Instance"/> is set when the panel is created; a second panel removes its own object.
/// </summary>
/// <remarks>Minimal: the in-game screens of a later step replace its template with the full panel.</remarks>
public sealed class InGamePanelUI : Component
{
    private static readonly WorldSingleton<InGamePanelUI> s_instance = new();

    public List<Text> texts = new();
    public List<Slider> sliders = new();
    public float levelTweenSeconds = 1f;

    private Tween _progress;

    public static InGamePanelUI? Instance => s_instance.Instance;

    protected override void OnCreate() => s_instance.Claim(this, DuplicateRemoval.WholeObject, keepAcrossLoads: false);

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
}

/// <summary>
/// The win screen's stand-in: a centred panel that says which chapter was cleared, lists the computed rewards and the
/// console command that acts as its button.
/// </summary>
/// <remarks>Stand-in: the win screen of the screens step replaces it (its buttons reach the level bridge).</remarks>
public sealed class WinScreenStandIn : Component
{
    public const string TitleTerm = "UI_ChapterCleared";

    public Text? title;
    public Text? rewards;

    protected override void OnStart()
    {
        LevelController? level = LevelController.Instance;
        int chapter = (level?.CurrentChapter ?? 0) + 1;
        QXB_LocalizationManagerBridge? loc = QXB_LocalizationManagerBridge.Instance;
        if (EngineObject.Alive(title))
        {
            var parameters = new Dictionary<string, string> { ["CHAPTER"] = chapter.ToString(CultureInfo.InvariantCulture) };
            if (loc is not null) loc.GetLocalizedValueAndAddLocalizeComponent(TitleTerm, title, parameters);
            if (string.IsNullOrEmpty(title.Content)) title.Content = "Chapter " + parameters["CHAPTER"] + " cleared";
        }
        if (EngineObject.Alive(rewards)) rewards.Content = RewardLines(level?.CurrentTotalRewardDatas);
    }

    /// <summary>One line per reward: "Gold 540".</summary>
    public static string RewardLines(IReadOnlyList<TotalRewardData>? lines)
    {
        if (lines is null || lines.Count == 0) return "";
        var text = new StringBuilder();
        for (int i = 0; i < lines.Count; i++)
        {
            if (i > 0) text.Append('\n');
            text.Append(CultureInfo.InvariantCulture, $"{lines[i].rewardData.reward} {lines[i].rewardData.rewardAmount}");
        }
        return text.ToString();
    }
}

/// <summary>
/// The fail screen's stand-in: a centred panel with the fail text (text 0, filled when the screen is spawned) and the
/// console commands that act as its buttons. Closing it tells the screen spawner, so the next all-dead opens it again.
/// </summary>
/// <remarks>Stand-in: the fail screen of the screens step replaces it.</remarks>
public sealed class FailScreenStandIn : Component
{
    public void Closed() => UISpawner.Instance?.FailScreenClosed();

    protected override void OnDestroy() => Closed();
}
