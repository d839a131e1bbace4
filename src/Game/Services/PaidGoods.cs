using Crusher.Engine.Core;
using Crusher.Framework.GameCenter;
using Crusher.Framework.Json;
using Crusher.Framework.Prefs;
using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Services;

/// <summary>
/// Gives the player what a paid order holds, through the saved values like any other reward, and remembers the
/// order in the same write: a stop at any moment leaves either both or neither, so an order the service hands
/// out again (its acknowledgement never arrived) is recognised and not granted twice.
/// </summary>
public static class PaidGoods
{
    /// <summary>Saved key of the ids of the orders already granted, newest last.</summary>
    public const string GRANTED_KEY = "iap_granted_orders";

    /// <summary>Ids kept at most; an order is acknowledged long before this many newer ones follow it.</summary>
    public const int MaxRemembered = 200;

    public static bool IsGranted(string orderId)
    {
        foreach (var id in Granted())
            if (id.OptString() == orderId) return true;
        return false;
    }

    /// <summary>Grants the order's goods and records it; false (nothing granted) when the game has no save open or cannot grant a kind of goods.</summary>
    public static bool Grant(PaidOrder order)
    {
        ArgumentNullException.ThrowIfNull(order);
        if (DataController.InsOrNull is not { } data)
        {
            Log.Warning($"[IAP] order {order.OrderId} waits: the saved values are not loaded");
            return false;
        }
        long gems = 0;
        foreach (var item in order.Goods)
        {
            string kind = item["type"].OptString("") ?? "";
            long count = item["count"].OptLong(0);
            if (kind == "gem" && count > 0) gems += count;
            else
            {
                // Left with the service rather than acknowledged, so a later version that knows the kind can still grant it.
                Log.Warning($"[IAP] order {order.OrderId} holds goods this game cannot grant ({item}); it stays with the service");
                return false;
            }
        }
        var granted = Granted();
        granted.Add(order.OrderId);
        while (granted.Count > MaxRemembered) granted.RemoveAt(0);
        using (PrefsAES.Store.Batch())
        {
            data.Gem.Value = (int)Math.Clamp(data.Gem.Value + gems, int.MinValue, int.MaxValue);
            PrefsAES.SetString(GRANTED_KEY, granted.ToString());
        }
        Log.Info($"[IAP] order {order.OrderId} granted: {gems} gems");
        return true;
    }

    private static JArray Granted() => JToken.OptParse(PrefsAES.GetString(GRANTED_KEY, null), null) as JArray ?? new JArray();
}
