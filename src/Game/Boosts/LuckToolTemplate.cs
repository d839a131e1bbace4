using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Physics;
using Crusher.Engine.Rendering;
using Crusher.Game.Simulation.Blocks;
using Crusher.Game.Simulation.Scene;

namespace Crusher.Game.Boosts;

/// <summary>
/// The luck tool as it falls: a gold token with a green four-leaf clover and a white glint, unlike any vehicle
/// or debris. It falls as a block of its own type that nothing breaks; one that reaches the collector untapped pays
/// like debris of kind 3.
/// </summary>
public static class LuckToolTemplate
{
    public const float Radius = 0.5f;

    private static readonly Rgba Gold = Rgba.Hex("#F7DC6F");
    private static readonly Rgba GoldRim = Rgba.Hex("#B7950B");
    private static readonly Rgba Leaf = Rgba.Hex("#2ECC71");
    private static readonly Rgba LeafDark = Rgba.Hex("#1E8449");

    public static Template Build() => new("LuckTool", obj =>
    {
        obj.Layer = CrusherLayers.Debris;
        obj.AddComponent<Body>();
        var collider = obj.AddComponent<CircleCollider>();
        collider.Radius = Radius;
        collider.Friction = 0.4f;
        var block = obj.AddComponent<Block>();
        block.type = BlockType.LuckTool;
        // Tools drop once the third kind is owned: paid as its debris, the kind's level is always in the table.
        block.Index = 3;
        obj.AddComponent<LuckTool>().probability = 0.5f;

        const int layer = VehicleTemplates.BlockSortingLayer;
        Art.Circle(obj, Vector2.Zero, Radius + 0.08f, Art.Glow.WithAlpha(0.35f), layer, 0, 0f);
        Art.Circle(obj, Vector2.Zero, Radius, GoldRim, layer, 1);
        Art.Circle(obj, Vector2.Zero, Radius * 0.8f, Gold, layer, 2, 0f);
        Art.Box(obj, new Vector2(0.03f, -0.14f), new Vector2(0.05f, 0.2f), LeafDark, layer, 3, 0f);
        const float d = 0.1f;
        foreach (var at in (Vector2[])[new(-d, 0.04f), new(d, 0.04f), new(0f, 0.04f + d), new(0f, 0.04f - d)])
            Art.Circle(obj, at, 0.1f, Leaf, layer, 4, 0.025f);
        Art.Circle(obj, new Vector2(0f, 0.04f), 0.05f, LeafDark, layer, 5, 0f);
        Art.Circle(obj, new Vector2(-0.2f, 0.2f), 0.045f, Rgba.White, layer, 6, 0f);
    });
}
