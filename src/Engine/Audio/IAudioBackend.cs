namespace Crusher.Engine.Audio;

/// <summary>
/// What plays the voices of the sound sources: a real device or the silent stand-in. Voices are numbered
/// from 1; 0 means "not started". Called on the stage's thread only.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when voices reach a real output device.</summary>
    bool HasDevice { get; }

    /// <summary>Starts one voice of the clip at the volume (0 to 1). A looping voice plays until stopped.</summary>
    int Play(SoundClip clip, float volume, bool loop, SoundSource? source);

    void SetVolume(int voice, float volume);
    void Stop(int voice);
    bool IsPlaying(int voice);

    /// <summary>Once per frame: feeds streamed voices and retires finished ones.</summary>
    void Update(float unscaledDelta);
}
