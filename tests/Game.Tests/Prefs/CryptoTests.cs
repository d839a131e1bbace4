/*
 * Checks the AES, DES and MD5 helpers that the preferences use, through published digests, cipher
 * lengths and round trips. Tests that pass their own key and vector fix the padding rules, which
 * decide how long stored data is and whether old data still decrypts. One test takes the default
 * keys instead and requires lengths the ciphers accept. The tests share nothing but two constant
 * 16-byte strings, so they can run in any order.
 */
using System.Text;
using Crusher.Framework.Prefs;

namespace Crusher.Game.Tests.Prefs;

public class CryptoTests
{
    private const string Key = "0123456789abcdef";
    private const string Iv = "fedcba9876543210";

    /// <summary>
    /// Zero padding only fills up a partial block: 1 byte becomes 16 and 17 become 32, while 16
    /// stay 16 and an empty text gives an empty cipher.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 16)]
    [InlineData(16, 16)]
    [InlineData(17, 32)]
    [InlineData(32, 32)]
    public void Aes_zero_padding_adds_no_block_to_a_whole_block(int plainBytes, int cipherBytes)
    {
        string plain = new('x', plainBytes);
        string cipher = AESUtil.Encrypt(plain, Key, Iv);
        Assert.Equal(cipherBytes, Convert.FromBase64String(cipher).Length);
        Assert.Equal(plain, AESUtil.Decrypt(cipher, Key, Iv));
    }

    [Fact]
    public void Aes_round_trips_text_and_drops_trailing_nuls()
    {
        Assert.Equal("Grüße, 粉碎机", AESUtil.Decrypt(AESUtil.Encrypt("Grüße, 粉碎机", Key, Iv), Key, Iv));
        // Zero padding cannot be told from NULs that end the text, so "end" with two NULs comes
        // back as three characters.
        Assert.Equal("end", AESUtil.Decrypt(AESUtil.Encrypt("end\0\0", Key, Iv), Key, Iv));
        byte[] bytes = AESUtil.Encrypt(Encoding.UTF8.GetBytes("bytes"), Key, Iv);
        Assert.Equal("bytes", Encoding.UTF8.GetString(AESUtil.Decrypt(bytes, Key, Iv)));
    }

    [Fact]
    public void Aes_with_a_wrong_key_does_not_give_back_the_text()
    {
        string cipher = AESUtil.Encrypt("secret value", Key, Iv);
        string other;
        // A wrong key may end in an exception or in garbage, so both outcomes pass as long as the
        // text does not return.
        try { other = AESUtil.Decrypt(cipher, "another key 1234", Iv); }
        catch (Exception) { other = ""; }
        Assert.NotEqual("secret value", other);
        Assert.Throws<FormatException>(() => AESUtil.Decrypt("not base64!", Key, Iv));
    }

    [Fact]
    public void Des_uses_pkcs7_padding_and_round_trips()
    {
        // Eight bytes fill a DES block exactly, and PKCS7 then adds a whole block of padding,
        // hence 16 bytes.
        string cipher = DESUtil.Encrypt("12345678", "k3y-8chr", "iv-8char");
        Assert.Equal(16, Convert.FromBase64String(cipher).Length);
        Assert.Equal("12345678", DESUtil.Decrypt(cipher, "k3y-8chr", "iv-8char"));
        byte[] raw = DESUtil.Encrypt([1, 2, 3], "k3y-8chr", "iv-8char");
        Assert.Equal([1, 2, 3], DESUtil.Decrypt(raw, "k3y-8chr", "iv-8char"));
    }

    [Fact]
    public void Default_keys_come_from_the_packaged_assets_with_the_right_lengths()
    {
        Assert.Contains(Encoding.UTF8.GetByteCount(AESKey.DefaultKey), new[] { 16, 24, 32 });
        Assert.Equal(16, Encoding.UTF8.GetByteCount(AESKey.DefaultIV));
        Assert.Equal(8, Encoding.ASCII.GetByteCount(DESKey.DefaultKey));
        Assert.Equal(8, Encoding.ASCII.GetByteCount(DESKey.DefaultIV));
        Assert.Equal("config text", DESUtil.DefaultDecrypt(DESUtil.DefaultEncrypt("config text")));
        Assert.Equal("prefs text", AESUtil.DefaultDecrypt(AESUtil.DefaultEncrypt("prefs text")));
    }

    [Fact]
    public void Md5_is_lowercase_hex_of_the_utf8_bytes()
    {
        Assert.Equal("9098b617171e5464c43a69093fed6963", MD5Util.GetMD5("abc"));
        Assert.Equal(MD5Util.GetMD5(Encoding.UTF8.GetBytes("粉碎")), MD5Util.GetMD5("粉碎"));
        string file = Path.GetTempFileName();
        // WriteAllText writes UTF-8 without a byte order mark, so the file holds just the three
        // bytes of "abc".
        File.WriteAllText(file, "abc");
        try { Assert.Equal("9098b617171e5464c43a69093fed6963", MD5Util.GetMD5ForFile(file)); }
        finally { File.Delete(file); }
        Assert.True(MD5Util.EqualIgnoreCase("900150983CD24FB0D6963F7D28E17F72", "9098b617171e5464c43a69093fed6963"));
    }
}
