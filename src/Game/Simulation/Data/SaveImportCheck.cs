using System.Globalization;
using Crusher.Framework.Prefs;

namespace Crusher.Game.Simulation.Data;

/// <summary>
/// Checks an import value by value before it replaces the save: it must be this game's save (see
/// <see cref="SaveFileCheck"/>), every value of the game's must be one the game can hold, and entries that are not
/// the game's are left out and counted.
/// </summary>
public sealed class SaveImportCheck
{
    /// <summary>How many of the bad values a refusal names.</summary>
    public const int NamedProblems = 3;

    private readonly Dictionary<string, SavedValueRule> _byStoredKey = new(StringComparer.Ordinal);

    /// <param name="rules">The game's entries (see <see cref="SavedValueRules.For"/>).</param>
    /// <param name="otherPlainKeys">Plain entries the program itself keeps beside the game's (the desktop's device id).</param>
    public SaveImportCheck(IReadOnlyDictionary<string, SavedValueRule> rules, IEnumerable<string> otherPlainKeys)
    {
        foreach (var rule in rules.Values) _byStoredKey[rule.Encrypted ? PrefsAES.StoreKey(rule.Key) : rule.Key] = rule;
        foreach (string key in otherPlainKeys) _byStoredKey.TryAdd(key, new SavedValueRule(key, SavedValueKind.Text, 0, 0, Encrypted: false));
    }

    /// <summary>Null when the entries may replace the save; otherwise why not. Removes the entries that are not the game's and counts them in the note.</summary>
    public string? Check(List<KeyValuePair<string, string>> entries, out string? note)
    {
        note = null;
        int dropped = entries.RemoveAll(entry => !_byStoredKey.ContainsKey(entry.Key));
        if (SaveFileCheck.Problem(entries) is { } notOurs) return notOurs;
        var problems = new List<string>();
        foreach (var (key, value) in entries)
        {
            var rule = _byStoredKey[key];
            string text = value;
            if (rule.Encrypted && !SaveFileCheck.TryDecrypt(value, out text))
            {
                problems.Add($"\"{rule.Key}\" does not decrypt");
                continue;
            }
            if (rule.Problem(text) is { } problem) problems.Add(problem);
        }
        if (problems.Count > 0)
        {
            string named = string.Join("; ", problems.Take(NamedProblems));
            string more = problems.Count > NamedProblems ? string.Create(CultureInfo.InvariantCulture, $" and {problems.Count - NamedProblems} more") : "";
            return string.Create(CultureInfo.InvariantCulture, $"{problems.Count} of its values cannot be the game's: {named}{more}");
        }
        if (dropped > 0) note = string.Create(CultureInfo.InvariantCulture, $"{dropped} entries that are not the game's were left out");
        return null;
    }
}
