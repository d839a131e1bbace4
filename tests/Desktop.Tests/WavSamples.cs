using System.Buffers.Binary;
using System.Numerics;

namespace Crusher.Desktop.Tests;

/// <summary>Reads mono 16-bit WAV files and finds where a clip sounds in a recording.</summary>
internal static class WavSamples
{
    /// <summary>The samples of a mono 16-bit PCM file, scaled to ±1; the data runs to the end of the file, whatever its header says.</summary>
    public static float[] Read(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || BinaryPrimitives.ReadUInt32BigEndian(bytes) != 0x52494646) throw new InvalidDataException($"{path}: not a WAV file");
        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            uint id = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 4));
            if (id == 0x666D7420) // "fmt "
            {
                var fmt = bytes.AsSpan(at + 8);
                if (BinaryPrimitives.ReadUInt16LittleEndian(fmt) != 1 || BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]) != 1
                    || BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]) != 16)
                    throw new InvalidDataException($"{path}: not mono 16-bit PCM");
            }
            if (id == 0x64617461) // "data"
            {
                // A recorder stopped early may leave the size field unset.
                var data = bytes.AsSpan(at + 8);
                var samples = new float[data.Length / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]) / 32768f;
                return samples;
            }
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path}: no data chunk");
    }

    /// <summary>
    /// The start times (in samples) where the recording matches the clip's opening with a normalised
    /// cross-correlation of at least <paramref name="threshold"/>: the shape must agree, whatever the volume.
    /// </summary>
    public static List<(int At, float Score)> Find(float[] recording, float[] clip, float threshold)
    {
        int n = clip.Length;
        var found = new List<(int, float)>();
        if (recording.Length < n) return found;
        double clipNorm = Math.Sqrt(Dot(clip, clip));
        // Running sums of squares give each window's energy in one step.
        var energy = new double[recording.Length + 1];
        for (int i = 0; i < recording.Length; i++) energy[i + 1] = energy[i] + recording[i] * (double)recording[i];
        int best = -1;
        float bestScore = 0;
        for (int t = 0; t + n <= recording.Length; t++)
        {
            double windowEnergy = energy[t + n] - energy[t];
            // Near silence matches anything in shape; it is not the clip.
            float score = windowEnergy < 1e-4 * n * 1e-3 ? 0f : (float)(Dot(recording.AsSpan(t, n), clip) / (clipNorm * Math.Sqrt(windowEnergy)));
            if (score >= threshold && score > bestScore) (best, bestScore) = (t, score);
            // A match ends once the window has moved a clip's length past its best point.
            if (best >= 0 && t - best >= n)
            {
                found.Add((best, bestScore));
                (best, bestScore) = (-1, 0);
            }
        }
        if (best >= 0) found.Add((best, bestScore));
        return found;
    }

    private static double Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        var sum = Vector<float>.Zero;
        int i = 0;
        for (; i + Vector<float>.Count <= a.Length; i += Vector<float>.Count)
            sum += new Vector<float>(a[i..]) * new Vector<float>(b[i..]);
        double total = Vector.Sum(sum);
        for (; i < a.Length; i++) total += a[i] * b[i];
        return total;
    }
}
