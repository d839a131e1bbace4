/*
 * Hashes text, bytes or a file's contents with MD5 in one shared text form; PrefsAES.StoreKey
 * names saved entries by it, so a different encoding or letter case would leave existing entries
 * unfound.
 */
using System.Security.Cryptography;
using System.Text;

namespace Crusher.Framework.Prefs;

/// <summary>MD5 digests as 32 lowercase hexadecimal digits.</summary>
public static class MD5Util
{
    public static string GetMD5(string text) => GetMD5(Encoding.UTF8.GetBytes(text));

    public static string GetMD5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    public static string GetMD5ForFile(string filePath)
    {
        using var stream = File.OpenRead(filePath);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }

    public static bool EqualIgnoreCase(string thiz, string other) => string.Equals(thiz, other, StringComparison.OrdinalIgnoreCase);
}
