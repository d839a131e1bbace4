/*
 * Tests the two savings made when fonts are loaded. FontMatchCache keeps the answer to a font
 * lookup in a file and drops it when the font or a font folder has changed; FontStack.Load can
 * take the CJK faces as a delegate, which it calls when a character first needs them. The cache
 * tests build a new FontMatchCache over the same file for each read, as a fresh start of the
 * program would.
 */
using Crusher.Engine.Rendering.Text;

namespace Crusher.Engine.Tests.Rendering;

/// <summary>Fonts looked up once and kept; the CJK face read on first need.</summary>
public sealed class FontCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each has a folder of its own,
    /// which Dispose removes.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("crusher-fontcache-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void A_kept_answer_holds_across_starts_until_its_font_or_a_font_folder_changes()
    {
        string folder = Path.Combine(_dir, "fonts");
        Directory.CreateDirectory(Path.Combine(folder, "truetype"));
        string font = Path.Combine(folder, "truetype", "a.ttf");
        File.Copy(TestFonts.DejaVuFile(), font);
        // The data folder does not exist yet, so Put has to create it.
        string file = Path.Combine(_dir, "data", FontMatchCache.FileName);

        new FontMatchCache(file, [folder]).Put("sans-serif", new FontSource(font, 2));
        // A line that cannot be read must be passed over without losing the good entry before it.
        File.AppendAllText(file, "damaged line\n");
        Assert.Equal(new FontSource(font, 2), new FontMatchCache(file, [folder]).Get("sans-serif"));
        Assert.Null(new FontMatchCache(file, [folder]).Get("sans-serif:weight=bold"));

        // Changes the font's own time and leaves its folder's alone, so the font's time must be
        // part of what is compared.
        File.SetLastWriteTimeUtc(font, DateTime.UtcNow.AddMinutes(-5));
        Assert.Null(new FontMatchCache(file, [folder]).Get("sans-serif"));

        var cache = new FontMatchCache(file, [folder]);
        cache.Put("sans-serif", new FontSource(font, 0));
        Assert.Equal(new FontSource(font, 0), new FontMatchCache(file, [folder]).Get("sans-serif"));
        // A font installed in a folder two levels down changes that folder's time.
        Directory.SetLastWriteTimeUtc(Path.Combine(folder, "truetype"), DateTime.UtcNow.AddMinutes(5));
        Assert.Null(new FontMatchCache(file, [folder]).Get("sans-serif"));

        File.Delete(font);
        Assert.Null(new FontMatchCache(file, [folder]).Get("sans-serif"));
    }

    [Fact]
    public void A_cache_that_cannot_be_written_only_costs_the_lookup_again()
    {
        // A plain file where the cache's folder should be makes the write fail even for root, whom
        // permissions would not stop. Put must not throw.
        string blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        var cache = new FontMatchCache(Path.Combine(blocker, FontMatchCache.FileName), [_dir]);
        cache.Put("sans-serif", new FontSource(TestFonts.DejaVuPath, 0));
        Assert.Null(new FontMatchCache(Path.Combine(blocker, FontMatchCache.FileName), [_dir]).Get("sans-serif"));
    }

    [SkippableFact]
    public void The_cjk_face_is_read_only_when_a_character_first_needs_it()
    {
        var cjk = TestFonts.CjkFaces();
        int lookups = 0;
        var stack = FontStack.Load("test", [new FontSource(TestFonts.DejaVuFile(), 0)], () =>
        {
            lookups++;
            return cjk;
        });
        Assert.Equal(1, stack.FaceCount);
        Assert.True(stack.MeasureLine("Money $1.5K", 20f) > 0f);
        Assert.Equal(0, lookups);

        // The Latin face lacks this character, so the delegate runs now and its face joins as
        // index 1. The next Chinese character finds that face already there, which keeps lookups
        // at 1.
        Assert.Equal(1, stack.FaceFor(0x7C89)); // 粉
        Assert.Equal(2, stack.FaceCount);
        Assert.Equal(1, stack.FaceFor(0x788E)); // 碎
        Assert.Equal(0, stack.FaceFor('$'));
        Assert.Equal(1, lookups);
        Assert.False(stack.HasPendingFace);
    }

    [SkippableFact]
    public void Without_a_latin_face_the_cjk_face_is_read_at_once()
    {
        var cjk = TestFonts.CjkFaces();
        // With no Latin face loaded, the CJK face takes index 0, and the stack does not count as a
        // fallback.
        var stack = FontStack.Load("test", [new FontSource("/no/such/font.ttf", 0)], () => cjk);
        Assert.Equal(1, stack.FaceCount);
        Assert.False(stack.IsFallback);
        Assert.Equal(0, stack.FaceFor(0x7C89));
    }
}
