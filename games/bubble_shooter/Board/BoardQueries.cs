using System.Numerics;

namespace BubbleShooter;

/// <summary>Questions about a board that change nothing: what is left on it and where a shot would land.</summary>
public sealed class BoardQueries(BoardCore core)
{
    /// <summary>Bubbles on the board that are not destroyed.</summary>
    public int LiveCount()
    {
        var n = 0;
        foreach (var b in core._bubbleList)
            if (!b.Destroyed) n++;
        return n;
    }

    /// <summary>Whether a bubble of this colour is still on the board.</summary>
    public bool HasColour(int id)
    {
        foreach (var b in core._bubbleList)
            if (!b.Destroyed && b.ID == id) return true;
        return false;
    }

    /// <summary>
    /// Where a shot from <paramref name="from"/> lands, frame by frame as the round runs it (flight, then the
    /// board's contact test), without changing anything; null when it leaves through the bottom.
    /// </summary>
    public (int Col, int Row, int Frames)? PredictShot(Vector2 from, Vector2 velocity, int maxFrames = 2000)
    {
        var pos = from;
        var vel = velocity;
        core.UpdateBoardedBubbles(createRows: false);
        for (var f = 1; f <= maxFrames; f++)
        {
            if (Flight.Step(ref pos, ref vel, Flight.WallCode)) return null;
            if (pos.Y < core.lowestBubblePos - BoardCore.R) continue;
            if ((!core.Endless && pos.Y > core.Position.Y) || core.MeetAnyBubble(pos))
            {
                var (c, r) = core.LandingCell(pos, vel);
                return (c, r, f);
            }
        }
        return null;
    }
}
