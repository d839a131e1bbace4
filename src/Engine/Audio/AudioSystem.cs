using Crusher.Engine.Core;

namespace Crusher.Engine.Audio;

/// <summary>The stage's sound output. Silent until the composition root hands it an opened device.</summary>
public sealed class AudioSystem : StageSystem
{
    public IAudioBackend Backend { get; private set; } = new NullAudioBackend();

    /// <summary>Sets the backend; done once at start-up, before anything plays.</summary>
    public void Use(IAudioBackend backend) => Backend = backend ?? throw new ArgumentNullException(nameof(backend));

    protected internal override void OnEndOfFrame() => Backend.Update(Stage.Clock.UnscaledDelta);
}
