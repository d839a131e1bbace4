using System.Globalization;
using Crusher.Framework.Prefs;
using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Services;

/// <summary>What a player needs to tell two saves apart: play time, money, vehicle kinds owned and when it was saved.</summary>
public sealed record CloudSaveSummary(double PlayTime, double Money, int Vehicles, long SavedAt)
{
    public const string PlayTimeKey = "online_time", MoneyKey = "money";

    /// <summary>The summary of a save's stored entries (encrypted under key digests, as a save file holds them); a value missing or unreadable counts as 0.</summary>
    public static CloudSaveSummary FromEntries(IReadOnlyList<KeyValuePair<string, string>> entries, long savedAt)
    {
        var byKey = new Dictionary<string, string>(entries.Count, StringComparer.Ordinal);
        foreach (var (key, value) in entries) byKey[key] = value;
        double Number(string key) =>
            byKey.TryGetValue(PrefsAES.StoreKey(key), out string? cipher) && SaveFileCheck.TryDecrypt(cipher, out string text)
            && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && double.IsFinite(value) ? value : 0;
        int owned = 0;
        for (int kind = 1; kind <= DataController.CarKinds; kind++)
            if (Number($"car{kind}level") > 0) owned++;
        return new CloudSaveSummary(Number(PlayTimeKey), Number(MoneyKey), owned, savedAt);
    }

    /// <summary>The save being played, as its values stand now.</summary>
    public static CloudSaveSummary FromGame(DataController data, long savedAt)
    {
        int owned = 0;
        for (int kind = 1; kind <= DataController.CarKinds; kind++)
            if (data.GetCarLevelByIndex(kind).Value > 0) owned++;
        return new CloudSaveSummary(data.OnlineTime.Value, data.Money.Value, owned, savedAt);
    }
}
