/*
 * Turns values into short texts for the radar hint's log, writing "null" for a missing reference
 * so that it can be told from an empty one.
 */
using System.Collections;
using Fusewick.Engine;

namespace Fusewick;

/// <summary>The radar hint's log lines and the small texts they are made of.</summary>
public static class RadarHintDebug
{
    /// <summary>
    /// Engine.Log is qualified because plain Log would mean this method.
    /// </summary>
    public static void Log(object? context, string source, string message) =>
        Engine.Log.Info("[RadarReward] " + source + " " + message);

    public static string Name(EngineObject? o) => o == null ? "null" : o.Name;

    [ProcessWide("a constant table")]
    static readonly (Color color, string name)[] Named =
    [
        (new Color(1, 0, 0, 1), "red"),
        (new Color(0, 1, 0, 1), "green"),
        (new Color(0, 0, 1, 1), "blue"),
        (ModuleColors.Yellow, "yellow"),
        (new Color(1, 1, 1, 1), "white"),
        (new Color(0, 0, 0, 1), "black"),
    ];

    /// <summary>
    /// The first match in the table wins; a colour near none of them is written out by its own
    /// ToString.
    /// </summary>
    public static string ColorName(Color c)
    {
        foreach (var (color, name) in Named)
            if (SameColor(c, color)) return name;
        return c.ToString();
    }

    /// <summary>
    /// Each channel may be off by 0.01, so (0.995, 0, 0, 1) still reads as red.
    /// </summary>
    static bool SameColor(Color a, Color b) =>
        MathF.Abs(a.R - b.R) <= 0.01f && MathF.Abs(a.G - b.G) <= 0.01f && MathF.Abs(a.B - b.B) <= 0.01f && MathF.Abs(a.A - b.A) <= 0.01f;

    public static string IntArray(int[]? values) => values is null ? "null" : "[" + string.Join(", ", values) + "]";

    /// <summary>
    /// True, false gives "[1, 0]", and an empty array "[]".
    /// </summary>
    public static string BoolArray(bool[]? values) => values is null ? "null" : "[" + string.Join(", ", values.Select(v => v ? "1" : "0")) + "]";

    public static string Count(ICollection? collection) => collection is null ? "null" : collection.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
