using Zorvane.Engine;

namespace quillmoor.localization.runtime;

/// <summary>A translation bound to a text element: the text, the element and the font key of the request.</summary>
public readonly record struct LocalizedTextElement(string? text, Text? element, string? fontKey)
{
    public bool IsEmpty => text is null && element is null && fontKey is null;
}

/// <summary>
/// Answers translation requests through wired events: a request is raised, a responder answers inside the raise by
/// calling <see cref="GetRespond"/> or <see cref="GetRespondWithComponent"/>, and the request returns the answer.
/// </summary>
/// <remarks>
/// Each request clears the stored answer before it raises, so a request nobody answers never returns the answer of an
/// earlier one: the plain request then returns the key itself, the text-element request none.
/// </remarks>
public sealed class QXB_LocalizationManager : Component
{
    private static readonly WorldSingleton<QXB_LocalizationManager> s_instance = new();

    public string? _getLocalizedValue;
    public LocalizedTextElement _getLocalizedValueWithTextElement;
    public string FontKey = "";
    public SceneEvent<string> OnTranslateRequest = new();
    public SceneEvent<string> OnTranslateResponse = new();
    public SceneEvent<LocalizedTextElement> OnTranslateRequestWithTextElement = new();
    public SceneEvent<LocalizedTextElement> OnTranslateResponseWithTextElement = new();

    public static QXB_LocalizationManager? Instance
    {
        get => s_instance.Instance;
        set => s_instance.Instance = value;
    }

    protected override void OnCreate() => s_instance.Claim(this, DuplicateRemoval.WholeObject, keepAcrossLoads: true);

    protected override void OnDestroy() => s_instance.Release(this);

    public string GetLocalizedValue(string key)
    {
        _getLocalizedValue = null;
        OnTranslateRequest.Raise(key);
        return _getLocalizedValue ?? key;
    }

    public string GetLocalizedValue(string key, string fontKey) => GetLocalizedValue(key);

    public void GetRespond(string text)
    {
        _getLocalizedValue = text;
        OnTranslateResponse.Raise(text);
    }

    /// <summary>The translation for a text element: an answer with an empty text gives the key; no answer gives none.</summary>
    public string? GetLocalizedValueAndAddLocalizeComponent(string key, Text? element)
    {
        RequestWithElement(key, element);
        LocalizedTextElement answer = _getLocalizedValueWithTextElement;
        if (!answer.IsEmpty && string.IsNullOrEmpty(answer.text)) return key;
        return answer.text;
    }

    /// <summary>The same for any element: only a text element is passed on, and the stored text is returned as it is,
    /// without the fall-back to the key.</summary>
    public string? GetLocalizedValueAndAddLocalizeComponent(string key, Component? element)
    {
        RequestWithElement(key, element as Text);
        return _getLocalizedValueWithTextElement.text;
    }

    public void GetRespondWithComponent(LocalizedTextElement answer)
    {
        _getLocalizedValueWithTextElement = answer;
        OnTranslateResponseWithTextElement.Raise(answer);
    }

    public void TestTranslation(string key) => Log.Current.Info(GetLocalizedValue(key));

    private void RequestWithElement(string key, Text? element)
    {
        _getLocalizedValueWithTextElement = default;
        OnTranslateRequestWithTextElement.Raise(new LocalizedTextElement(key, element, FontKey));
    }
}

/// <summary>Forwards plain translation requests to the scene's <see cref="QXB_LocalizationManager"/>.</summary>
public sealed class QXB_Localization : Component
{
    public string GetLocalizedValue(string key) => QXB_LocalizationManager.Instance?.GetLocalizedValue(key) ?? key;
}

/// <summary>
/// The scene's answerer of <see cref="QXB_LocalizationManager"/>'s requests, wired to its request events: it looks the
/// key up in the world's term table and answers within the raise. A key without a translation gets no plain answer
/// (the request then returns the key) and an empty text-element answer; a text element also gets the key's localize
/// component through the source, so it follows later language changes.
/// </summary>
public sealed class QXB_LocalizationResponder : Component
{
    public QXB_LocalizationManager? manager;
    public QXB_LocalizationSource? source;

    public void AnswerTranslateRequest(string key)
    {
        string? text = World?.System<PlatformServices>().Localization.GetTranslation(key);
        if (text is not null) Manager()?.GetRespond(text);
    }

    public void AnswerTranslateRequestWithTextElement(LocalizedTextElement request)
    {
        string key = request.text ?? "";
        string? text;
        if (request.element is { } element && EngineObject.Alive(source)) text = source!.GetLocalizedValueAndAddLocalizeComponent(key, element, null);
        else text = World?.System<PlatformServices>().Localization.GetTranslation(key);
        Manager()?.GetRespondWithComponent(new LocalizedTextElement(text ?? "", request.element, request.fontKey));
    }

    private QXB_LocalizationManager? Manager() => EngineObject.Alive(manager) ? manager : QXB_LocalizationManager.Instance;
}
