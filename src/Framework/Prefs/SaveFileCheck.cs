using System.Security.Cryptography;

namespace Crusher.Framework.Prefs;

/// <summary>Tells whether the entries of a store file are this game's save, before an import replaces the save with them.</summary>
public static class SaveFileCheck
{
    // Entries every save has held since the first version: the wallet and the first machine level.
    private static readonly string[] CoreKeys = ["money", "gem", "made_speed_level"];

    /// <summary>Null when the entries are this game's save; otherwise why not.</summary>
    public static string? Problem(IReadOnlyList<KeyValuePair<string, string>> entries)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        int undecryptable = 0;
        foreach (var (key, value) in entries)
        {
            keys.Add(key);
            // Encrypted entries live under a key digest; the few plain settings (sound volumes) do not.
            if (IsDigest(key) && value.Length > 0 && !Decrypts(value)) undecryptable++;
        }
        if (undecryptable > 0) return $"{undecryptable} of its {entries.Count} entries do not decrypt with this game's key";
        foreach (string core in CoreKeys)
            if (!keys.Contains(PrefsAES.StoreKey(core))) return $"it lacks the game's own entries (no \"{core}\")";
        return null;
    }

    private static bool IsDigest(string key)
    {
        if (key.Length != 32) return false;
        foreach (char c in key)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    private static bool Decrypts(string value) => TryDecrypt(value, out _);

    /// <summary>
    /// The plain text of an encrypted entry. The cipher has no padding check, so a decrypted value must also read as
    /// text the game writes; false when it does not.
    /// </summary>
    public static bool TryDecrypt(string value, out string text)
    {
        text = "";
        if (value.Length == 0) return true;
        try
        {
            byte[] plain = AESUtil.Decrypt(System.Text.Encoding.UTF8.GetBytes(value), AESKey.DefaultKey, AESKey.DefaultIV);
            string decoded = StrictUtf8.GetString(plain);
            foreach (char c in decoded)
                if (char.IsControl(c) && c is not '\n' and not '\r' and not '\t') return false;
            text = decoded;
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return false;
        }
    }
}
