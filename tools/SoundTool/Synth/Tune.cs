namespace Crusher.SoundTool.Synth;

/// <summary>One bar of a tune: the pad chord, the bass hits and the melody notes (beats from the bar's start).</summary>
public sealed record Bar(int[] Chord, (double Beat, int Note, double Beats)[] Bass, (double Beat, int Note)[] Melody);

/// <summary>A calm loop: bars played by a pad, a bass, a chime melody and a soft shaker, folded into a seamless loop.</summary>
public sealed record Tune(int Bpm, Bar[] Bars, uint Seed)
{
    public const double MusicPeak = 0.2;
    private const int BeatsPerBar = 4;

    public Signal Render()
    {
        // Tempos are chosen so that a beat is a whole number of samples; the loop then closes exactly.
        int beat = Signal.Rate * 60 / Bpm;
        var s = new Signal(beat * BeatsPerBar * Bars.Length, loops: true);
        var noise = new Noise(Seed);
        double beatSeconds = (double)beat / Signal.Rate;
        for (int b = 0; b < Bars.Length; b++)
        {
            var bar = Bars[b];
            long barStart = (long)b * beat * BeatsPerBar;
            foreach (int note in bar.Chord)
                Voices.Pad(s, barStart, beatSeconds * BeatsPerBar, Voices.Pitch(note), 0.11);
            foreach (var (at, note, beats) in bar.Bass)
                Voices.Bass(s, barStart + (long)(at * beat), beatSeconds * beats, Voices.Pitch(note), 0.34);
            foreach (var (at, note) in bar.Melody)
                Voices.Bell(s, barStart + (long)(at * beat), Voices.Pitch(note), 0.2, 0.45);
            for (int half = 1; half < BeatsPerBar * 2; half += 2)
                Voices.Shaker(s, barStart + half * beat / 2, 0.05, noise);
        }
        s.NormalizeTo(MusicPeak);
        return s;
    }
}
