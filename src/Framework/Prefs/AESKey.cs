namespace Crusher.Framework.Prefs;

/// <summary>The AES key asset: key and vector texts, used as UTF-8 (16, 24 or 32 bytes of key, 16 of vector).</summary>
public static class AESKey
{
    public const string DEFAULT_NAME = "AESKey";

    public static string Key(string keyName) => KeyAsset.Load(keyName).Key;
    public static string IV(string keyName) => KeyAsset.Load(keyName).Iv;
    public static string DefaultKey => Key(DEFAULT_NAME);
    public static string DefaultIV => IV(DEFAULT_NAME);
}
