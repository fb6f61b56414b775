using quillmoor.bridge.runtime;
using quillmoor.security.runtime;
using Zorvane.Engine;

namespace quillmoor.datausage.runtime;

/// <summary>The player's data-protection region, as the region lookup found it.</summary>
public enum Region
{
    Unknown = 0,
    Safe = 1,
    EuropeEconomicArea = 2,
    California = 3,
}

/// <summary>The stored consent answer.</summary>
public enum UserResponse
{
    Unknown = 0,
    Yes = 1,
    No = 2,
}

/// <summary>The platform's tracking-authorization answer.</summary>
public enum UserAdTrackingState
{
    Unknown = 0,
    NotAllowed = 1,
    Allowed = 2,
}

/// <summary>Which endpoint the region lookup asks.</summary>
public enum GeoLocationDetectionURL
{
    Google = 0,
    Vendor = 1,
}

/// <summary>The localization keys of the consent popup.</summary>
public sealed class Keys
{
    public string ThanksForDownloading = "QXB_DU_ThanksForDownloading";
    public string DataConsentCheck = "QXB_DU_DataConsentCheck";
    public string DataConsentCheckPP = "QXB_DU_DataConsentCheckPP";
    public string DataConsentCheckToS = "QXB_DU_DataConsentCheckToS";
    public string ConfirmAndPlay = "QXB_DU_ConfirmAndPlay";
}

/// <summary>The answer of the ad service's region endpoint.</summary>
public sealed class EEAInfo
{
    public bool is_request_in_eea_or_unknown;
}

/// <summary>The answer of the vendor's region endpoint; only <see cref="identifier"/> is read.</summary>
public sealed class VendorGDPRInfo
{
    public string? identifier;
    public string? country;
    public string? region;
    public long ageGateLimit;
}

/// <summary>
/// The consent package's configuration: whether the flow runs and starts by itself, how the popup is spawned, the
/// age and keys its text uses, and which region endpoint is asked. The texts from <see cref="p1Text"/> to
/// <see cref="okText"/> and <see cref="PreATTPopupEnabled"/> are kept for the editor; nothing reads them. The store
/// wrappers go through <see cref="PlayerPrefsQXB"/> when <see cref="useQxbSecurity"/> is set; the consent answer
/// itself never does.
/// </summary>
public sealed class QXB_DataUsageConfig : QXB_Config
{
    public bool useDataUsage = true;
    public bool startFlowFirstOnSceneLoad;
    public bool spawnUiWithAddressables = true;
    public string DataUsageUIName = "Data Usage UI";
    public QXB_DataUsageUI? DataUsageUIPrefab;
    public int minimumAge = 16;
    public GeoLocationDetectionURL GeoLocationDetectionMethod = GeoLocationDetectionURL.Google;
    public bool PreATTPopupEnabled = true;
    public string p1Text = "To use \"{0}\" please agree to our {1} and {2}. User privacy is important to us.";
    public string ppText = "Privacy Policy";
    public string tcText = "Terms And Conditions";
    public string pressOkText = "Please press \"OK\" to agree and start using our app.";
    public string okText = "OK";
    public Keys Keys = new();
    public bool useQxbSecurity;

    private static PreferencesStore Store => (World.Current ?? throw new InvalidOperationException("No world for the preferences store.")).Prefs;

    public int GetInt(string key, int defaultValue = 0) => useQxbSecurity ? PlayerPrefsQXB.GetInt(key, defaultValue) : Store.GetInt(key, defaultValue);

    public void SetInt(string key, int value)
    {
        if (useQxbSecurity) PlayerPrefsQXB.SetInt(key, value);
        else Store.SetInt(key, value);
    }

    public string GetString(string key, string defaultValue = "") => useQxbSecurity ? PlayerPrefsQXB.GetString(key, defaultValue) : Store.GetString(key, defaultValue);

    public void SetString(string key, string value)
    {
        if (useQxbSecurity) PlayerPrefsQXB.SetString(key, value);
        else Store.SetString(key, value);
    }

    public float GetFloat(string key, float defaultValue = 0f) => useQxbSecurity ? PlayerPrefsQXB.GetFloat(key, defaultValue) : Store.GetFloat(key, defaultValue);

    public void SetFloat(string key, float value)
    {
        if (useQxbSecurity) PlayerPrefsQXB.SetFloat(key, value);
        else Store.SetFloat(key, value);
    }

    public bool HasKey(string key) => useQxbSecurity ? PlayerPrefsQXB.HasKey(key) : Store.HasKey(key);

    public void DeleteKey(string key)
    {
        if (useQxbSecurity) PlayerPrefsQXB.DeleteKey(key);
        else Store.DeleteKey(key);
    }
}
