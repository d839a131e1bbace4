/*
 * Runs SaveFileCheck.Problem over sets of stored entries and compares its answer: null for a set
 * it accepts, otherwise a message holding the expected fragment.
 */
using Crusher.Framework.Prefs;

namespace Crusher.Game.Tests.Data;

public class SaveFileCheckTests
{
    /// <summary>
    /// Builds an entry as PrefsAES stores it, with a hashed key and an encrypted text.
    /// </summary>
    private static KeyValuePair<string, string> Entry(string name, string plain) => new(PrefsAES.StoreKey(name), AESUtil.DefaultEncrypt(plain));

    /// <summary>
    /// Three encrypted game entries and one plain setting, "Vol", whose key is not hashed. Order
    /// matters, because the cases slice this array by position.
    /// </summary>
    private static readonly KeyValuePair<string, string>[] Game = [Entry("money", "200"), Entry("gem", "3"), Entry("made_speed_level", "1"), new("Vol", "0.5")];

    /// <summary>
    /// Game[..3] takes the encrypted entries without the setting. Game[1..] drops money so that a
    /// bad money entry can replace it, which keeps the total at the 4 named in the message.
    /// </summary>
    public static TheoryData<string, KeyValuePair<string, string>[], string?> Cases => new()
    {
        { "the game's own entries and a plain setting", Game, null },
        { "unknown keys only", [new("a", "1"), new("b", "2")], "lacks the game's own entries" },
        { "the game's keys, values that do not decrypt", [.. Game[..3].Select(e => new KeyValuePair<string, string>(e.Key, "bm90IGEgY2lwaGVy"))], "do not decrypt" },
        // A whole cipher block decrypts to something, so what it decrypts to must be text the game writes.
        { "one value of random cipher blocks", [.. Game[1..], new(PrefsAES.StoreKey("money"), Convert.ToBase64String(new byte[] { 0x9f, 0x01, 0xff, 0xfe, 0, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17 }))], "1 of its 4 entries do not decrypt" },
        { "no entries", [], "lacks the game's own entries" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_the_games_own_decryptable_entries_pass(string what, KeyValuePair<string, string>[] entries, string? problem)
    {
        string? found = SaveFileCheck.Problem(entries);
        Assert.False(string.IsNullOrEmpty(what));
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }
}
