using Crusher.Engine.Core;
using Crusher.Framework.Core;

namespace Crusher.Game.Simulation.Data.Balance;

/// <summary>The balance tables (the shipped file or a downloaded replacement) and how a configuration controller is made from them.</summary>
public static class BalanceFile
{
    /// <summary>The data path of the tables; a downloaded "Balance" replaces them.</summary>
    public const string DataPath = "Data/Balance.json";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "Data", "Balance.json");

    /// <summary>The tables alone, read from the file without a stage (the balance report and its tests).</summary>
    public static BalanceTables Read(string? path = null) => BalanceTables.Parse(File.ReadAllText(path ?? DefaultPath));

    /// <summary>Creates the controller the way the scene does: an inactive object, the text assigned, then activated.</summary>
    public static ConfigController CreateController(Stage stage, string? path = null)
    {
        var obj = new SceneObject(stage, "ConfigController", active: false);
        obj.AddComponent<ConfigController>().config = path is null
            ? ResManager.For(stage).ReadDataText(DataPath, GameTables.BalanceRefusal)
            : File.ReadAllText(path);
        obj.SetActive(true);
        return obj.GetComponent<ConfigController>()!;
    }
}
