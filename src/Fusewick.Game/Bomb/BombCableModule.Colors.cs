namespace Fusewick;

public partial class BombCableModule
{
    /// <summary>The colour of a cable; its number on the wire.</summary>
    public enum CableColor
    {
        RED = 0,
        BLUE = 1,
        GREEN = 2,
        YELLOW = 3,
    }
}
