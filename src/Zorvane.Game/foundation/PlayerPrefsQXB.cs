using System.Globalization;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using quillmoor.bridge.runtime;
using Zorvane.Engine;

namespace quillmoor.security.runtime;

/// <summary>
/// The game's saved-preferences layer over the engine's store: the store's operations plus booleans, a record of every
/// key written (the key list), export and import; values enciphered when the security configuration says so.
/// </summary>
/// <remarks>
/// Rules kept beyond the store's own:
/// - reads take either stored form, whatever the mode: a plain integer or float, or a cipher text, so switching
///   encryption on or off between runs never makes a saved value read as its default; with encryption off a text is
///   deciphered only when it is a cipher of the current key, with encryption on a plain text is taken as it is unless
///   it has the very shape of a cipher (Base64 of whole 16-byte blocks), which then reads as damaged;
/// - a stored value that cannot be decoded or deciphered gives the caller's default, with a warning naming the key
///   (never the value);
/// - the configuration: a missing file means plain storage (one error); a file that exists but cannot be read keeps
///   the built-in settings (encryption on, the installation's key), with one error, and is not read again;
/// - the store keeps a check value of the key and vector under <see cref="KeyCheckKey"/>. When the values were
///   enciphered with another key (a replaced key file, or ZORVANE_ENC_KEY/ZORVANE_ENC_IV that differ from the key
///   that wrote them), one error is logged, the store's file is set aside before anything is written (kept under a
///   name of its own, never written over), and the values that cannot be deciphered are dropped from the live store,
///   so they read as defaults without a warning each;
/// - the Set operations of one call write the store once (value, key check and key list together).
/// </remarks>
public sealed class PlayerPrefsQXB : Component
{
    public const string KeyListKey = "PlayerPrefsQXBKeyList";

    /// <summary>The store key of the key check value (plain text, never in the key list).</summary>
    public const string KeyCheckKey = "PlayerPrefsQXBKeyCheck";

    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly WorldLocal<QXB_SecurityConfig?> s_config = new();
    private static readonly WorldLocal<bool> s_missingReported = new();
    private static readonly WorldLocal<FallbackKeys?> s_fallbackKeys = new();
    private static readonly ConditionalWeakTable<PreferencesStore, KeyCheckState> s_keyChecks = new();

    /// <summary>The key found without a configuration (environment or an existing key file), looked up once per world.</summary>
    private sealed record FallbackKeys(byte[]? Key, byte[]? IV);

    /// <summary>Which key a store was last checked against, and that key's check value.</summary>
    private sealed class KeyCheckState
    {
        public byte[]? Key;
        public byte[]? IV;
        public string Value = "";
    }

    /// <summary>What one operation works with.</summary>
    private readonly record struct Layer(PreferencesStore Store, bool Encrypting, byte[]? Key, byte[]? IV, string? Check);

    public static QXB_SecurityConfig? securityConfig
    {
        get => s_config.Value;
        set => s_config.Value = value;
    }

    private static PreferencesStore Store => (World.Current ?? throw new InvalidOperationException("No world for the preferences store.")).Prefs;

    private static QXB_SecurityConfig? GetSecurityConfig()
    {
        QXB_SecurityConfig? config = securityConfig;
        if (EngineObject.Alive(config)) return config;
        config = QXB_Utility.LoadConfig<QXB_SecurityConfig>();
        if (config is null)
        {
            string? file = World.Current?.Resources.FilePathOf("Config/" + QXB_Utility.ConfigName(typeof(QXB_SecurityConfig)));
            if (file is null || !(File.Exists(file) || Directory.Exists(file)))
            {
                if (!s_missingReported.Value)
                {
                    s_missingReported.Value = true;
                    Log.Current.Error("Security configuration (Config/SecurityConfig) is missing; saved values are stored without encryption.");
                }
                return null;
            }
            // There is a configuration but it cannot be read: turning encryption off would write new values in plain
            // text and read the old ones as defaults, so the built-in settings stay (and the file is not read again).
            config = QXB_SecurityConfig.BuiltIn();
            Log.Current.Error($"Security configuration '{file}' exists but cannot be read; saved values stay enciphered with the built-in settings (encryption on, the installation's key).");
        }
        securityConfig = config;
        return config;
    }

    /// <summary>The store, the mode and the key of one operation; the store's key check runs on first use.</summary>
    private static Layer Open()
    {
        PreferencesStore store = Store;
        QXB_SecurityConfig? config = GetSecurityConfig();
        byte[]? key, iv;
        if (config is not null)
        {
            (key, iv) = (config.EncKey, config.EncIV);
        }
        else
        {
            FallbackKeys? fallback = s_fallbackKeys.Value;
            if (fallback is null)
            {
                (byte[] Key, byte[] IV)? found = EncryptionSecrets.Get(create: false);
                fallback = new FallbackKeys(found?.Key, found?.IV);
                s_fallbackKeys.Value = fallback;
            }
            (key, iv) = (fallback.Key, fallback.IV);
        }
        string? check = key is { Length: > 0 } && iv is { Length: > 0 } ? CheckKey(store, key, iv) : null;
        return new Layer(store, config?.EnableEnc ?? false, key, iv, check);
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void SetString(string key, string value)
    {
        value ??= "";
        Layer l = Open();
        using (l.Store.Batch())
        {
            if (l.Encrypting) StoreCipher(l, key, QXB_AESEncryption.Encrypt(value, l.Key!, l.IV!));
            else l.Store.SetString(key, value);
            TrackKey(l.Store, key, "S_");
        }
    }

    public static void SetInt(string key, int value)
    {
        Layer l = Open();
        using (l.Store.Batch())
        {
            if (l.Encrypting) StoreCipher(l, key, QXB_AESEncryption.EncryptIntToBytes_AES(value, l.Key!, l.IV!));
            else l.Store.SetInt(key, value);
            TrackKey(l.Store, key, "I_");
        }
    }

    public static void SetFloat(string key, float value)
    {
        Layer l = Open();
        using (l.Store.Batch())
        {
            if (l.Encrypting) StoreCipher(l, key, QXB_AESEncryption.EncryptFloatToBytes_AES(value, l.Key!, l.IV!));
            else l.Store.SetFloat(key, value);
            TrackKey(l.Store, key, "F_");
        }
    }

    public static void SetBool(string key, bool value)
    {
        Layer l = Open();
        using (l.Store.Batch())
        {
            if (l.Encrypting) StoreCipher(l, key, QXB_AESEncryption.EncryptIntToBytes_AES(value ? 1 : 0, l.Key!, l.IV!));
            else l.Store.SetInt(key, value ? 1 : 0);
            TrackKey(l.Store, key, "I_");
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        Layer l = Open();
        if (l.Store.KindOf(key) != PreferenceKind.String) return defaultValue;
        string stored = l.Store.GetString(key, "");
        if (!l.Encrypting) return IsCipherShaped(stored) && TryDecipher(l, stored, out string? plain) ? plain! : stored;
        if (stored.Length == 0) return defaultValue;
        if (TryDecipher(l, stored, out string? text)) return text!;
        if (!IsCipherShaped(stored)) return stored; // written while encryption was off
        Warn(key);
        return defaultValue;
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        Layer l = Open();
        switch (l.Store.KindOf(key))
        {
            case PreferenceKind.Int:
                return l.Store.GetInt(key, defaultValue);
            case PreferenceKind.String:
                string stored = l.Store.GetString(key, "");
                if (stored.Length == 0) return defaultValue;
                if (TryDecipher(l, stored, out string? text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
                if (l.Encrypting || IsCipherShaped(stored)) Warn(key);
                return defaultValue;
            default:
                return defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        Layer l = Open();
        switch (l.Store.KindOf(key))
        {
            case PreferenceKind.Float:
                return l.Store.GetFloat(key, defaultValue);
            case PreferenceKind.String:
                string stored = l.Store.GetString(key, "");
                if (stored.Length == 0) return defaultValue;
                if (TryDecipher(l, stored, out string? text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) return v;
                if (l.Encrypting || IsCipherShaped(stored)) Warn(key);
                return defaultValue;
            default:
                return defaultValue;
        }
    }

    public static bool GetBool(string key, bool defaultValue = false) => GetInt(key, defaultValue ? 1 : 0) == 1;

    /// <summary>Removes the key from the store and its entries from the key list.</summary>
    public static void DeleteKey(string key)
    {
        PreferencesStore store = Store;
        using (store.Batch())
        {
            store.DeleteKey(key);
            // The list is read in place and written again only when it loses an entry (or does not exist yet).
            string text = store.GetString(KeyListKey, "");
            string kept = WithoutEntriesOf(text, key);
            if (!ReferenceEquals(kept, text) || !store.HasKey(KeyListKey)) store.SetString(KeyListKey, kept);
        }
    }

    /// <summary>The ","-joined list without the entries "S_", "I_" and "F_" + <paramref name="key"/>; the same text when it
    /// has none of them.</summary>
    private static string WithoutEntriesOf(string list, string key)
    {
        if (!HasEntryOf(list, key)) return list;
        var kept = new StringBuilder(list.Length);
        bool first = true;
        foreach (Range r in list.AsSpan().Split(','))
        {
            ReadOnlySpan<char> entry = list.AsSpan(r);
            if (IsEntryOf(entry, key)) continue;
            if (!first) kept.Append(',');
            kept.Append(entry);
            first = false;
        }
        return kept.ToString();
    }

    private static bool HasEntryOf(string list, string key)
    {
        foreach (Range r in list.AsSpan().Split(','))
        {
            if (IsEntryOf(list.AsSpan(r), key)) return true;
        }
        return false;
    }

    private static bool IsEntryOf(ReadOnlySpan<char> entry, string key) =>
        entry.Length == key.Length + 2 && entry[1] == '_' && entry[0] is 'S' or 'I' or 'F' && entry[2..].SequenceEqual(key);

    /// <summary>The key list's entries, prefixes included.</summary>
    public static List<string> GetAllKeys()
    {
        string text = Store.GetString(KeyListKey, "");
        return string.IsNullOrEmpty(text) ? new List<string>() : text.Split(',').ToList();
    }

    public static Dictionary<string, object> ExportAllPlayerPrefs()
    {
        Layer l = Open();
        bool enc = l.Encrypting;
        PreferencesStore store = l.Store;
        var result = new Dictionary<string, object>();
        foreach (string entry in GetAllKeys())
        {
            Log.Current.Info("Key: " + entry);
            string key = ExtractKey(entry);
            if (!store.HasKey(key)) continue;
            if (entry.StartsWith("I_", StringComparison.Ordinal)) result[entry] = enc ? store.GetString(key, "") : store.GetInt(key, 0);
            else if (entry.StartsWith("F_", StringComparison.Ordinal)) result[entry] = enc ? store.GetString(key, "") : store.GetFloat(key, 0f);
            else if (entry.StartsWith("S_", StringComparison.Ordinal)) result[entry] = store.GetString(key, "");
        }
        return result;
    }

    /// <summary>
    /// Stores every pair of an export, or none: each pair is decoded and checked first, and only when all are good are
    /// they written (and the store saved). Returns false, with an error naming the first bad entry, otherwise.
    /// </summary>
    public static bool ImportAllPlayerPrefs(Dictionary<string, object> prefs)
    {
        Layer l = Open();
        bool enc = l.Encrypting;
        var decoded = new List<(string Prefix, string Key, object Value)>();
        foreach ((string name, object value) in prefs)
        {
            string prefix = name.Length >= 2 ? name[..2] : "";
            if (prefix is not ("S_" or "I_" or "F_")) continue;
            string key = name[2..];
            string text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
            try
            {
                if (enc) text = QXB_AESEncryption.Decrypt(Convert.FromBase64String(text), l.Key!, l.IV!);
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
        using (l.Store.Batch())
        {
            foreach ((string prefix, string key, object value) in decoded)
            {
                switch (prefix)
                {
                    case "I_": SetInt(key, (int)value); break;
                    case "F_": SetFloat(key, (float)value); break;
                    default: SetString(key, (string)value); break;
                }
            }
        }
        l.Store.Save();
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

    /// <summary>The check value of a key and vector: 12 bytes of an HMAC keyed by the key over the vector, in Base64.
    /// It tells whether values were enciphered with this key without revealing the key.</summary>
    internal static string KeyCheckValue(byte[] key, byte[] iv)
    {
        byte[] message = [.. "Zorvane saved-values key check\n"u8, .. iv];
        return Convert.ToBase64String(HMACSHA256.HashData(key, message).AsSpan(0, 12));
    }

    /// <summary>Checks the store against the key once (again when the key changes) and returns the key's check value.</summary>
    private static string CheckKey(PreferencesStore store, byte[] key, byte[] iv)
    {
        KeyCheckState state = s_keyChecks.GetOrCreateValue(store);
        if (ReferenceEquals(state.Key, key) && ReferenceEquals(state.IV, iv)) return state.Value;
        string check = KeyCheckValue(key, iv);
        VerifyKey(store, key, iv, check);
        (state.Key, state.IV, state.Value) = (key, iv, check);
        return check;
    }

    /// <summary>
    /// Compares the store's key check value with the key's. A store without one (written before it was kept) is
    /// judged by its numbers: when an integer or float of the key list is held as a cipher text and no cipher in the
    /// store deciphers with this key, it was written with another (a plain text that merely looks like a cipher is no
    /// evidence). On a mismatch the file is set aside before anything is written and the ciphers that cannot be read
    /// are dropped from the live store.
    /// </summary>
    private static void VerifyKey(PreferencesStore store, byte[] key, byte[] iv, string check)
    {
        string? stored = store.KindOf(KeyCheckKey) == PreferenceKind.String ? store.GetString(KeyCheckKey) : null;
        if (stored == check) return;
        var unreadable = new List<string>();
        bool anyDeciphered = false;
        foreach (string k in store.Keys)
        {
            if (k is KeyCheckKey or KeyListKey || store.KindOf(k) != PreferenceKind.String) continue;
            string value = store.GetString(k);
            if (!IsCipherShaped(value)) continue;
            if (TryDecipher(key, iv, value, out _)) anyDeciphered = true;
            else unreadable.Add(k);
        }
        if (unreadable.Count == 0) return; // nothing is lost: every cipher reads with this key, or there is none
        if (stored is null)
        {
            if (anyDeciphered) return;
            bool numberAsCipher = false;
            foreach (string entry in GetAllKeys())
            {
                if ((entry.StartsWith("I_", StringComparison.Ordinal) || entry.StartsWith("F_", StringComparison.Ordinal))
                    && unreadable.Contains(entry[2..]))
                {
                    numberAsCipher = true;
                    break;
                }
            }
            if (!numberAsCipher) return;
        }
        store.SetAside("otherkey");
        using (store.Batch())
        {
            foreach (string k in unreadable) store.DeleteKey(k);
            store.SetString(KeyCheckKey, check);
        }
        string where = store.WritesToDisk
            ? $" The store as it was is kept beside '{store.FilePath}' under a name of its own and never written over."
            : "";
        Log.Current.Error(
            $"Saved values were enciphered with another key (a replaced key file, or {EncryptionSecrets.KeyVariable}/{EncryptionSecrets.IVVariable} that differ from the key that wrote them): "
            + $"{unreadable.Count} value{(unreadable.Count == 1 ? "" : "s")} cannot be deciphered and start from the defaults.{where}");
    }

    private static void StoreCipher(Layer l, string key, byte[] cipher)
    {
        if (l.Check is not null && l.Store.GetString(KeyCheckKey, "") != l.Check) l.Store.SetString(KeyCheckKey, l.Check);
        l.Store.SetString(key, Convert.ToBase64String(cipher));
    }

    /// <summary>Records a written key. Keys containing "," are stored but not recorded, since the list joins with ",".</summary>
    private static void TrackKey(PreferencesStore store, string key, string prefix)
    {
        if (key.Length == 0) return;
        if (key.Contains(',', StringComparison.Ordinal))
        {
            Log.Current.Warning($"Saved key '{key}' contains ',' and is not recorded in the key list.");
            return;
        }
        // Read in place: a key written again (the usual case) costs no split of the list and no new text.
        string text = store.GetString(KeyListKey, "");
        if (ListHolds(text, prefix, key)) return;
        string entry = prefix + key;
        store.SetString(KeyListKey, text.Length == 0 ? entry : text + "," + entry);
    }

    /// <summary>Whether the ","-joined list holds the entry <paramref name="prefix"/> + <paramref name="key"/>.</summary>
    private static bool ListHolds(string list, string prefix, string key)
    {
        ReadOnlySpan<char> rest = list;
        while (true)
        {
            int comma = rest.IndexOf(',');
            ReadOnlySpan<char> entry = comma < 0 ? rest : rest[..comma];
            if (entry.Length == prefix.Length + key.Length && entry.StartsWith(prefix, StringComparison.Ordinal)
                && entry[prefix.Length..].SequenceEqual(key))
            {
                return true;
            }
            if (comma < 0) return false;
            rest = rest[(comma + 1)..];
        }
    }

    /// <summary>Whether a text has the shape of a stored cipher: Base64 of one or more whole cipher blocks.</summary>
    private static bool IsCipherShaped(string text) =>
        text.Length >= 24 && System.Buffers.Text.Base64.IsValid(text, out int length) && length > 0 && length % 16 == 0;

    private static bool TryDecipher(Layer l, string stored, out string? text)
    {
        text = null;
        return l.Key is { Length: > 0 } && l.IV is { Length: > 0 } && TryDecipher(l.Key, l.IV, stored, out text);
    }

    /// <summary>Deciphers a stored text; false (never an exception) when it is not Base64 of a cipher of this key
    /// whose plain text is UTF-8.</summary>
    private static bool TryDecipher(byte[] key, byte[] iv, string stored, out string? text)
    {
        text = null;
        if (!IsCipherShaped(stored)) return false;
        try
        {
            byte[] cipher = Convert.FromBase64String(stored);
            using Aes aes = Aes.Create();
            aes.Key = key;
            byte[] plain = aes.DecryptCbc(cipher, iv, PaddingMode.PKCS7);
            text = s_strictUtf8.GetString(plain);
            return true;
        }
        catch (Exception ex) when (ex is FormatException or CryptographicException or ArgumentException or DecoderFallbackException)
        {
            return false;
        }
    }

    private static void Warn(string key) => Log.Current.Warning($"Saved value of '{key}' cannot be read; the default is used.");
}
