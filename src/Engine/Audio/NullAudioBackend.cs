using System.Runtime.InteropServices;

namespace Crusher.Engine.Audio;

/// <summary>
/// The backend without a device: nothing is heard, but every voice is kept for its clip's length (looping
/// ones until stopped) and the latest plays are recorded, so tests can see what would have sounded.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    /// <summary>Plays kept at most; a game left running without a device must not grow without bound.</summary>
    public const int RecordLimit = 4096;

    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _finished = [];
    private int _nextVoice = 1;

    public bool HasDevice => false;

    /// <summary>
    /// The plays since creation or the last <see cref="ClearRecords"/>, oldest first; past
    /// <see cref="RecordLimit"/> the older half is dropped.
    /// </summary>
    public List<PlayRecord> Plays { get; } = new(RecordLimit);

    public int PlayingCount => _voices.Count;

    public int Play(SoundClip clip, float volume, bool loop, SoundSource? source)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int id = _nextVoice++;
        _voices.Add(id, new Voice { Volume = volume, Loop = loop, Remaining = clip.Length });
        if (Plays.Count == RecordLimit) Plays.RemoveRange(0, RecordLimit / 2);
        Plays.Add(new PlayRecord(id, clip, volume, loop, source));
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        ref var v = ref CollectionsMarshal.GetValueRefOrNullRef(_voices, voice);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref v)) v.Volume = volume;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    /// <summary>The current volume of a playing voice, or null when it is not playing.</summary>
    public float? VolumeOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Volume : null;

    public void ClearRecords() => Plays.Clear();

    public void Update(float unscaledDelta)
    {
        foreach (int id in _voices.Keys)
        {
            ref var v = ref CollectionsMarshal.GetValueRefOrNullRef(_voices, id);
            if (v.Loop) continue;
            v.Remaining -= unscaledDelta;
            if (v.Remaining <= 0f) _finished.Add(id);
        }
        foreach (int id in _finished) _voices.Remove(id);
        _finished.Clear();
    }

    public void Dispose() => _voices.Clear();

    private struct Voice
    {
        public float Volume;
        public bool Loop;
        public float Remaining;
    }
}
