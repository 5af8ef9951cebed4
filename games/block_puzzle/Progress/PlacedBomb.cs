/*
 * Holds one saved bomb's cell and counter, fixed once constructed.
 */
namespace BlockPuzzle;

public sealed class PlacedBomb(int rowID, int columnID, int bombCounter)
{
    public int rowID { get; } = rowID;
    public int columnID { get; } = columnID;
    public int bombCounter { get; } = bombCounter;
}
