/*
 * Compares what two kinds of log sink receive with the strings that plain interpolation gives for
 * the same values. Each test instance adds a span sink and a string delegate to the static Log,
 * and Dispose removes them and puts the culture back, since both settings live outside the
 * instance. The expected texts and the logging calls repeat the same interpolations, so a change
 * to one needs the same change to the other.
 */
using System.Globalization;
using System.Numerics;

namespace Fusewick.Engine.Tests.Core;

/// <summary>
/// An interpolated log line is formatted into a reused buffer, not by string interpolation: every
/// sink must still get exactly the text string interpolation makes, in the culture it uses.
/// </summary>
public sealed class LogTests : IDisposable
{
    sealed class SpanSink : ILogSink
    {
        public readonly List<(LogLevel Level, string Text)> Lines = new();
        /// <summary>
        /// The text is copied into a new string because a span cannot be kept in a list, and the
        /// buffer behind it is used again for later lines.
        /// </summary>
        public void Write(LogLevel level, ReadOnlySpan<char> text) => Lines.Add((level, new string(text)));
    }

    enum Seat { Deaf, Blind }

    [Flags]
    enum Marks { None = 0, Red = 1, Green = 2 }

    readonly SpanSink spans = new();
    readonly List<(LogLevel Level, string Text)> strings = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added.
    /// </summary>
    readonly Action<LogLevel, string> stringSink;
    /// <summary>
    /// Captured while the instance is built, before a test can replace the culture.
    /// </summary>
    readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public LogTests()
    {
        stringSink = (level, text) => strings.Add((level, text));
        Log.AddSink(spans);
        Log.AddSink(stringSink);
    }

    public void Dispose()
    {
        Log.RemoveSink(spans);
        Log.RemoveSink(stringSink);
        CultureInfo.CurrentCulture = culture;
    }

    [Theory]
    [InlineData(".", "-")]
    [InlineData(",", "\u2212")]
    public void An_interpolated_line_reads_as_string_interpolation_makes_it(string decimalPoint, string minus)
    {
        // The game runs without culture data: a culture of its own shows that both follow the current one.
        var local = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // InvariantCulture itself is read-only, so these settings can be changed only on the
        // clone. In the second case 1.5 reads as 1,5 and -42 starts with U+2212.
        local.NumberFormat.NumberDecimalSeparator = decimalPoint;
        local.NumberFormat.NegativeSign = minus;
        // Must come before the expected array, whose strings are formatted at once in the current
        // culture.
        CultureInfo.CurrentCulture = local;
        uint timer = 179;
        int negative = -42;
        long big = long.MaxValue;
        float half = 1.5f;
        double pi = Math.PI;
        bool yes = true;
        string? none = null;
        object boxed = 12.5m;
        var day = new DateTime(2026, 12, 27, 3, 4, 5);
        var seat = Seat.Blind;
        var marks = Marks.Red | Marks.Green;
        char accent = 'é';
        var point = new Vector2(1.5f, 2f);
        // Longer than the buffer a line starts with, so it grows mid-line.
        string wide = new('x', 700);

        // The third row covers alignment: 179 in width 6 gets three leading spaces, and a null in
        // width 3 becomes three spaces. The last row covers enums: the undefined seat 7 prints as
        // 7, the marks with D as 3, and zero marks as None.
        string[] expected =
        [
            $"[BombCountdown] Tick timer={timer} elapsed={negative} active={yes} screen={none} {seat}",
            $"{half} {pi:0.00} {big} {pi:F3} {day:yyyy-MM-dd HH:mm} {boxed} {marks} {accent} {point}",
            $"[{timer,6}|{seat,-7}|{pi,10:0.0}|{negative,-5}|{none,3}]",
            $"{wide}{timer}{wide}{half}",
            $"{(Seat)7} {marks:D} {Seat.Deaf:G} {(Marks)0}",
        ];
        Log.Info($"[BombCountdown] Tick timer={timer} elapsed={negative} active={yes} screen={none} {seat}");
        Log.Warning($"{half} {pi:0.00} {big} {pi:F3} {day:yyyy-MM-dd HH:mm} {boxed} {marks} {accent} {point}");
        Log.Error($"[{timer,6}|{seat,-7}|{pi,10:0.0}|{negative,-5}|{none,3}]");
        Log.Info($"{wide}{timer}{wide}{half}");
        Log.Info($"{(Seat)7} {marks:D} {Seat.Deaf:G} {(Marks)0}");

        LogLevel[] levels = [LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Info, LogLevel.Info];
        // Paired by position, so the levels must stay in the order of the Log calls above.
        var lines = expected.Zip(levels, (text, level) => (level, text)).ToArray();
        Assert.Equal(lines, spans.Lines);
        Assert.Equal(lines, strings);
    }

    [Fact]
    public void A_line_logged_from_inside_a_line_being_formatted_keeps_both_texts()
    {
        var inner = new LogsWhenFormatted();
        Log.Info($"outer {inner} end");

        // The inner line arrives first because its call completes while the outer one is still
        // being formatted. The outer text must still hold the part written before the
        // interruption.
        Assert.Equal(["inner 7", "outer formatted end"], spans.Lines.Select(l => l.Text));
    }

    sealed class LogsWhenFormatted
    {
        public override string ToString()
        {
            int seven = 7;
            Log.Info($"inner {seven}");
            return "formatted";
        }
    }
}
