using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Framework.UI.Theme;
using Crusher.Game.Simulation.Scene;

namespace Crusher.Game.Screens;

/// <summary>Small building blocks the game screens share: dialog frames, close buttons, the vehicle pictures.</summary>
internal static class ScreenParts
{
    /// <summary>
    /// The strips at the left and right edges beside the factories' outlets (the outlets end 85 units in from either
    /// edge at the reference width): small round buttons sit there, clear of every falling vehicle.
    /// </summary>
    public const float StripButton = 80f;
    public const float StripCentre = 42f;

    // One main colour per vehicle kind, in index order.
    private static readonly Rgba[] CarColours =
    [
        Rgba.Hex("#E74C3C"), Rgba.Hex("#2980B9"), Rgba.Hex("#F1C40F"), Rgba.Hex("#8E44AD"), Rgba.Hex("#34495E"),
        Rgba.Hex("#16A085"), Rgba.Hex("#D35400"), Rgba.Hex("#ECF0F1"), Rgba.Hex("#C0392B"), Rgba.Hex("#27AE60"),
        Rgba.Hex("#BDC3C7"), Rgba.Hex("#E74C3C"), Rgba.Hex("#1ABC9C"), Rgba.Hex("#3498DB"), Rgba.Hex("#FDFEFE"),
    ];
    private static readonly Rgba Tyre = Rgba.Hex("#1C1C1C");
    private static readonly Rgba Hub = Rgba.Hex("#9AA5AE");
    private static readonly Rgba Window = Rgba.Hex("#22313F");

    /// <summary>A hidden dialog: a darkened backdrop and a centred panel, returned as (dialog object, panel).</summary>
    public static (SceneObject Dialog, SceneObject Panel) Dialog(SceneObject parent, string name, Vector2 size)
    {
        var dialog = UIFactory.Stretch(parent, name);
        dialog.SetActive(false);
        UIFactory.Backdrop(dialog);
        var panel = UIFactory.Panel(dialog, "Panel", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        dialog.AddComponent<DialogPop>().panel = panel;
        return (dialog, panel);
    }

    public static UILabel Title(SceneObject panel, string key, float y = -70f) =>
        UIFactory.Label(panel, "Title", key, Palette.TitleFontSize, bold: true, HorizontalAlign.Center,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, y), new Vector2(-160f, 80f), key);

    /// <summary>A round close button at the panel's top right corner.</summary>
    public static Button Close(SceneObject panel, Action onClick)
    {
        var button = UIFactory.Button(panel, "Close", ButtonStyle.Neutral, new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(96f), "X");
        button.Object.GetComponent<UIImage>()!.CornerRadius = 47f;
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A picture of vehicle <paramref name="index"/>: body, cabin with its window, two tyres with hubs.</summary>
    public static SceneObject Car(SceneObject parent, string name, int index, float size)
    {
        var colour = CarColours[(index - 1) % CarColours.Length];
        var car = UIFactory.Centered(parent, name, Vector2.Zero, new Vector2(size));
        Part(car, "Cabin", new Vector2(-0.05f, 0.12f) * size, new Vector2(0.5f, 0.3f) * size, 0.08f * size, colour.Darker(0.85f));
        Part(car, "Window", new Vector2(-0.02f, 0.14f) * size, new Vector2(0.36f, 0.16f) * size, 0.05f * size, Window);
        Part(car, "Body", new Vector2(0f, -0.06f) * size, new Vector2(0.92f, 0.3f) * size, 0.1f * size, colour);
        foreach (float x in (float[])[-0.27f, 0.27f])
        {
            Part(car, "Tyre", new Vector2(x, -0.22f) * size, new Vector2(0.26f) * size, 0.127f * size, Tyre);
            Part(car, "Hub", new Vector2(x, -0.22f) * size, new Vector2(0.1f) * size, 0.049f * size, Hub);
        }
        return car;
    }

    /// <summary>The vehicle of kind <paramref name="design"/> as the machine draws it, fitted into a square of <paramref name="size"/>.</summary>
    public static SceneObject Vehicle(SceneObject parent, string name, VehicleDesign design, float size)
    {
        var holder = UIFactory.Centered(parent, name, Vector2.Zero, new Vector2(size));
        var picture = holder.AddComponent<UIVectorPicture>();
        picture.OutlineColor = Palette.Outline;
        picture.OutlineWidth = VehicleTemplates.Outline;
        picture.RaycastTarget = false;
        foreach (var shape in design.Drawing)
        {
            if (shape.IsCircle) picture.AddCircle(shape.Centre, shape.Radius, shape.Colour, outlined: shape.Outlined);
            else picture.AddPolygon(shape.Points, shape.Colour, shape.Outlined);
        }
        return holder;
    }

    private static void Part(SceneObject car, string name, Vector2 position, Vector2 size, float radius, Rgba colour)
    {
        var part = UIFactory.Centered(car, name, position, size);
        var image = part.AddComponent<UIImage>();
        image.Color = colour;
        image.CornerRadius = radius;
        image.OutlineColor = Palette.Outline;
        image.OutlineWidth = 3f;
        image.RaycastTarget = false;
    }
}
