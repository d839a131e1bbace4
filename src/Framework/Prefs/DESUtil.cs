/*
 * Encrypts and decrypts with DES-CBC, building and disposing a cipher on each call. The string
 * overloads wrap the byte ones, carrying text as UTF-8 and cipher as Base64; the byte overloads
 * handle raw cipher bytes, unlike those of AESUtil. The Default methods take key and vector from
 * the DESKey asset.
 */
using System.Security.Cryptography;
using System.Text;

namespace Crusher.Framework.Prefs;

/// <summary>DES-CBC with PKCS #7 padding, for the packaged client configuration and the patch index.</summary>
public static class DESUtil
{
    public static string Encrypt(string text, string key, string iv) =>
        Convert.ToBase64String(Encrypt(Encoding.UTF8.GetBytes(text), key, iv));

    public static string Decrypt(string text, string key, string iv) =>
        Encoding.UTF8.GetString(Decrypt(Convert.FromBase64String(text), key, iv));

    public static byte[] Encrypt(byte[] bytes, string key, string iv)
    {
        using var des = Create(key);
        // Padding adds 1 to 8 bytes: 8 plain bytes give 16, and empty input gives 8.
        return des.EncryptCbc(bytes, Encoding.ASCII.GetBytes(iv), PaddingMode.PKCS7);
    }

    public static byte[] Decrypt(byte[] bytes, string key, string iv)
    {
        using var des = Create(key);
        // The padding records its own length, so zero bytes ending the data are kept.
        return des.DecryptCbc(bytes, Encoding.ASCII.GetBytes(iv), PaddingMode.PKCS7);
    }

    public static string DefaultEncrypt(string text) => Encrypt(text, DESKey.DefaultKey, DESKey.DefaultIV);
    public static string DefaultDecrypt(string text) => Decrypt(text, DESKey.DefaultKey, DESKey.DefaultIV);
    public static byte[] DefaultEncrypt(byte[] bytes) => Encrypt(bytes, DESKey.DefaultKey, DESKey.DefaultIV);
    public static byte[] DefaultDecrypt(byte[] bytes) => Decrypt(bytes, DESKey.DefaultKey, DESKey.DefaultIV);

    private static DES Create(string key)
    {
        // DES only because the packaged files are written with it; nothing new is secured this way.
        var des = DES.Create();
        // The key must come to exactly 8 bytes, or this assignment throws.
        des.Key = Encoding.ASCII.GetBytes(key);
        return des;
    }
}
