namespace BubbleShooter;

/// <summary>The layout of one board: which rows are full rows, how many rows, and the bubbles {x, y, value}.</summary>
public sealed class MapData
{
    public bool isStartWithLeft;
    public int MapSizeY;
    public List<int[]> BubbleData = [];

    /// <summary>False when the level's layout file is missing (the board then refuses to start the round).</summary>
    public bool Found = true;

    public const int Columns = 21;

    public void LoadData(int level)
    {
        var path = "MapData/config_level_data_" + level;
        if (Vantiro.Engine.Storage.Resources.LoadText(MyUtilities.ContentPrefix + path) == null)
        {
            Found = false;
            Vantiro.Engine.Log.For("BubbleShooter").Error("Missing layout of level " + level + ": " + path);
            isStartWithLeft = false;
            MapSizeY = 0;
            BubbleData = [];
            return;
        }
        FromGrid(MyUtilities.ParseFile(path, Columns));
    }

    public void LoadEndlessMapData()
    {
        isStartWithLeft = false;
        MapSizeY = 0;
        BubbleData = [];
    }

    /// <summary>Fills the layout from a parsed level table: the first line is the lowest row, columns run right to left.</summary>
    public void FromGrid(int[][] grid)
    {
        MapSizeY = grid.Length;
        BubbleData = [];
        isStartWithLeft = MapSizeY > 0 && StartsWithLeft(grid[0]);
        for (var r = MapSizeY - 1; r >= 0; r--)
        {
            var y = r + 1 - MapSizeY;
            var start = ((MapSizeY - r) % 2 == 0) != isStartWithLeft ? 20 : 19;
            for (var c = start; c >= 0; c -= 2)
                if (grid[r][c] != 0) BubbleData.Add([(20 - c) / 2, y, grid[r][c]]);
        }
    }

    private static bool StartsWithLeft(int[] first)
    {
        if (first[20] != 0) return false;
        for (var i = 20; i >= 2; i--)
            if (first[i] != first[i - 1]) return i % 2 == 1;
        return false;
    }
}
