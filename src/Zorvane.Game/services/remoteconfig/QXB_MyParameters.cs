using quillmoor.bridge.runtime;
using Zorvane.Engine;

namespace quillmoor.remoteconfig.runtime;

/// <summary>
/// One remote parameter: its name (the key asked of the provider and of the result dictionary), a value and its
/// declared type. In a parameter asset the value is the local one (also the provider's fallback); in a provider's
/// answer it is the fetched text; in an asset's results it is the converted value's text form.
/// </summary>
public sealed class QXB_MyValues
{
    /// <summary>The provider kinds a parameter asset can be bound to, matched to providers by member name.</summary>
    public enum MYProvider
    {
        Firebase = 0,
        Applovin = 1,
        Vendor = 2,
        GameAnalytics = 3,
    }

    public string Name = "";
    public string Value = "";
    public QXB_Enums.Types Type = QXB_Enums.Types.String;

    public QXB_MyValues() { }

    public QXB_MyValues(string name, string value, QXB_Enums.Types type = QXB_Enums.Types.String)
    {
        Name = name ?? "";
        Value = value ?? "";
        Type = type;
    }

    /// <summary>Editor aid: names of at most 16 characters are valid (a longer one still works).</summary>
    public bool ValidateName() => Name.Length <= 16;

    /// <summary>Editor aid: white for a valid name, red for a longer one.</summary>
    public Color GetColor() => ValidateName() ? new Color(1f, 1f, 1f, 1f) : new Color(1f, 0f, 0f, 1f);
}

/// <summary>
/// A parameter asset: the parameters one provider kind answers for, with their local values and types, and the
/// results of the last update. Loaded from the resources folder "Remote".
/// </summary>
public sealed class QXB_MyParameters : Asset
{
    public QXB_MyValues.MYProvider provider = QXB_MyValues.MYProvider.Firebase;
    public List<QXB_MyValues> parameters = new();
    public List<QXB_MyValues> RemoteParameters = new();

    /// <summary>Editor hook; nothing at run time.</summary>
    public void OnProviderChanged() { }

    /// <summary>Editor hook; nothing at run time.</summary>
    public void ShowWarnings() { }
}

/// <summary>A remote-configuration service the manager fetches from.</summary>
public interface IRemoteConfigProvider
{
    /// <summary>Matched against the <see cref="QXB_MyValues.MYProvider"/> member names.</summary>
    string ProviderName { get; }

    Task Initialize();

    /// <summary>One answer (name and fetched text) per key the service answers.</summary>
    Task<List<QXB_MyValues>> FetchRemoteConfigs(List<QXB_MyValues> keys);
}

/// <summary>
/// The remote manager's configuration. Its four settings belong to build-time tooling that assigns inventory and
/// chest values before a build; nothing reads them while the game runs.
/// </summary>
public sealed class QXB_RemoteManagerConfig : QXB_Config
{
    public bool assignInventoryVariablesPreBuild = true;
    public List<string> inventoryPaths = new();
    public bool assignChestSystemVariablesPreBuild = true;
    public string QXB_ChestDataRemoteReaderAllPath = "";
}
