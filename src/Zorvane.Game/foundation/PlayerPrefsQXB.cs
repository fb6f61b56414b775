using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using quillmoor.bridge.runtime;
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

    protected override void OnLoaded()
    {
        if (EncKey.Length == 16 && EncIV.Length == 16) return;
        (EncKey, EncIV) = EncryptionSecrets.Get();
    }
}

/// <summary>Where the cipher key and vector come from: the environment first, else a per-installation key file.</summary>
internal static class EncryptionSecrets
{
    public const string KeyVariable = "ZORVANE_ENC_KEY";
    public const string IVVariable = "ZORVANE_ENC_IV";
    public const string KeyFileName = "security.key";
    private static readonly object s_gate = new();

    public static (byte[] Key, byte[] IV) Get()
    {
        byte[]? key = FromEnvironment(KeyVariable);
        byte[]? iv = FromEnvironment(IVVariable);
        if (key is not null && iv is not null) return (key, iv);
        lock (s_gate) return FromKeyFile(Path.Combine(DataFolder.Path, KeyFileName));
    }

    private static byte[]? FromEnvironment(string name)
    {
        string? text = Environment.GetEnvironmentVariable(name);
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            byte[] bytes = Convert.FromBase64String(text.Trim());
            if (bytes.Length == 16) return bytes;
        }
        catch (FormatException)
        {
        }
        Log.Current.Error($"{name} is not Base64 of 16 bytes; it is ignored.");
        return null;
    }

    /// <summary>Reads the installation's key file, making it (owner-only) when it is missing or unreadable.</summary>
    internal static (byte[] Key, byte[] IV) FromKeyFile(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                string[] lines = File.ReadAllLines(path);
                if (lines.Length >= 2)
                {
                    byte[] k = Convert.FromBase64String(lines[0].Trim());
                    byte[] v = Convert.FromBase64String(lines[1].Trim());
                    if (k.Length == 16 && v.Length == 16) return (k, v);
                }
                Log.Current.Error($"Key file '{path}' is damaged; saved values enciphered with it cannot be read.");
                File.Move(path, path + ".damaged", overwrite: true);
            }
        }
        catch (Exception ex) when (ex is IOException or FormatException or UnauthorizedAccessException)
        {
            Log.Current.Error($"Key file '{path}' could not be read: {ex.Message}");
        }

        byte[] key = PlayerPrefsQXB.GenerateRandomKey(16);
        byte[] iv = PlayerPrefsQXB.GenerateRandomIV(16);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            string temp = path + ".tmp";
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                byte[] text = Encoding.ASCII.GetBytes(Convert.ToBase64String(key) + "\n" + Convert.ToBase64String(iv) + "\n");
                fs.Write(text);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Current.Error($"Key file '{path}' could not be written ({ex.Message}); values saved this run cannot be read in the next.");
        }
        return (key, iv);
    }
}

/// <summary>The folder for the player's data: ZORVANE_DATA_DIR when set, else the user's local application data.</summary>
internal static class DataFolder
{
    public static string Path
    {
        get
        {
            string? overridden = Environment.GetEnvironmentVariable("ZORVANE_DATA_DIR");
            if (!string.IsNullOrWhiteSpace(overridden)) return overridden;
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Zorvane");
        }
    }
}

/// <summary>AES-128 CBC with PKCS7 over UTF-8 texts. Numbers are written and read in the invariant culture.</summary>
public static class QXB_AESEncryption
{
    public static byte[] EncryptStringToBytes_AES(string plainText, byte[] Key, byte[] IV)
    {
        if (string.IsNullOrEmpty(plainText)) throw new ArgumentNullException(nameof(plainText));
        return Encrypt(plainText, Key, IV);
    }

    public static byte[] EncryptIntToBytes_AES(int plainText, byte[] Key, byte[] IV) =>
        Encrypt(plainText.ToString(CultureInfo.InvariantCulture), Key, IV);

    public static byte[] EncryptFloatToBytes_AES(float plainText, byte[] Key, byte[] IV) =>
        Encrypt(plainText.ToString("G7", CultureInfo.InvariantCulture), Key, IV);

    public static string DecryptStringFromBytes_AES(byte[] cipherText, byte[] Key, byte[] IV) => Decrypt(cipherText, Key, IV);

    public static int DecryptIntFromBytes_AES(byte[] cipherText, byte[] Key, byte[] IV) =>
        int.Parse(Decrypt(cipherText, Key, IV), NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static float DecryptFloatFromBytes_AES(byte[] cipherText, byte[] Key, byte[] IV) =>
        float.Parse(Decrypt(cipherText, Key, IV), NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Enciphers any text, the empty one included.</summary>
    internal static byte[] Encrypt(string text, byte[] Key, byte[] IV)
    {
        CheckKey(Key, IV);
        using Aes aes = Create(Key, IV);
        using var ms = new MemoryStream();
        using (ICryptoTransform enc = aes.CreateEncryptor())
        using (var cs = new CryptoStream(ms, enc, CryptoStreamMode.Write))
        {
            byte[] bytes = new UTF8Encoding(false).GetBytes(text);
            cs.Write(bytes);
        }
        return ms.ToArray();
    }

    internal static string Decrypt(byte[] cipherText, byte[] Key, byte[] IV)
    {
        if (cipherText is null || cipherText.Length == 0) throw new ArgumentNullException(nameof(cipherText));
        CheckKey(Key, IV);
        using Aes aes = Create(Key, IV);
        using ICryptoTransform dec = aes.CreateDecryptor();
        using var ms = new MemoryStream(cipherText);
        using var cs = new CryptoStream(ms, dec, CryptoStreamMode.Read);
        using var reader = new StreamReader(cs, new UTF8Encoding(false));
        return reader.ReadToEnd();
    }

    private static void CheckKey(byte[] Key, byte[] IV)
    {
        if (Key is null || Key.Length == 0) throw new ArgumentNullException(nameof(Key));
        if (IV is null || IV.Length == 0) throw new ArgumentNullException(nameof(IV));
    }

    private static Aes Create(byte[] key, byte[] iv)
    {
        Aes aes = Aes.Create();
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = key;
        aes.IV = iv;
        return aes;
    }
}

/// <summary>
/// The game's saved-preferences layer over the engine's store: the store's operations plus booleans, a record of every
/// key written (the key list), export and import; values enciphered when the security configuration says so.
/// </summary>
/// <remarks>
/// A stored value that cannot be decoded or deciphered gives the caller's default, with a warning naming the key
/// (never the value). Without a security configuration the layer logs one error and stores plainly.
/// </remarks>
public sealed class PlayerPrefsQXB : Component
{
    public const string KeyListKey = "PlayerPrefsQXBKeyList";

    private static readonly WorldLocal<QXB_SecurityConfig?> s_config = new();
    private static readonly WorldLocal<bool> s_missingReported = new();

    public static QXB_SecurityConfig? securityConfig
    {
        get => s_config.Value;
        set => s_config.Value = value;
    }

    private static byte[] _key => GetSecurityConfig()?.EncKey ?? Array.Empty<byte>();

    private static byte[] _iv => GetSecurityConfig()?.EncIV ?? Array.Empty<byte>();

    private static PreferencesStore Store => (World.Current ?? throw new InvalidOperationException("No world for the preferences store.")).Prefs;

    private static bool Encrypting => GetSecurityConfig()?.EnableEnc ?? false;

    private static QXB_SecurityConfig? GetSecurityConfig()
    {
        QXB_SecurityConfig? config = securityConfig;
        if (EngineObject.Alive(config)) return config;
        config = QXB_Utility.LoadConfig<QXB_SecurityConfig>();
        if (config is null)
        {
            if (!s_missingReported.Value)
            {
                s_missingReported.Value = true;
                Log.Current.Error("Security configuration (Config/SecurityConfig) is missing; saved values are stored without encryption.");
            }
            return null;
        }
        securityConfig = config;
        return config;
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void SetString(string key, string value)
    {
        value ??= "";
        if (Encrypting) Store.SetString(key, Convert.ToBase64String(QXB_AESEncryption.Encrypt(value, _key, _iv)));
        else Store.SetString(key, value);
        TrackKey(key, "S_");
    }

    public static void SetInt(string key, int value)
    {
        if (Encrypting) Store.SetString(key, Convert.ToBase64String(QXB_AESEncryption.EncryptIntToBytes_AES(value, _key, _iv)));
        else Store.SetInt(key, value);
        TrackKey(key, "I_");
    }

    public static void SetFloat(string key, float value)
    {
        if (Encrypting) Store.SetString(key, Convert.ToBase64String(QXB_AESEncryption.EncryptFloatToBytes_AES(value, _key, _iv)));
        else Store.SetFloat(key, value);
        TrackKey(key, "F_");
    }

    public static void SetBool(string key, bool value)
    {
        if (Encrypting) Store.SetString(key, Convert.ToBase64String(QXB_AESEncryption.EncryptIntToBytes_AES(value ? 1 : 0, _key, _iv)));
        else Store.SetInt(key, value ? 1 : 0);
        TrackKey(key, "I_");
    }

    public static string GetString(string key, string defaultValue = "")
    {
        if (!Encrypting) return Store.GetString(key, defaultValue);
        string stored = Store.GetString(key, "");
        if (string.IsNullOrEmpty(stored)) return defaultValue;
        return TryDecipher(key, stored, out string text) ? text : defaultValue;
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        if (!Encrypting) return Store.GetInt(key, defaultValue);
        string stored = Store.GetString(key, "");
        if (string.IsNullOrEmpty(stored)) return defaultValue;
        if (TryDecipher(key, stored, out string text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        if (text is not null) Warn(key);
        return defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        if (!Encrypting) return Store.GetFloat(key, defaultValue);
        string stored = Store.GetString(key, "");
        if (string.IsNullOrEmpty(stored)) return defaultValue;
        if (TryDecipher(key, stored, out string text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) return v;
        if (text is not null) Warn(key);
        return defaultValue;
    }

    public static bool GetBool(string key, bool defaultValue = false)
    {
        if (!Encrypting) return Store.GetInt(key, defaultValue ? 1 : 0) == 1;
        return GetInt(key, defaultValue ? 1 : 0) == 1;
    }

    /// <summary>Removes the key from the store and its entries from the key list.</summary>
    public static void DeleteKey(string key)
    {
        Store.DeleteKey(key);
        List<string> list = GetAllKeys();
        list.RemoveAll(e => e == "S_" + key || e == "I_" + key || e == "F_" + key);
        Store.SetString(KeyListKey, string.Join(",", list));
    }

    /// <summary>The key list's entries, prefixes included.</summary>
    public static List<string> GetAllKeys()
    {
        string text = Store.GetString(KeyListKey, "");
        return string.IsNullOrEmpty(text) ? new List<string>() : text.Split(',').ToList();
    }

    public static Dictionary<string, object> ExportAllPlayerPrefs()
    {
        bool enc = Encrypting;
        var result = new Dictionary<string, object>();
        foreach (string entry in GetAllKeys())
        {
            Log.Current.Info("Key: " + entry);
            string key = ExtractKey(entry);
            if (!Store.HasKey(key)) continue;
            if (entry.StartsWith("I_", StringComparison.Ordinal)) result[entry] = enc ? Store.GetString(key, "") : Store.GetInt(key, 0);
            else if (entry.StartsWith("F_", StringComparison.Ordinal)) result[entry] = enc ? Store.GetString(key, "") : Store.GetFloat(key, 0f);
            else if (entry.StartsWith("S_", StringComparison.Ordinal)) result[entry] = Store.GetString(key, "");
        }
        return result;
    }

    /// <summary>
    /// Stores every pair of an export, or none: each pair is decoded and checked first, and only when all are good are
    /// they written (and the store saved). Returns false, with an error naming the first bad entry, otherwise.
    /// </summary>
    public static bool ImportAllPlayerPrefs(Dictionary<string, object> prefs)
    {
        bool enc = Encrypting;
        var decoded = new List<(string Prefix, string Key, object Value)>();
        foreach ((string name, object value) in prefs)
        {
            string prefix = name.Length >= 2 ? name[..2] : "";
            if (prefix is not ("S_" or "I_" or "F_")) continue;
            string key = name[2..];
            string text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
            try
            {
                if (enc) text = QXB_AESEncryption.Decrypt(Convert.FromBase64String(text), _key, _iv);
                object typed = prefix switch
                {
                    "I_" => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture),
                    "F_" => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture),
                    _ => text,
                };
                decoded.Add((prefix, key, typed));
            }
            catch (Exception ex) when (ex is FormatException or CryptographicException or ArgumentException)
            {
                Log.Current.Error($"Import stopped: entry '{name}' cannot be read ({ex.GetType().Name}); nothing was imported.");
                return false;
            }
        }
        foreach ((string prefix, string key, object value) in decoded)
        {
            switch (prefix)
            {
                case "I_": SetInt(key, (int)value); break;
                case "F_": SetFloat(key, (float)value); break;
                default: SetString(key, (string)value); break;
            }
        }
        Store.Save();
        return true;
    }

    public static string ExtractKey(string s_key)
    {
        if (s_key.StartsWith("S_", StringComparison.Ordinal) || s_key.StartsWith("I_", StringComparison.Ordinal) || s_key.StartsWith("F_", StringComparison.Ordinal))
        {
            return s_key[2..];
        }
        return s_key;
    }

    public static byte[] GenerateRandomKey(int length) => RandomNumberGenerator.GetBytes(length);

    public static byte[] GenerateRandomIV(int length) => RandomNumberGenerator.GetBytes(length);

    /// <summary>Records a written key. Keys containing "," are stored but not recorded, since the list joins with ",".</summary>
    private static void TrackKey(string key, string prefix)
    {
        if (key.Length == 0) return;
        if (key.Contains(',', StringComparison.Ordinal))
        {
            Log.Current.Warning($"Saved key '{key}' contains ',' and is not recorded in the key list.");
            return;
        }
        string entry = prefix + key;
        List<string> list = GetAllKeys();
        if (list.Contains(entry)) return;
        list.Add(entry);
        Store.SetString(KeyListKey, string.Join(",", list));
    }

    private static bool TryDecipher(string key, string stored, out string text)
    {
        try
        {
            text = QXB_AESEncryption.Decrypt(Convert.FromBase64String(stored), _key, _iv);
            return true;
        }
        catch (Exception ex) when (ex is FormatException or CryptographicException or ArgumentException)
        {
            Warn(key);
            text = null!;
            return false;
        }
    }

    private static void Warn(string key) => Log.Current.Warning($"Saved value of '{key}' cannot be read; the default is used.");
}
