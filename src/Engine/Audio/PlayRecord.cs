namespace Crusher.Engine.Audio;

/// <summary>One voice the silent backend was asked to play.</summary>
public readonly record struct PlayRecord(int Voice, SoundClip Clip, float Volume, bool Loop, SoundSource? Source);
