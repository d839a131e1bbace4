/*
 * Shows play statistics as two charts and three lines of text. Open activates the object and calls
 * Refresh at once, and OnFrame repeats it about once a second. Refresh redraws from scratch: each
 * chart is cleared, given a frame in data units and filled with polygons in those units.
 * PlayStatistics may be missing, and then the charts stay empty and the amounts read from it count
 * as 0. The chart and label fields must be assigned before the first Refresh, except earnedPeak,
 * which may be null.
 */
using System.Globalization;
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Scene;
using Crusher.Game.Simulation.Stats;

namespace Crusher.Game.Screens;

/// <summary>The statistics: income per second over the last hour, money earned per vehicle kind, vehicles broken, time played, best income.</summary>
public sealed class StatsDialog : SceneComponent
{
    public const float RefreshSeconds = 1f;

    public UIVectorPicture incomeChart = null!;
    public UIVectorPicture earnedChart = null!;
    public UILabel incomePeak = null!;
    /// <summary>The best kind's earnings, at the top of its bar chart.</summary>
    public UILabel? earnedPeak;
    public UILabel broken = null!;
    public UILabel played = null!;
    public UILabel best = null!;

    /// <summary>
    /// Seconds since the last redraw. Refresh resets it, so opening the dialog also restarts the
    /// interval.
    /// </summary>
    private float _refresh;

    public bool IsOpen => Object.ActiveSelf;

    public void Open()
    {
        Object.SetActive(true);
        Refresh();
    }

    public void OnCloseClick() => Object.SetActive(false);

    protected override void OnFrame()
    {
        // Unscaled time keeps the numbers moving while the game clock's TimeScale is 0.
        _refresh += Clock.UnscaledDelta;
        if (_refresh >= RefreshSeconds) Refresh();
    }

    /// <summary>Draws the charts and writes the numbers anew.</summary>
    public void Refresh()
    {
        _refresh = 0f;
        var stats = PlayStatistics.Ins;
        var data = DataController.Ins;
        DrawIncome(stats);
        DrawEarned(stats);
        broken.Text = LocalizedUtil.ToLocalized(LString.stats_broken) + "  " + (data.DestroyCount.Value + data.ClickDestroyCount.Value).ToString(CultureInfo.InvariantCulture);
        played.Text = LocalizedUtil.ToLocalized(LString.stats_time) + "  " + Duration(data.OnlineTime.Value);
        best.Text = LocalizedUtil.ToLocalized(LString.stats_best) + "  $" + GameController.NumFormat(stats?.BestIncome ?? 0) + "/s";
    }

    private void DrawIncome(PlayStatistics? stats)
    {
        incomeChart.Clear();
        int n = stats?.HistoryCount ?? 0;
        double top = 0;
        for (int i = 0; i < n; i++) top = Math.Max(top, stats!.History(i));
        // Leaves 15% of headroom, so a top of 200 gives a frame of 230. The floor of 1 keeps the
        // frame from having no height when there is no income or history yet.
        float height = (float)Math.Max(top * 1.15, 1.0);
        // Samples points have Samples - 1 steps between them, so the last point falls on the right
        // edge.
        incomeChart.Frame = (Vector2.Zero, new Vector2(PlayStatistics.Samples - 1, height));
        incomePeak.Text = "$" + GameController.NumFormat(top) + "/s";
        // Newest at the right edge; each step of the line is a filled band down to the axis.
        int first = PlayStatistics.Samples - n;
        // Each pass joins sample i - 1 to sample i, so fewer than two samples draw nothing. With n
        // = 3 the points lie at Samples - 3, Samples - 2 and Samples - 1.
        for (int i = 1; i < n; i++)
        {
            float x0 = first + i - 1, x1 = first + i;
            float y0 = (float)stats!.History(i - 1), y1 = (float)stats.History(i);
            incomeChart.AddPolygon([new(x0, 0f), new(x1, 0f), new(x1, y1), new(x0, y0)], Rgba.Hex("#3CB371").WithAlpha(0.55f));
            // The thickness is a share of the frame's height, so the line looks equally thick
            // whatever the income.
            incomeChart.AddPolygon(Segment(new(x0, y0), new(x1, y1), height * 0.025f), Rgba.Hex("#7CFC9A"));
        }
    }

    private void DrawEarned(PlayStatistics? stats)
    {
        earnedChart.Clear();
        var designs = Stage.ServiceOrAdd<VehicleDesigns>().All;
        double top = 0;
        for (int k = 1; k <= PlayStatistics.Kinds; k++) top = Math.Max(top, stats?.Earned(k) ?? 0);
        // No headroom here: the best kind's bar fills the full height, which is the amount
        // earnedPeak shows.
        float height = (float)Math.Max(top, 1.0);
        if (earnedPeak is not null) earnedPeak.Text = top > 0 ? "$" + GameController.NumFormat(top) : "";
        earnedChart.Frame = (Vector2.Zero, new Vector2(PlayStatistics.Kinds, height));
        for (int k = 1; k <= PlayStatistics.Kinds; k++)
        {
            float value = (float)(stats?.Earned(k) ?? 0);
            if (value <= 0f) continue;
            // Kinds count from 1 and designs from 0. A kind with no design, or with one that has
            // no components, gets a white bar.
            var colour = k <= designs.Count && designs[k - 1].Components.Count > 0 ? Main(designs[k - 1]) : Rgba.White;
            // Each kind has a slot one unit wide and its bar fills 0.8 of it: kind 1 runs from 0.1
            // to 0.9, centred at 0.5.
            earnedChart.AddPolygon([new(k - 0.9f, 0f), new(k - 0.1f, 0f), new(k - 0.1f, value), new(k - 0.9f, value)], colour);
        }
    }

    // The kind's main colour: that of its largest shape that is not a tyre or a hub.
    private static Rgba Main(VehicleDesign design)
    {
        var colour = Rgba.White;
        float largest = 0f;
        foreach (var component in design.Components)
            foreach (var shape in component.Shapes)
            {
                if (shape.IsCircle || shape.Colour == Shape.Tyre || shape.Colour == Shape.Hub) continue;
                var size = VehicleDesign.Size([shape]);
                // Area is width times height. On a tie the shape found first wins, a shape without
                // area is passed over, and white remains if none qualifies.
                if (size.X * size.Y <= largest) continue;
                largest = size.X * size.Y;
                colour = shape.Colour;
            }
        return colour;
    }

    private static Vector2[] Segment(Vector2 a, Vector2 b, float thickness)
    {
        // The offset is purely vertical, so both ends keep their sample's x and neighbouring
        // pieces share an edge. A thickness of 10 reaches 5 above and 5 below the line.
        var n = new Vector2(0f, thickness * 0.5f);
        return [a - n, b - n, b + n, a + n];
    }

    private static string Duration(float seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0f, seconds));
        // Whole hours come from the total and do not wrap at a day: 90,061 seconds give 25:01:01.
        // Negative input was raised to 0 above.
        return ((int)t.TotalHours).ToString(CultureInfo.InvariantCulture) + ":" + t.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + t.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }
}
