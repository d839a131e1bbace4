using Crusher.Game.Framework.GameCenter;
using Crusher.Game.Framework.Json;

namespace Crusher.Game.Services;

/// <summary>The purchases: the game center's catalogue as products, bought through the host's payment.</summary>
public sealed class IAPModule : BaseModule
{
    public Dictionary<int, IAPProduct> Products { get; } = [];

    public void Init(Action cb) => cb();

    public void Ready() => ZelkGamePayOrder.GetPayResult(_ => { });

    public void Destroy() { }

    /// <summary>Reloads the catalogue; a repeated product id keeps the later entry.</summary>
    public void UpdateProducts(Action? cb)
    {
        ZelkGamePayOrder.GetOrderList(list =>
        {
            Products.Clear();
            foreach (var order in list) Products[order.ID] = new IAPProduct(order);
            cb?.Invoke();
        });
    }

    public List<IAPProduct> GetProductList() => Products.Values.OrderBy(p => p.OrderIndex).ToList();

    public void QueryResults(Action<JArray?> callback) => ZelkGamePayOrder.GetPayResult(callback);

    public void UpdateResults(JArray? result) { }
}
