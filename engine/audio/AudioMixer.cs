using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// The world's software mixer: once a frame, after the interface layout, it mixes the frame's share of real time of every
/// playing voice into one mono buffer and hands it to its outputs (a sound device, a silent counter, a WAV file).
/// Each voice is resampled for its pitch, scaled by its bus's volume (read from the preference store each frame, so
/// a change applies at once), by the music ducking, and for spatial sources by the distance to the listener. Gains
/// glide across a frame so changes do not click. Nothing is allocated per frame.
/// </summary>
public sealed class AudioMixer : IFrameSystem
{
    public const int SampleRate = 22050;
    public const int MaxVoices = 48;
    public const string MusicVolumeKey = "music_volume";
    public const string EffectsVolumeKey = "effects_volume";
    public const float DefaultMusicVolume = 0.8f;
    public const float DefaultEffectsVolume = 1f;

    // Up to this many seconds of output per frame; a longer stall is cut short rather than mixed late.
    private const float MaxFrameSeconds = 0.25f;
    private const float DuckAttackPerSecond = 8f;
    private const float DuckReleasePerSecond = 1.2f;

    private readonly World world;
    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly float[] buffer = new float[(int)(SampleRate * MaxFrameSeconds) + 1];
    private readonly List<IAudioBackend> outputs = new();
    private readonly List<AudioListener> listeners = new();
    private double pendingSamples;
    private float duckGain = 1f;
    private uint randomState = 0x9E3779B9u;
    private int nextSerial = 1;

    private AudioMixer(World world) => this.world = world;

    public static AudioMixer For(World world) => world.GetService(static w => new AudioMixer(w));

    public FrameStep RunsAt => FrameStep.Audio;

    public float MusicVolume { get; private set; } = DefaultMusicVolume;
    public float EffectsVolume { get; private set; } = DefaultEffectsVolume;

    public int ActiveVoices
    {
        get
        {
            int n = 0;
            for (int i = 0; i < voices.Length; i++) if (voices[i].Clip is not null) n++;
            return n;
        }
    }

    /// <summary>Starts that were refused because every voice was busy.</summary>
    public int DroppedStarts { get; private set; }

    /// <summary>Samples mixed since the mixer was made.</summary>
    public long SamplesMixed { get; private set; }

    public void AddOutput(IAudioBackend output)
    {
        if (!outputs.Contains(output)) outputs.Add(output);
    }

    internal void AddListener(AudioListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    internal bool IsPlaying(AudioSource source)
    {
        int slot = source.VoiceSlot;
        return slot >= 0 && voices[slot].Clip is not null && voices[slot].Serial == source.VoiceSerial;
    }

    internal void Start(AudioSource source, AudioClip clip, AudioPlayKind kind, float volumeScale)
    {
        if (clip.Samples.Length == 0) return;
        bool attached = kind != AudioPlayKind.OneShot;
        if (attached) StopSource(source);
        int slot = FreeSlot();
        if (slot < 0)
        {
            DroppedStarts++;
            return;
        }
        float variation = Math.Clamp(source.pitchVariation, 0f, 0.9f);
        float pitch = Math.Clamp(source.pitch, 0.05f, 4f) * (1f + variation * (NextRandom() * 2f - 1f));
        float volume = MathF.Max(0f, source.volume * volumeScale);
        ref var v = ref voices[slot];
        v.Clip = clip;
        v.Source = attached ? source : null;
        v.Serial = nextSerial++;
        v.Position = 0d;
        v.Step = pitch * clip.frequency / (double)SampleRate;
        v.Volume = volume;
        v.Gain = -1f;
        v.Bus = source.bus;
        v.Loop = kind == AudioPlayKind.Loop;
        v.Spatial = source.spatial;
        v.Where = source.transform.position;
        v.MinDistance = MathF.Max(0.01f, source.minDistance);
        v.MaxDistance = MathF.Max(v.MinDistance, source.maxDistance);
        v.Duck = Math.Clamp(source.duckMusic, 0f, 1f);
        if (attached)
        {
            source.VoiceSlot = slot;
            source.VoiceSerial = v.Serial;
        }
        var play = new AudioPlay(clip, kind, source.bus, volume, pitch, world.Clock.unscaledTime);
        for (int i = 0; i < outputs.Count; i++) outputs[i].Started(play);
    }

    internal void StopSource(AudioSource source)
    {
        if (!IsPlaying(source)) return;
        voices[source.VoiceSlot] = default;
        source.VoiceSlot = -1;
    }

    /// <summary>Stops every voice (a reset of the game).</summary>
    public void StopAll()
    {
        for (int i = 0; i < voices.Length; i++) voices[i] = default;
    }

    public void Step(World w)
    {
        pendingSamples += w.Clock.unscaledDeltaTime * (double)SampleRate;
        int n = (int)pendingSamples;
        pendingSamples -= n;
        if (n <= 0) return;
        if (n > buffer.Length) n = buffer.Length;
        Mix(buffer.AsSpan(0, n), n / (float)SampleRate);
        var mixed = new ReadOnlySpan<float>(buffer, 0, n);
        for (int i = 0; i < outputs.Count; i++) outputs[i].Write(mixed);
        SamplesMixed += n;
    }

    private void Mix(Span<float> mix, float seconds)
    {
        MusicVolume = ReadVolume(world.Preferences, MusicVolumeKey, DefaultMusicVolume);
        EffectsVolume = ReadVolume(world.Preferences, EffectsVolumeKey, DefaultEffectsVolume);
        bool anySpatial = false;
        float duckTarget = 1f;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Clip is null) continue;
            if (v.Source is { } s)
            {
                if (s.IsDestroyed) { v = default; continue; }
                if (v.Spatial) v.Where = s.transform.position;
            }
            anySpatial |= v.Spatial;
            // A ducking sound turned down with the effects ducks the music as much less: muted effects duck nothing.
            float duck = 1f - (1f - v.Duck) * EffectsVolume;
            if (v.Bus == AudioBus.Effects && duck < duckTarget) duckTarget = duck;
        }
        float rate = duckTarget < duckGain ? DuckAttackPerSecond : DuckReleasePerSecond;
        duckGain = duckTarget < duckGain ? MathF.Max(duckTarget, duckGain - rate * seconds) : MathF.Min(duckTarget, duckGain + rate * seconds);
        var ear = anySpatial ? ListenerPosition() : null;

        mix.Clear();
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Clip is null) continue;
            float target = v.Volume * (v.Bus == AudioBus.Music ? MusicVolume * duckGain : EffectsVolume);
            if (v.Spatial && ear is { } e) target *= DistanceGain(Vector3.Distance(v.Where, e), v.MinDistance, v.MaxDistance);
            if (v.Gain < 0f) v.Gain = target;
            if (!MixVoice(ref v, mix, target)) v = default;
        }
        for (int i = 0; i < mix.Length; i++) mix[i] = Limit(mix[i]);
    }

    /// <summary>Adds one voice into the buffer; false when a clip that does not loop has ended.</summary>
    private static bool MixVoice(ref Voice v, Span<float> mix, float targetGain)
    {
        var data = v.Clip!.Samples;
        int length = data.Length;
        double position = v.Position, step = v.Step;
        float gain = v.Gain, gainStep = (targetGain - gain) / mix.Length;
        bool alive = true;
        for (int i = 0; i < mix.Length; i++)
        {
            int i0 = (int)position;
            if (i0 >= length)
            {
                if (!v.Loop) { alive = false; break; }
                position -= length * Math.Floor(position / length);
                i0 = (int)position;
            }
            int i1 = i0 + 1;
            if (i1 >= length) i1 = v.Loop ? 0 : i0;
            float frac = (float)(position - i0);
            float sample = data[i0] + (data[i1] - data[i0]) * frac;
            gain += gainStep;
            mix[i] += sample * gain;
            position += step;
        }
        v.Position = position;
        v.Gain = targetGain;
        return alive;
    }

    internal static float DistanceGain(float distance, float minDistance, float maxDistance)
    {
        if (distance >= maxDistance) return 0f;
        float gain = distance <= minDistance ? 1f : minDistance / distance;
        float fadeFrom = maxDistance * 0.8f;
        if (distance > fadeFrom) gain *= (maxDistance - distance) / (maxDistance - fadeFrom);
        return gain;
    }

    // Many sounds at once must not wrap around or clip hard: above 0.8 the peak bends smoothly toward 1.
    private static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= 0.8f) return x;
        float bent = 0.8f + 0.2f * MathF.Tanh((a - 0.8f) / 0.2f);
        return x < 0f ? -bent : bent;
    }

    private Vector3? ListenerPosition()
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            var l = listeners[i];
            if (!l.IsDestroyed && l.isActiveAndEnabled) return l.transform.position;
        }
        var cam = world.FindMainCamera();
        return cam is null ? null : cam.transform.position;
    }

    /// <summary>A stored volume as the mixer plays it (and the settings panel shows it): within 0..1, the fallback for what is not a number.</summary>
    public static float ReadVolume(IPreferenceStore store, string key, float fallback)
    {
        float v = store.GetFloat(key, fallback);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
    }

    private int FreeSlot()
    {
        for (int i = 0; i < voices.Length; i++) if (voices[i].Clip is null) return i;
        return -1;
    }

    // Per-play randomness of the mixer's own, so pitch variation never moves the game's seeded random sequence.
    private float NextRandom()
    {
        uint x = randomState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        randomState = x;
        return (x >> 8) / 16777216f;
    }

    private struct Voice
    {
        public AudioClip? Clip;
        public AudioSource? Source;
        public int Serial;
        public double Position;
        public double Step;
        public float Volume;
        public float Gain;
        public AudioBus Bus;
        public bool Loop;
        public bool Spatial;
        public Vector3 Where;
        public float MinDistance;
        public float MaxDistance;
        public float Duck;
    }
}
