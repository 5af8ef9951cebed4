using System.Numerics;

namespace BubbleShooter;

/// <summary>Which part template a bubble shows; decides its animations and how the board treats changing bubbles.</summary>
public enum PartKind { Bubble, Changing, Ring, Blank }

/// <summary>
/// The data of one bubble (on the board, loaded, waiting or flying): identity, grid place, links and pop delay.
/// The <see cref="Bubble"/> component draws it and runs its sequences; the level bot uses cells alone.
/// </summary>
public sealed class BubbleCell
{
    public int ID;
    public int special;
    public int _positionX, _positionY;
    public bool isFreezed;
    public bool markedToKill;
    public readonly List<BubbleCell> linkedBubbles = new(6);
    public BubbleCell? rootDelay;
    public int dieDelayCount;
    public PartKind Part;

    /// <summary>World position and per-frame displacement while flying.</summary>
    public Vector2 Position, velocity;
    public bool isMoving;

    /// <summary>Set when the bubble's object is destroyed: every list walk skips it from then on.</summary>
    public bool Destroyed;

    /// <summary>The drawing of this cell, if any.</summary>
    public Bubble? View;

    // Scratch marks of the board's searches and lists (cheaper than list look-ups).
    internal int searchStamp;
    internal bool inNextProcess;
    internal bool onBoard;

    public bool IsNormalColor => ID is >= 1 and <= 10;
    public bool IsRing => special == 1;
    public bool IsBlank => special == 3;
    public bool IsChanging => Part == PartKind.Changing;

    /// <summary>
    /// Decodes a layout or shot value: up to 100 a plain ID; 30xx a changing bubble of colour xx; otherwise
    /// ID·100 + special kind (1 ring, 3 blank, 4 frozen). Returns false (and changes nothing) for a value that
    /// names no bubble, such as the "no colour" −1.
    /// </summary>
    public bool SetColor(int v)
    {
        if (v <= 0) return false;
        special = 0;
        if (v <= 100)
        {
            ID = v;
            Part = PartKind.Bubble;
        }
        else if (v / 100 == 30)
        {
            ID = v % 100;
            Part = PartKind.Changing;
        }
        else
        {
            ID = v / 100;
            special = v % 100;
            Part = special switch { 1 => PartKind.Ring, 3 => PartKind.Blank, _ => PartKind.Bubble };
            if (special == 4) isFreezed = true;
        }
        return true;
    }

    /// <summary>The neighbours forget this bubble; with <paramref name="isKilled"/> frozen neighbours thaw.</summary>
    public void DisconnectBubble(bool isKilled)
    {
        foreach (var n in linkedBubbles)
        {
            if (n.Destroyed) continue;
            n.linkedBubbles.Remove(this);
            if (isKilled && n.isFreezed) n.UnFreeze();
        }
    }

    public void UnFreeze()
    {
        if (!isFreezed) return;
        isFreezed = false;
        View?.OnUnfrozen();
    }

    public override string ToString() => $"({_positionX},{_positionY}) #{ID}" + (special != 0 ? "/" + special : "");
}
