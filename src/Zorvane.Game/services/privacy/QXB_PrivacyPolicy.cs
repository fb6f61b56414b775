using System.Collections;
using System.Numerics;
using System.Text;
using quillmoor.bridge.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;

namespace quillmoor.privacypolicy.runtime;

/// <summary>
/// Shows the privacy policy and the terms: in the device's browser (<see cref="PrivacyPolicyMode.Webpage"/>), or in
/// an in-game popup (<see cref="PrivacyPolicyMode.InGameModel"/>) whose texts <see cref="Initialize"/> fetches, with
/// the configured texts standing in until a fetch succeeds.
/// </summary>
/// <remarks>
/// A fetched text replaces the configured one (in memory, never in the file) only when the answer is a success, says
/// it is <c>text/plain</c>, is not empty or blank and holds at most <see cref="MaxFetchedBytes"/>; an HTML page, an error
/// status, an empty or huge body, a redirect to another host or no answer at all keeps the configured text and logs the
/// "couldn't be fetched" line: an error, or an info line when the game has no network transport (its normal state).
/// The popups show their body
/// with rich text off, so a fetched text can bring neither markup nor links. A popup shows the text of the moment it is
/// spawned. The configuration is loaded once per world; all lines print only when its <c>sendDebugLogs</c> is set.
/// </remarks>
public static class QXB_PrivacyPolicy
{
    /// <summary>The largest fetched text accepted (8 KiB of UTF-8). The popup's frame cost grows with the length of its
    /// text (every line is laid out and drawn each frame); at this size even a text of combining marks keeps the frame
    /// time within about half again that of the configured text.</summary>
    public const int MaxFetchedBytes = 8 * 1024;

    public const string PrivacyTitle = "Privacy Policy";
    public const string TermsTitle = "Terms & Conditions";

    private const string OfflinePrivacyText = "WARNING: YOU ARE IN OFFLINE MODE AND\nNO PRIVACY POLICY TEXT FOUND IN CONFIG\nPLEASE ENTER PP TEXT";
    private const string OfflineTermsText = "WARNING: YOU ARE IN OFFLINE MODE AND\nNO TERMS AND CONDITIONS TEXT FOUND IN CONFIG\nPLEASE ENTER TC TEXT";

    private static readonly WorldLocal<QXB_PrivacyPolicyConfig?> s_config = new();

    public static QXB_PrivacyPolicyConfig Config
    {
        get
        {
            QXB_PrivacyPolicyConfig? config = s_config.Value;
            if (EngineObject.Alive(config)) return config;
            config = QXB_Utility.LoadConfig<QXB_PrivacyPolicyConfig>();
            if (config is null)
            {
                Log.Current.Warning("Config/PrivacyPolicyConfig is missing; the built-in privacy settings are used.");
                config = new QXB_PrivacyPolicyConfig();
            }
            s_config.Value = config;
            return config;
        }
    }

    public static string PrivacyPolicyText => Config.privacyPolicyText;

    public static string TermsAndConditionsText => Config.termsAndConditionsText;

    public static string PrivacyPolicyURL => Config.privacyPolicyURL;

    public static string TermsAndConditionsURL => Config.termsAndConditionsURL;

    public static void Initialize()
    {
        QXB_PrivacyPolicyConfig config = Config;
        if (config.Mode == PrivacyPolicyMode.InGameModel)
        {
            QXB_CoroutineController.Instance.StartCoroutine(FetchText());
            return;
        }
        config.DebugLog("Using Offline mode");
        if (string.IsNullOrEmpty(config.privacyPolicyText)) config.privacyPolicyText = OfflinePrivacyText;
        if (string.IsNullOrEmpty(config.termsAndConditionsText)) config.termsAndConditionsText = OfflineTermsText;
    }

    public static void DisplayPrivacyPolicy()
    {
        QXB_PrivacyPolicyConfig config = Config;
        if (config.Mode == PrivacyPolicyMode.InGameModel) InternalShowPrivacyPopup();
        else if (config.Mode == PrivacyPolicyMode.Webpage) OpenPage(config.privacyPolicyURL);
    }

    public static void DisplayTermsAndConditions()
    {
        QXB_PrivacyPolicyConfig config = Config;
        if (config.Mode == PrivacyPolicyMode.InGameModel) InternalShowTermsAndConditionsPopup();
        else if (config.Mode == PrivacyPolicyMode.Webpage) OpenPage(config.termsAndConditionsURL);
    }

    public static void InternalShowPrivacyPopup() => ShowPopup(PrivacyTitle, () => Config.privacyPolicyText);

    public static void InternalShowTermsAndConditionsPopup() => ShowPopup(TermsTitle, () => Config.termsAndConditionsText);

    /// <summary>Sends both requests at once, then reads the privacy answer and after it the terms answer.</summary>
    public static IEnumerator FetchText()
    {
        QXB_PrivacyPolicyConfig config = Config;
        HttpTextRequest? privacy = FetchRequestFromUrl(config.privacyPolicyTextFetchURL);
        HttpTextRequest? terms = FetchRequestFromUrl(config.termsAndConditionsTextFetchURL);

        if (privacy is not null)
        {
            while (!privacy.IsDone) yield return null;
            if (Accepts(privacy)) config.privacyPolicyText = privacy.Text;
            else Unfetched(privacy, "Privacy Policy couldn't be fetched");
        }
        else if (string.IsNullOrEmpty(config.privacyPolicyText))
        {
            config.DebugLogError("Privacy Policy URL is invalid");
        }
        else
        {
            config.DebugLog("Privacy Policy URL is invalid, using default text");
        }

        if (terms is not null)
        {
            while (!terms.IsDone) yield return null;
            if (Accepts(terms)) config.termsAndConditionsText = terms.Text;
            else Unfetched(terms, "Terms and conditions couldn't be fetched");
        }
        else if (string.IsNullOrEmpty(config.termsAndConditionsText))
        {
            config.DebugLogError("Terms and conditions URL is invalid");
        }
        else
        {
            config.DebugLog("Terms and conditions URL is invalid, using default text");
        }
    }

    /// <summary>A sent GET for <paramref name="address"/> (resolved against the maker's site when relative), or none
    /// for a missing, empty or blank address.</summary>
    public static HttpTextRequest? FetchRequestFromUrl(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        World? world = World.Current;
        if (world is null) return null;
        PlatformServices services = world.System<PlatformServices>();
        // The maker's own texts come from the host asked: a redirect to another host is not followed.
        return services.Http.Send(Resolve(services.Endpoints, address), sameHostOnly: true);
    }

    /// <summary>An absolute address as it is (the HTTP client and the page opener refuse anything but http and https);
    /// anything else relative to the maker's site.</summary>
    internal static string Resolve(ServiceEndpoints endpoints, string address)
    {
        string trimmed = address.Trim();
        // "/path" reads as an absolute file name on some systems; for a site it is a path.
        if (!trimmed.StartsWith('/') && Uri.TryCreate(trimmed, UriKind.Absolute, out Uri? absolute)) return absolute.OriginalString;
        return Uri.TryCreate(endpoints.MakerSite, trimmed, out Uri? resolved) ? resolved.AbsoluteUri : trimmed;
    }

    /// <summary>A text that did not come: an info line when the game simply has no network transport (its normal
    /// state), an error for any other failure.</summary>
    private static void Unfetched(HttpTextRequest request, string line)
    {
        if (request.Offline) Config.DebugLog(line);
        else Config.DebugLogError(line);
    }

        private static bool Accepts(HttpTextRequest request)
    {
        HttpTextResult? result = request.Result;
        if (result is null || !result.IsSuccess) return false;
        if (!string.Equals(result.ContentType, "text/plain", StringComparison.OrdinalIgnoreCase)) return false;
        // An empty or blank answer never replaces the configured text with nothing.
        if (string.IsNullOrWhiteSpace(result.Text)) return false;
        return Encoding.UTF8.GetByteCount(result.Text) <= MaxFetchedBytes;
    }

    private static void OpenPage(string? address)
    {
        World? world = World.Current;
        if (world is null || string.IsNullOrWhiteSpace(address)) return;
        PlatformServices services = world.System<PlatformServices>();
        services.UrlOpener.Open(Resolve(services.Endpoints, address));
    }

    /// <summary>The landscape popup when the screen is wider than high, else (a square screen too) the portrait one,
    /// titled and filled with the text of the moment it is spawned.</summary>
    private static void ShowPopup(string title, Func<string> text)
    {
        QXB_PrivacyPolicyConfig config = Config;
        QXB_UIManager? manager = QXB_UIManager.Instance;
        if (manager is null)
        {
            config.DebugLogError("There is no QXB_UIManager in the scene to show the privacy popup.");
            return;
        }
        bool landscape = Screen.Height < Screen.Width;
        if (config.spawnUiWithAddressables)
        {
            var info = new UISpawnInfo(landscape ? config.wideScreenName : config.portraitUIName, null, Vector3.Zero, true);
            manager.SpawnPopupWithName(info, new PopupActions(obj => Fill(obj.GetComponent<QXB_PrivacyPolicyUI>(), title, text())));
            return;
        }
        QXB_PrivacyPolicyUI? template = landscape ? config.wideScreenPrefab : config.portraitPrefab;
        if (!EngineObject.Alive(template))
        {
            config.DebugLogError("The privacy popup template is missing.");
            return;
        }
        QXB_UIElement? element = manager.SpawnPopupWithPrefab(UISpawnInfo.ForPrefab(template.SceneObject, null, Vector3.Zero, true));
        Fill(element?.GetComponent<QXB_PrivacyPolicyUI>(), title, text());
    }

    private static void Fill(QXB_PrivacyPolicyUI? ui, string title, string text)
    {
        if (!EngineObject.Alive(ui)) return;
        if (EngineObject.Alive(ui.title)) ui.title.Content = title;
        if (EngineObject.Alive(ui.body))
        {
            ui.body.RichText = false;
            ui.body.Content = text ?? "";
        }
    }
}
