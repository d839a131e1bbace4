/*
 * Lays out the statistics dialog at fixed offsets from the panel's top edge and stores the parts
 * that change in StatsDialog. Charts, peaks and the three lines start empty, and
 * StatsDialog.Refresh fills them, while captions, axis texts and kind numbers are written here
 * once. The parts under the charts depend on one measure: a chart is 80 narrower than the panel
 * and its plot is inset by 24 on each side, so what must line up with the plot is 128 narrower.
 * OpenButton returns its button without a listener.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;
using Crusher.Framework.UI.Theme;
using Crusher.Game.Simulation.Stats;

namespace Crusher.Game.Screens;

/// <summary>Builds the statistics dialog and the main screen's button that opens it.</summary>
internal static class StatsDialogLayout
{
    public static StatsDialog Build(SceneObject parent)
    {
        var (obj, panel) = ScreenParts.Dialog(parent, "StatsDialog", new Vector2(940f, 1400f));
        var dialog = obj.AddComponent<StatsDialog>();
        ScreenParts.Title(panel, LString.stats_title);
        ScreenParts.Close(panel, dialog.OnCloseClick);

        Caption(panel, "IncomeCaption", LString.stats_income, -160f);
        // Top -230 and height 360 put the bottom edge at -590. The axis labels, centred at -612
        // and 40 tall, begin 2 units below it, so they have to move with the chart.
        dialog.incomeChart = Chart(panel, "Income", -230f, 360f);
        // Centred 20 units below the chart's top edge, so the peak is read inside the chart.
        dialog.incomePeak = UIFactory.Label(panel, "Peak", "", Palette.SmallFontSize, bold: true, HorizontalAlign.Right,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -250f), new Vector2(-120f, 44f));
        dialog.incomePeak.Color = Palette.Money;

        // The time axis: an hour ago at the left, now at the right.
        AxisLabel(panel, "HourAgo", string.Format(LocalizedUtil.ToLocalized(LString.minutes), -60), HorizontalAlign.Left, -612f);
        AxisLabel(panel, "Now", string.Format(LocalizedUtil.ToLocalized(LString.minutes), 0), HorizontalAlign.Right, -612f);

        Caption(panel, "EarnedCaption", LString.stats_earned, -650f);
        dialog.earnedChart = Chart(panel, "Earned", -720f, 300f);
        dialog.earnedPeak = UIFactory.Label(panel, "EarnedPeak", "", Palette.SmallFontSize, bold: true, HorizontalAlign.Right,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -740f), new Vector2(-120f, 44f));
        dialog.earnedPeak.Color = Palette.Money;
        // The chart above ends at -720 - 300 = -1020, and this row, 40 tall and centred at -1040,
        // starts exactly there.
        KindNumbers(panel, -1040f);

        // The three lines are 80 apart and 56 tall, which leaves 24 between them.
        dialog.broken = Line(panel, "Broken", -1080f);
        dialog.played = Line(panel, "Played", -1160f);
        dialog.best = Line(panel, "Best", -1240f);
        return dialog;
    }

    /// <summary>The round button on the main screen, under the settings button.</summary>
    public static Button OpenButton(SceneObject root)
    {
        // Shares its x with the settings button and sits 100 units below that button's -400, so
        // the two have to be moved together.
        var button = UIFactory.Button(root, "Stats", ButtonStyle.Neutral, new Vector2(1f, 1f), new Vector2(-ScreenParts.StripCentre, -500f),
            new Vector2(ScreenParts.StripButton));
        var image = button.Object.GetComponent<UIImage>()!;
        image.CornerRadius = ScreenParts.StripButton * 0.49f;
        image.Color = Palette.Panel.WithAlpha(Palette.PanelOpacity);
        image.OutlineColor = Palette.PanelBorder;
        // A small bar chart, rising to the right: not to be read as a pause sign.
        float[] heights = [22f, 36f, 50f];
        for (int i = 0; i < heights.Length; i++)
        {
            // Adding half the height to -25 stands the bars on one base line: the 22 bar is
            // centred at -14 and the 50 bar at 0. With x at -18, 0 and 18 and a width of 12, gaps
            // of 6 remain.
            var bar = UIFactory.Element(button.Object, "Bar" + i, new Vector2(0.5f), new Vector2(0.5f),
                new Vector2(-18f + i * 18f, -25f + heights[i] * 0.5f), new Vector2(12f, heights[i]));
            var fill = bar.AddComponent<UIImage>();
            fill.Color = i == heights.Length - 1 ? Palette.Buy : Palette.SubText;
            fill.CornerRadius = 3f;
            // Keeps the bars from taking the pointer, so a press on one still counts for the
            // button.
            fill.RaycastTarget = false;
        }
        return button;
    }

    private static UIVectorPicture Chart(SceneObject panel, string name, float top, float height)
    {
        // Elements are placed by their centre, so half the height is taken off the given top edge:
        // -230 and 360 give -410.
        var well = UIFactory.Element(panel, name, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, top - height / 2f), new Vector2(-80f, height));
        var bg = well.AddComponent<UIImage>();
        bg.Color = Palette.Row;
        bg.CornerRadius = 18f;
        // KindNumbers and AxisLabel count on this inset: 80 + 2 * 24 = 128. Change it and their
        // widths must change too.
        var plot = UIFactory.Stretch(well, "Plot", 24f);
        var picture = plot.AddComponent<UIVectorPicture>();
        picture.RaycastTarget = false;
        return picture;
    }

    private static void AxisLabel(SceneObject panel, string name, string text, HorizontalAlign align, float y)
    {
        // Created empty and without a key, because the caller passes finished text and not a
        // localization key.
        var label = UIFactory.Label(panel, name, "", Palette.SmallFontSize, bold: false, align,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, y), new Vector2(-128f, 40f));
        label.Text = text;
        label.Color = Palette.SubText;
    }

    // The vehicle kind under each bar of the earnings chart (the plot spans the well less its 24-unit inset).
    private static void KindNumbers(SceneObject panel, float y)
    {
        var row = UIFactory.Element(panel, "Kinds", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, y), new Vector2(-128f, 40f));
        for (int k = 1; k <= PlayStatistics.Kinds; k++)
        {
            // The middle of slot k as a share of the width, matching the bars StatsDialog draws
            // from k - 0.9 to k - 0.1. If there were 10 kinds, kind 3 would sit at 0.25.
            float x = (k - 0.5f) / PlayStatistics.Kinds;
            var label = UIFactory.Label(row, "Kind" + k, "", Palette.SmallFontSize, bold: false, HorizontalAlign.Center,
                new Vector2(x, 0f), new Vector2(x, 1f), Vector2.Zero, new Vector2(60f, 0f));
            label.Text = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            label.Color = Palette.SubText;
        }
    }

    private static void Caption(SceneObject panel, string name, string key, float y) =>
        UIFactory.Label(panel, name, key, Palette.BodyFontSize, bold: true, HorizontalAlign.Left,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, y), new Vector2(-80f, 56f), key);

    /// <summary>
    /// Has no key, unlike Caption: Refresh joins the translated name and the current value into one
    /// text.
    /// </summary>
    private static UILabel Line(SceneObject panel, string name, float y) =>
        UIFactory.Label(panel, name, "", Palette.BodyFontSize, bold: false, HorizontalAlign.Left,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, y), new Vector2(-80f, 56f));
}
