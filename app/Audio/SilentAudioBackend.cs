using Aftermath.Engine;

namespace Aftermath.App.Audio;

/// <summary>
/// The sound output of headless runs and of machines without a sound device: it plays nothing, but counts every clip
/// that starts (by clip and kind) and keeps the first plays in order, so a run can be checked for what it would have played.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>How many plays are kept in order; later ones are only counted.</summary>
    public const int KeptPlays = 4096;

    private readonly Dictionary<(string Clip, AudioPlayKind Kind), int> counts = new();
    private readonly List<AudioPlay> plays = new();

    public IReadOnlyList<AudioPlay> Plays => plays;

    public long SamplesHeard { get; private set; }

    public int Count(string clip, AudioPlayKind kind) => counts.TryGetValue((clip, kind), out int n) ? n : 0;

    public int Count(string clip) => Count(clip, AudioPlayKind.OneShot) + Count(clip, AudioPlayKind.Play) + Count(clip, AudioPlayKind.Loop);

    /// <summary>"sfx/coin 12, music/calm_loop 1 (loop), ...": each clip with its starts, most started first.</summary>
    public string Summary() => string.Join(", ", counts
        .OrderByDescending(c => c.Value).ThenBy(c => c.Key.Clip, StringComparer.Ordinal)
        .Select(c => c.Key.Kind == AudioPlayKind.OneShot ? $"{c.Key.Clip} {c.Value}" : $"{c.Key.Clip} {c.Value} ({c.Key.Kind.ToString().ToLowerInvariant()})"));

    public void Started(in AudioPlay play)
    {
        var key = (play.Clip.name, play.Kind);
        counts[key] = counts.TryGetValue(key, out int n) ? n + 1 : 1;
        if (plays.Count < KeptPlays) plays.Add(play);
    }

    public void Write(ReadOnlySpan<float> samples) => SamplesHeard += samples.Length;
}
