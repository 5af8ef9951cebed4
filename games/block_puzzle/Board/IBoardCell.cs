namespace BlockPuzzle;

/// <summary>What the board rules need to know about one cell; the cell component implements it.</summary>
public interface IBoardCell
{
    int Row { get; }
    int Column { get; }
    bool Filled { get; }
}
