using System.Security.Cryptography;
using System.Text;

namespace Crusher.Framework.Prefs;

/// <summary>AES-CBC with zero padding; cipher bytes travel as Base64 text.</summary>
public static class AESUtil
{
    /// <summary>Encrypts the bytes and returns the UTF-8 bytes of the Base64 cipher text.</summary>
    public static byte[] Encrypt(byte[] data, string key, string iv) =>
        Encoding.UTF8.GetBytes(Convert.ToBase64String(EncryptRaw(data, key, iv)));

    public static string Encrypt(string data, string key, string iv) =>
        Convert.ToBase64String(EncryptRaw(Encoding.UTF8.GetBytes(data), key, iv));

    /// <summary>Base64-decodes, decrypts and drops the trailing zero bytes of the padding.</summary>
    public static string Decrypt(string data, string key, string iv) =>
        Encoding.UTF8.GetString(DecryptRaw(Convert.FromBase64String(data), key, iv));

    public static byte[] Decrypt(byte[] data, string key, string iv) =>
        DecryptRaw(Convert.FromBase64String(Encoding.UTF8.GetString(data)), key, iv);

    public static string DefaultEncrypt(string text) => Encrypt(text, AESKey.DefaultKey, AESKey.DefaultIV);

    public static string DefaultDecrypt(string text) => Decrypt(text, AESKey.DefaultKey, AESKey.DefaultIV);

    private static byte[] EncryptRaw(byte[] plain, string key, string iv)
    {
        if (plain.Length == 0) return [];
        lock (Ciphers) return CipherFor(key).EncryptCbc(plain, Encoding.UTF8.GetBytes(iv), PaddingMode.Zeros);
    }

    private static byte[] DecryptRaw(byte[] cipher, string key, string iv)
    {
        if (cipher.Length == 0) return [];
        byte[] plain;
        lock (Ciphers) plain = CipherFor(key).DecryptCbc(cipher, Encoding.UTF8.GetBytes(iv), PaddingMode.None);
        int end = plain.Length;
        while (end > 0 && plain[end - 1] == 0) end--;
        return end == plain.Length ? plain : plain[..end];
    }

    // Key schedules are kept per key text: the store encrypts on every saved assignment.
    private static readonly Dictionary<string, Aes> Ciphers = new(StringComparer.Ordinal);

    private static Aes CipherFor(string key)
    {
        if (Ciphers.TryGetValue(key, out var aes)) return aes;
        aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        Ciphers[key] = aes;
        return aes;
    }
}
