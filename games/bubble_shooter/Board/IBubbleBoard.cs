/*
 * Connects one BoardCore, which holds the grid and its rules, to the scene and to the
 * GameplayController. OnCreate builds the core with this component as its IBoardHost,
 * InitBubbleBoard fills it, and OnUpdate then advances it once per frame. Calls run both ways: the
 * round asks the board through the virtual methods, which forward to the core, and the core asks
 * the round through the interface members, which forward to the controller. Only the OnCell
 * methods do work here, giving each cell a Bubble view and keeping it in step with the grid.
 */
using System.Numerics;
using Vantiro.Engine;

namespace BubbleShooter;

/// <summary>
/// The board object of a round: runs a <see cref="BoardCore"/> in the scene's frame and keeps one bubble object per
/// cell. The level and endless kinds differ only in the rules the core applies.
/// </summary>
public abstract class IBubbleBoard : Component, IBoardHost
{
    public BoardCore Core = null!;
    public GameplayController? gameplayController;

    /// <summary>The template's x: the board's left edge before the layout's displacement.</summary>
    public float TemplateX = -2.25f;

    protected abstract bool IsEndless { get; }

    protected override void OnCreate()
    {
        gameplayController = GameplayController.Instance;
        Core = new BoardCore(IsEndless, this, Runtime.Current.Rng);
        // The core keeps a 2D position and knows no scene object; this callback copies it to the
        // transform, and the bubbles parented here move with it.
        Core.Moved = () => Transform.Position = new Vector3(Core.Position, 0);
        var log = Log.For("BubbleShooter");
        Core.Report = line => log.Warning(line);
    }

    public virtual bool isDoneLoading() => Core.didFinishLoading;
    public virtual MapData getMapData() => Core.mapData;
    public virtual List<BubbleCell> getBubbleList() => Core._bubbleList;
    public abstract void InitBubbleBoard();
    public virtual void increaseBubbleType() => Core.increaseBubbleType();
    public virtual void AddFlyingBubble(Bubble b) => Core.AddFlyingBubble(b.Cell);
    public virtual int GetRandomColor() => Core.GetRandomColor();
    public virtual void DropEveryThing() => Core.DropEveryThing();
    public virtual bool MeetAnyBubble(Vector3 pos) => Core.MeetAnyBubble(new Vector2(pos.X, pos.Y));

    protected override void OnUpdate() => Core.Update(Time.DeltaTime);

    // ---- the round, as the core sees it ----
    private GameplayController G => gameplayController!;
    public int ComboCount => G.ComboCount;
    public int CurrentScore => G.CurrentScore;
    public int EndlessTargetScore => G.EndlessTargetScore;
    public bool needUpdateBullet { set => G.needUpdateBullet = value; }
    public bool needUpdateArrowPosition { set => G.needUpdateArrowPosition = value; }
    public float LowestBubblePos { set => G.LowestBubblePos = value; }
    public bool gameStarted => G.gameStarted;
    public bool gameEnded => G.gameEnded;
    public bool gamePaused => G.gamePaused;
    public List<BubbleCell> FlyingCells => G.FlyingCells;
    public void SetComboCount(int n) => G.SetComboCount(n);
    public void GiveComboReward(bool drop, int size) => G.GiveComboReward(drop, size);
    public void IncreaseSquirrel() => G.IncreaseSquirrel();
    public void AddBubbleToKillList(BubbleCell b) => G.AddBubbleToKillList(b);
    public void AddBubbleToDropList(BubbleCell b) => G.AddBubbleToDropList(b);
    public bool HasAnyChance() => G.HasAnyChance();
    public void AnnounceVictory() => G.AnnounceVictory();
    public void AnnounceDefeated() => G.AnnounceDefeated();

    public void OnCellCreated(BubbleCell cell)
    {
        var o = new SceneObject("Bubble", Object) { Tag = "bubble" };
        // The cell's grid indexes become an offset inside the board, so the bubble needs no
        // further placing when the board moves.
        var local = Core.CellLocal(cell._positionX, cell._positionY);
        o.Transform.LocalPosition = new Vector3(local, -0.5f);
        var b = o.AddComponent<Bubble>();
        // Cell and view are linked both ways before BuildPicture; the later attach and recolour
        // calls reach the bubble only through cell.View.
        b.Cell = cell;
        cell.View = b;
        b.BuildPicture(false);
    }

    public void OnCellAttached(BubbleCell cell, List<BubbleCell> ripple)
    {
        BaseManager.Play(m => m.sfxTouched, 0.6f);
        // The view may be absent or already destroyed; the landing then has its sound but no
        // picture to move and no ripple.
        if (cell.View is not { } b || !b.IsAlive()) return;
        b.Object.Tag = "bubble";
        b.Transform.SetParent(Transform, true);
        // Replaces the spot where the flight ended with the exact place of the grid cell, so the
        // shot bubble lines up with its neighbours.
        var local = Core.CellLocal(cell._positionX, cell._positionY);
        b.Transform.LocalPosition = new Vector3(local, -0.5f);
        b.PlayTouched(true);
        foreach (var r in ripple)
            if (r.View.IsAlive()) r.View!.PlayTouched(true);
    }

    public void OnCellRecolored(BubbleCell cell, bool animate)
    {
        if (cell.View.IsAlive()) cell.View!.BuildPicture(animate);
    }
}

/// <summary>The level board: a fixed layout read from the level's file.</summary>
public sealed class BubbleBoard : IBubbleBoard
{
    protected override bool IsEndless => false;

    public override void InitBubbleBoard()
    {
        var data = new MapData();
        data.LoadData(GlobalData.Level);
        Core.InitLevel(data, TemplateX);
        if (Camera.Main is { } cam)
        {
            // Read after InitLevel, since the height comes from the core's position. A board 3
            // units above TopLimit puts the camera at y 3; a board at or below TopLimit leaves it
            // at 0.
            var p = cam.Transform.Position;
            cam.Transform.Position = p with { Y = MathF.Max(Core.Position.Y - GameplayController.TopLimit, 0) };
        }
    }
}

/// <summary>The endless board: random rows that keep coming from the top while the board creeps down.</summary>
public sealed class BubbleBoardEndless : IBubbleBoard
{
    public int bubbleTypes = 4;
    public float moveBackTime;

    protected override bool IsEndless => true;

    public override void InitBubbleBoard()
    {
        // Both settings are copied by value before InitEndless, so changing these fields
        // afterwards does not reach the running core.
        Core.bubbleTypes = bubbleTypes;
        Core.moveBackTime = moveBackTime;
        Core.InitEndless(TemplateX);
    }
}
