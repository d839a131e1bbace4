using System.Globalization;
using Crusher.Framework.Json;
using Crusher.Framework.Prefs;

namespace Crusher.Game.Services;

/// <summary>
/// Where this data folder and the account's slot last agreed: the slot's version and the play time the save had
/// then, and an upload under way (its id and play time), so that after a kill its fate can be read off the slot.
/// Kept beside the save (with the account's secrets), never inside it: a save copied elsewhere must not carry it.
/// </summary>
public sealed record CloudSyncState(string Account, long Version, double PlayTime, string PendingUpload, double PendingPlayTime)
{
    public const string Key = "cloud_save_sync";

    public static CloudSyncState Fresh(string account) => new(account, 0, 0, "", 0);

    /// <summary>The state for this account; another account's, or none, is a fresh start.</summary>
    public static CloudSyncState Load(string account)
    {
        if (JToken.OptParse(SecretStore.Current.Get(Key) ?? "", null) is not JObject o || o["account"].OptString("") != account) return Fresh(account);
        return new CloudSyncState(account, o["version"].OptLong(0), o["play_time"].OptDouble(0), o["pending"].OptString(""), o["pending_play_time"].OptDouble(0));
    }

    public void Save() => SecretStore.Current.Set(Key, new JObject
    {
        ["account"] = Account,
        ["version"] = Version,
        ["play_time"] = PlayTime,
        ["pending"] = PendingUpload,
        ["pending_play_time"] = PendingPlayTime,
    }.ToString());

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"version {Version} at {PlayTime:0.#} s of play");
}
