using System.Globalization;
using Crusher.Engine.Storage;
using Crusher.Framework.Prefs;

namespace Crusher.Desktop.Tests;

/// <summary>
/// The player's values in a data folder's save, read and written with the game's own entry format (digest names,
/// encrypted texts) straight on the store, so tests running side by side share no global state.
/// </summary>
internal sealed record SavedGame(double Money, double Pool, float OnlineTime, int[] Components, int[] Vehicles, bool FinishTutorial)
{
    public static readonly string[] ComponentKeys =
        ["made_speed_level", "gear_count_level", "gear_speed_level", "gear_radius_level", "hammer_height_level", "hammer_speed_level", "drop_speed_level"];

    public int Kinds => Vehicles.Count(level => level > 0);

    /// <summary>Every component and vehicle level added up: each purchase adds exactly one.</summary>
    public int LevelSum => Components.Sum() + Vehicles.Sum();

    public static SavedGame Read(string dataDir)
    {
        using var store = SqlitePreferences.Open(dataDir, backupOnOpen: false);
        string Text(string key) => Get(store, key) ?? throw new InvalidOperationException($"the save holds no \"{key}\"");
        int Int(string key) => int.Parse(Text(key), CultureInfo.InvariantCulture);
        return new SavedGame(
            double.Parse(Text("money"), CultureInfo.InvariantCulture),
            Get(store, "moneyPool") is { } pool ? double.Parse(pool, CultureInfo.InvariantCulture) : 0,
            Get(store, "online_time") is { } online ? float.Parse(online, CultureInfo.InvariantCulture) : 0,
            ComponentKeys.Select(Int).ToArray(),
            Enumerable.Range(1, 15).Select(i => Int($"car{i}level")).ToArray(),
            bool.Parse(Text("finish_tutorial")));
    }

    /// <summary>Writes entries as the game would (values as invariant texts: "True", "1", "200").</summary>
    public static void Write(string dataDir, params (string Key, string Value)[] entries)
    {
        using var store = SqlitePreferences.Open(dataDir, backupOnOpen: false);
        foreach (var (key, value) in entries) store.SetString(EntryName(key), AESUtil.DefaultEncrypt(value));
    }

    /// <summary>A save whose first tutorial is done, so a start keeps the money, the pool and vehicle 1.</summary>
    public static void FirstTutorialDone(string dataDir, bool ownVehicle1 = false)
    {
        if (ownVehicle1) Write(dataDir, ("finish_tutorial", "True"), ("car1level", "1"));
        else Write(dataDir, ("finish_tutorial", "True"));
    }

    // The digest the game stores an entry under, computed here rather than through the game's shared cache.
    private static string EntryName(string key) => MD5Util.GetMD5(key);

    private static string? Get(IPreferences store, string key) =>
        store.GetString(EntryName(key)) is { Length: > 0 } stored ? AESUtil.DefaultDecrypt(stored) : null;
}
