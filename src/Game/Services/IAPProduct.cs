using Crusher.Engine.Core;
using Crusher.Framework.GameCenter;
using Crusher.Framework.Json;

namespace Crusher.Game.Services;

public enum IAPProductType
{
    Consumable = 0,
    NonConsumable = 1,
}

/// <summary>One product of the game center's catalogue, as a shop screen shows and buys it.</summary>
public sealed class IAPProduct
{
    public int ID;
    public string Name = "";
    public string Desc = "";
    public string ImgName = "";
    public IAPProductType Type;
    public JArray Goods = new();
    public float CNPrice;
    public float USPrice;
    public int OrderIndex;
    public ZelkGamePayOrder? PayOrder;
    public JObject OtherInfo = new();

    public IAPProduct(ZelkGamePayOrder? order)
    {
        if (order is null) return;
        ID = order.ID;
        Name = order.Info["name"].OptString("") ?? "";
        Desc = order.Info["desc"].OptString("") ?? "";
        ImgName = order.Info["img"].OptString("") ?? "";
        Type = order.Info["type"].OptEnum(IAPProductType.Consumable);
        Goods = order.Payload;
        CNPrice = order.CnPrice;
        USPrice = order.UsPrice;
        OrderIndex = order.OrderIndex;
        PayOrder = order;
        OtherInfo = new JObject { ["productType"] = (int)Type, ["desc"] = Desc, ["payType"] = Client.InsOrNull?.Config.TypeName ?? "test" };
    }

    /// <summary>
    /// Buys one: the game center makes the order, the host takes the payment, then the paid goods are collected:
    /// granted to the player and acknowledged. The callback receives the goods granted, for the caller to show,
    /// not to grant again.
    /// </summary>
    public void Consumable(Action<JArray?> callback, bool isOnline)
    {
        if (PayOrder is null || Client.InsOrNull?.Native is not { } native)
        {
            callback(null);
            return;
        }
        PayOrder.StartPay(1, OtherInfo, native.Order, answer =>
        {
            if (answer is null)
            {
                callback(null);
                return;
            }
            if (isOnline)
            {
                callback(new JArray());
                return;
            }
            if (Client.InsOrNull?.IAP is not { } iap)
            {
                callback(null);
                return;
            }
            iap.CollectPaidGoods(goods =>
            {
                if (goods is null)
                {
                    callback(null);
                    return;
                }
                iap.UpdateProducts(() => callback(goods));
            });
        });
    }

    /// <summary>Restores a non-consumable product through the host.</summary>
    public void Restore(Action<JArray?> callback)
    {
        if (PayOrder is null)
        {
            callback(null);
            return;
        }
        if (Type != IAPProductType.NonConsumable)
        {
            callback(null);
            Log.Info("This Product is not NonConsumable, can not restore!");
            return;
        }
        if (Client.InsOrNull?.Native is not { } native)
        {
            callback(null);
            return;
        }
        native.Restore(PayOrder.ToJson(), answer => callback(answer is null ? null : Goods));
    }
}
