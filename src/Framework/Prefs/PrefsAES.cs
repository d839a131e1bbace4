using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Crusher.Engine.Core;
using Crusher.Engine.Storage;

namespace Crusher.Framework.Prefs;

/// <summary>
/// The encrypted face of the preferences store: every entry lives under the MD5 of its key, its value
/// AES-encrypted and Base64-encoded. Numbers are written in the invariant culture.
/// </summary>
public static class PrefsAES
{
    /// <summary>
    /// The store underneath: the current stage's. The program opens the save and sets it on the stage before the
    /// scene is built; a test sets an in-memory one on its own stage.
    /// </summary>
    public static IPreferences Store
    {
        get => Stage.CurrentOrNull?.Service<IPreferences>()
            ?? throw new InvalidOperationException("the preferences store has not been opened on this thread's stage");
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Stage.Current.SetService(value);
        }
    }

    public static bool IsOpen => Stage.CurrentOrNull?.Service<IPreferences>() is not null;

    private static readonly ConcurrentDictionary<string, string> Digests = new(StringComparer.Ordinal);

    /// <summary>The name an entry is stored under: 32 lowercase hexadecimal digits of the key's MD5.</summary>
    public static string StoreKey(string key)
    {
        if (Digests.TryGetValue(key, out string? digest)) return digest;
        digest = MD5Util.GetMD5(key);
        Digests[key] = digest;
        return digest;
    }

    public static bool hasKey(string key) => Store.HasKey(StoreKey(key));

    public static void SetString(string key, string value) => Store.SetString(StoreKey(key), AESUtil.DefaultEncrypt(value));
    public static void SetInt(string key, int value) => SetNumber(key, value, default);
    public static void SetLong(string key, long value) => SetNumber(key, value, default);
    public static void SetFloat(string key, float value) => SetNumber(key, value, "G7");
    public static void SetDouble(string key, double value) => SetNumber(key, value, "G15");
    public static void SetBool(string key, bool value) => SetPlain(key, value ? "True"u8 : "False"u8);

    // The longest number text ("-1.79769313486232E+308") and its cipher fit with room to spare.
    private const int MaxPlain = 32;

    // Numbers go through stack buffers and the store's UTF-8 set: an autosaved value allocates nothing per write.
    private static void SetNumber<T>(string key, T value, ReadOnlySpan<char> format) where T : IUtf8SpanFormattable
    {
        Span<byte> text = stackalloc byte[MaxPlain];
        if (!value.TryFormat(text, out int length, format, CultureInfo.InvariantCulture))
            throw new InvalidOperationException("a number text is longer than its buffer");
        SetPlain(key, text[..length]);
    }

    /// <summary>
    /// Stores a text as <see cref="SetString"/> does, through buffers kept per thread, so a text saved again and
    /// again (an autosaved list) allocates nothing once they fit it.
    /// </summary>
    public static void SetText(string key, ReadOnlySpan<char> text)
    {
        var plain = Room(ref _plainRoom, Encoding.UTF8.GetMaxByteCount(text.Length));
        int length = Encoding.UTF8.GetBytes(text, plain);
        SetPlain(key, plain.AsSpan(0, length));
    }

    /// <summary>Sizes the buffers of <see cref="SetText"/> on this thread for texts of up to this many characters.</summary>
    public static void ReserveText(int chars)
    {
        int plain = Encoding.UTF8.GetMaxByteCount(chars);
        int cipher = AESCbcEncryptor.CipherLength(plain);
        Room(ref _plainRoom, plain);
        Room(ref _cipherRoom, cipher);
        Room(ref _base64Room, Base64.GetMaxEncodedToUtf8Length(cipher));
    }

    private static void SetPlain(string key, ReadOnlySpan<byte> text)
    {
        int cipherLength = AESCbcEncryptor.CipherLength(text.Length);
        int base64Length = Base64.GetMaxEncodedToUtf8Length(cipherLength);
        Span<byte> cipher = cipherLength <= MaxPlain ? stackalloc byte[MaxPlain] : Room(ref _cipherRoom, cipherLength);
        Span<byte> base64 = cipherLength <= MaxPlain ? stackalloc byte[Base64.GetMaxEncodedToUtf8Length(MaxPlain)] : Room(ref _base64Room, base64Length);
        Encryptor().Encrypt(text, cipher);
        Base64.EncodeToUtf8(cipher[..cipherLength], base64, out _, out int written);
        Store.SetUtf8(StoreKey(key), base64[..written]);
    }

    // Texts longer than a number go through these, grown to the longest seen.
    [ThreadStatic] private static byte[]? _plainRoom;
    [ThreadStatic] private static byte[]? _cipherRoom;
    [ThreadStatic] private static byte[]? _base64Room;

    private static byte[] Room(ref byte[]? buffer, int length)
    {
        if (buffer is null || buffer.Length < length) buffer = new byte[Math.Max(length, 2 * (buffer?.Length ?? 0))];
        return buffer;
    }

    // Per thread: stages on other threads encrypt at the same time.
    [ThreadStatic] private static AESCbcEncryptor? _encryptor;

    /// <summary>The encryptor of the default key, the build's own.</summary>
    private static AESCbcEncryptor Encryptor() =>
        _encryptor ??= new AESCbcEncryptor(Encoding.UTF8.GetBytes(AESKey.DefaultKey), Encoding.UTF8.GetBytes(AESKey.DefaultIV));

    /// <summary>
    /// The decrypted text, or opt when the entry is missing or empty. An entry that does not decode
    /// (altered from outside) also gives opt, with an error line naming the key; the entry itself is kept.
    /// </summary>
    public static string? GetString(string key, string? opt)
    {
        string? stored = Store.GetString(StoreKey(key));
        if (string.IsNullOrEmpty(stored)) return opt;
        try
        {
            return AESUtil.DefaultDecrypt(stored);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            Log.Error($"PrefsAES: the saved entry \"{key}\" cannot be read ({e.GetType().Name}); the default is used until it is saved again");
            return opt;
        }
    }

    public static int GetInt(string key, int opt) =>
        int.TryParse(GetString(key, null), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : opt;

    public static long GetLong(string key, long opt) =>
        long.TryParse(GetString(key, null), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : opt;

    public static float GetFloat(string key, float opt) =>
        float.TryParse(GetString(key, null), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : opt;

    public static double GetDouble(string key, double opt) =>
        double.TryParse(GetString(key, null), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : opt;

    /// <summary>Reads "true" or "false" in any letter case, blanks around allowed.</summary>
    public static bool GetBool(string key, bool opt) => bool.TryParse(GetString(key, null), out bool v) ? v : opt;
}
