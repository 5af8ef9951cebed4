using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace BlockPuzzle;

/// <summary>A shape in the tray: its cells are the descendants named "Block-row-column", the first one is the anchor.</summary>
public sealed class ShapeInfo : Component
{
    public int ShapeID;
    public List<ShapeBlock> ShapeBlocks = [];
    public ShapeBlock? firstBlock;
    public Sprite? blockImage;
    public int startOffsetX;
    public int startOffsetY;

    /// <summary>The scale the shape lies at in the tray and returns to after a failed drop.</summary>
    public float trayScale = BlockShapeSpawner.TrayShapeScale;

    /// <summary>The size of the slot <see cref="trayScale"/> was worked out for.</summary>
    public System.Numerics.Vector2 traySlotSize;

    protected override void OnStart()
    {
        CreateBlockList();
        if (ShapeBlocks.Count == 0) return;
        firstBlock = ShapeBlocks[0];
        blockImage = firstBlock.block.GetComponent<Image>()?.Sprite;
        startOffsetX = firstBlock.rowID;
        startOffsetY = firstBlock.columnID;
    }

    public void CreateBlockList()
    {
        ShapeBlocks.Clear();
        foreach (var d in Object.Descendants())
        {
            var parts = d.Name.Split('-');
            if (parts.Length != 3) continue;
            ShapeBlocks.Add(new ShapeBlock(d, Number(parts[1]), Number(parts[2])));
        }

        static int Number(string s) => NumberText.TryParseInt(s, out var v) ? v : 0;
    }

    /// <summary>The cells as (row, column) with the anchor first; null while the list is not built.</summary>
    public IReadOnlyList<(int Row, int Column)>? Cells
    {
        get
        {
            if (ShapeBlocks.Count == 0) return null;
            // Read on every drag preview: the list is kept and rebuilt only when the blocks differ from it.
            var same = _cells.Count == ShapeBlocks.Count;
            for (var i = 0; same && i < ShapeBlocks.Count; i++)
                same = _cells[i] == (ShapeBlocks[i].rowID, ShapeBlocks[i].columnID);
            if (!same)
            {
                _cells = new List<(int Row, int Column)>(ShapeBlocks.Count);
                foreach (var b in ShapeBlocks) _cells.Add((b.rowID, b.columnID));
            }
            return _cells;
        }
    }

    private List<(int Row, int Column)> _cells = [];
}
