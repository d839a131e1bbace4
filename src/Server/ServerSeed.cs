/*
 * Writes the starting rows of app_config, products and ads over the connection it is given,
 * through ServerDb's parameterised helpers. Each table is guarded on its own, so a second run on a
 * filled database adds nothing and overwrites nothing. It opens no transaction, which is left to
 * the caller.
 */
using System.Data.Common;

namespace Crusher.Server;

/// <summary>What a fresh server offers: a default game configuration, the gem catalogue and a few house ads.</summary>
internal static class ServerSeed
{
    /// <summary>The configuration row every application without its own row gets.</summary>
    public const string AnyApp = "*";

    /// <summary>
    /// Goes into hb_time of the default row; a new value reaches only databases that lack that row.
    /// </summary>
    public const int DefaultHeartbeat = 60;

    public const string DefaultConfig = """
        {"SupportIAP":true,"SupportFeedback":true,"SupportUserCenter":true,"SupportCDKey":false,"SupportQRCode":true,"SupportShare":false,"SupportLeaderboard":false,"share_url":"","AdHideTime":[]}
        """;

    public static void Fill(DbConnection connection)
    {
        // An existing row for "*" wins, so a configuration edited in the database survives another
        // run.
        ServerDb.Execute(connection, "INSERT INTO app_config (app_id, hb_time, config) VALUES ($app, $hb, $config) ON CONFLICT DO NOTHING",
            ("$app", AnyApp), ("$hb", DefaultHeartbeat), ("$config", DefaultConfig.Trim()));
        // Only an empty table is filled. With one product left nothing is added, which also keeps
        // the fixed ids from colliding with rows already there.
        if (Convert.ToInt64(ServerDb.Scalar(connection, "SELECT COUNT(*) FROM products")) == 0)
        {
            AddProduct(connection, 1, "gems_small", """[{"type":"gem","count":60}]""", "60 gems", "A handful of gems", 0.99, 6, 1);
            AddProduct(connection, 2, "gems_medium", """[{"type":"gem","count":330}]""", "330 gems", "A bag of gems", 4.99, 30, 2);
            AddProduct(connection, 3, "gems_large", """[{"type":"gem","count":700}]""", "700 gems", "A chest of gems", 9.99, 68, 3);
            AddProduct(connection, 4, "no_ads", """[{"type":"noads","count":1}]""", "No ads", "Removes the banner", 2.99, 18, 4);
        }
        if (Convert.ToInt64(ServerDb.Scalar(connection, "SELECT COUNT(*) FROM ads")) == 0)
        {
            // The ids are fixed, so the inserts rely on the empty table checked above. The last
            // value is the rewarded flag: 1 for the first two ads, 0 for the third.
            ServerDb.Execute(connection, "INSERT INTO ads (id, type, url, rewarded) VALUES (1, 1, 'https://example.org/games/gear-garden', 1)");
            ServerDb.Execute(connection, "INSERT INTO ads (id, type, url, rewarded) VALUES (2, 2, 'https://example.org/games/tower-of-tins', 1)");
            ServerDb.Execute(connection, "INSERT INTO ads (id, type, url, rewarded) VALUES (3, 1, 'https://example.org/games/rust-bucket-racer', 0)");
        }
    }

    private static void AddProduct(DbConnection connection, int id, string name, string payload, string title, string desc, double us, double cn, int sort)
    {
        // With $$ a single brace is JSON and a double one inserts a value. Title and description
        // go in unescaped, so they must hold no quotes or backslashes. Product 4, "no_ads", gets
        // img "gem4" and type 1; the others get type 0.
        string info = $$"""{"name":"{{title}}","desc":"{{desc}}","img":"gem{{id}}","type":{{(name == "no_ads" ? 1 : 0)}}}""";
        ServerDb.Execute(connection,
            "INSERT INTO products (id, name, payload, info, us_price, cn_price, sort, app_store_id, google_play_id) VALUES ($id, $name, $payload, $info, $us, $cn, $sort, $store, $play)",
            ("$id", id), ("$name", name), ("$payload", payload), ("$info", info), ("$us", us), ("$cn", cn), ("$sort", sort),
            ("$store", "crusher." + name), ("$play", "crusher." + name));
    }
}
