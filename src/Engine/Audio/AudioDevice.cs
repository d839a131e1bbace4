using Crusher.Engine.Core;

namespace Crusher.Engine.Audio;

/// <summary>Opens the sound output for a program run.</summary>
public static class AudioDevice
{
    public const string NoDeviceWarning = "no audio device: the game runs silent";

    /// <summary>The default output device, or the silent backend (with one warning line) when there is none.</summary>
    public static IAudioBackend Open()
    {
        IAudioBackend? real = null;
        try
        {
            real = RaylibAudioBackend.TryOpen();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No native library: same as no device.
        }
        if (real is not null) return real;
        Log.Warning(NoDeviceWarning);
        return new NullAudioBackend();
    }
}
