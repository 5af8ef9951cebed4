using System.Numerics;
using BlockPuzzle;
using Vantiro.Engine;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Scenes;
using Vantiro.Engine.Storage;
using Vantiro.Testing;

namespace Vantiro.BlockPuzzle.Tests.Scene;

/// <summary>
/// The block puzzle scene in a headless host, with stand-in hub scenes and the recording hub in place of the hub's
/// server client and ads. <see cref="Answer"/> decides what a redeem request answers.
/// </summary>
internal sealed class GameHost : IDisposable
{
    public readonly HeadlessHost Host;
    /// <summary>The hub as the game sees it; a redeem sent while <see cref="Answer"/> is null waits for <c>Hub.Answer</c>.</summary>
    public readonly RecordingGameHub Hub;

    /// <summary>What every redeem answers at once ("S001" succeeds, any other code fails); null: no answer yet.</summary>
    public (string Message, string Code)? Answer { get => Hub.AnswerEvery; set => Hub.AnswerEvery = value; }

    public List<int> Redeems => Hub.Scores;
    public int Interstitials => Hub.CountOf("ShowInterstitial");
    public int BannersDestroyed => Hub.CountOf("DestroyBanner");

    public GameHost(GameMode mode = GameMode.CLASSIC, MemoryPreferenceStore? prefs = null, bool skipHelp = true)
    {
        Host = new HeadlessHost(preferences: prefs ?? new MemoryPreferenceStore());
        Host.Runtime.Scenes.Add("Vantiro-Main", () => new SceneObject("Login"));
        Host.Runtime.Scenes.Add("GameMenu", () => new SceneObject("Menu"));
        BlockPuzzleScenes.Register(Host.Runtime.Scenes);
        Hub = RecordingGameHub.Install();
        Answer = ("Done", "S001");
        if (skipHelp)
        {
            Prefs.SetInt(PrefKeys.BasicHelpShown, 1);
            foreach (var m in Enum.GetValues<GameMode>()) Prefs.SetInt(PrefKeys.HelpShown(m), 1);
        }
        Host.Runtime.Scenes.Loaded += _ => { if (SceneManager.ActiveSceneName == BlockPuzzleScenes.GameSceneName) GameController.gameMode = mode; };
        Mode = mode;
        Host.LoadScene(BlockPuzzleScenes.GameSceneName);
        GameController.gameMode = mode;
        Host.Advance(1.2f);
    }

    public GameMode Mode { get; }

    public static IPreferenceStore Prefs => Runtime.Current.Preferences;

    public GamePlay Game => GamePlay.Current!;
    public BlockShapeSpawner Tray => BlockShapeSpawner.Current!;
    public StackManager Stack => StackManager.Instance;
    public string? Top => Stack.PeekWindow()?.Name;
    public List<string> StackNames => Stack.WindowStack.Reverse().Select(w => w.Name).ToList();

    public Block Cell(int r, int c) => Game.Board.Find(r, c)!;

    /// <summary>Fills cells drawn as '#' (rows joined by '/'), with shape 0's colour.</summary>
    public void Paint(string drawing) => PaintBoard(drawing);

    public static void PaintBoard(string drawing)
    {
        var board = GamePlay.Current!.Board;
        var rows = drawing.Split('/');
        for (var r = 0; r < rows.Length; r++)
            for (var c = 0; c < rows[r].Length; c++)
                if (rows[r][c] == '#') board.Find(r, c)!.SetBlockImage(GameArt.CellSprite(1), 0);
    }

    /// <summary>Empties the tray and deals the given shape ids into its first slots.</summary>
    public void Deal(params int[] ids) => DealTray(Host, ids);

    public static void DealTray(HeadlessHost host, params int[] ids)
    {
        var tray = BlockShapeSpawner.Current!;
        foreach (var slot in tray.ShapeContainers)
            if (BlockShapeSpawner.ShapeIn(slot) is { } s) EngineObject.Destroy(s.Object);
        for (var i = 0; i < ids.Length; i++) tray.CreateShapeWithID(tray.ShapeContainers[i], ids[i]);
        host.Advance(0.4f);
    }

    /// <summary>Drags the shape of a slot so its anchor ends over board cell (row, column), and releases unless told not to.</summary>
    public void Drop(int slot, int row, int column, bool release = true) => DropShape(Host, slot, row, column, release);

    public static void DropShape(HeadlessHost host, int slot, int row, int column, bool release = true)
    {
        var shape = BlockShapeSpawner.ShapeIn(BlockShapeSpawner.Current!.ShapeContainers[slot])!;
        var start = HeadlessHost.ScreenCentreOf(shape.Object);
        var target = HeadlessHost.ScreenCentreOf(GamePlay.Current!.Board.Find(row, column)!.Object);
        host.PointerDown(start.X, start.Y);
        host.PointerMove(start.X, start.Y - 30);
        host.PointerMove(360, 700);
        // The shape floats above the pointer with its anchor off-centre: correct by the measured offset.
        var anchor = HeadlessHost.ScreenCentreOf(shape.firstBlock!.block);
        var offset = anchor - host.PointerPosition;
        var p = target - offset;
        host.PointerMove(p.X, p.Y);
        if (release) host.PointerUp(p.X, p.Y);
    }

    public void DropOffBoard(int slot)
    {
        var shape = BlockShapeSpawner.ShapeIn(Tray.ShapeContainers[slot])!;
        var start = HeadlessHost.ScreenCentreOf(shape.Object);
        Host.Drag(start.X, start.Y, 20, 1150, steps: 6);
    }

    public void Dispose() => Host.Dispose();
}
