using System.Text;
using Zorvane.Engine;

namespace quillmoor.security.runtime;

/// <summary>
/// Where the cipher key and vector come from: the environment first (both variables, or neither), else a
/// per-installation key file in the data folder.
/// </summary>
/// <remarks>
/// The key file is read only when it is a small regular file (never waited on, never read without end); one that
/// others may read is made owner-only. A damaged key file is moved aside under a name of its own (never deleted) and
/// a new one made; a new key file is written only by the process that holds the data folder. Values enciphered with a
/// key that is no longer at hand are caught by the store's key check (see <see cref="PlayerPrefsQXB"/>).
/// </remarks>
internal static class EncryptionSecrets
{
    public const string KeyVariable = "ZORVANE_ENC_KEY";
    public const string IVVariable = "ZORVANE_ENC_IV";
    public const string KeyFileName = "security.key";
    private const long MaxKeyFileBytes = 4096;
    private static readonly object s_gate = new();

    /// <summary>The key and vector, making the key file when there is none.</summary>
    public static (byte[] Key, byte[] IV) Get() => Get(create: true)!.Value;

    /// <summary>The key and vector; with <paramref name="create"/> false, null when neither the environment nor an
    /// existing key file gives them (nothing is made then).</summary>
    public static (byte[] Key, byte[] IV)? Get(bool create)
    {
        if (FromEnvironment() is { } fromEnvironment) return fromEnvironment;
        // The key file lies beside the current world's preferences (else in the default data folder).
        lock (s_gate) return FromKeyFile(Path.Combine(World.Current?.Prefs.Folder ?? PreferencesStore.DefaultDirectory, KeyFileName), create);
    }

    /// <summary>Both variables, or null. One of them set without the other, or a value that is not Base64 of 16 bytes,
    /// is an error (the key file is used then).</summary>
    private static (byte[] Key, byte[] IV)? FromEnvironment() =>
        FromEnvironment(Environment.GetEnvironmentVariable(KeyVariable), Environment.GetEnvironmentVariable(IVVariable));

    internal static (byte[] Key, byte[] IV)? FromEnvironment(string? keyText, string? ivText)
    {
        bool hasKey = !string.IsNullOrWhiteSpace(keyText), hasIV = !string.IsNullOrWhiteSpace(ivText);
        if (!hasKey && !hasIV) return null;
        if (hasKey != hasIV)
        {
            string set = hasKey ? KeyVariable : IVVariable, unset = hasKey ? IVVariable : KeyVariable;
            Log.Current.Error($"{set} is set but {unset} is not: both are needed, so neither is used and the installation's key file is used instead.");
            return null;
        }
        byte[]? key = Decode(KeyVariable, keyText!);
        byte[]? iv = Decode(IVVariable, ivText!);
        return key is not null && iv is not null ? (key, iv) : null;
    }

    private static byte[]? Decode(string name, string text)
    {
        try
        {
            byte[] bytes = Convert.FromBase64String(text.Trim());
            if (bytes.Length == 16) return bytes;
        }
        catch (FormatException)
        {
        }
        Log.Current.Error($"{name} is not Base64 of 16 bytes; neither variable is used, and the installation's key file is used instead.");
        return null;
    }

    /// <summary>Reads the installation's key file, making it (owner-only) when it is missing or damaged.</summary>
    internal static (byte[] Key, byte[] IV) FromKeyFile(string path) => FromKeyFile(path, create: true)!.Value;

    private static (byte[] Key, byte[] IV)? FromKeyFile(string path, bool create)
    {
        DataFileRead state = DataFiles.TryRead(path, MaxKeyFileBytes, out byte[]? bytes, out string? problem);
        if (state == DataFileRead.Read)
        {
            if (TryParse(bytes!, out byte[]? k, out byte[]? v))
            {
                Tighten(path);
                return (k!, v!);
            }
            problem = "not two lines of Base64 of 16 bytes";
        }
        if (!create) return null;

        string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        bool mayWrite = dir is not null && DataFolderLock.TryHold(dir);
        if (state != DataFileRead.Missing)
        {
            string? kept = null;
            if (mayWrite)
            {
                try
                {
                    kept = DataFiles.MoveAside(path, "damaged");
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    problem += $"; it could not be moved aside ({ex.Message})";
                    mayWrite = false;
                }
            }
            Log.Current.Error($"Key file '{path}' is damaged ({problem}); saved values enciphered with it cannot be read"
                              + (kept is null ? "." : $". It is kept as '{kept}'."));
        }

        byte[] key = PlayerPrefsQXB.GenerateRandomKey(16);
        byte[] iv = PlayerPrefsQXB.GenerateRandomIV(16);
        if (!mayWrite) return (key, iv); // another running game holds the folder, or the old file is still there
        try
        {
            DataFiles.RemoveStaleTemporaries(path);
            byte[] text = Encoding.ASCII.GetBytes(Convert.ToBase64String(key) + "\n" + Convert.ToBase64String(iv) + "\n");
            DataFiles.WriteAtomically(path, text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Current.Error($"Key file '{path}' could not be written ({ex.Message}); values saved this run cannot be read in the next.");
        }
        return (key, iv);
    }

    private static bool TryParse(byte[] bytes, out byte[]? key, out byte[]? iv)
    {
        key = iv = null;
        try
        {
            string[] lines = Encoding.ASCII.GetString(bytes).Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            if (lines.Length < 2) return false;
            byte[] k = Convert.FromBase64String(lines[0]);
            byte[] v = Convert.FromBase64String(lines[1]);
            if (k.Length != 16 || v.Length != 16) return false;
            (key, iv) = (k, v);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>A key file that the group or others may read is made owner-only, with a warning.</summary>
    private static void Tighten(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
                                    | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        try
        {
            UnixFileMode mode = File.GetUnixFileMode(path);
            if ((mode & others) == 0) return;
            File.SetUnixFileMode(path, mode & ~others);
            Log.Current.Warning($"Key file '{path}' could be read by other users; it is now readable by its owner only.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Current.Warning($"Key file '{path}' can be read by other users and could not be made owner-only: {ex.Message}");
        }
    }
}
