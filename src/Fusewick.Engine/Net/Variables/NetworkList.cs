/*
 * Keeps a list equal across peers by turning each edit into an event that is both sent and
 * applied. The public mutators build the event and pass it to Change, which checks write
 * permission, sends the delta, then edits the list and notifies subscribers through Apply. On a
 * receiving peer TryReadDelta parses and checks the same operation and returns an action that ends
 * in the same Apply. Full state takes a separate path, through TryReadAll and ReplaceAll, which
 * swaps the whole contents at once.
 */
using System.Collections;

namespace Fusewick.Engine.Net;

/// <summary>
/// The numeric value is the first byte of each delta, so the order is part of the wire format. Full
/// has to stay last, because TryReadDelta refuses any byte above it.
/// </summary>
public enum NetworkListEventType { Add, Insert, Remove, RemoveAt, Value, Clear, Full }

/// <summary>One change of a replicated list, as the writer made it.</summary>
public readonly record struct NetworkListEvent<T>(NetworkListEventType Type, int Index, T Value, T PreviousValue);

/// <summary>
/// A replicated list. Every change travels as the operation the writer made, and raises the same
/// event on every peer. Assigning an element always counts as a change (records may compare equal
/// by identity while their other fields differ).
/// </summary>
public class NetworkList<T> : NetworkVariableBase, IReadOnlyList<T>
{
    /// <summary>Hard limit on elements taken from the wire.</summary>
    public const int MaxCount = 4096;

    public delegate void ListChanged(NetworkListEvent<T> change);

    readonly INetworkCodec<T> codec;
    readonly List<T> items;

    public NetworkList(IEnumerable<T>? values = null,
        NetworkVariableReadPermission readPermission = NetworkVariableReadPermission.Everyone,
        NetworkVariableWritePermission writePermission = NetworkVariableWritePermission.Server,
        INetworkCodec<T>? codec = null) : base(readPermission, writePermission)
    {
        this.codec = codec ?? NetworkCodec.For<T>();
        // The sequence is copied, so later edits to the caller's collection do not reach this
        // list.
        items = values is null ? new List<T>() : new List<T>(values);
    }

    public event ListChanged? OnListChanged;

    public int Count => items.Count;
    public bool Contains(T item) => items.Contains(item);
    public int IndexOf(T item) => items.IndexOf(item);
    public IEnumerator<T> GetEnumerator() => items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public T this[int index]
    {
        get => items[index];
        set
        {
            // The unsigned cast tests both ends at once: -1 becomes 4294967295 and fails. The
            // check runs before the permission check, so a bad index throws even on a peer that
            // may not write.
            if ((uint)index >= (uint)items.Count) throw new ArgumentOutOfRangeException(nameof(index));
            Change(new NetworkListEvent<T>(NetworkListEventType.Value, index, value, items[index]));
        }
    }

    /// <summary>
    /// The index tells local subscribers where the item lands; it is not sent.
    /// </summary>
    public void Add(T item) => Change(new NetworkListEvent<T>(NetworkListEventType.Add, items.Count, item, default!));

    public void Insert(int index, T item)
    {
        // An index equal to the count passes and appends.
        if ((uint)index > (uint)items.Count) throw new ArgumentOutOfRangeException(nameof(index));
        Change(new NetworkListEvent<T>(NetworkListEventType.Insert, index, item, default!));
    }

    /// <summary>
    /// False means either that the item was not found or that this peer may not write.
    /// </summary>
    public bool Remove(T item)
    {
        int index = items.IndexOf(item);
        if (index < 0) return false;
        // The event carries the stored element, not the argument, since the two may compare equal
        // and still differ.
        return Change(new NetworkListEvent<T>(NetworkListEventType.Remove, index, items[index], default!));
    }

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)items.Count) throw new ArgumentOutOfRangeException(nameof(index));
        // The removed element is put in the event for local subscribers only; the delta carries
        // just the index.
        Change(new NetworkListEvent<T>(NetworkListEventType.RemoveAt, index, items[index], default!));
    }

    public void Clear() => Change(new NetworkListEvent<T>(NetworkListEventType.Clear, 0, default!, default!));

    /// <summary>Drops the subscribers and the elements when the owner goes away.</summary>
    public void Dispose()
    {
        // Clearing directly, not through Change, sends nothing and raises no event.
        OnListChanged = null;
        items.Clear();
    }

    bool Change(NetworkListEvent<T> e)
    {
        if (!CanWrite()) return false;
        // Sending comes before applying because a subscriber may edit the list from inside its
        // handler; that nested delta must follow this one, or peers would replay them in the wrong
        // order.
        Replicate(w => WriteDelta(w, e));
        Apply(e);
        return true;
    }

    /// <summary>
    /// Subscribers run after the edit, so they see the new contents. Full never arrives here;
    /// ReplaceAll raises it.
    /// </summary>
    void Apply(NetworkListEvent<T> e)
    {
        switch (e.Type)
        {
            case NetworkListEventType.Add: items.Add(e.Value); break;
            case NetworkListEventType.Insert: items.Insert(e.Index, e.Value); break;
            case NetworkListEventType.Remove:
            case NetworkListEventType.RemoveAt: items.RemoveAt(e.Index); break;
            case NetworkListEventType.Value: items[e.Index] = e.Value; break;
            case NetworkListEventType.Clear: items.Clear(); break;
        }
        OnListChanged?.Invoke(e);
    }

    /// <summary>
    /// The layout per type must mirror the reads in TryReadDelta. Inserting at 2 writes byte 1,
    /// packed 2, then the value; Clear is the type byte alone.
    /// </summary>
    void WriteDelta(BufferWriter w, NetworkListEvent<T> e)
    {
        w.WriteByte((byte)e.Type);
        switch (e.Type)
        {
            case NetworkListEventType.Add:
                codec.Write(w, e.Value);
                break;
            case NetworkListEventType.Insert:
            case NetworkListEventType.Value:
            case NetworkListEventType.Remove:
                w.WritePacked((uint)e.Index);
                codec.Write(w, e.Value);
                break;
            case NetworkListEventType.RemoveAt:
                w.WritePacked((uint)e.Index);
                break;
        }
    }

    internal override void WriteFull(BufferWriter writer)
    {
        writer.WritePacked((uint)items.Count);
        foreach (var item in items) codec.Write(writer, item);
    }

    internal override void WriteFullDelta(BufferWriter writer)
    {
        writer.WriteByte((byte)NetworkListEventType.Full);
        WriteFull(writer);
    }

    bool TryReadAll(BufferReader r, out List<T> values)
    {
        values = new List<T>();
        // The count is checked before any element is read: 4096 is accepted, 4097 refused.
        if (!r.TryReadPackedUInt32(out uint count) || count > MaxCount) return false;
        for (uint i = 0; i < count; i++)
        {
            if (!codec.TryRead(r, out var v)) return false;
            values.Add(v);
        }
        return true;
    }

    void ReplaceAll(List<T> values, bool raise)
    {
        items.Clear();
        items.AddRange(values);
        // Raised for a Full delta but not for the initial state read by TryReadFull.
        if (raise) OnListChanged?.Invoke(new NetworkListEvent<T>(NetworkListEventType.Full, 0, default!, default!));
    }

    internal override bool TryReadFull(BufferReader reader, out Action apply)
        => TryReadReplacing(reader, TryReadAll, (List<T> values) => ReplaceAll(values, raise: false), out apply);

    internal override bool TryReadDelta(BufferReader r, out Action apply)
    {
        // Gives every refusal below a harmless action to return.
        apply = () => { };
        if (!r.TryReadByte(out byte op) || op > (byte)NetworkListEventType.Full) return false;
        var type = (NetworkListEventType)op;
        uint index = 0;
        T value = default!;
        switch (type)
        {
            case NetworkListEventType.Add:
                if (!codec.TryRead(r, out value)) return false;
                break;
            case NetworkListEventType.Insert:
            case NetworkListEventType.Value:
            case NetworkListEventType.Remove:
                if (!r.TryReadPackedUInt32(out index) || !codec.TryRead(r, out value)) return false;
                break;
            case NetworkListEventType.RemoveAt:
                if (!r.TryReadPackedUInt32(out index)) return false;
                break;
            case NetworkListEventType.Full:
                return TryReadReplacing(r, TryReadAll, (List<T> values) => ReplaceAll(values, raise: true), out apply);
        }
        // Clamping keeps a huge index from turning negative in the cast: 4294967295 becomes
        // 2147483647, which the fit check then refuses.
        int i = (int)Math.Min(index, int.MaxValue);
        // Indices are checked against this peer's list: a delta that does not fit it is refused, not half-applied.
        bool fits = type switch
        {
            NetworkListEventType.Add => items.Count < MaxCount,
            NetworkListEventType.Insert => i <= items.Count && items.Count < MaxCount,
            NetworkListEventType.Value or NetworkListEventType.Remove or NetworkListEventType.RemoveAt => i < items.Count,
            _ => true,
        };
        if (!fits) return false;
        apply = () =>
        {
            // The list may have changed between parsing and this call, so the index is tested
            // again; if it no longer fits, nothing changes and no event is raised.
            if (type is NetworkListEventType.Remove or NetworkListEventType.RemoveAt or NetworkListEventType.Value ? i >= items.Count : i > items.Count) return;
            // The old element never travels, so it is read from this peer's list before Apply
            // overwrites it.
            var previous = type == NetworkListEventType.Value ? items[i] : default!;
            if (type is NetworkListEventType.RemoveAt) value = items[i];
            // An Add takes its index from the count at this moment: with three elements held, the
            // event says 3.
            Apply(new NetworkListEvent<T>(type, type == NetworkListEventType.Add ? items.Count : i, value, previous));
        };
        return true;
    }

    /// <summary>
    /// The codec is passed on so that a custom one survives the copy.
    /// </summary>
    internal override NetworkVariableBase CopyForClone() => new NetworkList<T>(items, ReadPermission, WritePermission, codec);
}
