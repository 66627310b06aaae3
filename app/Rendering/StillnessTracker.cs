using System.Runtime.InteropServices;

namespace Aftermath.App.Rendering;

/// <summary>
/// Tells which of a changing set of things have kept still: a thing whose state stamp stayed the same over
/// <see cref="SettlePasses"/> passes in a row counts as still until its stamp changes or it is no longer seen.
/// <see cref="Version"/> moves whenever the still ones change, so whoever draws them once can tell when to draw them
/// again. A thing that moves after it had settled must keep still twice as long the next time, so something that
/// stops and goes again every few seconds does not make the still ones redrawn each time. Allocates only while the
/// set grows.
/// </summary>
internal sealed class StillnessTracker<T> where T : class
{
    public const int SettlePasses = 60;

    private struct Track
    {
        public long Stamp;
        public int Unchanged;
        public int Needed;
        public int SeenPass;
        public bool Still;
    }

    private readonly Dictionary<T, Track> tracks = new(ReferenceEqualityComparer.Instance as IEqualityComparer<T>);
    private readonly List<T> gone = new();
    private int pass = 1;
    private int seen;
    private int stillCount;

    /// <summary>Moves on whenever the set of still things (or one of them) changes.</summary>
    public int Version { get; private set; }

    /// <summary>How many things are still after the last finished pass.</summary>
    public int StillCount => stillCount;

    /// <summary>Records <paramref name="item"/> with its state this pass; true when it counts as still.</summary>
    public bool Observe(T item, long stamp)
    {
        ref var track = ref CollectionsMarshal.GetValueRefOrAddDefault(tracks, item, out bool known);
        if (!known)
        {
            track.Stamp = stamp;
            track.Needed = SettlePasses;
        }
        if (track.SeenPass == pass) return track.Still;
        track.SeenPass = pass;
        seen++;
        if (track.Stamp != stamp)
        {
            track.Stamp = stamp;
            track.Unchanged = 0;
            if (track.Still)
            {
                track.Still = false;
                track.Needed = Math.Min(track.Needed * 2, 1 << 20);
                stillCount--;
                Version++;
            }
            return false;
        }
        if (!track.Still && ++track.Unchanged >= track.Needed)
        {
            track.Still = true;
            stillCount++;
            Version++;
        }
        return track.Still;
    }

    /// <summary>Ends a pass: things not seen in it are forgotten (a still one among them moves <see cref="Version"/>).</summary>
    public void EndPass()
    {
        if (seen < tracks.Count)
        {
            foreach (var (item, track) in tracks)
                if (track.SeenPass != pass) gone.Add(item);
            foreach (var item in gone)
            {
                if (tracks[item].Still)
                {
                    stillCount--;
                    Version++;
                }
                tracks.Remove(item);
            }
            gone.Clear();
        }
        seen = 0;
        pass++;
    }
}
