/*
 * Finds the codec that writes a type T to a buffer and reads it back. For is the entry: it reads a
 * static field of Cache<T>, whose Create chooses once per type, trying the built-in table, 32-bit
 * enumerations, tuples of two, four or five, and then INetworkSerializable types. Tuple codecs
 * call For for their elements, so tuples may nest. Composite values carry no type tag or length,
 * so both ends must use the same T, and reads report failure by returning false.
 */
using System.Numerics;

namespace Fusewick.Engine.Net;

/// <summary>A value type the game sends as a replicated value: writes itself, reads itself back.</summary>
public interface INetworkSerializable
{
    /// <summary>
    /// Must write just what TryRead takes, in the same order. No length is put around the value, so
    /// one byte too many or too few shifts everything read after it.
    /// </summary>
    void Write(BufferWriter writer);
    /// <summary>Fills this value from the reader; false when the bytes are short or invalid.</summary>
    bool TryRead(BufferReader reader);
}

/// <summary>How one type of replicated value goes on the wire.</summary>
public interface INetworkCodec<T>
{
    void Write(BufferWriter writer, T value);
    /// <summary>
    /// After false the value must not be used, and the reader may already have moved past part of
    /// it.
    /// </summary>
    bool TryRead(BufferReader reader, out T value);
}

/// <summary>
/// Needed because Action and Func cannot carry an out parameter.
/// </summary>
public delegate bool TryReadValue<T>(BufferReader reader, out T value);

/// <summary>The codecs of the built-in value types, of 32-bit enumerations and of <see cref="INetworkSerializable"/> types.</summary>
public static class NetworkCodec
{
    sealed class DelegateCodec<T>(Action<BufferWriter, T> write, TryReadValue<T> read) : INetworkCodec<T>
    {
        public void Write(BufferWriter writer, T value) => write(writer, value);
        public bool TryRead(BufferReader reader, out T value) => read(reader, out value);
    }

    sealed class EnumCodec<T> : INetworkCodec<T> where T : struct, Enum
    {
        public void Write(BufferWriter writer, T value) => writer.WriteEnum(value);
        public bool TryRead(BufferReader reader, out T value) => reader.TryReadEnum(out value);
    }

    sealed class SerializableCodec<T> : INetworkCodec<T> where T : INetworkSerializable, new()
    {
        public void Write(BufferWriter writer, T value) => value.Write(writer);

        public bool TryRead(BufferReader reader, out T value)
        {
            // Held in a local variable so that TryRead fills this very instance, also when T is a
            // struct; calling it on a copy would lose what was read.
            var v = new T();
            if (!v.TryRead(reader))
            {
                // A half-filled value is not handed out.
                value = default!;
                return false;
            }
            value = v;
            return true;
        }
    }

    // Tuples go element by element, each by its own type's codec, so a call of several values needs no codec of its own.
    sealed class PairCodec<T1, T2> : INetworkCodec<(T1, T2)>
    {
        /// <summary>
        /// Element codecs are looked up on construction, so a tuple with an unsupported element
        /// fails when its codec is made, not at the first write. That happens inside the static
        /// initialiser of Cache, so the caller sees a TypeInitializationException with the
        /// NotSupportedException nested within.
        /// </summary>
        readonly INetworkCodec<T1> a = For<T1>();
        readonly INetworkCodec<T2> b = For<T2>();

        public void Write(BufferWriter writer, (T1, T2) value)
        {
            a.Write(writer, value.Item1);
            b.Write(writer, value.Item2);
        }

        public bool TryRead(BufferReader reader, out (T1, T2) value)
        {
            // An out value must be assigned on each path, and the second read is skipped when the
            // first fails. Item1 may then be filled although the result is false.
            value = default;
            return a.TryRead(reader, out value.Item1) && b.TryRead(reader, out value.Item2);
        }
    }

    /// <summary>
    /// Built from two pairs, but the bytes are simply the four elements in order, with nothing
    /// between the halves: (1, 2, 3, 4) is written as 1, 2, 3, 4.
    /// </summary>
    sealed class QuadCodec<T1, T2, T3, T4> : INetworkCodec<(T1, T2, T3, T4)>
    {
        readonly PairCodec<T1, T2> first = new();
        readonly PairCodec<T3, T4> second = new();

        public void Write(BufferWriter writer, (T1, T2, T3, T4) value)
        {
            first.Write(writer, (value.Item1, value.Item2));
            second.Write(writer, (value.Item3, value.Item4));
        }

        public bool TryRead(BufferReader reader, out (T1, T2, T3, T4) value)
        {
            value = default;
            if (!first.TryRead(reader, out var a) || !second.TryRead(reader, out var b)) return false;
            value = (a.Item1, a.Item2, b.Item1, b.Item2);
            return true;
        }
    }

    /// <summary>
    /// The quad's bytes followed by the fifth element. TryRead flattens the nested result back into
    /// one tuple.
    /// </summary>
    sealed class QuintCodec<T1, T2, T3, T4, T5> : INetworkCodec<(T1, T2, T3, T4, T5)>
    {
        readonly QuadCodec<T1, T2, T3, T4> first = new();
        readonly INetworkCodec<T5> last = For<T5>();

        public void Write(BufferWriter writer, (T1, T2, T3, T4, T5) value)
        {
            first.Write(writer, (value.Item1, value.Item2, value.Item3, value.Item4));
            last.Write(writer, value.Item5);
        }

        public bool TryRead(BufferReader reader, out (T1, T2, T3, T4, T5) value)
        {
            value = default;
            if (!first.TryRead(reader, out var a) || !last.TryRead(reader, out var e)) return false;
            value = (a.Item1, a.Item2, a.Item3, a.Item4, e);
            return true;
        }
    }

    /// <summary>
    /// Returns the open generic codec, which Create closes with the tuple's own arguments: (int,
    /// float) gives PairCodec&lt;,&gt;, then PairCodec&lt;int, float&gt;. Triples and tuples of six
    /// or more give null and so have no codec.
    /// </summary>
    static Type? TupleCodec(Type t)
    {
        if (!t.IsGenericType) return null;
        var d = t.GetGenericTypeDefinition();
        if (d == typeof(ValueTuple<,>)) return typeof(PairCodec<,>);
        if (d == typeof(ValueTuple<,,,>)) return typeof(QuadCodec<,,,>);
        if (d == typeof(ValueTuple<,,,,>)) return typeof(QuintCodec<,,,,>);
        return null;
    }

    /// <summary>An array of 32-bit values in the array form, at most <paramref name="maxCount"/> long when read.</summary>
    public static INetworkCodec<int[]?> Int32Array(int maxCount)
        => Make<int[]?>((w, v) => w.WriteInt32Array(v), (BufferReader r, out int[]? v) => r.TryReadInt32Array(out v, maxCount));

    static INetworkCodec<T> Make<T>(Action<BufferWriter, T> write, TryReadValue<T> read) => new DelegateCodec<T>(write, read);

    /// <summary>
    /// Each key must equal the type argument of its Make call: the codec is stored as object and
    /// cast back to INetworkCodec&lt;T&gt; on lookup, so a mismatch throws at that type's first
    /// use. Each read must mirror its write, for instance packed with packed, or the two ends lose
    /// step.
    /// </summary>
    [ProcessWide("a constant table")]
    static readonly Dictionary<Type, object> builtIn = new()
    {
        [typeof(bool)] = Make<bool>((w, v) => w.WriteBool(v), (BufferReader r, out bool v) => r.TryReadBool(out v)),
        [typeof(byte)] = Make<byte>((w, v) => w.WriteByte(v), (BufferReader r, out byte v) => r.TryReadByte(out v)),
        [typeof(short)] = Make<short>((w, v) => w.WritePacked(v), (BufferReader r, out short v) => r.TryReadPackedInt16(out v)),
        [typeof(ushort)] = Make<ushort>((w, v) => w.WritePacked(v), (BufferReader r, out ushort v) => r.TryReadPackedUInt16(out v)),
        [typeof(int)] = Make<int>((w, v) => w.WritePacked(v), (BufferReader r, out int v) => r.TryReadPackedInt32(out v)),
        [typeof(uint)] = Make<uint>((w, v) => w.WritePacked(v), (BufferReader r, out uint v) => r.TryReadPackedUInt32(out v)),
        [typeof(long)] = Make<long>((w, v) => w.WritePacked(v), (BufferReader r, out long v) => r.TryReadPackedInt64(out v)),
        [typeof(ulong)] = Make<ulong>((w, v) => w.WritePacked(v), (BufferReader r, out ulong v) => r.TryReadPackedUInt64(out v)),
        [typeof(float)] = Make<float>((w, v) => w.WriteSingle(v), (BufferReader r, out float v) => r.TryReadSingle(out v)),
        [typeof(double)] = Make<double>((w, v) => w.WriteDouble(v), (BufferReader r, out double v) => r.TryReadDouble(out v)),
        [typeof(string)] = Make<string>((w, v) => w.WriteString(v), (BufferReader r, out string v) => r.TryReadString(out v)),
        [typeof(Color)] = Make<Color>((w, v) => w.WriteColor(v), (BufferReader r, out Color v) => r.TryReadColor(out v)),
        [typeof(Vector2)] = Make<Vector2>((w, v) => w.WriteVector2(v), (BufferReader r, out Vector2 v) => r.TryReadVector2(out v)),
        [typeof(Vector3)] = Make<Vector3>((w, v) => w.WriteVector3(v), (BufferReader r, out Vector3 v) => r.TryReadVector3(out v)),
        [typeof(Quaternion)] = Make<Quaternion>((w, v) => w.WriteQuaternion(v), (BufferReader r, out Quaternion v) => r.TryReadQuaternion(out v)),
    };

    /// <summary>
    /// The runtime keeps separate statics for each T and initialises them once, under its own lock.
    /// The reflection in Create therefore runs once per type, and later calls of For only read a
    /// field. A null result is kept too, so an unsupported type throws on each call.
    /// </summary>
    static class Cache<T>
    {
        [ProcessWide("each type's codec, made once")]
        public static readonly INetworkCodec<T>? Instance = Create();

        static INetworkCodec<T>? Create()
        {
            var t = typeof(T);
            if (builtIn.TryGetValue(t, out var codec)) return (INetworkCodec<T>)codec;
            // Only int and uint enumerations match; one based on byte or long falls through and
            // ends without a codec. Reflection is needed because T has no constraint here, while
            // EnumCodec demands an enumeration.
            if (t.IsEnum && Enum.GetUnderlyingType(t) is var u && (u == typeof(int) || u == typeof(uint)))
                return (INetworkCodec<T>)Activator.CreateInstance(typeof(EnumCodec<>).MakeGenericType(t))!;
            if (TupleCodec(t) is { } tuple)
                return (INetworkCodec<T>)Activator.CreateInstance(tuple.MakeGenericType(t.GetGenericArguments()))!;
            // SerializableCodec creates its value with new T(), so a class must have a public
            // parameterless constructor; a struct can be created without declaring one.
            if (typeof(INetworkSerializable).IsAssignableFrom(t) && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null))
                return (INetworkCodec<T>)Activator.CreateInstance(typeof(SerializableCodec<>).MakeGenericType(t))!;
            return null;
        }
    }

    /// <summary>The codec of <typeparamref name="T"/>; throws for a type that has none, so a bad declaration fails at once.</summary>
    public static INetworkCodec<T> For<T>()
        => Cache<T>.Instance ?? throw new NotSupportedException($"{typeof(T).Name} cannot be replicated: give it a codec or implement INetworkSerializable");
}
