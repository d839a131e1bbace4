using Crusher.Framework.GameCenter;
using Crusher.Framework.Json;

namespace Crusher.Game.Services;

/// <summary>The purchases: the game center's catalogue as products, bought through the host's payment.</summary>
public sealed class IAPModule : BaseModule
{
    public Dictionary<int, IAPProduct> Products { get; } = [];

    public void Init(Action cb) => cb();

    /// <summary>At start, the goods of orders paid before (a stop between payment and collection) reach the player.</summary>
    public void Ready() => CollectPaidGoods(null);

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

    /// <summary>
    /// Grants every paid order that has not been granted yet, then acknowledges all the paid orders the service
    /// handed out (those granted before too), so it stops handing them out. done receives the goods granted now,
    /// or none when the service could not be asked. Granting comes first: a stop before the acknowledgement
    /// only means the next collection acknowledges what it finds already granted.
    /// </summary>
    public void CollectPaidGoods(Action<JArray?>? done)
    {
        ZelkGamePayOrder.GetPaidOrders(orders =>
        {
            if (orders is null)
            {
                done?.Invoke(null);
                return;
            }
            var granted = new JArray();
            var delivered = new List<string>();
            foreach (var order in orders)
            {
                if (order.OrderId.Length == 0) continue;
                if (PaidGoods.IsGranted(order.OrderId))
                {
                    delivered.Add(order.OrderId);
                    continue;
                }
                if (!PaidGoods.Grant(order)) continue;
                foreach (var item in order.Goods) granted.Add(item);
                delivered.Add(order.OrderId);
            }
            if (delivered.Count == 0)
            {
                done?.Invoke(granted);
                return;
            }
            ZelkGamePayOrder.Acknowledge(delivered, _ => done?.Invoke(granted));
        });
    }
}
