using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;
using Crusher.Framework.UI.Theme;

namespace Crusher.Game.Screens;

/// <summary>
/// The foot of every dialog that pays out an amount: a well with an icon and the amount in gold, and under it a
/// plain collect beside a collect multiplied by a video (the video button says by how much).
/// </summary>
internal static class RewardPanel
{
    public readonly record struct Parts(UILabel Amount, Button Collect, Button Video);

    /// <param name="wellTop">The well's centre below the panel's top edge.</param>
    /// <param name="icon">Draws the well's icon at its left; a coin when not given.</param>
    public static Parts Build(SceneObject panel, string wellName, float wellTop, string videoName, int videoMultiple,
        Action collect, Action video, Action<SceneObject>? icon = null)
    {
        var well = UIFactory.Element(panel, wellName, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -wellTop), new Vector2(720f, 200f));
        var wellImage = well.AddComponent<UIImage>();
        wellImage.Color = Palette.Row;
        wellImage.CornerRadius = 30f;
        wellImage.RaycastTarget = false;
        if (icon is null) UIIcons.Coin(well, new Vector2(0f, 0.5f), new Vector2(100f, 0f), 120f);
        else icon(well);
        var amount = UIFactory.Label(well, "Amount", "", Palette.AmountFontSize * 1.25f, bold: true, HorizontalAlign.Center,
            Vector2.Zero, Vector2.One, new Vector2(70f, 0f), new Vector2(-200f, 0f));
        amount.Color = Palette.Money;
        amount.OutlineWidth = 4f;
        amount.Wrap = false;

        var collectButton = UIFactory.Button(panel, "Collect", ButtonStyle.Buy, new Vector2(0.5f, 0f), new Vector2(-195f, 130f), new Vector2(350f, 150f), textKey: LString.collect);
        collectButton.OnClick.AddListener(collect);
        var videoButton = UIFactory.Button(panel, videoName, ButtonStyle.Video, new Vector2(0.5f, 0f), new Vector2(195f, 130f), new Vector2(350f, 150f));
        videoButton.OnClick.AddListener(video);
        videoButton.Object.AddComponent<CheckButtonAd>();
        videoButton.Object.Find("Text")!.AddComponent<AdMulTextHelp>().mul = videoMultiple;
        return new Parts(amount, collectButton, videoButton);
    }
}
