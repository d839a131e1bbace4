/*
 * Builds a screen that shows localized texts in several shapes: a title, a body text, a grid of
 * short chips and a hint. Build creates the object tree once and gives the board its language
 * label, which OnUIShow then fills at every showing. Closing goes through the MenuBackBtn on the
 * close button, which also answers the back key.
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

/// <summary>A test screen ("UI/LocalizationBoard"): texts of the current language, with line breaks, and a close button.</summary>
public sealed class LocalizationBoard : UIBehaviour
{
    public const string LayerPath = "UI/LocalizationBoard";

    /// <summary>
    /// Each key becomes one chip, two to a row. The hint sits 1000 units below the panel's top, so
    /// a ninth key, at -520 - 4 * 120 = -1000, would land on it.
    /// </summary>
    private static readonly string[] CarKeys = [LString.car1, LString.car3, LString.car10, LString.car15];

    public UILabel? languageLabel;

    public override void OnUIShow(object?[] args)
    {
        // Written at each show rather than in Build, so a board that is shown again names the
        // language current at that moment.
        if (languageLabel is not null) languageLabel.Text = Localization.Localization.Language.ToString();
    }

    internal static void Build(SceneObject root)
    {
        // With onlyOnResume left false, the screen fades in from black at opening as well as when
        // a covering page closes.
        root.AddComponent<UIFadeIn>();
        root.AddComponent<TweenOnUIShow>();
        root.AddComponent<UITweenPosition>().fromOffset = new Vector2(0f, -160f);
        UIFactory.Stretch(root, "Background").AddComponent<UIImage>().Color = Palette.Band;

        var panel = UIFactory.Panel(root, "Panel", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(920f, 1300f));
        UIFactory.Label(panel, "Title", LString.LocalizationBoard_Text, Palette.TitleFontSize, bold: true, HorizontalAlign.Center,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -80f), new Vector2(-80f, 80f), LString.LocalizationBoard_Text).OutlineWidth = 3f;
        // Unlike the other labels here, this one gets no key as last argument, because its text is
        // set by OnUIShow and is not a dictionary entry.
        var language = UIFactory.Label(panel, "Language", "", Palette.SmallFontSize, bold: false, HorizontalAlign.Center,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -150f), new Vector2(-80f, 44f));
        language.Color = Palette.Gem;

        var body = UIFactory.Element(panel, "Body", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -310f), new Vector2(-80f, 200f));
        var bodyBg = body.AddComponent<UIImage>();
        bodyBg.Color = Palette.Row;
        bodyBg.CornerRadius = 18f;
        UIFactory.Label(body, "Text", LString.LocalizationBoard_Text_4, Palette.BodyFontSize, bold: false, HorizontalAlign.Center,
            Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-48f, -24f), LString.LocalizationBoard_Text_4);

        // The remainder picks the column and the whole-number division the row: i = 3 gives anchor
        // 0.73 and height -520 - 1 * 120 = -640.
        for (int i = 0; i < CarKeys.Length; i++)
        {
            var chip = UIFactory.Element(panel, "Car" + i, new Vector2(i % 2 == 0 ? 0.27f : 0.73f, 1f), new Vector2(i % 2 == 0 ? 0.27f : 0.73f, 1f),
                new Vector2(0f, -520f - (i / 2) * 120f), new Vector2(380f, 96f));
            var bg = chip.AddComponent<UIImage>();
            bg.Color = Palette.Row;
            bg.CornerRadius = 48f;
            UIFactory.Label(chip, "Text", CarKeys[i], Palette.BodyFontSize, bold: true, HorizontalAlign.Center,
                Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, CarKeys[i]).Color = Palette.Money;
        }
        UIFactory.Label(panel, "Hint", LString.video_not_ready, Palette.SmallFontSize, bold: false, HorizontalAlign.Center,
            new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 300f), new Vector2(-80f, 100f), LString.video_not_ready).Color = Palette.SubText;

        var close = UIFactory.Button(panel, "Close", ButtonStyle.Neutral, new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(440f, 130f),
            textKey: LString.close);
        // MenuBackBtn looks for a Button on its own object when it is created, so it has to be
        // added to the button's object and not to the panel. The flag is only read when going
        // back, so setting it afterwards is in time.
        close.Object.AddComponent<MenuBackBtn>().destroy = false;
        root.Add(new LocalizationBoard { languageLabel = language });
    }
}
