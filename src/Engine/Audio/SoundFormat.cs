/*
 * Tells the backend which file type to name to the decoder.
 */
namespace Crusher.Engine.Audio;

public enum SoundFormat { Wav, Ogg }
