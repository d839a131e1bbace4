/*
 * Compares the direct path for saved numbers, flags and character spans with the plain text path:
 * format the value, encrypt it with AESUtil, store it under PrefsAES.StoreKey. The cipher is
 * compared first on random bytes, then whole values in a memory store, then the autosaving ES
 * types through a SQLite file that is closed and reopened. Two tests also require that warm
 * assignments allocate nothing. Each test that saves sets PrefsAES.Store before it touches a saved
 * value, because the ES types take no store of their own.
 */
using System.Globalization;
using System.Text;
using Crusher.Engine.Core;
using Crusher.Engine.Storage;
using Crusher.Framework.Prefs;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Tests.Framework;

namespace Crusher.Game.Tests.Prefs;

/// <summary>
/// Saved numbers and flags take a path without strings; what they store must stay exactly what the text
/// path stores, so old saves read back and new saves read in older builds.
/// </summary>
public sealed class SavedNumberTests : IDisposable
{
    // The saved values write to the store of the stage current on the test's thread.
    private readonly Stage _stage = new();
    /// <summary>
    /// The random suffix gives each test instance its own database folder, so saved keys cannot
    /// leak from one test into another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crusher-saved-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections can keep the database file open after the store is disposed, which
        // would make the delete fail on Windows, so the pools are emptied first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_block_encryptor_gives_the_same_bytes_as_the_text_cipher()
    {
        // The fixed seed repeats the same keys and lengths on every run, so a failure can be
        // reproduced.
        var random = new Random(7);
        foreach (int keyLength in new[] { 16, 24, 32 })
        {
            string key = RandomAscii(random, keyLength);
            string iv = RandomAscii(random, 16);
            using var encryptor = new AESCbcEncryptor(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(iv));
            for (int n = 0; n < 300; n++)
            {
                // Lengths run from 0 to 69 bytes, which covers empty input, whole blocks and
                // partial blocks. One encryptor serves all 300 rounds, so state left over from an
                // earlier call would show up as a difference.
                byte[] plain = new byte[random.Next(0, 70)];
                random.NextBytes(plain);
                byte[] cipher = new byte[AESCbcEncryptor.CipherLength(plain.Length)];
                Assert.Equal(cipher.Length, encryptor.Encrypt(plain, cipher));
                // The byte overload of AESUtil.Encrypt returns Base64 text as UTF-8 bytes, while
                // the encryptor writes raw cipher bytes, so the former is decoded before the
                // comparison.
                Assert.Equal(Convert.FromBase64String(Encoding.UTF8.GetString(AESUtil.Encrypt(plain, key, iv))), cipher);
            }
        }
    }

    /// <summary>
    /// The type name picks the setter in Set, which unboxes with an exact cast. A literal must
    /// therefore have the matching type: a plain 0 under "long" would throw instead of testing
    /// anything.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "int", 0 }, { "int", 1 }, { "int", -1 }, { "int", 1234567 }, { "int", int.MaxValue }, { "int", int.MinValue },
        { "long", 0L }, { "long", 1_700_000_000_000L }, { "long", long.MaxValue }, { "long", long.MinValue },
        { "float", 0f }, { "float", -0f }, { "float", 0.1f }, { "float", -2.5f }, { "float", 1e-7f }, { "float", 123456.78f },
        { "float", float.MaxValue }, { "float", float.MinValue }, { "float", float.Epsilon },
        { "float", float.NaN }, { "float", float.PositiveInfinity }, { "float", float.NegativeInfinity },
        { "double", 0d }, { "double", -0d }, { "double", 0.1 }, { "double", 1000.5 }, { "double", -1234.5678 }, { "double", 1e300 },
        { "double", 123456789012345678d }, { "double", double.MaxValue }, { "double", double.MinValue }, { "double", double.Epsilon },
        { "double", double.NaN }, { "double", double.PositiveInfinity }, { "double", double.NegativeInfinity },
        { "bool", true }, { "bool", false },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_saved_value_stores_exactly_what_its_text_would(string type, object value)
    {
        var store = new MemoryPreferences();
        PrefsAES.Store = store;
        string text = Set(type, value);
        string stored = store.GetString(PrefsAES.StoreKey("v"))!;
        // Comparing the encrypted form catches any difference in formatting, even one that would
        // parse back to the same number.
        Assert.Equal(AESUtil.DefaultEncrypt(text), stored);
        Assert.Equal(text, PrefsAES.GetString("v", null));
    }

    /// <summary>
    /// The first store is disposed before the second opens, so the values can only come from the
    /// file. The defaults given on reading differ from the saved values, so a lost entry cannot
    /// pass for a saved one.
    /// </summary>
    [Fact]
    public void Autosaved_values_read_back_from_the_file_after_a_reopen()
    {
        using (var store = SqlitePreferences.Open(_dir))
        {
            PrefsAES.Store = store;
            new ESInt("kills", 0, true).Value = -42;
            new ESLong("stamp", 0, true).Value = long.MinValue;
            new ESFloat("speed", 0, true).Value = 1.25f;
            new ESDouble("money", 0, true).Value = 1234.5678;
            new ESBool("music", true, true).Value = false;
            new ESDouble("none", 0, true).Value = double.NaN;
        }
        using (var store = SqlitePreferences.Open(_dir))
        {
            PrefsAES.Store = store;
            Assert.Equal(-42, new ESInt("kills", 0, true).Value);
            Assert.Equal(long.MinValue, new ESLong("stamp", 0, true).Value);
            Assert.Equal(1.25f, new ESFloat("speed", 0, true).Value);
            Assert.Equal(1234.5678, new ESDouble("money", 0, true).Value);
            Assert.False(new ESBool("music", true, true).Value);
            Assert.True(double.IsNaN(new ESDouble("none", 0, true).Value));
            Assert.Equal(AESUtil.DefaultEncrypt("1234.5678"), store.GetString(PrefsAES.StoreKey("money")));
        }
    }

    [Fact]
    public void A_batch_still_groups_saved_values_into_one_transaction()
    {
        using var store = SqlitePreferences.Open(_dir);
        PrefsAES.Store = store;
        var kills = new ESInt("kills", 0, true);
        // A separate connection sees only committed data, which makes it a witness for the
        // transaction. It is unpooled, so closing it really releases the file.
        using (var reader = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={store.FilePath};Mode=ReadOnly;Pooling=False"))
        {
            reader.Open();
            using var query = reader.CreateCommand();
            query.CommandText = "SELECT value FROM prefs WHERE key = $k";
            query.Parameters.AddWithValue("$k", PrefsAES.StoreKey("kills"));
            using (store.Batch())
            {
                kills.Value = 5;
                // Creating the autosaved value already stored its initial 0, and inside the batch
                // the reader still sees that one. The 5 becomes visible once the batch is
                // disposed.
                Assert.Equal(AESUtil.DefaultEncrypt("0"), query.ExecuteScalar());
            }
            Assert.Equal(AESUtil.DefaultEncrypt("5"), query.ExecuteScalar());
        }
    }

    [Fact]
    public void A_text_set_from_characters_stores_what_the_string_would_and_allocates_nothing_once_warm()
    {
        var store = new MemoryPreferences();
        PrefsAES.Store = store;
        var random = new Random(3);
        // The lengths lie around multiples of the 16-byte cipher block and include a long text.
        // The 40 comes after the 1500 on purpose: data left in a reused buffer would spoil the
        // shorter text.
        foreach (int length in new[] { 0, 1, 15, 16, 17, 31, 32, 33, 100, 1500, 40 })
        {
            // Mixed widths: the UTF-8 text is longer than the characters.
            var chars = new char[length];
            // Each wide character takes three UTF-8 bytes. At length 15, positions 3 and 10 are
            // wide, so the text has 13 + 6 = 19 bytes and needs a second block although it has
            // fewer than 16 characters.
            for (int i = 0; i < length; i++) chars[i] = i % 7 == 3 ? '收' : (char)random.Next('0', 'z');
            string text = new(chars);
            PrefsAES.SetText("t", chars);
            Assert.Equal(AESUtil.DefaultEncrypt(text), store.GetString(PrefsAES.StoreKey("t")));
            // An empty text reads back as the default, here null, and not as an empty string.
            Assert.Equal(length == 0 ? null : text, PrefsAES.GetString("t", null));
        }

        using var file = SqlitePreferences.Open(_dir, backupOnOpen: false);
        PrefsAES.Store = file;
        var list = "12.5,1.23457E+06,0,7".ToCharArray();
        // This first call warms the path up, so that one-time allocations fall outside the
        // measured loop.
        PrefsAES.SetText("list", list);
        Assert.Equal(0, Allocations.OnThisThread(() =>
        {
            // The span shrinks from 20 to 16 characters and starts again, so varying lengths are
            // measured too. The last round, 100, is a multiple of 5 and writes the full list,
            // which the final check relies on.
            for (int i = 0; i <= 100; i++) PrefsAES.SetText("list", list.AsSpan(0, list.Length - i % 5));
        }));
        Assert.Equal("12.5,1.23457E+06,0,7", PrefsAES.GetString("list", null));
    }

    [Fact]
    public void A_warm_autosaved_assignment_allocates_nothing()
    {
        using var store = SqlitePreferences.Open(_dir, backupOnOpen: false);
        PrefsAES.Store = store;
        var kills = new ESInt("kills", 0, true);
        var stamp = new ESLong("stamp", 0, true);
        var speed = new ESFloat("speed", 0, true);
        var money = new ESDouble("money", 0, true);
        var music = new ESBool("music", false, true);
        // A subscriber makes the measurement include raising the change event. The static lambda
        // captures nothing and so adds no allocation of its own.
        kills.OnValueChange += static (_, _) => { };
        void Assign(int i)
        {
            kills.Value = i;
            stamp.Value = long.MinValue + i;
            speed.Value = i * 0.5f;
            money.Value = 1e300 + i;
            music.Value = (i & 1) == 0;
        }
        // The first hundred rounds let one-time work such as compilation and statement setup
        // happen before allocations are counted.
        for (int i = 0; i < 100; i++) Assign(i);
        Assert.Equal(0, Allocations.OnThisThread(() =>
        {
            for (int i = 0; i < 1000; i++) Assign(i);
        }));
        Assert.Equal(999, PrefsAES.GetInt("kills", 0));
    }

    /// <summary>
    /// Saves through the typed setter and returns the text that the string path would have stored.
    /// Floats use G7 and doubles G15 in the invariant culture, so 123456.78f must be stored as
    /// "123456.8". The stored text is thus rounded, and a change of format would alter what is
    /// saved.
    /// </summary>
    private static string Set(string type, object value)
    {
        var c = CultureInfo.InvariantCulture;
        switch (type)
        {
            case "int": PrefsAES.SetInt("v", (int)value); return ((int)value).ToString(c);
            case "long": PrefsAES.SetLong("v", (long)value); return ((long)value).ToString(c);
            case "float": PrefsAES.SetFloat("v", (float)value); return ((float)value).ToString("G7", c);
            case "double": PrefsAES.SetDouble("v", (double)value); return ((double)value).ToString("G15", c);
            default: PrefsAES.SetBool("v", (bool)value); return (bool)value ? "True" : "False";
        }
    }

    private static string RandomAscii(Random random, int length)
    {
        var chars = new char[length];
        // Codes 33 to 126 are printable ASCII with one UTF-8 byte each, so the length in
        // characters is also the key length in bytes.
        for (int i = 0; i < length; i++) chars[i] = (char)random.Next(33, 127);
        return new string(chars);
    }
}
