namespace Crusher.Engine.Audio;

/// <summary>
/// A sound as its encoded file bytes (WAV or Ogg Vorbis) with the facts read from its header. The audio
/// backend decodes it when it is first played, so clips load the same with or without an audio device.
/// </summary>
public sealed class SoundClip
{
    private SoundClip(string name, SoundFormat format, byte[] data, int sampleRate, int channels, long frameCount)
    {
        Name = name;
        Format = format;
        Data = data;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = frameCount;
    }

    public string Name { get; }
    public SoundFormat Format { get; }
    public byte[] Data { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public long FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleRate > 0 ? (float)((double)FrameCount / SampleRate) : 0f;

    /// <summary>Reads a WAV or Ogg Vorbis file's bytes; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static SoundClip FromBytes(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (WavHeader.Looks(data))
        {
            var wav = WavHeader.Read(data);
            return new SoundClip(name, SoundFormat.Wav, data, wav.SampleRate, wav.Channels, wav.FrameCount);
        }
        if (OggHeader.Looks(data))
        {
            var ogg = OggHeader.Read(data);
            return new SoundClip(name, SoundFormat.Ogg, data, ogg.SampleRate, ogg.Channels, ogg.FrameCount);
        }
        throw new InvalidDataException($"{name}: not a WAV or Ogg Vorbis sound");
    }

    public static SoundClip Load(string path) => FromBytes(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    /// <summary>The file extension the decoder expects for this clip's format.</summary>
    internal string Extension => Format == SoundFormat.Wav ? ".wav" : ".ogg";

    public override string ToString() => Name;
}
