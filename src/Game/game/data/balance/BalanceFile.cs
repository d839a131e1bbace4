using Crusher.Engine.Core;

namespace Crusher.Game.Simulation.Data.Balance;

/// <summary>The shipped balance tables: where the file lies and how a configuration controller is made from it.</summary>
public static class BalanceFile
{
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "Data", "Balance.json");

    /// <summary>The tables alone, read from the file without a stage (the balance report and its tests).</summary>
    public static BalanceTables Read(string? path = null) => BalanceTables.Parse(File.ReadAllText(path ?? DefaultPath));

    /// <summary>Creates the controller the way the scene does: an inactive object, the text assigned, then activated.</summary>
    public static ConfigController CreateController(Stage stage, string? path = null)
    {
        var obj = new SceneObject(stage, "ConfigController", active: false);
        obj.AddComponent<ConfigController>().config = File.ReadAllText(path ?? DefaultPath);
        obj.SetActive(true);
        return obj.GetComponent<ConfigController>()!;
    }
}
