/*
 * Uploads save files as base64 to /ucenter/save/put on a test server and reads them back through
 * /ucenter/save/get. RegisterAsync supplies an open id and token, SaveWith runs the game's data
 * controller headless and returns the exported SQLite bytes, and PutAsync sends them with the
 * version the writer believes is current. One test covers versions and tokens; the other stores a
 * good save, sends a bad one over it and checks that the good one is still there. Each test case
 * starts its own server, but SaveWith replaces the static PrefsAES.Store, which is shared state.
 */
using System.Text.Json.Nodes;
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Engine.Storage;
using Crusher.Framework.Core;
using Crusher.Framework.Prefs;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Data.Balance;
using Microsoft.Data.Sqlite;

namespace Crusher.Server.Tests;

/// <summary>
/// The account's save slot on the reference server, spoken to directly: who may write it, over which version, and
/// what it takes. The saves are real ones, written by the game's own data on a headless stage.
/// </summary>
public sealed class CloudSlotServerTests
{
    /// <summary>
    /// Shared by the tests because it holds nothing about a server: each call builds its full
    /// address from the TestServer it is given.
    /// </summary>
    private static readonly HttpClient Http = new();

    /// <summary>
    /// The registration answer already carries a token, so no separate login is needed before using
    /// the slot.
    /// </summary>
    private static async Task<(string OpenId, string Token)> RegisterAsync(TestServer net, string name)
    {
        var answer = await PostAsync(net, "/ucenter/user/register_with_username", new() { ["username"] = name, ["pwd"] = "p@ssw0rd", ["appid"] = "idle-crusher", ["device"] = "d" });
        return ((string)answer["data"]!["open_id"]!, (string)answer["data"]!["token"]!);
    }

    /// <summary>
    /// The HTTP status is not looked at; refusals are judged by the "code" member of the JSON body.
    /// </summary>
    private static async Task<JsonNode> PostAsync(TestServer net, string path, Dictionary<string, string> fields)
    {
        using var response = await Http.PostAsync(net.BaseUrl + path, new FormUrlEncodedContent(fields));
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    /// <summary>
    /// The base is the version the writer last read, 0 for an empty slot. The upload id is derived
    /// from it, so a write over version 1 is labelled "u1".
    /// </summary>
    private static Task<JsonNode> PutAsync(TestServer net, (string OpenId, string Token) who, long baseVersion, string save) =>
        PostAsync(net, "/ucenter/save/put", new() { ["openid"] = who.OpenId, ["token"] = who.Token, ["base"] = baseVersion.ToString(System.Globalization.CultureInfo.InvariantCulture), ["upload"] = "u" + baseVersion, ["save"] = save });

    /// <summary>A real save file as the game writes it, holding <paramref name="money"/>.</summary>
    private static byte[] SaveWith(double money, Action<SqliteConnection>? edit = null)
    {
        var stage = new HeadlessHost().Stage;
        stage.MakeCurrent();
        string folder = Directory.CreateTempSubdirectory("crusher-cloud-save-").FullName;
        string file = Path.Combine(folder, "export.db");
        using (var save = SqlitePreferences.Open(folder, backupOnOpen: false))
        {
            // The store is set before the game objects are created, so the money assigned below
            // goes into this save.
            PrefsAES.Store = save;
            new SceneObject(stage, "Timer").AddComponent<Timer>();
            BalanceFile.CreateController(stage);
            new SceneObject(stage, "DataController").AddComponent<DataController>().Money.Value = money;
            // Flushing comes before the export so that the exported copy includes the value just
            // set.
            save.Flush();
            save.ExportTo(file);
        }
        if (edit is not null)
        {
            // The edit is made on the exported copy, after the preferences are closed. Without
            // Pooling=False the provider would keep the file open after the connection is
            // disposed, which can get in the way of deleting the folder.
            using var connection = new SqliteConnection($"Data Source={file};Pooling=False");
            connection.Open();
            edit(connection);
        }
        byte[] bytes = File.ReadAllBytes(file);
        Directory.Delete(folder, recursive: true);
        return bytes;
    }

    private static void SetValue(SqliteConnection c, string key, string value)
    {
        using var command = c.CreateCommand();
        command.CommandText = "UPDATE prefs SET value = $v WHERE key = $k";
        command.Parameters.AddWithValue("$v", value);
        // Rows are not stored under the plain name, so the key goes through the same StoreKey
        // mapping that the game's preferences use.
        command.Parameters.AddWithValue("$k", PrefsAES.StoreKey(key));
        // An UPDATE that matches no row still succeeds, so the count is checked; otherwise a wrong
        // key would leave the save untouched and the test would upload a good file.
        Assert.Equal(1, command.ExecuteNonQuery());
    }

    [Fact]
    public async Task Only_the_accounts_token_writes_its_slot_only_over_the_version_it_read_and_a_stale_write_gets_the_newer_summary()
    {
        await using var net = await TestServer.StartAsync();
        var player = await RegisterAsync(net, "slot_owner");
        var other = await RegisterAsync(net, "slot_other");
        // The two amounts differ so that the money in a summary tells which save is in the slot.
        string first = Convert.ToBase64String(SaveWith(100)), second = Convert.ToBase64String(SaveWith(200));

        var stored = await PutAsync(net, player, 0, first);
        Assert.Equal((0, 1L, 100.0), ((int)stored["code"]!, (long)stored["data"]!["version"]!, (double)stored["data"]!["summary"]!["money"]!));
        // Written again over the empty slot it read, or over version 1 twice: the second write is stale.
        var stale = await PutAsync(net, player, 0, second);
        // Code 5 marks a stale write. The version and money returned are those of the save in the
        // slot, 1 and 100, not those of the refused upload.
        Assert.Equal((5, 1L, 100.0), ((int)stale["code"]!, (long)stale["data"]!["version"]!, (double)stale["data"]!["summary"]!["money"]!));
        Assert.Equal(2L, (long)(await PutAsync(net, player, 1, second))["data"]!["version"]!);
        stale = await PutAsync(net, player, 1, first);
        // Version 2 was written over base 1, so its upload id is "u1". The refused write carries
        // the same id with a different save and is still answered as stale.
        Assert.Equal((5, 2L, 200.0, "u1"), ((int)stale["code"]!, (long)stale["data"]!["version"]!, (double)stale["data"]!["summary"]!["money"]!, (string)stale["data"]!["upload"]!));
        Assert.Contains("version 2, not 1", (string)stale["msg"]!);

        // Another account's token, a made-up one, or none at all: neither written nor read.
        foreach (var (who, code) in new[] { ((player.OpenId, other.Token), 1), ((player.OpenId, "not-a-token"), 1), ((player.OpenId, ""), 3) })
        {
            // Base 2 is the current version, so these writes can be refused only for their token
            // and not for being stale.
            Assert.Equal(code, (int)(await PutAsync(net, who, 2, first))["code"]!);
            // Item2 is needed because the array's tuples do not agree on a name for the second
            // element, so only OpenId survives type inference.
            Assert.Equal(code, (int)(await PostAsync(net, "/ucenter/save/get", new() { ["openid"] = who.OpenId, ["token"] = who.Item2 }))["code"]!);
        }
        // The other account has a slot of its own.
        Assert.Equal(1L, (long)(await PutAsync(net, other, 0, first))["data"]!["version"]!);

        var read = await PostAsync(net, "/ucenter/save/get", new() { ["openid"] = player.OpenId, ["token"] = player.Token, ["with_save"] = "1" });
        // The slot still holds version 2, and the save comes back exactly as it was uploaded,
        // despite the refused writes in between.
        Assert.Equal((2L, second), ((long)read["data"]!["version"]!, (string)read["data"]!["save"]!));
        read = await PostAsync(net, "/ucenter/save/get", new() { ["openid"] = player.OpenId, ["token"] = player.Token });
        // The save itself is sent only when with_save is given; the plain read returns just the
        // facts about it.
        Assert.Null(read["data"]!["save"]);
    }

    /// <summary>
    /// The kinds must match the switch arms in the test below. "foreign database" has no arm of its
    /// own and is served by the default one, as a misspelt kind would be.
    /// </summary>
    public static TheoryData<string, string> Tampered => new()
    {
        { "edited value", "do not decrypt" },
        { "impossible money", "\"money\" is NaN" },
        { "level beyond the tables", "\"car3level\" is 100000" },
        { "damaged file", "" },
        { "not a save", "" },
        { "not base64", "base64" },
        { "too large", "at most 16 MB" },
        { "foreign database", "" },
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public async Task A_tampered_or_foreign_upload_is_refused_and_the_slot_keeps_its_save(string kind, string reason)
    {
        await using var net = await TestServer.StartAsync();
        var player = await RegisterAsync(net, "slot_owner");
        byte[] good = SaveWith(100);
        Assert.Equal(0, (int)(await PutAsync(net, player, 0, Convert.ToBase64String(good)))["code"]!);

        // The first kind stores text that never went through AESUtil, so decryption fails. The
        // next two encrypt their bad value, so it decrypts and has to be caught by its content.
        // "too large" is one byte over the import limit.
        string upload = kind switch
        {
            "edited value" => Convert.ToBase64String(SaveWith(100, c => SetValue(c, "money", "QUJDREVGR0hJSktMTU5PUA=="))),
            "impossible money" => Convert.ToBase64String(SaveWith(100, c => SetValue(c, "money", AESUtil.DefaultEncrypt("NaN")))),
            "level beyond the tables" => Convert.ToBase64String(SaveWith(100, c => SetValue(c, "car3level", AESUtil.DefaultEncrypt("100000")))),
            "damaged file" => Convert.ToBase64String(Damaged(good)),
            "not a save" => Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("money=1e300")),
            "not base64" => "this is not base64!",
            "too large" => Convert.ToBase64String(new byte[PreferencesRecovery.MaxImportBytes + 1]),
            _ => Convert.ToBase64String(ForeignDatabase()),
        };
        // Base 1 is the slot's current version, so code 3 here answers the content; a stale base
        // would have given 5.
        var answer = await PutAsync(net, player, 1, upload);
        Assert.Equal(3, (int)answer["code"]!);
        Assert.Contains(reason, (string)answer["msg"]!);

        var read = await PostAsync(net, "/ucenter/save/get", new() { ["openid"] = player.OpenId, ["token"] = player.Token, ["with_save"] = "1" });
        Assert.Equal((1L, Convert.ToBase64String(good)), ((long)read["data"]!["version"]!, (string)read["data"]!["save"]!));
    }

    private static byte[] Damaged(byte[] save)
    {
        // The copy keeps the caller's array intact, since the test compares it with the slot
        // afterwards. SQLite's 100-byte file header is left alone, so the file still starts like a
        // database. XOR with a non-zero constant changes each byte it touches.
        byte[] copy = (byte[])save.Clone();
        // The first page's header and schema: what SQLite needs to find anything.
        for (int i = 100; i < 400 && i < copy.Length; i++) copy[i] ^= 0x5A;
        return copy;
    }

    /// <summary>
    /// A sound SQLite file whose table and column names match those of a save, so it cannot be
    /// turned away merely for lacking a prefs table.
    /// </summary>
    private static byte[] ForeignDatabase()
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory("crusher-foreign-").FullName, "other.db");
        using (var c = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            c.Open();
            using var command = c.CreateCommand();
            command.CommandText = "CREATE TABLE prefs (key TEXT PRIMARY KEY, value TEXT); INSERT INTO prefs VALUES ('volume', '0.5');";
            command.ExecuteNonQuery();
        }
        return File.ReadAllBytes(file);
    }
}
