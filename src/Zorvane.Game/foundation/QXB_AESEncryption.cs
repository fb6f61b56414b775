using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace quillmoor.security.runtime;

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

    /// <summary>Enciphers any text, the empty one included. A short text (every number) is encoded on the stack and
    /// enciphered by this thread's kept cipher, so a save in play makes only the cipher text.</summary>
    internal static byte[] Encrypt(string text, byte[] Key, byte[] IV)
    {
        CheckKey(Key, IV);
        Aes aes = KeptCipher(Key);
        const int StackBytes = 256;
        int most = Encoding.UTF8.GetMaxByteCount(text.Length);
        Span<byte> plain = most <= StackBytes ? stackalloc byte[StackBytes] : new byte[most];
        int length = Encoding.UTF8.GetBytes(text, plain);
        return aes.EncryptCbc(plain[..length], IV, PaddingMode.PKCS7);
    }

    [ThreadStatic] private static Aes? t_cipher;
    [ThreadStatic] private static byte[]? t_cipherKey;

    /// <summary>This thread's cipher, keyed with a copy of <paramref name="key"/> (set again whenever the key differs).</summary>
    private static Aes KeptCipher(byte[] key)
    {
        Aes aes = t_cipher ??= Aes.Create();
        if (t_cipherKey is null || !key.AsSpan().SequenceEqual(t_cipherKey))
        {
            aes.Key = key;
            t_cipherKey = (byte[])key.Clone();
        }
        return aes;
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
