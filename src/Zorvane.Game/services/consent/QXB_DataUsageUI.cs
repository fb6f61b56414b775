using System.Globalization;
using quillmoor.localization.runtime;
using quillmoor.privacypolicy.runtime;
using Zorvane.Engine;

namespace quillmoor.datausage.runtime;

/// <summary>
/// The consent popup: a title, a body with two tappable links (the privacy policy and the terms) and an OK button
/// that stores Yes. Its texts come from the localization source with English fallbacks; tapping a link opens the
/// privacy policy or the terms.
/// </summary>
/// <remarks>
/// The popup always shows what is being agreed to and its links can always be tapped: without a translation (or
/// without a localization source) the title reads "Thanks for downloading!", the OK label "Confirm and Play", the link
/// labels keep their field values, and the body is given the built-in main text with the age, the company name and
/// both links filled in. With a translation, the body's localize component shows the translated text with the same
/// values filled in.
/// </remarks>
public sealed class QXB_DataUsageUI : Component, IPointerClickHandler
{
    public const string highlightFormat = "<link=\"{0}\"><color=#00C000><b>{1}</b></color></link>";
    public const string PrivacyLink = "privacy";
    public const string TermsLink = "terms";
    public const string DefaultTitle = "Thanks for downloading!";
    public const string DefaultOkLabel = "Confirm and Play";

    private const string MainTextFormat =
        "By tapping the Confirm and Play button, you confirm that you are at least {0} years old and have read, understood and accepted {1}'s {2} and {3}.";
    private const string MainTextTail = " \n\nBefore playing our games, you'll need to agree to our Privacy Policy and Terms of Service";

    public Text? title;
    public Text? paragrpah;
    public Text? body;
    public Button? okButton;
    public Text? okButtonText;
    public QXB_LocalizationSource? LocalizationSource;
    public QXB_DataUsageConfig? Config;
    public string dataConsentCheckMainText = "";
    public string dataConsentParagraph = "";
    public string dataConsentCheckPpPart = "Privacy Policy";
    public string dataConsentCheckTosPart = "Terms of Service";

    public void Initialize(QXB_DataUsageConfig config)
    {
        Config = config;
        if (EngineObject.Alive(okButton)) okButton.OnClick.AddListener(StoreYes);
        Localize();
    }

    private static void StoreYes() => QXB_DataUsage.SetUserConsent(UserResponse.Yes);

    /// <summary>Localizes the title, the OK label, the link labels and the main text, in this order.</summary>
    public void Localize()
    {
        Keys keys = Config?.Keys ?? new Keys();
        if (EngineObject.Alive(title)) title.Content = Localize(keys.ThanksForDownloading, title, DefaultTitle, null);
        if (EngineObject.Alive(okButtonText)) okButtonText.Content = Localize(keys.ConfirmAndPlay, okButtonText, DefaultOkLabel, null);
        dataConsentCheckPpPart = Localize(keys.DataConsentCheckPP, body, dataConsentCheckPpPart, null);
        dataConsentCheckTosPart = Localize(keys.DataConsentCheckToS, body, dataConsentCheckTosPart, null);

        string ppLink = string.Format(CultureInfo.InvariantCulture, highlightFormat, PrivacyLink, dataConsentCheckPpPart);
        string tosLink = string.Format(CultureInfo.InvariantCulture, highlightFormat, TermsLink, dataConsentCheckTosPart);
        IApplicationInfo app = (World ?? World.Current)?.System<PlatformServices>().Application ?? new ApplicationInfo();
        int age = Config?.minimumAge ?? 16;
        string defaultMain = string.Format(CultureInfo.InvariantCulture, MainTextFormat, age, app.CompanyName, ppLink, tosLink) + MainTextTail;
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["productName"] = app.ProductName,
            ["minimumAge"] = age.ToString(CultureInfo.InvariantCulture),
            ["companyName"] = app.CompanyName,
            ["ppLink"] = ppLink,
            ["tosLink"] = tosLink,
        };
        bool translated = EngineObject.Alive(LocalizationSource) && EngineObject.Alive(body) &&
                          LocalizationSource.GetLocalizedValueAndAddLocalizeComponent(keys.DataConsentCheck, body, parameters) is { Length: > 0 };
        dataConsentCheckMainText = translated ? FilledIn(body!) ?? defaultMain : defaultMain;
        if (!translated && EngineObject.Alive(body))
        {
            // No term shows on the body: it gets the built-in text, so the links are there to tap.
            body.RichText = true;
            body.Content = dataConsentCheckMainText;
        }
    }

    /// <summary>One key: the source's translation (attaching the term to <paramref name="target"/>), or
    /// <paramref name="defaultValue"/> when there is no source or no translation.</summary>
    public string Localize(string key, Text? target, string? defaultValue, Dictionary<string, string>? parameters)
    {
        string value = EngineObject.Alive(LocalizationSource) && EngineObject.Alive(target)
            ? LocalizationSource.GetLocalizedValueAndAddLocalizeComponent(key, target, parameters)
            : defaultValue ?? "";
        return value.Length == 0 ? defaultValue ?? "" : value;
    }

    /// <summary>The translated text with its parameters filled in, as the body's localize component shows it.</summary>
    private static string? FilledIn(Text target)
    {
        Localize? localize = target.GetComponent<Localize>();
        if (localize is null) return null;
        localize.Apply();
        return localize.Output;
    }

    /// <summary>A tap on a link of the body opens the privacy policy or the terms; anywhere else does nothing.</summary>
    public void OnPointerClick(PointerEventData data)
    {
        if (!EngineObject.Alive(body)) return;
        switch (body.FindLink(data.Position, data.PressCamera))
        {
            case PrivacyLink: QXB_PrivacyPolicy.DisplayPrivacyPolicy(); break;
            case TermsLink: QXB_PrivacyPolicy.DisplayTermsAndConditions(); break;
        }
    }

    public void OnOkClick() => QXB_DataUsage.SetUserConsent(UserResponse.Yes);

    public void OpenPrivacyPolicy() => QXB_PrivacyPolicy.DisplayPrivacyPolicy();

    public void OpenTermsAndConditions() => QXB_PrivacyPolicy.DisplayTermsAndConditions();
}
