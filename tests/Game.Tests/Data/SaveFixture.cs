/*
 * Builds the smallest stage on which the saved-data controller runs, and gives tests access to its
 * store, its frames and its stored texts. The constructor's order matters: PrefsAES.Store is set
 * before the DataController is added, because the controller loads and writes values as it is
 * added.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Storage;
using Crusher.Framework.Core;
using Crusher.Framework.Prefs;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Data.Balance;

namespace Crusher.Game.Tests.Data;

/// <summary>A stage with the timer and the saved-data controller over an in-memory store.</summary>
internal sealed class SaveFixture : IDisposable
{
    /// <summary>
    /// Passing the store of an earlier fixture acts as a second launch over the same save.
    /// </summary>
    public SaveFixture(MemoryPreferences? store = null)
    {
        Store = store ?? new MemoryPreferences();
        Stage = new Stage { RethrowCallbackErrors = true };
        PrefsAES.Store = Store;
        new SceneObject(Stage, "Timer").AddComponent<Timer>();
        BalanceFile.CreateController(Stage);
        Data = new SceneObject(Stage, "DataController").AddComponent<DataController>();
    }

    public MemoryPreferences Store { get; }
    public Stage Stage { get; }
    public DataController Data { get; }

    public string? Raw(string key) => Store.GetString(PrefsAES.StoreKey(key));
    public string? Plain(string key) => Raw(key) is { } raw ? AESUtil.DefaultDecrypt(raw) : null;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Stage.Frame(1f / 60f);
    }

    /// <summary>
    /// Leaves the scene and runs one frame so the stage can drop its objects. The store is left
    /// alone and can be given to another fixture.
    /// </summary>
    public void Dispose()
    {
        Stage.LoadScene("empty");
        Stage.Frame(1f / 60f);
    }
}
