/*
 * Builds a screen that lists sample texts beside their raw keys, with a button leading on to the
 * language board. Build makes the tree and wires the button to OnButtonClick, which opens the
 * other board on the ModMenu stack, so going back there returns here. The MenuBackBtn on the root
 * finds no Button beside it and therefore reacts to the back key alone.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;
using Crusher.Framework.UI.Stack;
using Crusher.Framework.UI.Theme;
using Crusher.Framework.UI.Tweens;

namespace Crusher.Framework.UI.Layers;

/// <summary>A test screen ("UI/MainBoard"): a few game texts and a button that opens the language board. Nothing in the game opens it.</summary>
public sealed class MainBoard : UIBehaviour
{
    public const string LayerPath = "UI/MainBoard";

    private static readonly string[] SampleKeys = [LString.upgrade, LString.collect, LString.achievement, LString.gem, LString.cash, LString.car];
    /// <summary>
    /// Runs parallel to SampleKeys: entry i draws the icon for key i, so a key added without an
    /// icon would make Build fail with an index out of range.
    /// </summary>
    private static readonly Func<SceneObject, Vector2, Vector2, float, SceneObject>[] SampleIcons =
        [UIIcons.Upgrade, UIIcons.Coin, UIIcons.Question, UIIcons.Gem, UIIcons.Coin, UIIcons.Lock];

    public void OnButtonClick() => ModMenu.Ins.Cover([LocalizationBoard.LayerPath]);

    internal static void Build(SceneObject root)
    {
        var board = root.AddComponent<MainBoard>();
        // The back key closes it, as every screen.
        root.AddComponent<MenuBackBtn>().destroy = false;
        root.AddComponent<TweenOnUIShow>();
        root.AddComponent<UITweenPosition>().fromOffset = new Vector2(0f, -160f);
        root.AddComponent<UITweenAlpha>();
        UIFactory.Backdrop(root);

        var panel = UIFactory.Panel(root, "Panel", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(900f, 1100f));
        // The title is passed without a key, so it is not tied to a dictionary entry.
        UIFactory.Label(panel, "Title", "Idle Crusher", Palette.TitleFontSize, bold: true, HorizontalAlign.Center,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -80f), new Vector2(-80f, 80f)).OutlineWidth = 3f;

        for (int i = 0; i < SampleKeys.Length; i++)
        {
            // Rows are 92 high at a pitch of 110, which leaves gaps of 18; the last of the six is
            // placed at -200 - 5 * 110 = -750.
            var row = UIFactory.Element(panel, "Row" + i, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -200f - i * 110f), new Vector2(-80f, 92f));
            var bg = row.AddComponent<UIImage>();
            bg.Color = Palette.Row;
            bg.CornerRadius = 18f;
            SampleIcons[i](row, new Vector2(0f, 0.5f), new Vector2(52f, 0f), 64f);
            UIFactory.Label(row, "Text", SampleKeys[i], Palette.BodyFontSize, bold: false, HorizontalAlign.Left,
                Vector2.Zero, Vector2.One, new Vector2(60f, 0f), new Vector2(-160f, 0f), SampleKeys[i]);
            // Leaving out the last argument keeps the key itself on show, opposite the text that
            // belongs to it.
            UIFactory.Label(row, "Key", SampleKeys[i], Palette.SmallFontSize, bold: false, HorizontalAlign.Right,
                Vector2.Zero, Vector2.One, new Vector2(-10f, 0f), new Vector2(-60f, 0f)).Color = Palette.SubText;
        }

        var button = UIFactory.Button(panel, "Button", ButtonStyle.Buy, new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(520f, 140f),
            textKey: LString.MainBoard_Button_Text);
        button.OnClick.AddListener(board.OnButtonClick);
        UIFactory.RedDot(button.Object, new Vector2(1f, 1f));
    }
}
