using Fusewick.Engine;

namespace Fusewick;

/// <summary>
/// Which of the symbol module's three buttons to press: row r belongs to the symbol at index r of
/// the module's symbol list, column s to the step. The module judges by this table and the manual
/// page is drawn from it.
/// </summary>
public static class SymbolRules
{
    public const int ButtonCount = 3;
    public const int ShownSymbols = 4;

    /// <summary>The symbols' names in row order; the module's template builds them in this order.</summary>
    [ProcessWide("the module's rule table")]
    public static readonly string[] SymbolNames = ["Dot", "Bar", "Cross", "Saltire", "Tee", "Ell", "Pair", "Triad", "Gate", "Disc"];

    /// <summary>A stroke of a symbol's ink on a tile <see cref="TileUnits"/> across: x, y from the top left, width, height, and a clockwise turn in degrees.</summary>
    public readonly record struct Stroke(float X, float Y, float W, float H, float Turn = 0f);

    public const float TileUnits = 40f;

    /// <summary>Each symbol's strokes, in row order; the module's tiles and the manual's drawings are both made from them.</summary>
    [ProcessWide("the module's rule table")]
    public static readonly Stroke[][] Strokes =
    [
        [new(15, 15, 10, 10)],
        [new(5, 16, 30, 8)],
        [new(5, 16, 30, 8), new(16, 5, 8, 30)],
        [new(5, 16, 30, 8, 45), new(16, 5, 8, 30, 45)],
        [new(5, 5, 30, 8), new(16, 13, 8, 22)],
        [new(5, 5, 8, 30), new(5, 27, 30, 8)],
        [new(5, 15, 10, 10), new(25, 15, 10, 10)],
        [new(15, 5, 10, 10), new(5, 25, 10, 10), new(25, 25, 10, 10)],
        [new(5, 5, 30, 8), new(5, 13, 8, 22), new(27, 13, 8, 22)],
        [new(7, 7, 26, 26)],
    ];

    [ProcessWide("the module's rule table")]
    public static readonly int[][] Table =
    [
        [1, 2, 0, 2],
        [0, 1, 2, 0],
        [2, 0, 1, 1],
        [1, 0, 2, 1],
        [2, 1, 0, 0],
        [0, 2, 1, 2],
        [1, 2, 0, 0],
        [0, 1, 2, 1],
        [2, 1, 0, 2],
        [1, 0, 2, 0],
    ];

    /// <summary>The steps the table has columns for: a module of this kind needs at most this many.</summary>
    public static int MaxSteps => Table[0].Length;

    /// <summary>The button for a symbol row at a step; false outside the table.</summary>
    public static bool TryGetButton(int row, int step, out int button)
    {
        button = -1;
        if (row < 0 || row >= Table.Length || step < 0 || step >= Table[row].Length) return false;
        button = Table[row][step];
        return true;
    }
}
