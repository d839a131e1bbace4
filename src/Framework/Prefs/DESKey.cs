namespace Crusher.Framework.Prefs;

/// <summary>The DES key asset: key and vector texts, used as ASCII (8 bytes each).</summary>
public static class DESKey
{
    public const string DEFAULT_NAME = "DESKey";

    public static string Key(string keyName) => KeyAsset.Load(keyName).Key;
    public static string IV(string keyName) => KeyAsset.Load(keyName).Iv;
    public static string DefaultKey => Key(DEFAULT_NAME);
    public static string DefaultIV => IV(DEFAULT_NAME);
}
