using System.Collections;
using System.Globalization;
using quillmoor.bridge.runtime;
using Zorvane.Game.Core;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Levels;

/// <summary>
/// The loading screen's bar and percentage: <see cref="StartLoading"/> shows "0%", waits a second, fills the bar over
/// the given duration (ease out-cubic, the percentage rounded halves-to-even), then empties it and calls back.
/// </summary>
public sealed class LoadingScreenUI : Component
{
    public Text? loadingTextValue;
    public Slider? slider;
    public float startDelay = 1f;

    private static readonly string[] s_percent = BuildPercent();
    private static readonly Func<EngineObject, float> s_get = static c => ((LoadingScreenUI)c)._value;
    private static readonly Action<EngineObject, float> s_set = static (c, v) => ((LoadingScreenUI)c).Show(v);

    private float _value;
    private Action? _complete;

    /// <summary>Runs the bar over <paramref name="loadingDuration"/> seconds after a second's delay, then
    /// <paramref name="complete"/> (when given).</summary>
    public void StartLoading(float loadingDuration, Action? complete)
    {
        _complete = complete;
        Show(0f);
        Tween.To(this, s_get, s_set, 1f, Math.Max(0f, loadingDuration)).SetDelay(startDelay).SetEase(Ease.OutCubic).OnComplete(Finished);
    }

    /// <summary>The percentage shown for a bar value: value × 100 rounded to the nearest integer, halves to even.</summary>
    public static string PercentText(float value)
    {
        int percent = (int)Math.Round(value * 100f, MidpointRounding.ToEven);
        return percent is >= 0 and <= 100 ? s_percent[percent] : percent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    private void Show(float value)
    {
        _value = value;
        if (EngineObject.Alive(slider)) slider.SetValueWithoutNotify(value);
        if (EngineObject.Alive(loadingTextValue)) loadingTextValue.Content = PercentText(value);
    }

    private void Finished()
    {
        _value = 0f;
        if (EngineObject.Alive(slider)) slider.SetValueWithoutNotify(0f);
        Action? complete = _complete;
        _complete = null;
        complete?.Invoke();
    }

    private static string[] BuildPercent()
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++) texts[i] = string.Format(CultureInfo.InvariantCulture, "{0}%", i);
        return texts;
    }
}

/// <summary>
/// The opening dialog: when it starts it asks for its dialogue key's next line into its first text
/// (<see cref="setDialogTextEvent"/>, wired to the dialogue bridge), and <see cref="DestroyDuration"/> seconds later it
/// raises <see cref="DestroySelfEvent"/> and removes itself.
/// </summary>
public sealed class OpenDialogUI : Component
{
    public UIContent? uiContent;
    public string dialogText = "D_Opening";
    public float DestroyDuration = 2f;
    public SceneEvent<Text?, string> setDialogTextEvent = new();
    public SceneEvent DestroySelfEvent = new();

    protected override void OnStart()
    {
        uiContent = QXB_UIManagerBridge.Instance?.GetUIContent(SceneObject);
        Text? text = uiContent is { texts.Count: > 0 } content ? content.texts[0] : null;
        setDialogTextEvent.Raise(text, dialogText);
        StartRoutine(DestroyLater());
    }

    private IEnumerator DestroyLater()
    {
        yield return Wait.Seconds(DestroyDuration);
        DestroySelfEvent.Raise();
        SceneObject.Destroy();
    }
}
