/*
 * Compares the committed game clips with what the sound generator makes now, and checks how a
 * Signal treats samples added past its end. A missing assets folder fails the test rather than
 * skipping it.
 */
using System.Buffers.Binary;
using Crusher.SoundTool;
using Crusher.SoundTool.Synth;

namespace Crusher.Engine.Tests.Audio;

public class SoundToolTests
{
    [Fact]
    public void The_committed_game_clips_are_what_the_generator_makes()
    {
        string? assets = Checkout.AssetsFolder(AppContext.BaseDirectory);
        Assert.NotNull(assets);
        foreach (var (path, make) in GameSounds.All)
        {
            byte[] expected = WavFile.Encode(make());
            byte[] committed = File.ReadAllBytes(Path.Combine(assets, path + ".wav"));

            Assert.Equal(expected.Length, committed.Length);
            // The 44 header bytes must match exactly; the tolerance below is for samples only.
            // Equal lengths, checked first, keep the loop inside both arrays.
            Assert.Equal(expected.AsSpan(0, 44).ToArray(), committed.AsSpan(0, 44).ToArray());
            // A different maths library may round a sample the other way; more than that is a changed sound.
            for (int i = 44; i < expected.Length; i += 2)
            {
                int a = BinaryPrimitives.ReadInt16LittleEndian(expected.AsSpan(i));
                int b = BinaryPrimitives.ReadInt16LittleEndian(committed.AsSpan(i));
                Assert.True(Math.Abs(a - b) <= 1, $"{path}: sample {(i - 44) / 2} is {b}, the generator makes {a}; run soundtool generate");
            }
        }
    }

    [Fact]
    public void A_looping_signal_folds_its_tail_onto_its_start()
    {
        var loop = new Signal(100, loops: true);
        var once = new Signal(100, loops: false);

        loop.Add(130, 0.5);
        once.Add(130, 0.5);

        // Position 130 in a loop of 100 samples wraps to 130 - 100 = 30, while the signal that
        // does not loop drops it.
        Assert.Equal(0.5, loop.Samples[30]);
        Assert.Equal(0, once.Peak());
    }
}
