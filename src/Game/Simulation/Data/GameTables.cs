using Crusher.Engine.Audio;
using Crusher.Engine.Resources;
using Crusher.Framework.Core;
using Crusher.Framework.Json;
using Crusher.Framework.Localization;
using Crusher.Game.Simulation.Data.Balance;
using Crusher.Game.Simulation.Scene;

namespace Crusher.Game.Simulation.Data;

/// <summary>
/// The files a patch may replace, each judged by the reader the game loads it with: the balance, machine and
/// vehicle tables, the text tables and the sounds. The updater asks before it puts a download in place, the
/// scene again when it reads one, and make-patch before it ships one.
/// </summary>
public static class GameTables
{
    private static readonly string[] TextTables = [LString.ScriptText, LString.UIPrefabText, LString.NuvoText];

    /// <summary>Null when the downloaded file named patchName, at file, loads as the game would load it; otherwise why not.</summary>
    public static string? Refusal(string patchName, string file, AssetFolder packaged, ResourceLoaders loaders)
    {
        Func<string, AssetFolder, string?>? table = patchName switch
        {
            "Balance" => BalanceRefusal,
            "Machine" => MachineRefusal,
            "Vehicles" => VehiclesRefusal,
            _ => null,
        };
        if (table is not null)
        {
            var read = FileRead.From(file);
            return read.Error ?? table(read.Text, packaged);
        }
        int cut = patchName.LastIndexOf(ResManager.PATH_SEPARATOR_IN_NAME, StringComparison.Ordinal);
        string asset = cut < 0 ? patchName : patchName[(cut + ResManager.PATH_SEPARATOR_IN_NAME.Length)..];
        bool text = Array.IndexOf(TextTables, asset) >= 0;
        // Other plain names are files the game does not read; nothing to judge them by.
        if (cut < 0 && !text) return null;
        Type type = text ? typeof(TextResource) : patchName.StartsWith("Audio" + ResManager.PATH_SEPARATOR_IN_NAME, StringComparison.Ordinal) ? typeof(SoundClip) : typeof(object);
        object? loaded;
        try
        {
            loaded = ResourcePackage.LoadAsset(file, asset, type, loaders, out bool readable);
            if (!readable) return "it is not a readable resource package";
        }
        catch (Exception e)
        {
            return $"its {asset} does not load ({e.Message})";
        }
        if (loaded is null) return $"the package holds no {asset} the game can load as {(text ? "a text table" : type == typeof(SoundClip) ? "a sound" : "a resource")}";
        return loaded is TextResource resource && text ? LocalizedDict.TableRefusal(resource.Text) : null;
    }

    public static string? BalanceRefusal(string text, AssetFolder packaged)
    {
        var shipped = packaged.Read(BalanceFile.DataPath);
        return BalanceCheck.Refusal(text, shipped.Error is null ? BalanceTables.Parse(shipped.Text) : null);
    }

    /// <summary>
    /// The layout is read by name wherever the machine is built, so a replacement must have the packaged layout's
    /// shape: every member, every list as long, numbers where it has numbers and texts where it has texts.
    /// </summary>
    public static string? MachineRefusal(string text, AssetFolder packaged)
    {
        JToken? candidate;
        try
        {
            candidate = JToken.Parse(text);
        }
        catch (JsonException e)
        {
            return "not JSON: " + e.Message;
        }
        var shipped = packaged.Read(MachineLayout.DataPath);
        if (shipped.Error is not null) return candidate is JObject ? null : "not a JSON object";
        return ShapeMismatch(JToken.Parse(shipped.Text)!, candidate, "the layout");
    }

    public static string? VehiclesRefusal(string text, AssetFolder packaged)
    {
        try
        {
            var designs = VehicleDesign.Parse(text);
            if (designs.Count != BalanceCheck.Kinds) return $"it designs {designs.Count} vehicles, not {BalanceCheck.Kinds}";
            foreach (var design in designs)
                if (design.Components.Count == 0 || design.Drawing.Count == 0) return $"vehicle {design.Index} has no components to draw";
            return null;
        }
        catch (Exception e)
        {
            return $"it does not read as vehicle designs ({e.GetType().Name}: {e.Message})";
        }
    }

    private static string? ShapeMismatch(JToken template, JToken? candidate, string at)
    {
        if (candidate is null || candidate.Type != template.Type) return $"{at} is {Kind(candidate)}, not {Kind(template)}";
        if (template is JObject members)
        {
            foreach (string key in members.Keys)
                if (ShapeMismatch(members[key], candidate[key], $"{at}.{key}") is { } inner) return inner;
        }
        else if (template is JArray items)
        {
            if (candidate.Count != items.Count) return $"{at} holds {candidate.Count} entries, not {items.Count}";
            for (int i = 0; i < items.Count; i++)
                if (ShapeMismatch(items[i], candidate[i], $"{at}[{i}]") is { } inner) return inner;
        }
        return null;
    }

    private static string Kind(JToken? token) => token is null || token.IsNone ? "missing" : token.Type.ToString().ToLowerInvariant();
}
