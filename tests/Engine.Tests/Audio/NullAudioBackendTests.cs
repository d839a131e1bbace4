/*
 * Holds NullAudioBackend to bounded memory over a long silent run: old play records are dropped in
 * order, and warmed-up plays allocate nothing.
 */
using Crusher.Engine.Audio;

namespace Crusher.Engine.Tests.Audio;

public class NullAudioBackendTests
{
    private readonly SoundClip _clip = TestClips.Clip("tick", 0.01f);

    [Fact]
    public void A_long_silent_run_keeps_only_the_latest_plays()
    {
        using var audio = new NullAudioBackend();
        int last = 0;
        for (int i = 0; i < NullAudioBackend.RecordLimit * 3 + 7; i++)
        {
            last = audio.Play(_clip, 1f, loop: false, source: null);
            audio.Update(0.02f);
        }
        Assert.InRange(audio.Plays.Count, NullAudioBackend.RecordLimit / 2, NullAudioBackend.RecordLimit);
        Assert.Equal(last, audio.Plays[^1].Voice);
        // Voice numbers must run on without a gap, so the kept records are an unbroken tail of the
        // plays.
        Assert.Equal(Enumerable.Range(audio.Plays[0].Voice, audio.Plays.Count), audio.Plays.Select(p => p.Voice));
        Assert.Equal(0, audio.PlayingCount);
    }

    [Fact]
    public void Warm_plays_allocate_nothing()
    {
        using var audio = new NullAudioBackend();
        void Run(int plays)
        {
            for (int i = 0; i < plays; i++)
            {
                audio.Play(_clip, 0.5f, loop: false, source: null);
                audio.Update(0.005f);
            }
        }
        // The first run lets buffers grow and code paths compile, so the measured second run shows
        // only what the plays themselves allocate.
        Run(NullAudioBackend.RecordLimit * 2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(NullAudioBackend.RecordLimit * 2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
