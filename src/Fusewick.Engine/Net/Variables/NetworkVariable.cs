/*
 * Holds a value together with its encoded bytes and uses the bytes to decide whether a write is a
 * change. The setter checks permission, compares, replicates and then applies; the read methods
 * parse first and return an action that sets the value later.
 */
namespace Fusewick.Engine.Net;

/// <summary>One replicated value. A write that encodes to the same bytes as the current value is no change.</summary>
public class NetworkVariable<T> : NetworkVariableBase
{
    public delegate void ValueChanged(T previous, T current);

    readonly INetworkCodec<T> codec;
    T value;
    /// <summary>
    /// Must match value at all times: it serves as the comparison base and as the full state that
    /// is sent. As a snapshot, it also reveals an object that was altered in place and assigned
    /// again.
    /// </summary>
    byte[] encoded;

    public NetworkVariable(T value = default!,
        NetworkVariableReadPermission readPermission = NetworkVariableReadPermission.Everyone,
        NetworkVariableWritePermission writePermission = NetworkVariableWritePermission.Server,
        INetworkCodec<T>? codec = null) : base(readPermission, writePermission)
    {
        this.codec = codec ?? NetworkCodec.For<T>();
        this.value = value;
        encoded = Encode(value);
    }

    public event ValueChanged? OnValueChanged;

    public T Value
    {
        get => value;
        set
        {
            if (!CanWrite()) return;
            var bytes = Encode(value);
            if (bytes.AsSpan().SequenceEqual(encoded)) return;
            Replicate(w => w.WriteBytes(bytes));
            Apply(value, bytes);
        }
    }

    byte[] Encode(T v)
    {
        var w = new BufferWriter(16);
        codec.Write(w, v);
        return w.ToArray();
    }

    void Apply(T v, byte[] bytes)
    {
        var previous = value;
        // Both fields are set before the event, so a handler that reads or writes Value sees the
        // new state.
        value = v;
        encoded = bytes;
        OnValueChanged?.Invoke(previous, v);
    }

    internal override void WriteFull(BufferWriter writer) => writer.WriteBytes(encoded);
    /// <summary>
    /// Has no operation byte, unlike the collections: TryReadDelta reads the bare value either way.
    /// </summary>
    internal override void WriteFullDelta(BufferWriter writer) => writer.WriteBytes(encoded);

    // The state a copy starts with is no change: no event.
    internal override bool TryReadFull(BufferReader reader, out Action apply)
    {
        apply = () => { };
        if (!codec.TryRead(reader, out var v)) return false;
        var bytes = Encode(v);
        apply = () =>
        {
            value = v;
            encoded = bytes;
        };
        return true;
    }

    internal override bool TryReadDelta(BufferReader reader, out Action apply)
    {
        apply = () => { };
        if (!codec.TryRead(reader, out var v)) return false;
        var bytes = Encode(v);
        apply = () =>
        {
            // Compared when applied, not when read, so a repeated value raises no event.
            if (!bytes.AsSpan().SequenceEqual(encoded)) Apply(v, bytes);
        };
        return true;
    }

    internal override NetworkVariableBase CopyForClone() => new NetworkVariable<T>(value, ReadPermission, WritePermission, codec);

    public override string ToString() => value?.ToString() ?? "";
}
