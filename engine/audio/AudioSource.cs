namespace Aftermath.Engine;

/// <summary>
/// Plays clips from its object on one of the mixer's buses. <see cref="Play"/> plays the source's own clip (looping
/// when <see cref="loop"/> is set) until it ends, <see cref="Stop"/> or the object is switched off; one-shots overlap
/// and play to their end. A spatial source gets quieter with its distance from the listener. Plays that come sooner
/// than <see cref="minInterval"/> seconds (real time) after the last one are dropped, so a sound fired by a burst of
/// events does not pile up; <see cref="pitchVariation"/> varies each play's pitch so repeats do not sound identical.
/// The methods without parameters are the ones content events bind to.
/// </summary>
public sealed class AudioSource : MonoBehaviour
{
    public AudioClip? clip;
    public AudioBus bus = AudioBus.Effects;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    /// <summary>Plays the clip each time the source is enabled (a splash shown, a vehicle switched on).</summary>
    public bool playOnEnable;
    public bool spatial;
    /// <summary>Full volume up to this distance from the listener; beyond it the volume falls as minDistance / distance.</summary>
    public float minDistance = 30f;
    /// <summary>Silent from this distance on (the last fifth of the way fades to nothing).</summary>
    public float maxDistance = 150f;
    public float minInterval;
    /// <summary>Each play's pitch is multiplied by a random factor within 1 ± this.</summary>
    public float pitchVariation;
    /// <summary>The music bus is turned down to this share of its volume while this source's sounds play (1: not at all).</summary>
    public float duckMusic = 1f;

    private float lastPlay = float.NegativeInfinity;

    internal int VoiceSlot { get; set; } = -1;
    internal int VoiceSerial { get; set; }

    public bool isPlaying => World.CurrentOrNull?.FindService<AudioMixer>()?.IsPlaying(this) ?? false;

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    /// <summary>Starts the source's clip; a loop already playing keeps playing, anything else starts over.</summary>
    public void Play()
    {
        if (clip == null || !PassesLimit()) return;
        var mixer = AudioMixer.For(World.Current);
        if (loop && mixer.IsPlaying(this)) return;
        mixer.Start(this, clip, loop ? AudioPlayKind.Loop : AudioPlayKind.Play, 1f);
    }

    /// <summary>Plays the source's clip once, over whatever else it plays.</summary>
    public void PlayOneShot() => PlayOneShot(clip, 1f);

    public void PlayOneShot(AudioClip? oneShot, float volumeScale)
    {
        if (oneShot == null || !PassesLimit()) return;
        AudioMixer.For(World.Current).Start(this, oneShot, AudioPlayKind.OneShot, volumeScale);
    }

    /// <summary>Stops the clip started by <see cref="Play"/>; one-shots play on.</summary>
    public void Stop() => World.CurrentOrNull?.FindService<AudioMixer>()?.StopSource(this);

    private bool PassesLimit()
    {
        float now = World.Current.Clock.unscaledTime;
        if (minInterval > 0f && now - lastPlay < minInterval) return false;
        lastPlay = now;
        return true;
    }
}
