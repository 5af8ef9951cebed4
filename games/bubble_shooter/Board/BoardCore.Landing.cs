using System.Numerics;
using Vantiro.Engine;

namespace BubbleShooter;

/// <summary>Where a shot bubble lands: snapping, the push back along its path, and the prediction of a shot.</summary>
public sealed partial class BoardCore
{
    // ---- landing -------------------------------------------------------------------------------------------

    public void AddFlyingBubble(BubbleCell b)
    {
        Host.FlyingCells.Remove(b);
        b.isMoving = false;
        var (col, row) = LandingCell(b.Position, b.velocity);
        b._positionX = col;
        b._positionY = row;
        b.Position = CellWorld(col, row);
        SetBubbleLinks(b);
        AddToList(b, front: true);

        var ripple = new List<BubbleCell>();
        var stamp = NextStamp();
        b.searchStamp = stamp;
        GetConnectedBubble(b, ripple, 2, 1, stamp);
        Host.OnCellAttached(b, ripple);

        foreach (var n in b.linkedBubbles)
        {
            if (n.Destroyed) continue;
            if (n.ID == 14) ActiveThunderEffect(n);
            if (n.ID == 17)
            {
                ActivePlasmaEffect(b.ID);
                Queue(n);
            }
        }
        _lastFlyingBubble = b;
        needUpdateBoard = true;
    }

    /// <summary>
    /// The cell a bubble touching the board at <paramref name="pos"/> takes: the nearest cell, or, when that is taken,
    /// the first free one met moving back along its path (bouncing off the side walls).
    /// </summary>
    public (int Col, int Row) LandingCell(Vector2 pos, Vector2 velocity)
    {
        var step = velocity / 10f;
        var (col, row) = Snap(pos);
        var steps = 0;
        const float left = GameplayController.LeftWall + R / 2, right = GameplayController.RightWall - R / 2;
        while (GetBubbleAtGrid(col, row) != null)
        {
            if (++steps > MaxPushBackSteps)
            {
                Report?.Invoke("a landed bubble found no free cell along its path; placed beside " + col + "," + row);
                return NearestFreeCell(col, row);
            }
            pos -= step;
            if (pos.X <= left)
            {
                pos.X = left;
                step.X = -step.X;
            }
            else if (pos.X >= right)
            {
                pos.X = right;
                step.X = -step.X;
            }
            (col, row) = Snap(pos);
        }
        return (col, row);
    }

    private (int Col, int Row) Snap(Vector2 world)
    {
        var local = world - Position;
        var row = (int)MathF.Round(local.Y / R, MidpointRounding.ToEven);
        var h = CheckLeftDisplacement(row) ? 0 : R / 2;
        var col = (int)MathF.Round((local.X - h) / R, MidpointRounding.ToEven);
        return (col, row);
    }

    private (int, int) NearestFreeCell(int col, int row)
    {
        var d = (row & 1) ^ (mapData.isStartWithLeft ? 1 : 0);
        (int, int)[] around = [(col - 1, row), (col - d, row - 1), (col + 1 - d, row - 1), (col + 1, row), (col - d, row + 1), (col + 1 - d, row + 1)];
        foreach (var (x, y) in around)
            if (GetBubbleAtGrid(x, y) == null) return (x, y);
        for (var y = row - 1; ; y--)
            if (GetBubbleAtGrid(col, y) == null) return (col, y);
    }

    private int NextStamp() => ++_stamp;

    /// <summary>
    /// Depth-first search along links: condition 0 follows the bubble's own colour (frozen ones excluded),
    /// condition 1 any bubble; times −1 has no depth limit. Records each found bubble's pop delay from its root.
    /// </summary>
    public void GetConnectedBubble(BubbleCell bubble, List<BubbleCell> container, int times, int condition, int stamp)
    {
        if (times == 0) return;
        foreach (var nb in bubble.linkedBubbles)
        {
            if (nb.Destroyed || nb.searchStamp == stamp) continue;
            if (condition == 0 && (nb.ID != bubble.ID || nb.isFreezed)) continue;
            if (bubble.rootDelay is { } r)
            {
                nb.dieDelayCount = Math.Abs(r._positionX - nb._positionX) + Math.Abs(r._positionY - nb._positionY);
                nb.rootDelay = r;
            }
            else
            {
                nb.dieDelayCount = 0;
                nb.rootDelay = nb;
            }
            nb.searchStamp = stamp;
            container.Add(nb);
            GetConnectedBubble(nb, container, times - 1, condition, stamp);
        }
    }

    /// <summary>A fresh search from <paramref name="from"/> (counted in the container as the search's start).</summary>
    private int StartSearch(BubbleCell from, List<BubbleCell> container, bool includeStart)
    {
        container.Clear();
        var stamp = NextStamp();
        from.searchStamp = stamp;
        if (includeStart) container.Add(from);
        return stamp;
    }

    private void Queue(BubbleCell b)
    {
        if (b.inNextProcess) return;
        b.inNextProcess = true;
        _nextProcessList.Add(b);
    }
}
