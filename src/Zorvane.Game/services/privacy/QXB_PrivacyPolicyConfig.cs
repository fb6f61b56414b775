using quillmoor.bridge.runtime;
using Zorvane.Engine;

namespace quillmoor.privacypolicy.runtime;

/// <summary>How the privacy policy and the terms are shown.</summary>
public enum PrivacyPolicyMode
{
    /// <summary>In the device's browser.</summary>
    Webpage = 0,

    /// <summary>In an in-game popup with the texts fetched at start-up (or the configured ones).</summary>
    InGameModel = 1,
}

/// <summary>
/// The privacy package's configuration: the mode, the popups' keys and templates, the addresses of the texts to fetch
/// and of the pages to open, and the texts the game ships. An address that is not absolute is resolved against the
/// maker's site (<see cref="ServiceEndpoints.MakerSite"/>), so content ships paths and the host comes from one place.
/// </summary>
public sealed class QXB_PrivacyPolicyConfig : QXB_Config
{
    /// <summary>The maker's privacy page, relative to the maker's site.</summary>
    public const string DefaultPage = "privacy-policy/";

    public bool usePrivacyPolicy = true;
    public PrivacyPolicyMode Mode = PrivacyPolicyMode.Webpage;
    public bool spawnUiWithAddressables = true;
    public string portraitUIName = "Privacy Policy UI Portrait";
    public string wideScreenName = "Privacy Policy UI Landscape";
    public QXB_PrivacyPolicyUI? portraitPrefab;
    public QXB_PrivacyPolicyUI? wideScreenPrefab;
    public string privacyPolicyTextFetchURL = DefaultPage;
    public string termsAndConditionsTextFetchURL = DefaultPage;
    public string privacyPolicyURL = DefaultPage;
    public string termsAndConditionsURL = DefaultPage;
    public string privacyPolicyText = "";
    public string termsAndConditionsText = "";

    public bool ShouldShowInGameModalConfig() => Mode == PrivacyPolicyMode.InGameModel;

    public bool ShowWebpageConfig() => Mode == PrivacyPolicyMode.Webpage;

    private static PreferencesStore Store => (World.Current ?? throw new InvalidOperationException("No world for the preferences store.")).Prefs;

    public int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => Store.SetInt(key, value);

    public string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public void SetString(string key, string value) => Store.SetString(key, value);

    public float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public bool HasKey(string key) => Store.HasKey(key);

    public void DeleteKey(string key) => Store.DeleteKey(key);
}

/// <summary>The component on a privacy or terms popup: its title, its body (inside a scroll view in the shipped
/// templates) and its close button, which destroys the popup.</summary>
public sealed class QXB_PrivacyPolicyUI : Component
{
    public Text? title;
    public Text? body;
    public Button? closeButton;

    protected override void OnCreate()
    {
        if (EngineObject.Alive(closeButton)) closeButton.OnClick.AddListener(Close);
    }

    public void Close()
    {
        if (EngineObject.Alive(closeButton)) closeButton.OnClick.RemoveListener(Close);
        if (SceneObject is { Exists: true } obj) obj.Destroy();
    }
}
