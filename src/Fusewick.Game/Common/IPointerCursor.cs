namespace Fusewick;

/// <summary>The cursor on the game's controller object, as the controller frees and shows it between scenes.</summary>
public interface IPointerCursor
{
    void FreeCursor();
    void ShowCursor();
}
