namespace Crusher.Desktop.Tests;

public sealed class WavSamplesTests
{
    // Each clip's opening is found where it was mixed in, at a low volume and under another clip, and nowhere else.
    [Theory]
    [InlineData("music1", "hammer1")]
    [InlineData("music2", "cash")]
    [InlineData("music3", "btndown")]
    [InlineData("hammer2", "cash")]
    [InlineData("cash", "hammer1")]
    public void A_clip_mixed_quietly_under_another_is_found_at_its_place(string quiet, string over)
    {
        float[] recording = new float[SoundSink.Rate * 4];
        int quietAt = SoundSink.Rate * 1 + 123, overAt = quietAt + SoundSink.Rate / 50;
        Mix(recording, Clip(quiet), quietAt, 0.3f);
        Mix(recording, Clip(over), overAt, 0.1f);

        var found = WavSamples.Find(recording, Opening(quiet, out int lead), SoundOutputTests.MatchOf(quiet));

        // A loop may match again a bar later, but never as well as where it starts.
        Assert.Equal(quietAt + lead, found.MaxBy(m => m.Score).At);
        Assert.Empty(WavSamples.Find(recording, Opening("buff", out _), SoundOutputTests.MatchOf("buff")));
    }

    private static void Mix(float[] into, float[] clip, int at, float gain)
    {
        for (int i = 0; i < clip.Length && at + i < into.Length; i++) into[at + i] += gain * clip[i];
    }

    private static float[] Clip(string name) => WavSamples.Read(Path.Combine(AppContext.BaseDirectory, "assets", "Audio", name + ".wav"));

    private static float[] Opening(string name, out int lead)
    {
        float[] clip = Clip(name);
        lead = Math.Max(Array.FindIndex(clip, s => Math.Abs(s) > 0.01f), 0);
        return clip.AsSpan(lead, Math.Min(SoundOutputTests.OpeningOf(name), clip.Length - lead)).ToArray();
    }
}
