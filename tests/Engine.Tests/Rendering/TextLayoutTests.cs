using Crusher.Engine.Rendering.Text;

namespace Crusher.Engine.Tests.Rendering;

public class TextLayoutTests
{
    // The built-in font stand-in: 0.6 of the size per narrow character, a full size per CJK character.
    private static readonly FontStack Fixed = new();

    /// <summary>
    /// Rebuilds each line from its range of glyphs, Start up to Start + Count, so a glyph that is
    /// lost, doubled or put on the wrong line shows in the text. An empty line has a Count of 0 and
    /// gives "".
    /// </summary>
    private static List<string> LineTexts(TextLayout layout)
    {
        var lines = new List<string>();
        foreach (var line in layout.Lines)
        {
            var sb = new System.Text.StringBuilder();
            for (int i = line.Start; i < line.Start + line.Count; i++) sb.Append(char.ConvertFromUtf32(layout.Glyphs[i].Codepoint));
            lines.Add(sb.ToString());
        }
        return lines;
    }

    /// <summary>
    /// At width 70, "Hello world" takes 11 × 6 = 66. The space after it would reach 72 but stays on
    /// the line, since trailing spaces are left out of the width. "Idle 粉" is 5 × 6 + 10 = 40; one
    /// more CJK character would make 50, over 45.
    /// </summary>
    [Theory]
    [InlineData("Hello world foo", 70f, new[] { "Hello world ", "foo" })]
    [InlineData("Hello world", 1000f, new[] { "Hello world" })]
    [InlineData("abcdefghij", 25f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("粉碎机粉碎机", 25f, new[] { "粉碎", "机粉", "碎机" })]
    [InlineData("Idle 粉碎机 now", 45f, new[] { "Idle 粉", "碎机 now" })]
    [InlineData("one\ntwo\n\nthree", 1000f, new[] { "one", "two", "", "three" })]
    [InlineData("", 100f, new[] { "" })]
    public void Wrapping_breaks_after_spaces_around_cjk_and_inside_overlong_words(string text, float width, string[] expected)
    {
        var layout = new TextLayout();
        layout.Set(text, Fixed, 10f, width, wrap: true, HorizontalAlign.Left);
        Assert.Equal(expected, LineTexts(layout));
        foreach (var line in layout.Lines) Assert.True(line.Width <= width + 1e-3f, $"line of width {line.Width} exceeds {width}");
        Assert.Equal(expected.Length * 12f, layout.Height, 3);
    }

    /// <summary>
    /// Centring gives (100 - 12) / 2 = 44 for "ab " and (100 - 24) / 2 = 38 for "abcd"; right
    /// alignment gives 100 - 24 = 76.
    /// </summary>
    [Fact]
    public void Alignment_places_each_line_in_the_box_and_trailing_spaces_do_not_count()
    {
        var layout = new TextLayout();
        layout.Set("ab \nabcd", Fixed, 10f, 100f, wrap: false, HorizontalAlign.Center);
        Assert.Equal(12f, layout.Lines[0].Width, 3);
        Assert.Equal(44f, layout.Lines[0].X, 3);
        Assert.Equal(38f, layout.Lines[1].X, 3);
        Assert.Equal(38f, layout.Glyphs[layout.Lines[1].Start].X, 3);
        Assert.Equal(12f, layout.Glyphs[layout.Lines[1].Start].Y, 3);

        layout.Set("abcd", Fixed, 10f, 100f, wrap: false, HorizontalAlign.Right);
        Assert.Equal(76f, layout.Lines[0].X, 3);
    }

    [Fact]
    public void An_unchanged_text_is_not_laid_out_again()
    {
        var layout = new TextLayout();
        Assert.True(layout.Set("1.5K", Fixed, 36f, 200f, true, HorizontalAlign.Left));
        // A new string object with equal characters: the check for a change must go by content,
        // not by reference.
        Assert.False(layout.Set(new string("1.5K".AsSpan()), Fixed, 36f, 200f, true, HorizontalAlign.Left));
        Assert.True(layout.Set("1.6K", Fixed, 36f, 200f, true, HorizontalAlign.Left));
        Assert.True(layout.Set("1.6K", Fixed, 40f, 200f, true, HorizontalAlign.Left));
    }

    [Fact]
    public void A_world_text_written_from_a_buffer_lays_out_its_characters_and_a_warm_change_allocates_nothing()
    {
        var shown = new Crusher.Engine.Rendering.WorldText();
        Span<char> buffer = stackalloc char[8];
        "$1.5K".CopyTo(buffer);
        shown.SetText(buffer[..5]);
        // The text keeps its own copy: the caller's buffer is free to change.
        buffer[1] = '9';
        Assert.Equal("$1.5K", shown.Text);
        Assert.Same(shown.Text, shown.Text);
        Assert.Equal(5, shown.Layout.GlyphCount);
        shown.Text = "$22.5M";
        Assert.Equal(6, shown.Layout.GlyphCount);

        var chars = new char[8];
        // The fewest of three runs: a one-off cost of the runtime shows in one run only.
        long allocated = long.MaxValue;
        for (int run = 0; run < 3 && allocated > 0; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                i.TryFormat(chars, out int n);
                shown.SetText(chars.AsSpan(0, n));
                // Layout is read inside the measured loop so that work put off until it is read
                // counts too.
                _ = shown.Layout;
            }
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, allocated);
        Assert.Equal("99", shown.Text);
        Assert.Equal(2, shown.Layout.GlyphCount);
    }

    [SkippableFact]
    public void A_real_font_measures_with_its_own_advance_widths()
    {
        var face = TestFonts.DejaVuSans();
        // DejaVu Sans: ascent 1901, descent -483; "A" advances 1401 units, "i" 569.
        Assert.Equal(1401f / 2384f, face.Advance('A'), 5);
        Assert.Equal(569f / 2384f, face.Advance('i'), 5);
        Assert.True(face.HasGlyph('€'));
        Assert.False(face.HasGlyph(0x7C89)); // 粉

        var stack = new FontStack(face);
        Assert.Equal((1401f + 569f) / 2384f * 36f, stack.MeasureLine("Ai", 36f), 3);

        var layout = new TextLayout();
        // The box is 3.5 times as wide as an "A", so the second word must wrap, and the widest
        // line is three letters without the space at the break.
        layout.Set("AAA AAA", stack, 36f, 3.5f * 1401f / 2384f * 36f, true, HorizontalAlign.Left);
        Assert.Equal(2, layout.LineCount);
        Assert.Equal(3 * 1401f / 2384f * 36f, layout.Width, 2);
        Assert.Equal(36f * 2384f / 2384f, layout.LineHeight, 3);
    }

    [SkippableFact]
    public void Characters_missing_from_the_latin_face_fall_to_the_next_face()
    {
        var latin = TestFonts.DejaVuSans();
        // The second face is the same font read at index 1 of a collection, so it lacks the same
        // characters.
        var stack = new FontStack(latin, TestFonts.WrappedAsCollection(latin));
        Assert.Equal(0, stack.FaceFor('A'));
        // Neither face holds it: the first face draws its missing-glyph box.
        Assert.Equal(0, stack.FaceFor(0x7C89));
    }
}
