using System.Buffers;
using System.Runtime.CompilerServices;

namespace Fusewick.Engine;

/// <summary>
/// An interpolated log line, formatted as string interpolation formats it (current culture, the
/// same format and alignment rules) but into a buffer the thread reuses, so logging a line makes
/// no string. Enum names are kept once per value.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    // One buffer a thread; a line formatted while another is (an argument that logs) rents its own.
    [ProcessWide("a scratch buffer of this thread, emptied before each use")]
    [ThreadStatic] static char[]? spare;

    char[] buffer;
    int length;

    public LogLine(int literalLength, int formattedCount)
    {
        int want = literalLength + formattedCount * 16;
        var b = spare;
        spare = null;
        if (b is null || b.Length < want)
        {
            if (b is not null) ArrayPool<char>.Shared.Return(b);
            b = ArrayPool<char>.Shared.Rent(Math.Max(want, 256));
        }
        buffer = b;
        length = 0;
    }

    internal readonly ReadOnlySpan<char> Text => buffer.AsSpan(0, length);

    internal void Release()
    {
        var b = buffer;
        buffer = [];
        length = 0;
        if (b.Length == 0) return;
        if (spare is null) spare = b;
        else ArrayPool<char>.Shared.Return(b);
    }

    public void AppendLiteral(string value) => AppendSpan(value);

    public void AppendFormatted(string? value) => AppendSpan(value);

    public void AppendFormatted(ReadOnlySpan<char> value) => AppendSpan(value);

    public void AppendFormatted(string? value, int alignment = 0, string? format = null) => AppendFormatted<string?>(value, alignment, format);

    public void AppendFormatted(object? value, int alignment = 0, string? format = null) => AppendFormatted<object?>(value, alignment, format);

    public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

    // The usual values by their own overloads: the generic path's interface test boxes them until
    // the method is compiled with optimisations, and log lines run from a game's first frames.
    public void AppendFormatted(int value) => AppendNumber(value, null);
    public void AppendFormatted(int value, string? format) => AppendNumber(value, format);
    public void AppendFormatted(uint value) => AppendNumber(value, null);
    public void AppendFormatted(uint value, string? format) => AppendNumber(value, format);
    public void AppendFormatted(long value) => AppendNumber(value, null);
    public void AppendFormatted(long value, string? format) => AppendNumber(value, format);
    public void AppendFormatted(ulong value) => AppendNumber(value, null);
    public void AppendFormatted(ulong value, string? format) => AppendNumber(value, format);
    public void AppendFormatted(float value) => AppendNumber(value, null);
    public void AppendFormatted(float value, string? format) => AppendNumber(value, format);
    public void AppendFormatted(double value) => AppendNumber(value, null);
    public void AppendFormatted(double value, string? format) => AppendNumber(value, format);
    public void AppendFormatted(bool value) => AppendSpan(value ? bool.TrueString : bool.FalseString);

    void AppendNumber<T>(T value, string? format) where T : ISpanFormattable
    {
        int written;
        while (!value.TryFormat(buffer.AsSpan(length), out written, format, null)) Grow(buffer.Length);
        length += written;
    }

    public void AppendFormatted<T>(T value, string? format)
    {
        if (typeof(T).IsEnum)
        {
            AppendSpan(EnumNames<T>.Of(value, format));
            return;
        }
        if (value is ISpanFormattable)
        {
            int written;
            // The struct's own method through a constrained call: no box.
            while (!((ISpanFormattable)value).TryFormat(buffer.AsSpan(length), out written, format, null)) Grow(buffer.Length);
            length += written;
            return;
        }
        AppendSpan(value is IFormattable f ? f.ToString(format, null) : value?.ToString());
    }

    public void AppendFormatted<T>(T value, int alignment) => AppendFormatted(value, alignment, null);

    public void AppendFormatted<T>(T value, int alignment, string? format)
    {
        int start = length;
        AppendFormatted(value, format);
        if (alignment == 0) return;
        int width = Math.Abs(alignment), written = length - start, pad = width - written;
        if (pad <= 0) return;
        Reserve(pad);
        if (alignment > 0)
        {
            // Right-aligned: the text moves over, the padding goes in front.
            buffer.AsSpan(start, written).CopyTo(buffer.AsSpan(start + pad));
            buffer.AsSpan(start, pad).Fill(' ');
        }
        else buffer.AsSpan(length, pad).Fill(' ');
        length += pad;
    }

    void AppendSpan(ReadOnlySpan<char> value)
    {
        Reserve(value.Length);
        value.CopyTo(buffer.AsSpan(length));
        length += value.Length;
    }

    void Reserve(int more)
    {
        if (length + more > buffer.Length) Grow(length + more);
    }

    void Grow(int atLeast)
    {
        var bigger = ArrayPool<char>.Shared.Rent(Math.Max(atLeast, buffer.Length * 2));
        buffer.AsSpan(0, length).CopyTo(bigger);
        if (buffer.Length > 0) ArrayPool<char>.Shared.Return(buffer);
        buffer = bigger;
    }

    // Only enums come here, and an enum is never null.
#pragma warning disable CS8714
    static class EnumNames<T>
    {
        [ProcessWide("each enum value's name, worked out once")]
        static readonly Dictionary<T, string> names = new();

        public static string Of(T value, string? format)
        {
            if (format is not null) return ((IFormattable)value!).ToString(format, null);
            lock (names)
            {
                if (!names.TryGetValue(value, out var name)) names[value] = name = value!.ToString()!;
                return name;
            }
        }
    }
#pragma warning restore CS8714
}
