using Fusewick.Engine;

namespace Fusewick;

/// <summary>
/// A module's little digit display: rows of seven-segment cells (with a centre bar for '+'). It
/// keeps the text it was given and lights the segments of each character; the model supplies the
/// cells, each with eight children in the order a, b, c, d, e, f, g and the centre bar.
/// </summary>
public sealed class SegmentDisplay : Behaviour
{
    public const int SegmentsPerCell = 8;

    /// <summary>Cells row by row, <see cref="CellsPerRow"/> to a row.</summary>
    public Transform[] Cells = [];
    public int CellsPerRow = 5;
    string text = "";

    public string Text
    {
        get => text;
        set
        {
            text = value ?? "";
            Refresh();
        }
    }

    /// <summary>Segments lit for a character, bit i for segment i; 0 for anything the display cannot show.</summary>
    public static int SegmentsOf(char c) => c switch
    {
        '0' => 0b0011_1111,
        '1' => 0b0000_0110,
        '2' => 0b0101_1011,
        '3' => 0b0100_1111,
        '4' => 0b0110_0110,
        '5' => 0b0110_1101,
        '6' => 0b0111_1101,
        '7' => 0b0000_0111,
        '8' => 0b0111_1111,
        '9' => 0b0110_1111,
        '-' => 0b0100_0000,
        '+' => 0b1100_0000,
        '=' => 0b0100_1000,
        _ => 0,
    };

    void Refresh()
    {
        var rows = text.Split('\n');
        for (int cell = 0; cell < Cells.Length; cell++)
        {
            int row = CellsPerRow > 0 ? cell / CellsPerRow : 0, column = CellsPerRow > 0 ? cell % CellsPerRow : cell;
            char c = row < rows.Length && column < rows[row].Length ? rows[row][column] : ' ';
            Show(Cells[cell], SegmentsOf(c));
        }
    }

    static void Show(Transform? cell, int segments)
    {
        if (cell == null) return;
        for (int i = 0; i < cell.ChildCount && i < SegmentsPerCell; i++)
            cell.GetChild(i).GameObject.SetActive((segments & (1 << i)) != 0);
    }
}
