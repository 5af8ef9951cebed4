using System.Numerics;
using BubbleShooter;

namespace Vantiro.BubbleLevels;

/// <summary>
/// How the level bot and the simulated players pick a shot: for each angle (direct and wall-bounced, as the
/// board's own flight rules carry it) and for the loaded and the waiting bullet, where it lands and what that
/// landing completes. Works on any <see cref="BoardCore"/>: the bot's own board, or a player's copy of what is on
/// screen. (Shared by tools/bubble_levels and tools/playtest.)
/// </summary>
public static class ShotChooser
{
    public static readonly Vector2 Loaded = new(-0.02f, -3.45f);
    public const int SpeedDiv = 7;

    /// <summary>The best angle (degrees) and whether to swap first; <paramref name="step"/> is the angle grid.</summary>
    public static (float Angle, bool Swap) Choose(BoardCore core, int loaded, int waiting, float step = 2f, bool considerSwap = true)
    {
        var best = (Angle: 90f, Swap: false);
        var bestValue = double.NegativeInfinity;
        foreach (var swap in new[] { false, true })
        {
            if (swap && (!considerSwap || waiting == loaded || waiting == 0)) continue;
            var colour = swap ? waiting : loaded;
            for (var a = 13f; a <= 167f; a += step)
            {
                var landing = core.Query.PredictShot(Loaded, Flight.Velocity(a, SpeedDiv));
                if (landing is not { } at) continue;
                var value = Value(core, at.Col, at.Row, colour) - (swap ? 0.01 : 0);
                if (value > bestValue)
                {
                    bestValue = value;
                    best = (a, swap);
                }
            }
        }
        return best;
    }

    /// <summary>A board host for a board of one's own: it keeps nothing.</summary>
    private sealed class Sight : IBoardHost
    {
        public int ComboCount => 0;
        public int CurrentScore { get; set; }
        public int EndlessTargetScore => int.MaxValue;
        public bool needUpdateBullet { get; set; }
        public bool needUpdateArrowPosition { set { } }
        public float LowestBubblePos { get; set; }
        public bool gameStarted => true;
        public bool gameEnded => false;
        public bool gamePaused => false;
        public List<BubbleCell> FlyingCells { get; } = new();
        public void SetComboCount(int n) { }
        public void GiveComboReward(bool drop, int size) { }
        public void IncreaseSquirrel() { }
        public void AddBubbleToKillList(BubbleCell b) { }
        public void AddBubbleToDropList(BubbleCell b) { }
        public bool HasAnyChance() => true;
        public void AnnounceVictory() { }
        public void AnnounceDefeated() { }
        public void OnCellCreated(BubbleCell cell) { }
        public void OnCellAttached(BubbleCell cell, List<BubbleCell> ripple) { }
        public void OnCellRecolored(BubbleCell cell, bool animate) { }
    }

    /// <summary>What a player sees of a board (bubbles, their places and kinds), as a board of its own to try shots on.</summary>
    public static BoardCore Seen(BoardCore seen)
    {
        var copy = new BoardCore(false, new Sight(), new Vantiro.Engine.Rng(0));
        copy.mapData = new MapData { isStartWithLeft = seen.mapData.isStartWithLeft, MapSizeY = seen.mapData.MapSizeY };
        copy.SetPosition(seen.Position);
        foreach (var b in seen._bubbleList)
        {
            if (b.Destroyed) continue;
            var v = b.Part == PartKind.Changing ? 3000 + b.ID : b.special is 1 or 3 ? b.ID * 100 + b.special : b.isFreezed ? b.ID * 100 + 4 : b.ID;
            copy.CreateBubbleAt(b._positionX, b._positionY, v);
        }
        copy.didFinishLoading = true;
        return copy;
    }

    public static IEnumerable<BubbleCell> Around(BoardCore core, int x, int y)
    {
        var d = (y & 1) ^ (core.mapData.isStartWithLeft ? 1 : 0);
        (int, int)[] cells = [(x - 1, y), (x - d, y + 1), (x + 1 - d, y + 1), (x + 1, y), (x - d, y - 1), (x + 1 - d, y - 1)];
        foreach (var (cx, cy) in cells)
            if (core.GetBubbleAtGrid(cx, cy) is { } b) yield return b;
    }

    /// <summary>How good a landing is: a group it completes (rings worth most), or at least a same-colour neighbour.</summary>
    public static double Value(BoardCore core, int x, int y, int colour)
    {
        var around = Around(core, x, y).ToList();
        if (colour == 20) return around.Count * 2 + around.Sum(n => Around(core, n._positionX, n._positionY).Count()) * 0.5;
        var colours = colour == 19 ? around.Where(n => n.IsNormalColor).Select(n => n.ID).Distinct().ToList() : [colour];
        var best = 0.0;
        foreach (var c in colours)
        {
            var seen = new HashSet<BubbleCell>();
            var stack = new Stack<BubbleCell>(around.Where(n => n.ID == c && !n.isFreezed));
            while (stack.Count > 0)
            {
                var b = stack.Pop();
                if (!seen.Add(b)) continue;
                foreach (var n in b.linkedBubbles)
                    if (n.ID == c && !n.isFreezed && !n.Destroyed && !seen.Contains(n)) stack.Push(n);
            }
            var group = seen.Count + 1;
            var value = group >= 3 ? 10 + group + seen.Count(b => b.IsRing) * 25 - seen.Count(b => b.IsBlank) * 3
                + around.Count(n => n.ID is 14 or 17) * 6 : seen.Count * 1.5;
            best = Math.Max(best, value);
        }
        // Lower landings keep the board short; being next to a thunder or plasma bubble fires it.
        return best + around.Count(n => n.ID is 14) * 4 + y * 0.01;
    }
}
