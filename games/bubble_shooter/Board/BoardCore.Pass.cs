/*
 * Works out what leaves the board once a shot has landed, and whether the game is then won or
 * lost. Landing sets _lastFlyingBubble and may queue specials; UpdateProcessList then resolves
 * that bubble, pops the queue and drops whatever no longer hangs from an anchor. Searches mark
 * cells with a fresh stamp, so no marks need clearing between them. The lists are reused from pass
 * to pass and hold only the latest result.
 */
using System.Numerics;
using Vantiro.Engine;

namespace BubbleShooter;

/// <summary>The processing pass after a landing: groups, specials, falls, frozen and changing bubbles, and the outcome.</summary>
public sealed partial class BoardCore
{
    // ---- the processing pass ------------------------------------------------------------------------------

    public void UpdateProcessList()
    {
        if (_lastFlyingBubble is { } b)
        {
            ProcessLanded(b);
            UpdateChangingBubbles();
        }

        _popped.Clear();
        foreach (var p in _nextProcessList)
        {
            // With the flag cleared the bubble can be queued again; anything queued after this
            // copy waits for the next pass.
            p.inNextProcess = false;
            _popped.Add(p);
        }
        _nextProcessList.Clear();
        // Without pops nothing can have lost its support, unless the previous pass took frozen
        // bubbles off after its own fall check.
        if (_popped.Count == 0 && !_fallCheckPending) return;
        _fallCheckPending = false;

        foreach (var p in _popped)
        {
            // Skips a bubble that was already marked and taken off the board, so it is not popped
            // or counted twice.
            if (p.Destroyed || p.markedToKill && !p.onBoard && !p.isFreezed) continue;
            if (!p.isFreezed) RemoveFromList(p);
            if (p.IsRing) Host.IncreaseSquirrel();
            p.DisconnectBubble(true);
            Host.AddBubbleToKillList(p);
            p.markedToKill = true;
        }

        if (_popped.Count > 0) needUpdateBoard = true;
        // Must follow the pops, since the search runs over the links and list they leave behind.
        var falling = FindFalling();
        if (falling.Count > 0)
        {
            Host.GiveComboReward(true, falling.Count);
            foreach (var f in falling)
            {
                RemoveFromList(f);
                if (f.IsRing) Host.IncreaseSquirrel();
                f.DisconnectBubble(false);
                Host.AddBubbleToDropList(f);
                f.markedToKill = true;
            }
        }
        Host.needUpdateBullet = true;

        // Frozen bubbles popped in this pass leave the board now: left in the list they would block cells, hold up
        // their neighbours and keep an emptied board from counting as cleared. A fall check follows for what hung from them.
        foreach (var p in _popped)
            if (p.onBoard && p.markedToKill)
            {
                RemoveFromList(p);
                _fallCheckPending = true;
                needUpdateBoard = true;
            }
    }

    private void ProcessLanded(BubbleCell b)
    {
        if (b.IsNormalColor)
        {
            // As root with delay 0, the landed bubble makes the pop spread outward: a cell two
            // columns and one row away gets delay 3, which Bubble.kill turns into 0.15 s.
            b.dieDelayCount = 0;
            b.rootDelay = b;
            var stamp = StartSearch(b, _connectedList, includeStart: true);
            GetConnectedBubble(b, _connectedList, -1, 0, stamp);
            // The count includes the landed bubble, so it needs two connected matches; a smaller
            // group ends the combo.
            if (_connectedList.Count < 3) Host.SetComboCount(0);
            else
            {
                Host.SetComboCount(Endless ? Math.Min(Host.ComboCount + 1, 15) : Host.ComboCount + 1);
                Host.GiveComboReward(false, 1);
                foreach (var c in _connectedList) Queue(c);
            }
            _lastFlyingBubble = null;
        }
        else if (b.ID == 20)
        {
            b.dieDelayCount = 0;
            b.rootDelay = b;
            var stamp = StartSearch(b, _connectedList, includeStart: true);
            // Takes bubbles of any colour at most two links away, and the combo grows whatever the
            // count.
            GetConnectedBubble(b, _connectedList, 2, 1, stamp);
            Host.SetComboCount(Host.ComboCount + 1);
            Host.GiveComboReward(false, 1);
            foreach (var c in _connectedList) Queue(c);
            _lastFlyingBubble = null;
        }
        else if (b.ID == 19)
        {
            var candidate = -1;
            foreach (var nb in b.linkedBubbles)
            {
                if (nb.Destroyed || !nb.IsNormalColor) continue;
                candidate = nb.ID;
                var stamp = StartSearch(nb, _scratch, includeStart: false);
                // Clearing the start's stamp lets the search find it again through a matching
                // neighbour. A pair therefore counts 2, which makes a group of three with the
                // landed bubble.
                nb.searchStamp = 0;
                GetConnectedBubble(nb, _scratch, -1, 0, stamp);
                if (_scratch.Count >= 2)
                {
                    b.ID = nb.ID;
                    needUpdateBoard = true;
                    // _lastFlyingBubble stays set, so the next pass handles this bubble under its
                    // new ID and pops the group.
                    return;
                }
            }
            var colour = candidate != -1 ? candidate : GetRandomColor();
            // −1 is "no colour": the copy bubble then stays what it is.
            if (colour != -1 && b.SetColor(colour)) Host.OnCellRecolored(b, true);
            _lastFlyingBubble = null;
            needUpdateBoard = true;
        }
    }

    public void UpdateChangingBubbles()
    {
        foreach (var c in _bubbleList)
        {
            // Queued bubbles keep their kind, as they are about to pop.
            if (c.Destroyed || !c.IsChanging || c.markedToKill || c.inNextProcess) continue;
            var colour = GetRandomColor();
            if (colour == -1) return;
            c.SetColor(3000 + colour);
            Host.OnCellRecolored(c, true);
        }
    }

    private readonly List<BubbleCell> _reached = new(256);
    private readonly List<BubbleCell> _falling = new(128);

    private List<BubbleCell> FindFalling()
    {
        // Endless rows are added at rising numbers, so the newest is the top; a level hangs from
        // row 0.
        var top = Endless ? _currentRowCount - 1 : 0;
        _reached.Clear();
        var stamp = NextStamp();
        foreach (var b in _bubbleList)
            if (!b.Destroyed && b.ID != 13 && (b._positionY == top || b.ID == 15))
            {
                if (b.searchStamp != stamp) _reached.Add(b);
                b.searchStamp = stamp;
            }
        // The searches append to this same list, so the anchor count is fixed first. ID 13 never
        // anchors but can be held by others, while ID 15 anchors in any row.
        var anchors = _reached.Count;
        for (var i = 0; i < anchors; i++) GetConnectedBubble(_reached[i], _reached, -1, 1, stamp);
        _falling.Clear();
        foreach (var b in _bubbleList)
            if (!b.Destroyed && b.searchStamp != stamp) _falling.Add(b);
        return _falling;
    }

    public void ActiveThunderEffect(BubbleCell root)
    {
        foreach (var b in _bubbleList)
        {
            if (b.Destroyed || b._positionY != root._positionY) continue;
            // The row pops outward from the root: columns 3 and 7 give delay 4. Queueing leaves
            // the list unchanged while it is enumerated.
            b.dieDelayCount = Math.Abs(b._positionX - root._positionX);
            Queue(b);
        }
    }

    public void ActivePlasmaEffect(int color)
    {
        var k = 0;
        foreach (var b in _bubbleList)
        {
            if (b.Destroyed || b.ID != color) continue;
            // Delays run 1, 2, 3 in list order; a landed bubble sits at the front and goes first.
            b.dieDelayCount = ++k;
            Queue(b);
        }
    }

    public void UpdateWinLose()
    {
        if (Endless)
        {
            if (Host.CurrentScore >= Host.EndlessTargetScore) Host.AnnounceVictory();
            else if (!Host.HasAnyChance()) Host.AnnounceDefeated();
            return;
        }
        if (Query.LiveCount() == 0) Host.AnnounceVictory();
        else if (!Host.HasAnyChance()) Host.AnnounceDefeated();
    }

    public void DropEveryThing()
    {
        _scratch.Clear();
        // Iterates over a copy because RemoveFromList edits _bubbleList.
        _scratch.AddRange(_bubbleList);
        foreach (var b in _scratch)
        {
            RemoveFromList(b);
            b.DisconnectBubble(false);
            Host.AddBubbleToDropList(b);
            b.markedToKill = true;
        }
    }

    public void increaseBubbleType()
    {
        // CreateBubbleRow draws colours from 1 to this number, so rows never use more than nine.
        if (Endless) bubbleTypes = Math.Min(9, bubbleTypes + 1);
    }
}
