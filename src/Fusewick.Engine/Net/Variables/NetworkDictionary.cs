/*
 * Keeps a replicated key-value map by sending each change as an operation byte followed by its
 * data. Local writes go through Change, which checks permission, hands the delta to Replicate and
 * then calls Apply. Received operations are parsed by TryReadDelta into an action, and the map
 * changes when that action is run, again through Apply for single operations. Whole contents are
 * written by WriteFull, read into a separate dictionary by TryReadAll and put in place by
 * ReplaceAll.
 */
using System.Collections;

namespace Fusewick.Engine.Net;

/// <summary>
/// The numeric values go on the wire, so both ends need the same order. Full must stay last,
/// because TryReadDelta refuses any operation byte above it.
/// </summary>
public enum NetworkDictionaryEventType { Add, Remove, Value, Clear, Full }

/// <summary>
/// For Value both values are set; Add leaves PreviousValue at its default; Remove carries the
/// removed value in Value. Clear and Full have no key or values.
/// </summary>
public readonly record struct NetworkDictionaryEvent<TKey, TValue>(NetworkDictionaryEventType Type, TKey Key, TValue Value, TValue PreviousValue);

/// <summary>A replicated map; like <see cref="NetworkList{T}"/>, each change travels as the operation made.</summary>
public class NetworkDictionary<TKey, TValue> : NetworkVariableBase, IReadOnlyDictionary<TKey, TValue> where TKey : notnull
{
    public const int MaxCount = 4096;

    public delegate void DictionaryChanged(NetworkDictionaryEvent<TKey, TValue> change);

    readonly INetworkCodec<TKey> keyCodec;
    readonly INetworkCodec<TValue> valueCodec;
    readonly Dictionary<TKey, TValue> items = new();

    public NetworkDictionary(
        NetworkVariableReadPermission readPermission = NetworkVariableReadPermission.Everyone,
        NetworkVariableWritePermission writePermission = NetworkVariableWritePermission.Server,
        INetworkCodec<TKey>? keyCodec = null, INetworkCodec<TValue>? valueCodec = null) : base(readPermission, writePermission)
    {
        // Looked up at construction, so a key or value type without a codec fails here and not at
        // the first change.
        this.keyCodec = keyCodec ?? NetworkCodec.For<TKey>();
        this.valueCodec = valueCodec ?? NetworkCodec.For<TValue>();
    }

    public event DictionaryChanged? OnDictionaryChanged;

    public int Count => items.Count;
    public IEnumerable<TKey> Keys => items.Keys;
    public IEnumerable<TValue> Values => items.Values;
    public bool ContainsKey(TKey key) => items.ContainsKey(key);
    public bool TryGetValue(TKey key, out TValue value) => items.TryGetValue(key, out value!);
    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Setting adds a missing key or changes the value of a present one.</summary>
    public TValue this[TKey key]
    {
        get => items[key];
        set
        {
            // Whether the key is present picks the event: with a = 1 stored, setting a to 2 gives
            // Value with 2 and previous 1. Equal values are not filtered out, so setting the same
            // value again is sent and raised too.
            if (items.TryGetValue(key, out var previous))
                Change(new(NetworkDictionaryEventType.Value, key, value, previous));
            else
                Change(new(NetworkDictionaryEventType.Add, key, value, default!));
        }
    }

    public void Add(TKey key, TValue value)
    {
        if (items.ContainsKey(key)) throw new ArgumentException($"Key {key} is already present");
        Change(new(NetworkDictionaryEventType.Add, key, value, default!));
    }

    /// <summary>
    /// False can mean that the key is present or that this side may not write.
    /// </summary>
    public bool TryAdd(TKey key, TValue value)
        => !items.ContainsKey(key) && Change(new(NetworkDictionaryEventType.Add, key, value, default!));

    public bool Remove(TKey key)
        => items.TryGetValue(key, out var v) && Change(new(NetworkDictionaryEventType.Remove, key, v, default!));

    public void Clear() => Change(new(NetworkDictionaryEventType.Clear, default!, default!, default!));

    /// <summary>
    /// Subscribers go first and the map is emptied directly, so nothing is raised or replicated.
    /// </summary>
    public void Dispose()
    {
        OnDictionaryChanged = null;
        items.Clear();
    }

    bool Change(NetworkDictionaryEvent<TKey, TValue> e)
    {
        if (!CanWrite()) return false;
        // Must come before Apply, which raises the event: a handler that changes the map again
        // would otherwise have its change replicated ahead of this one. WriteDelta reads the event
        // alone, not the map, so it does not matter that items is still unchanged.
        Replicate(w => WriteDelta(w, e));
        Apply(e);
        return true;
    }

    void Apply(NetworkDictionaryEvent<TKey, TValue> e)
    {
        switch (e.Type)
        {
            // Add uses the indexer as well, so a received Add for a key already present overwrites
            // it instead of throwing.
            case NetworkDictionaryEventType.Add:
            case NetworkDictionaryEventType.Value: items[e.Key] = e.Value; break;
            case NetworkDictionaryEventType.Remove: items.Remove(e.Key); break;
            case NetworkDictionaryEventType.Clear: items.Clear(); break;
        }
        OnDictionaryChanged?.Invoke(e);
    }

    /// <summary>
    /// Sends only what the receiver cannot work out: Remove is the operation and key, Clear the
    /// operation byte alone. Previous and removed values are looked up on the receiving side.
    /// </summary>
    void WriteDelta(BufferWriter w, NetworkDictionaryEvent<TKey, TValue> e)
    {
        w.WriteByte((byte)e.Type);
        switch (e.Type)
        {
            case NetworkDictionaryEventType.Add:
            case NetworkDictionaryEventType.Value:
                keyCodec.Write(w, e.Key);
                valueCodec.Write(w, e.Value);
                break;
            case NetworkDictionaryEventType.Remove:
                keyCodec.Write(w, e.Key);
                break;
        }
    }

    internal override void WriteFull(BufferWriter writer)
    {
        writer.WritePacked((uint)items.Count);
        foreach (var (k, v) in items)
        {
            keyCodec.Write(writer, k);
            valueCodec.Write(writer, v);
        }
    }

    /// <summary>
    /// The operation byte lets TryReadDelta tell whole contents from a single change; WriteFull
    /// alone has no such mark and must be read by TryReadFull.
    /// </summary>
    internal override void WriteFullDelta(BufferWriter writer)
    {
        writer.WriteByte((byte)NetworkDictionaryEventType.Full);
        WriteFull(writer);
    }

    /// <summary>
    /// Reads into a new dictionary, so input that fails halfway leaves items untouched. The count
    /// is checked before the loop: 4096 is accepted, 4097 ends at once. A null or repeated key also
    /// fails the whole read.
    /// </summary>
    bool TryReadAll(BufferReader r, out Dictionary<TKey, TValue> values)
    {
        values = new();
        if (!r.TryReadPackedUInt32(out uint count) || count > MaxCount) return false;
        for (uint i = 0; i < count; i++)
        {
            if (!keyCodec.TryRead(r, out var k) || k is null || !valueCodec.TryRead(r, out var v)) return false;
            if (!values.TryAdd(k, v)) return false;
        }
        return true;
    }

    /// <summary>
    /// However many entries change, listeners get one Full event, or none when raise is false, as
    /// for TryReadFull.
    /// </summary>
    void ReplaceAll(Dictionary<TKey, TValue> values, bool raise)
    {
        items.Clear();
        foreach (var (k, v) in values) items[k] = v;
        if (raise) OnDictionaryChanged?.Invoke(new(NetworkDictionaryEventType.Full, default!, default!, default!));
    }

    internal override bool TryReadFull(BufferReader reader, out Action apply)
        => TryReadReplacing(reader, TryReadAll, (Dictionary<TKey, TValue> values) => ReplaceAll(values, raise: false), out apply);

    internal override bool TryReadDelta(BufferReader r, out Action apply)
    {
        // Gives the caller a harmless action to hold even when the result is false.
        apply = () => { };
        if (!r.TryReadByte(out byte op) || op > (byte)NetworkDictionaryEventType.Full) return false;
        var type = (NetworkDictionaryEventType)op;
        TKey key = default!;
        TValue value = default!;
        switch (type)
        {
            case NetworkDictionaryEventType.Add:
            case NetworkDictionaryEventType.Value:
                if (!keyCodec.TryRead(r, out key) || key is null || !valueCodec.TryRead(r, out value)) return false;
                // Only an Add that would grow the map meets the limit: at 4096 entries a new key
                // is refused, while a present one is still accepted.
                if (type == NetworkDictionaryEventType.Add && !items.ContainsKey(key) && items.Count >= MaxCount) return false;
                break;
            case NetworkDictionaryEventType.Remove:
                if (!keyCodec.TryRead(r, out key) || key is null) return false;
                break;
            case NetworkDictionaryEventType.Full:
                return TryReadReplacing(r, TryReadAll, (Dictionary<TKey, TValue> values) => ReplaceAll(values, raise: true), out apply);
        }
        apply = () =>
        {
            // Looked up when the action runs, not when the bytes are parsed, since the map may
            // have changed in between.
            items.TryGetValue(key!, out var previous);
            if (type == NetworkDictionaryEventType.Remove)
            {
                // Removing an absent key raises no event. For a present one the stored value moves
                // into Value, so with a = 5 the event reads Remove, a, 5, the same shape as a
                // local Remove.
                if (!items.ContainsKey(key!)) return;
                value = previous!;
                previous = default;
            }
            Apply(new(type, key, value, previous!));
        };
        return true;
    }

    internal override NetworkVariableBase CopyForClone()
    {
        var copy = new NetworkDictionary<TKey, TValue>(ReadPermission, WritePermission, keyCodec, valueCodec);
        // Fills the copy's map directly, past Change, so copying needs no write permission and
        // sends or raises nothing. Event subscribers are not carried over, and keys or values of
        // reference types are shared with the source.
        foreach (var (k, v) in items) copy.items[k] = v;
        return copy;
    }
}
