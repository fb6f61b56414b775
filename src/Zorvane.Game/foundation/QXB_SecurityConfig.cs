using Zorvane.Engine;

namespace quillmoor.security.runtime;

/// <summary>
/// The security settings of the saved-preferences layer. The key and vector are not part of the asset file: they
/// come from the environment (ZORVANE_ENC_KEY, ZORVANE_ENC_IV, Base64 of 16 bytes each) or from a key file made once
/// per installation in the data folder.
/// </summary>
public sealed class QXB_SecurityConfig : Asset
{
    public bool DisableEncInEditor = true;
    public bool EnableEnc = true;
    public bool CollectAllPlayerPrefs;

    [System.Text.Json.Serialization.JsonIgnore]
    public byte[] EncKey = Array.Empty<byte>();

    [System.Text.Json.Serialization.JsonIgnore]
    public byte[] EncIV = Array.Empty<byte>();

    protected override void OnLoaded() => TakeInstallationKeys();

    /// <summary>The built-in settings (encryption on, the installation's key), used when the configuration file exists
    /// but cannot be read.</summary>
    internal static QXB_SecurityConfig BuiltIn()
    {
        var config = new QXB_SecurityConfig { Name = "SecurityConfig (built-in)" };
        config.TakeInstallationKeys();
        return config;
    }

    private void TakeInstallationKeys()
    {
        if (EncKey.Length == 16 && EncIV.Length == 16) return;
        (EncKey, EncIV) = EncryptionSecrets.Get();
    }
}
