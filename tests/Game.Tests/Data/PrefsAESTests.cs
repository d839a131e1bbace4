/*
 * Checks the encrypted preference layer and the saved values built on it, against an in-memory
 * store. Values are written through PrefsAES and read back through it, or taken raw from the store
 * to see the key and text really held. The last test moves up to ESInt and ESFloat, which load
 * through the same static store when constructed.
 */
using System.Globalization;
using Crusher.Engine.Core;
using Crusher.Engine.Storage;
using Crusher.Framework.Prefs;
using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Tests.Data;

public class PrefsAESTests
{
    private readonly Stage _stage = new();
    private readonly MemoryPreferences _store = new();

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with an empty
    /// store.
    /// </summary>
    public PrefsAESTests() => PrefsAES.Store = _store;

    [Fact]
    public void Entries_live_under_the_md5_of_their_key_encrypted()
    {
        PrefsAES.SetInt("score", 5);
        Assert.Equal(5, PrefsAES.GetInt("score", 0));
        Assert.False(_store.HasKey("score"));
        string stored = Assert.Single(_store.Keys);
        Assert.Equal(MD5Util.GetMD5("score"), stored);
        Assert.Matches("^[0-9a-f]{32}$", stored);
        Assert.NotEqual("5", _store.GetString(stored));
        Assert.True(PrefsAES.hasKey("score"));
    }

    /// <summary>
    /// A fallback is used for a missing key, for text that does not parse and, in GetString, for an
    /// empty text. That last entry still exists, so hasKey is true for it. Bool parsing ignores
    /// case and surrounding spaces, as "  FALSE " shows.
    /// </summary>
    [Fact]
    public void Typed_reads_fall_back_on_missing_or_unreadable_texts()
    {
        Assert.False(PrefsAES.GetBool("missing", false));
        Assert.True(PrefsAES.GetBool("missing", true));
        PrefsAES.SetBool("flag", true);
        Assert.Equal("True", PrefsAES.GetString("flag", null));
        PrefsAES.SetString("spaced", "  FALSE ");
        Assert.False(PrefsAES.GetBool("spaced", true));
        PrefsAES.SetString("words", "twelve");
        Assert.Equal(7, PrefsAES.GetInt("words", 7));
        Assert.Equal(1.5, PrefsAES.GetDouble("words", 1.5));
        PrefsAES.SetString("empty", "");
        Assert.Equal("opt", PrefsAES.GetString("empty", "opt"));
        Assert.True(PrefsAES.hasKey("empty"));
    }

    [Fact]
    public void Number_texts_are_invariant_whatever_the_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        // French writes a decimal comma, so formatting or parsing by the current culture would
        // give "1234,5678" and fail the checks below.
        CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
        try
        {
            PrefsAES.SetDouble("d", 1234.5678);
            PrefsAES.SetFloat("f", 0.25f);
            PrefsAES.SetLong("l", 1_700_000_000_000);
            Assert.Equal("1234.5678", PrefsAES.GetString("d", null));
            Assert.Equal("0.25", PrefsAES.GetString("f", null));
            Assert.Equal(1234.5678, PrefsAES.GetDouble("d", 0));
            Assert.Equal(1_700_000_000_000, PrefsAES.GetLong("l", 0));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_saved_value_writes_its_default_only_when_autosaved_and_listeners_see_every_assignment()
    {
        var auto = new ESInt("auto", 3, true);
        var manual = new ESFloat("manual", 2.5f, false);
        Assert.Equal(3, PrefsAES.GetInt("auto", 0));
        Assert.False(PrefsAES.hasKey("manual"));
        Assert.Equal(2.5f, manual.Value);

        var calls = new List<(int, int)>();
        // Two listeners, the second negating its arguments, so the list shows both that they run
        // in the order they were added and that assigning 3 over 3 still calls them.
        auto.OnValueChange += (o, n) => calls.Add((o, n));
        auto.OnValueChange += (o, n) => calls.Add((-o, -n));
        auto.Value = 3;
        auto.Value = 9;
        Assert.Equal([(3, 3), (-3, -3), (3, 9), (-3, -9)], calls);
        manual.Save();
        // The new instance has a fallback of 0, so reading 2.5 proves that Save wrote the value.
        Assert.Equal(2.5f, new ESFloat("manual", 0f, false).Value);
    }
}
