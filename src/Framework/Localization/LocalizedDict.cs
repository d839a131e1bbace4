using Crusher.Engine.Core;
using Crusher.Engine.Resources;
using Crusher.Framework.Core;
using Crusher.Framework.Json;

namespace Crusher.Framework.Localization;

/// <summary>Every loaded key and its text, over all loaded tables; one per stage.</summary>
public sealed class LocalizedDict
{
    /// <summary>The texts of the stage running on this thread.</summary>
    public static LocalizedDict Ins => Stage.Current.ServiceOrAdd<LocalizedDict>();

    public Dictionary<string, string> Dict { get; } = new(StringComparer.Ordinal);

    /// <summary>Adds one table (language folder first, then the root); a key loaded before is replaced, with an error line.</summary>
    public static void Load(string dictionaryPath)
    {
        var resource = LResources.Load<TextResource>(dictionaryPath);
        if (resource is null)
        {
            Log.Error("没有找到当前语言对应的资源" + dictionaryPath);
            return;
        }
        var table = ParseTable(resource.Text, out string? why);
        if (table is null)
        {
            // A downloaded table that does not read is set aside for the packaged one.
            var packaged = LResources.LoadPackaged<TextResource>(dictionaryPath);
            table = packaged is null ? null : ParseTable(packaged.Text, out _);
            string message = $"the text table \"{dictionaryPath}\" does not load ({why}); {(table is null ? "no texts were loaded from it" : "the packaged table is used")}";
            if (LResources.PackageFor(dictionaryPath) is { } package) ResManager.Ins.SetAside(package, message);
            else Log.Error(message);
            if (table is null) return;
        }
        var dict = Ins.Dict;
        foreach (var member in table)
        {
            string text = member.AsString();
            if (dict.ContainsKey(member.Name)) Log.Error(string.Format("发现重复的key{0},将替换该key对应的值", member.Name));
            dict[member.Name] = text;
        }
    }

    /// <summary>Null when the text is a table of texts (a JSON object whose every member is a string); otherwise why not.</summary>
    public static string? TableRefusal(string text)
    {
        ParseTable(text, out string? why);
        return why;
    }

    private static JObject? ParseTable(string text, out string? why)
    {
        JObject? table;
        try
        {
            table = JObject.Parse(text);
        }
        catch (JsonException e)
        {
            why = "not JSON: " + e.Message;
            return null;
        }
        why = table is null ? "not a JSON object" : null;
        if (table is not null)
            foreach (var member in table)
                if (!member.IsString)
                {
                    why = $"the text of \"{member.Name}\" is not a string";
                    return null;
                }
        return table;
    }

    public static void UnLoad() => Ins.Dict.Clear();

    /// <summary>The text of the key, formatted with the arguments when there are any; the key itself when it has no text.</summary>
    public static string Localized(string key, params object?[]? args)
    {
        string result = Ins.Dict.TryGetValue(key, out var text) ? text : "";
        if (result.Length > 0 && args is { Length: > 0 }) result = string.Format(result, args);
        if (result.Length == 0)
        {
            Log.Error("没有找到相应的本地化字符串:" + key);
            return key;
        }
        return LocalizedUtil.RecoverNewLine(result);
    }
}
