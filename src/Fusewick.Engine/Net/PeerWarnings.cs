namespace Fusewick.Engine.Net;

/// <summary>
/// Warnings about what a peer sent and this device refused: at most one line per peer and kind in
/// each window, so a peer that repeats a bad message cannot flood the log. The first line after a
/// window in which lines were held back says how many.
/// </summary>
public sealed class PeerWarnings(Func<double> now)
{
    public const double WindowSeconds = 10;
    /// <summary>Kinds remembered at once; beyond that each peer's further kinds share one entry.</summary>
    public const int MaxEntries = 256;
    const string OtherKind = "other";

    struct Entry
    {
        public double Since;
        public int Held;
    }

    readonly Dictionary<(ulong Peer, string Kind), Entry> entries = new();

    public void Warn(ulong peer, string kind, string line)
    {
        double t = now();
        var key = (peer, kind);
        if (!entries.ContainsKey(key) && entries.Count >= MaxEntries)
        {
            Prune(t);
            // A full table still limits the peer: its further kinds share one entry, past the bound by one per peer.
            if (entries.Count >= MaxEntries) key = (peer, OtherKind);
        }
        bool known = entries.TryGetValue(key, out var e);
        if (known && t - e.Since < WindowSeconds)
        {
            e.Held++;
            entries[key] = e;
            return;
        }
        entries[key] = new Entry { Since = t };
        Log.Warning(known && e.Held > 0 ? $"{line} ({e.Held} more like it were held back)" : line);
    }

    /// <summary>A peer that left starts afresh if its id comes back.</summary>
    public void Forget(ulong peer)
    {
        foreach (var key in entries.Keys.Where(k => k.Peer == peer).ToArray()) entries.Remove(key);
    }

    void Prune(double t)
    {
        foreach (var (key, e) in entries.ToArray())
            if (t - e.Since >= WindowSeconds) entries.Remove(key);
    }
}
