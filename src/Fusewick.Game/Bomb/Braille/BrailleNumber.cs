/// <summary>
/// A digit and its braille cell: bit 3 is dot 1, bit 1 dot 2, bit 2 dot 4 and bit 0 dot 5, so the
/// ten digits are the letters a to j of the upper cell.
/// </summary>
public readonly struct BrailleNumber
{
    public static readonly BrailleNumber ONE = new(1, 8);
    public static readonly BrailleNumber TWO = new(2, 10);
    public static readonly BrailleNumber THREE = new(3, 12);
    public static readonly BrailleNumber FOUR = new(4, 13);
    public static readonly BrailleNumber FIVE = new(5, 9);
    public static readonly BrailleNumber SIX = new(6, 14);
    public static readonly BrailleNumber SEVEN = new(7, 15);
    public static readonly BrailleNumber EIGHT = new(8, 11);
    public static readonly BrailleNumber NINE = new(9, 6);
    public static readonly BrailleNumber ZERO = new(0, 7);

    public BrailleNumber(int number, byte pattern)
    {
        Value = number;
        Pattern = pattern;
    }

    public int Value { get; }
    public byte Pattern { get; }

    /// <summary>The fixed instance of a digit; anything outside 1 to 9 reads as zero.</summary>
    public static BrailleNumber Of(int i) => i switch
    {
        1 => ONE,
        2 => TWO,
        3 => THREE,
        4 => FOUR,
        5 => FIVE,
        6 => SIX,
        7 => SEVEN,
        8 => EIGHT,
        9 => NINE,
        _ => ZERO,
    };
}
