/*
 * Plays one clip through a SoundSource on a bare Stage and prints what the device mixed. Run
 * drives the stage from the calling thread, while Meter runs on the device's thread. They share
 * the two static counters, accessed through Interlocked and Volatile, which accumulate for the
 * life of the process.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Crusher.Engine.Audio;
using Crusher.Engine.Core;
using Raylib_cs;

namespace Crusher.SoundTool;

/// <summary>
/// Plays one file through the engine's sound source on the default device and measures what reached the
/// device's mixer, so a listener (or a test on a null device) can tell that sound really flowed.
/// </summary>
internal static unsafe class Playback
{
    private static long _mixedFrames;
    private static float _mixedPeak;

    public static int Run(string file, double? loopSeconds)
    {
        SoundClip clip;
        try
        {
            clip = SoundClip.Load(file);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"soundtool: {e.Message}");
            return 1;
        }

        using var backend = AudioDevice.Open();
        Console.WriteLine($"device: {(backend.HasDevice ? "yes" : "none")}");
        // Attached before playback starts, so the clip's first buffers are counted; without a
        // device both counters stay at zero.
        if (backend.HasDevice) Raylib.AttachAudioMixedProcessor(&Meter);

        var stage = new Stage();
        stage.GetSystem<AudioSystem>().Use(backend);
        var source = new SceneObject(stage, "Player").AddComponent<SoundSource>();
        double limit;
        if (loopSeconds is double seconds)
        {
            source.Loop = true;
            source.Clip = clip;
            source.Play();
            limit = seconds;
        }
        else
        {
            source.PlayOnce(clip);
            // A one-shot normally ends when IsPlaying turns false; the limit only stops a source
            // that never finishes. A 0.8 s clip is given up after 5.8 s.
            limit = clip.Length + 5;
        }

        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (clock.Elapsed.TotalSeconds < limit && (loopSeconds is not null || source.IsPlaying))
        {
            System.Threading.Thread.Sleep(10);
            var now = clock.Elapsed;
            // Passes the measured time, not a nominal 10 ms, because Sleep can overrun.
            stage.Frame((float)(now - last).TotalSeconds);
            last = now;
        }
        // Read before Stop, so it reports how the loop ended and not the effect of stopping.
        bool playing = source.IsPlaying;
        source.Stop();
        if (backend.HasDevice) Raylib.DetachAudioMixedProcessor(&Meter);

        Console.WriteLine($"clip: {clip.Name} {clip.Length:0.000} s");
        Console.WriteLine($"playing at end: {(playing ? "yes" : "no")}");
        Console.WriteLine($"mixed frames: {System.Threading.Interlocked.Read(ref _mixedFrames)}");
        Console.WriteLine($"mixed peak: {System.Threading.Volatile.Read(ref _mixedPeak).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)}");
        return 0;
    }

    // Runs on the device's thread with the mixed output: float samples, two channels.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Meter(void* buffer, uint frames)
    {
        // Samples are interleaved, so 512 frames make 1024 floats.
        var samples = new ReadOnlySpan<float>(buffer, (int)frames * 2);
        float peak = System.Threading.Volatile.Read(ref _mixedPeak);
        foreach (float s in samples) peak = Math.Max(peak, Math.Abs(s));
        System.Threading.Volatile.Write(ref _mixedPeak, peak);
        // Counts frames, not samples: one second at 48000 Hz adds 48000, whatever the channel
        // count.
        System.Threading.Interlocked.Add(ref _mixedFrames, frames);
    }
}
