/*
 * Tests how font files become usable faces and how a stack of them lays out text. FontCollection
 * splits a collection into standalone fonts, FontFace.TryLoad reads one or reports an error, and
 * FontStack picks a face for each character and matches their sizes. Tests that depend on
 * installed fonts are skippable; those on missing or broken fonts run everywhere.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Rendering.Text;

namespace Crusher.Engine.Tests.Rendering;

public class FontFileTests
{
    [SkippableFact]
    public void A_face_copied_out_of_a_collection_is_a_standalone_font_with_the_same_tables()
    {
        byte[] single = File.ReadAllBytes(TestFonts.DejaVuFile());
        // The same font twice, so the face taken from index 1 can be compared with the single
        // file.
        byte[] collection = TestFonts.Collection(single, single);
        Assert.True(FontCollection.IsCollection(collection));
        Assert.Equal(2, FontCollection.FaceCount(collection));

        byte[] extracted = FontCollection.ExtractFace(collection, 1);
        Assert.False(FontCollection.IsCollection(extracted));
        var original = FontFace.TryLoad(single, 0, "a", out _)!;
        var copy = FontFace.TryLoad(extracted, 0, "b", out string error);
        Assert.True(copy is not null, error);
        Assert.Equal(original.Advance('W'), copy.Advance('W'));
        Assert.Equal(original.Ascent, copy.Ascent);
        // Loading the collection directly picks the face the same way.
        Assert.NotNull(FontFace.TryLoad(collection, 1, "c", out _));
        // Two faces have the indexes 0 and 1, so 2 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => FontCollection.ExtractFace(collection, 2));
    }

    [SkippableFact]
    public void The_system_cjk_collection_yields_a_face_holding_chinese()
    {
        var latin = FontLocator.Candidates(false, false);
        Needs.Piece(latin.Count > 0, "a Latin font: none found (Debian: apt-get install fonts-dejavu-core)");
        var stack = FontStack.Load("test", latin, TestFonts.CjkFaces());
        Assert.Equal(2, stack.FaceCount);
        Assert.Equal(1, stack.FaceFor(0x7C89)); // 粉
        Assert.Equal(0, stack.FaceFor('$'));
        // The stack keeps the face's own standalone bytes, not the whole collection it came from.
        Assert.False(FontCollection.IsCollection(stack.GetFace(1).Bytes));
    }

    [Fact]
    public void Without_a_usable_font_one_warning_is_logged_and_text_still_measures()
    {
        using var log = Log.Capture();
        // Neither source gives a font: the first path does not exist and the second is no font
        // file. Both weights then share one fallback stack, and a single warning covers the two.
        var (regular, bold) = Fonts.Load([new FontSource("/no/such/font.ttf", 0)], [], [new FontSource("/etc/hostname", 0)], []);
        Assert.True(regular.IsFallback);
        Assert.Same(regular, bold);
        Assert.Single(log.Lines, l => l.StartsWith("[warning] "));
        Assert.True(log.Contains("no usable font found"));
        // The fallback has fixed widths: 0.6 of the size for a Latin letter, so three letters at
        // size 10 measure 18, and the full size, 10, for a Chinese character.
        Assert.Equal(0.6f * 10f * 3f, regular.MeasureLine("abc", 10f), 4);
        Assert.Equal(10f, regular.MeasureLine("粉", 10f), 4);
    }

    [Fact]
    public void Garbage_is_not_a_font()
    {
        Assert.Null(FontFace.TryLoad([0, 1, 0, 0, 0, 5, 1, 2, 3, 4, 5, 6], 0, "x", out string error));
        Assert.NotEmpty(error);
        Assert.Null(FontFace.TryLoad("not a font at all, just text"u8.ToArray(), 0, "y", out _));
    }

    [SkippableFact]
    public void Laying_out_new_characters_asks_their_faces_atlas_for_them_once()
    {
        var latin = TestFonts.DejaVuSans();
        var stack = new FontStack(latin, TestFonts.WrappedAsCollection(latin));
        var atlas = stack.Atlas(0)!;
        int printable = atlas.CodepointCount;
        Assert.Equal(95, printable); // the printable ASCII range is always there

        new TextLayout().Set("Idle € ¥", stack, 36f, float.PositiveInfinity, false, HorizontalAlign.Left);
        // Of the text, only € and ¥ lie outside printable ASCII, so the count goes from 95 to 97
        // and the atlas is marked stale. The second text brings nothing new and leaves it at 97.
        Assert.Equal(printable + 2, atlas.CodepointCount);
        Assert.True(atlas.IsStale);
        new TextLayout().Set("€ again", stack, 36f, float.PositiveInfinity, false, HorizontalAlign.Left);
        Assert.Equal(printable + 2, atlas.CodepointCount);
    }

    [SkippableFact]
    public void A_second_face_is_drawn_at_the_first_faces_letter_size_on_the_same_baseline()
    {
        var latin = TestFonts.DejaVuSans();
        var stack = FontStack.Load("test", [new FontSource(TestFonts.DejaVuPath, 0)], TestFonts.CjkFaces());
        Assert.Equal(2, stack.FaceCount);
        var second = stack.GetFace(1);
        // The factor is the first face's em per pixel divided by the second's: 1.0 against 0.8
        // would give 1.25. BaselineShift then makes up what still separates the scaled ascent from
        // the first face's.
        float factor = stack.SizeFactor(1);
        Assert.Equal(latin.EmPerPixel, second.EmPerPixel * factor, 4);
        Assert.Equal(latin.AscentPerPixel, second.AscentPerPixel * factor + stack.BaselineShift(1), 4);
        // The first face is the reference, so it is not scaled.
        Assert.Equal(1f, stack.SizeFactor(0));
    }
}
