/*
 * Builds the JSON text from one seeded Random, so the same length and seed give the same text.
 * Create first grows three per-level tables side by side, then appends all tables in a fixed
 * order, with the small ones filled by Rows. Each draw comes from the same generator, so adding,
 * removing or reordering draws changes the values generated after it.
 */
using System.Globalization;
using System.Text;

namespace Crusher.Bench.Json;

/// <summary>
/// A deterministic JSON text shaped like the balance tables: each table an object with a "Values"
/// array of rows, rows of levels, costs, values and nulls.
/// </summary>
public static class BalanceTableText
{
    public static string Create(int minimumLength, int seed = 20)
    {
        var random = new Random(seed);
        var text = new StringBuilder(minimumLength + 4096);
        text.Append('{');

        // Most of the text: the per-level tables, grown together until the length is reached.
        var levels = new StringBuilder();
        var carCost = new StringBuilder();
        var debris = new StringBuilder();
        // The three builders grow to minimumLength less 2,000 characters; the small tables and
        // wrappers make up the rest, chiefly the 30 rows of achi. With a minimumLength of 2,000 or
        // less no level row is made, and these tables get empty Values arrays.
        for (var level = 1; levels.Length + carCost.Length + debris.Length < minimumLength - 2000; level++)
        {
            AppendLevelRow(levels, random, level);
            AppendKindRow(carCost, random, level, 1000);
            AppendKindRow(debris, random, level, 10);
        }
        AppendTable(text, "level", levels);
        text.Append(',');
        AppendTable(text, "buffButton", Rows(random, 2, 5, row => row == 0 ? "0" : Real(random, 4)));
        text.Append(',');
        AppendTable(text, "carCost", carCost);
        text.Append(',');
        AppendTable(text, "debris", debris);
        text.Append(',');
        AppendTable(text, "achi", Rows(random, 30, 13, cell => cell switch
        {
            0 => "0",
            7 => Real(random, 1e9),
            9 or 11 => Real(random, 36000),
            _ => random.Next(1, 5000).ToString(CultureInfo.InvariantCulture),
        }));
        text.Append(',');
        AppendTable(text, "OffLine", Rows(random, 12, 2, cell => cell == 0 ? random.Next(1, 24).ToString(CultureInfo.InvariantCulture) : Real(random, 3)));
        text.Append(',');
        AppendTable(text, "maxLimit", Rows(random, 4, 2, cell => cell == 0 ? "\"limit\"" : Real(random, 50)));
        text.Append('}');
        return text.ToString();
    }

    // Level, then seven cost and value pairs; a component without this level has a null cost.
    private static void AppendLevelRow(StringBuilder rows, Random random, int level)
    {
        if (rows.Length > 0) rows.Append(',');
        rows.Append('[').Append(level);
        for (var component = 0; component < 7; component++)
        {
            // About one component in four has no such level; two nulls take the place of its pair,
            // so a row keeps 15 cells.
            if (random.Next(4) == 0)
            {
                rows.Append(",null,null");
                continue;
            }
            rows.Append(',').Append(Real(random, 1e7 * level));
            rows.Append(',').Append(component == 1 ? random.Next(1, 40).ToString(CultureInfo.InvariantCulture) : Real(random, 20));
        }
        rows.Append(']');
    }

    // Level, then one amount per vehicle kind.
    private static void AppendKindRow(StringBuilder rows, Random random, int level, double scale)
    {
        if (rows.Length > 0) rows.Append(',');
        rows.Append('[').Append(level);
        // The upper limit rises with level and kind: with scale 1000, the last kind at level 3
        // reaches at most 45,000.
        for (var kind = 0; kind < 15; kind++) rows.Append(',').Append(Real(random, scale * level * (kind + 1)));
        rows.Append(']');
    }

    /// <summary>
    /// The first cell of a row is its number, counted from 1; the callback supplies the others from
    /// the column index, so with 13 columns it sees 1 to 12.
    /// </summary>
    private static StringBuilder Rows(Random random, int rowCount, int cellCount, Func<int, string> cell)
    {
        var rows = new StringBuilder();
        for (var row = 0; row < rowCount; row++)
        {
            if (row > 0) rows.Append(',');
            rows.Append('[');
            for (var c = 0; c < cellCount; c++)
            {
                if (c > 0) rows.Append(',');
                rows.Append(c == 0 ? (row + 1).ToString(CultureInfo.InvariantCulture) : cell(c));
            }
            rows.Append(']');
        }
        return rows;
    }

    /// <summary>
    /// The name goes in unescaped, so it must hold no quotes or backslashes; rows must already be
    /// separated by commas.
    /// </summary>
    private static void AppendTable(StringBuilder text, string name, StringBuilder rows) =>
        text.Append('"').Append(name).Append("\":{\"Values\":[").Append(rows).Append("]}");

    /// <summary>
    /// The invariant culture keeps a point as the decimal separator; a comma would split one number
    /// into two cells.
    /// </summary>
    private static string Real(Random random, double scale) =>
        Math.Round(random.NextDouble() * scale, 2).ToString(CultureInfo.InvariantCulture);
}
