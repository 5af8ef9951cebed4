using Vantiro.Engine;
using Vantiro.Engine.Storage;

namespace BlockPuzzle;

/// <summary>Saves the running round of the current mode as XML in the preference store and reads it back once.</summary>
public sealed class GameProgressManager : Component
{
    private static readonly NamedLog log = Log.For("BlockPuzzle");

    public const string TemplatePath = "block_puzzle/BoardTemplate";

    private static GameMode Mode => GameController.gameMode;

    /// <summary>Writes the round; skipped once the round is over, so a finished round is never restored.</summary>
    public void SaveGame()
    {
        var gamePlay = GamePlay.Current;
        var gen = GameBoardGenerator.Current;
        if (gamePlay == null || gen == null || gamePlay.IsRoundOver || gamePlay.blockGrid.Count == 0) return;
        var mode = Mode;
        var round = new PreviousSessionData
        {
            currentMode = mode,
            shapeInfo = BlockShapeSpawner.Current?.GetAllOnBoardShapeNames() ?? "",
            score = ScoreManager.Current?.Score ?? 0,
            totalRescueDone = gamePlay.TotalRescueDone,
            totalFreeRescueDone = gamePlay.TotalFreeRescueDone,
            movesCount = gamePlay.MoveCount,
            remainingTime = gamePlay.timeSlider != null ? (int)gamePlay.timeSlider.timeRemaining : 0,
        };
        var grid = gamePlay.blockGrid;
        for (var r = 0; r < gen.TotalRows; r++)
        {
            var ids = new List<string>(gen.TotalColumns);
            for (var c = 0; c < gen.TotalColumns; c++)
            {
                var i = r * gen.TotalColumns + c;
                ids.Add(NumberText.Plain(i < grid.Count ? grid[i].blockID : -1));
            }
            round.blockGridInfo.Add(string.Join(",", ids));
        }
        foreach (var b in grid.Where(b => b.isBomb)) round.placedBombInfo.Add(new PlacedBomb(b.rowID, b.columnID, b.bombCounter));
        var xml = ProgressXml.Write(Resources.LoadText(TemplatePath), mode, round, log.Warning);
        Prefs.SetString(PrefKeys.Progress(mode), xml);
        Prefs.Save();
    }

    /// <summary>The saved round of the current mode, or null. A damaged entry gives a fresh round and a log line.</summary>
    public PreviousSessionData? GetPreviousSessionData()
    {
        var text = Prefs.GetString(PrefKeys.Progress(Mode));
        if (string.IsNullOrEmpty(text)) return null;
        var data = ProgressXml.Read(text, Mode, out var problem);
        if (data == null) log.Warning("saved round of " + Mode + " cannot be read (" + problem + "); starting a fresh round");
        return data;
    }

    public static System.Xml.Linq.XElement CreateXElement(string name, string text) => ProgressXml.CreateXElement(name, text);

    public static System.Xml.Linq.XElement CreateBombElement(int row, int column, int counter) => ProgressXml.CreateBombElement(row, column, counter);

    public static PlacedBomb ConverToPlacedBombInfo(System.Xml.Linq.XElement bomb) => ProgressXml.ConverToPlacedBombInfo(bomb);

    public void ClearProgress() => Prefs.DeleteKey(PrefKeys.Progress(Mode));

    /// <summary>Saves the running round of the block puzzle, if one is on screen (the app calls this when it closes or loses focus).</summary>
    public static void SaveRunningRound() => SceneObject.FindFirst<GameProgressManager>()?.SaveGame();
}
