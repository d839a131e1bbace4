using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering.Text;
using Crusher.Framework.Localization;
using Crusher.Framework.UI.Theme;

namespace Crusher.Game.Screens;

/// <summary>
/// The full-machine notice: a dark strip with a hazard border on the left of the screen's middle, clear of the
/// boost buttons on the right and above where the production warning stands in the start view; its text and an
/// upgrade button.
/// </summary>
internal static class FullMachineNoticeLayout
{
    private static readonly Vector2 Size = new(800f, 250f);
    private static readonly Vector2 At = new(-110f, 60f);

    /// <summary>Builds it under <paramref name="root"/>; build it before the lists and dialogs, which then cover it.</summary>
    public static FullMachineNotice Build(SceneObject root, Main main)
    {
        var holder = UIFactory.Element(root, "FullMachineNotice", new Vector2(0.5f), new Vector2(0.5f), At, Size);
        var panel = UIFactory.Panel(holder, "Panel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var image = panel.GetComponent<Engine.UI.UIImage>()!;
        image.OutlineColor = Palette.Money;
        image.OutlineWidth = 5f;
        var sign = UIFactory.Label(panel, "Sign", "!", Palette.TitleFontSize, bold: true, HorizontalAlign.Center,
            new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(70f, 80f));
        sign.Color = Palette.Money;
        var text = UIFactory.Label(panel, "Message", "", Palette.SmallFontSize, bold: false, HorizontalAlign.Left,
            Vector2.Zero, Vector2.One, new Vector2(-80f, 0f), new Vector2(-340f, -24f), LString.full_made);
        var button = UIFactory.Button(panel, "Upgrade", ButtonStyle.Buy, new Vector2(1f, 0.5f), new Vector2(-120f, 0f), new Vector2(210f, 110f),
            textKey: LString.upgrade, fontSize: Palette.BodyFontSize);

        var notice = holder.AddComponent<FullMachineNotice>();
        notice.main = main;
        notice.panel = panel;
        notice.message = text.Object.GetComponent<TextHelper>()!;
        notice.button = button;
        return notice;
    }
}
