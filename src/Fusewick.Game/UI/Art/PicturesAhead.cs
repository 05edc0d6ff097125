using Fusewick.Engine;

namespace Fusewick.UI.Art;

/// <summary>
/// The menu's pictures, each made by whoever asks first: painters of their own, started while the
/// window opens for the pictures the first menu frames will show, or the frame that wants one. A
/// frame that asks for a picture a painter is making waits for it; one nobody has begun it makes
/// itself. Painting is pure (a painter holds its own canvas, its tables are constant), so a picture
/// is the same bytes whichever thread made it.
/// </summary>
public sealed class PicturesAhead
{
    const int Free = 0, Making = 1, Made = 2, Taken = 3;

    sealed class Slot(Func<Texture2D> make)
    {
        public readonly Func<Texture2D> Make = make;
        public int State;
        public Texture2D? Picture;
    }

    readonly Dictionary<string, Slot> slots = new(StringComparer.Ordinal);
    string[] queue = [];
    int next = -1;
    bool started;

    /// <summary>Adds a picture by its resource name; only before <see cref="Start"/>.</summary>
    public void Add(string name, Func<Texture2D> make)
    {
        if (started) throw new InvalidOperationException("Pictures are added before they are made ahead.");
        slots[name] = new Slot(make);
    }

    /// <summary>Starts <paramref name="painters"/> threads making the named pictures, in the order given.</summary>
    public void Start(IReadOnlyList<string> names, int painters)
    {
        if (started) return;
        started = true;
        var wanted = new List<string>();
        foreach (var name in names)
            if (slots.ContainsKey(name)) wanted.Add(name);
        queue = wanted.ToArray();
        if (queue.Length == 0) return;
        for (int i = 0; i < Math.Clamp(painters, 1, queue.Length); i++)
            new Thread(Paint) { Name = "Pictures ahead", IsBackground = true }.Start();
    }

    void Paint()
    {
        for (int i = Interlocked.Increment(ref next); i < queue.Length; i = Interlocked.Increment(ref next))
        {
            var slot = slots[queue[i]];
            lock (slot)
            {
                if (slot.State != Free) continue;
                slot.State = Making;
            }
            Texture2D? picture = null;
            try
            {
                picture = slot.Make();
            }
            catch (Exception e)
            {
                Log.Warning($"[PicturesAhead] Making \"{queue[i]}\" ahead failed; it is made when first shown: {e.Message}");
            }
            lock (slot)
            {
                slot.Picture = picture;
                slot.State = picture is null ? Free : Made;
                Monitor.PulseAll(slot);
            }
        }
    }

    /// <summary>The picture: the one made ahead, once, else made here.</summary>
    public Texture2D Take(string name)
    {
        if (!slots.TryGetValue(name, out var slot)) throw new KeyNotFoundException(name);
        lock (slot)
        {
            while (slot.State == Making) Monitor.Wait(slot);
            if (slot.State == Made)
            {
                var picture = slot.Picture!;
                slot.Picture = null;
                slot.State = Taken;
                return picture;
            }
            slot.State = Taken;
        }
        return slot.Make();
    }
}
