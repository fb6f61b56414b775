using Zorvane.Engine;

namespace quillmoor.localization.runtime;

/// <summary>
/// Localizes one text element by key: it keeps a localize component on the element (term and font term), hands the
/// element's named parameters to it, and returns the current translation, or "" when the key has none; callers show
/// their own default on "". The returned text still holds its {[NAME]} placeholders: the localize component writes
/// the filled-in text in every late frame, after any raw write of the same frame, so the element shows it filled in.
/// </summary>
public sealed class QXB_LocalizationSource : Component
{
    public string SecondaryKey = "Fonts";

    /// <summary>The term table this source was set up with in content; no operation reads it.</summary>
    public ILocalization? LanguageSource;

    public string GetLocalizedValueAndAddLocalizeComponent(string key, Text element, Dictionary<string, string>? values)
    {
        if (!EngineObject.Alive(element))
        {
            Log.Current.Error("Localization: no text element for key: " + key);
            return "";
        }
        SceneObject obj = element.SceneObject;
        if (values is { Count: > 0 })
        {
            LocalizeParameters parameters = obj.GetComponent<LocalizeParameters>() ?? obj.AddComponent<LocalizeParameters>();
            foreach (KeyValuePair<string, string> kv in values) parameters.SetParameterValue(kv.Key, kv.Value, localizeValue: true);
        }
        Localize localize = obj.GetComponent<Localize>() ?? obj.AddComponent<Localize>();
        localize.Term = key;
        localize.SecondaryTerm = SecondaryKey;

        World? world = World ?? obj.World ?? World.Current;
        string? translation = world?.System<PlatformServices>().Localization.GetTranslation(key);
        if (string.IsNullOrEmpty(translation))
        {
            Log.Current.Error("Localization: No value found for key: " + key);
            return "";
        }
        return translation;
    }

    /// <summary>The same, for callers and wiring that need no result.</summary>
    public void GetLocalizedValueAndAddLocalize(string key, Text element, Dictionary<string, string>? values) =>
        GetLocalizedValueAndAddLocalizeComponent(key, element, values);
}
