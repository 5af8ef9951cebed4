using Vantiro.Engine;

namespace BlockPuzzle;

/// <summary>One entry of a shape list: the id, the template that builds the shape, its weight in the bag.</summary>
public sealed class ShapeBlockSpawn
{
    public int BlockID;
    public Template? shapeBlock;
    public int spawnProbability = 1;

    /// <summary>The catalogue row the template was made from (its colour gives the cell image).</summary>
    public ShapeDefinition? Definition;
}

public sealed class ShapeBlockList
{
    public List<ShapeBlockSpawn> ShapeBlocks = [];

    public ShapeBlockSpawn? Find(int id) => ShapeBlocks.FirstOrDefault(s => s.BlockID == id);

    /// <summary>The image the shape's first cell shows.</summary>
    public Sprite? ImageOf(int id) => Find(id)?.Definition is { } d ? GameArt.CellSprite(d.Colour) : null;
}
