namespace Aftermath.Engine;

/// <summary>
/// Where the mixer's output goes: a sound device, or a silent stand-in. The mixer tells it each clip that starts
/// (after rate limits) and hands it each frame's mixed mono samples at <see cref="AudioMixer.SampleRate"/>.
/// </summary>
public interface IAudioBackend
{
    void Started(in AudioPlay play);

    void Write(ReadOnlySpan<float> samples);
}
