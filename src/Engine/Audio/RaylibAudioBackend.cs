using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Crusher.Engine.Core;
using Raylib_cs;

namespace Crusher.Engine.Audio;

/// <summary>
/// Plays voices on the default output device through Raylib. One-shots use a few aliases of one decoded
/// sound per clip so that they can overlap; looping voices are music streams fed once per frame. The whole
/// mix passes a limiter, so that overlapping effects never clip.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Overlapping copies of one clip; a further play takes over the oldest.</summary>
    private const int VoicesPerClip = 8;

    private static readonly byte[] WavType = ".wav\0"u8.ToArray();
    private static readonly byte[] OggType = ".ogg\0"u8.ToArray();

    // Raylib mixes at the device's rate (48 kHz unless the device asks otherwise) in two float channels.
    private const int MixChannels = 2;
    private static readonly MixLimiter Limiter = new(48000);

    private readonly Dictionary<SoundClip, ClipSounds?> _clips = [];
    private readonly Dictionary<int, SoundVoice> _sounds = [];
    private readonly Dictionary<int, StreamVoice> _streams = [];
    private int _nextVoice = 1;
    private bool _disposed;

    private RaylibAudioBackend() { }

    public bool HasDevice => true;

    /// <summary>Opens the default output device; null when there is none.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        AlsaMessages.Silence();
        // Raylib reports a missing device as a warning of its own; the caller writes the one line we want.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!ready) return null;
        Raylib.AttachAudioMixedProcessor(&LimitMix);
        return new RaylibAudioBackend();
    }

    public int Play(SoundClip clip, float volume, bool loop, SoundSource? source)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return loop ? PlayStream(clip, volume) : PlaySound(clip, volume);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_sounds.TryGetValue(voice, out var s)) Raylib.SetSoundVolume(s.Sound, volume);
        else if (_streams.TryGetValue(voice, out var m)) Raylib.SetMusicVolume(m.Music, volume);
    }

    public void Stop(int voice)
    {
        if (_sounds.Remove(voice, out var s)) Raylib.StopSound(s.Sound);
        else if (_streams.Remove(voice, out var m)) m.Release();
    }

    public bool IsPlaying(int voice)
    {
        if (_sounds.TryGetValue(voice, out var s)) return Raylib.IsSoundPlaying(s.Sound);
        return _streams.TryGetValue(voice, out var m) && Raylib.IsMusicStreamPlaying(m.Music);
    }

    public void Update(float unscaledDelta)
    {
        foreach (var m in _streams.Values) Raylib.UpdateMusicStream(m.Music);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var m in _streams.Values) m.Release();
        _streams.Clear();
        _sounds.Clear();
        foreach (var c in _clips.Values) c?.Release();
        _clips.Clear();
        Raylib.DetachAudioMixedProcessor(&LimitMix);
        Raylib.CloseAudioDevice();
    }

    // Runs on the device's thread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LimitMix(void* buffer, uint frames) =>
        Limiter.Process(new Span<float>(buffer, (int)frames * MixChannels), MixChannels);

    private int PlaySound(SoundClip clip, float volume)
    {
        if (!_clips.TryGetValue(clip, out var sounds))
        {
            sounds = ClipSounds.Decode(clip);
            if (sounds is null) Log.Warning($"sound \"{clip.Name}\" could not be decoded; it stays silent");
            _clips.Add(clip, sounds);
        }
        if (sounds is null) return 0;
        var voice = sounds.TakeVoice();
        _sounds.Remove(voice.Id);
        voice.Id = _nextVoice++;
        _sounds.Add(voice.Id, voice);
        Raylib.SetSoundVolume(voice.Sound, volume);
        Raylib.PlaySound(voice.Sound);
        return voice.Id;
    }

    private int PlayStream(SoundClip clip, float volume)
    {
        var stream = StreamVoice.Open(clip);
        if (stream is null)
        {
            Log.Warning($"sound \"{clip.Name}\" could not be streamed; it stays silent");
            return 0;
        }
        int id = _nextVoice++;
        _streams.Add(id, stream);
        Raylib.SetMusicVolume(stream.Music, volume);
        Raylib.PlayMusicStream(stream.Music);
        return id;
    }

    private static byte[] FileType(SoundClip clip) => clip.Format == SoundFormat.Wav ? WavType : OggType;

    private sealed class SoundVoice(Sound sound)
    {
        public readonly Sound Sound = sound;
        public int Id;
    }

    /// <summary>The decoded sound of one clip and its aliases (the first voice is the sound itself).</summary>
    private sealed class ClipSounds
    {
        private readonly List<SoundVoice> _voices = [];
        private int _oldest;

        private ClipSounds(Sound sound) => _voices.Add(new SoundVoice(sound));

        public static ClipSounds? Decode(SoundClip clip)
        {
            Wave wave;
            fixed (byte* type = FileType(clip))
            fixed (byte* data = clip.Data)
                wave = Raylib.LoadWaveFromMemory((sbyte*)type, data, clip.Data.Length);
            if (!Raylib.IsWaveValid(wave)) return null;
            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            return Raylib.IsSoundValid(sound) ? new ClipSounds(sound) : null;
        }

        public SoundVoice TakeVoice()
        {
            foreach (var v in _voices)
                if (!Raylib.IsSoundPlaying(v.Sound)) return v;
            if (_voices.Count < VoicesPerClip)
            {
                var alias = new SoundVoice(Raylib.LoadSoundAlias(_voices[0].Sound));
                _voices.Add(alias);
                return alias;
            }
            var stolen = _voices[_oldest];
            _oldest = (_oldest + 1) % _voices.Count;
            Raylib.StopSound(stolen.Sound);
            return stolen;
        }

        public void Release()
        {
            for (int i = _voices.Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(_voices[i].Sound);
            Raylib.UnloadSound(_voices[0].Sound);
            _voices.Clear();
        }
    }

    /// <summary>A music stream over a native copy of the clip's bytes, which the decoder reads while it plays.</summary>
    private sealed class StreamVoice
    {
        private void* _memory;

        private StreamVoice(Music music, void* memory)
        {
            Music = music;
            _memory = memory;
        }

        public Music Music { get; }

        public static StreamVoice? Open(SoundClip clip)
        {
            void* memory = NativeMemory.Alloc((nuint)clip.Data.Length);
            clip.Data.CopyTo(new Span<byte>(memory, clip.Data.Length));
            Music music;
            fixed (byte* type = FileType(clip))
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)memory, clip.Data.Length);
            if (!Raylib.IsMusicValid(music))
            {
                NativeMemory.Free(memory);
                return null;
            }
            music.Looping = true;
            return new StreamVoice(music, memory);
        }

        public void Release()
        {
            if (_memory is null) return;
            Raylib.StopMusicStream(Music);
            Raylib.UnloadMusicStream(Music);
            NativeMemory.Free(_memory);
            _memory = null;
        }
    }
}
