namespace Crusher.Engine.Audio;

/// <summary>
/// Keeps the device's mix below full scale when several sounds peak together: the gain drops at once to
/// what the loudest sample allows and recovers smoothly. Quiet mixes pass untouched.
/// </summary>
internal sealed class MixLimiter(int sampleRate)
{
    public const float Ceiling = 0.95f;
    private const float ReleaseSeconds = 0.08f;

    private readonly float _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    private float _gain = 1f;

    public float Gain => _gain;

    /// <summary>Limits interleaved samples in place.</summary>
    public void Process(Span<float> samples, int channels)
    {
        for (int frame = 0; frame + channels <= samples.Length; frame += channels)
        {
            float peak = 0f;
            for (int c = 0; c < channels; c++) peak = MathF.Max(peak, MathF.Abs(samples[frame + c]));
            float allowed = peak > Ceiling ? Ceiling / peak : 1f;
            _gain = allowed < _gain ? allowed : _gain + (allowed - _gain) * _release;
            if (_gain >= 1f) continue;
            for (int c = 0; c < channels; c++) samples[frame + c] *= _gain;
        }
    }
}
