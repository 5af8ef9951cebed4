/*
 * Advances the board by one frame, with separate paths for level and endless play. Each path loads
 * the map first, then handles a requested board pass and its outcome, measures the remaining
 * bubbles, slides the board and tests flying bubbles for contact. The order matters because the
 * slide and the contact test rely on the extremes measured just before. A level board eases
 * towards a resting height, while an endless one keeps drifting under its timers.
 */
using System.Numerics;
using Vantiro.Engine;

namespace BubbleShooter;

/// <summary>The board's frame: loading, the level and endless slides, the extremes and the contact test of flying bubbles.</summary>
public sealed partial class BoardCore
{
    // ---- frame ---------------------------------------------------------------------------------------------

    /// <summary>The board's frame: loading, then (during play) the pass, the outcome, the slide and the contact test.</summary>
    public void Update(float dt)
    {
        if (Endless) UpdateEndless(dt);
        else UpdateLevel();
    }

    private bool AnyFlying => Host.FlyingCells.Count > 0;

    private void UpdateLevel()
    {
        // Runs before the started check, so loading proceeds while play has not begun.
        UpdateLoadingMap();
        if (!Host.gameStarted || Host.gameEnded) return;
        if (needUpdateBoard)
        {
            // Cleared before the pass, so a request raised during it survives to the next frame.
            needUpdateBoard = false;
            needUpdateMoving = true;
            UpdateProcessList();
            UpdateWinLose();
            if (Host.gameEnded) return;
        }
        if (AnyFlying || needUpdateMoving)
        {
            UpdateBoardedBubbles();
            if (needUpdateMoving)
            {
                UpdateMoving();
                Host.needUpdateArrowPosition = true;
            }
        }
        if (AnyFlying)
        {
            // Measured again because UpdateMoving may have shifted the board since the last
            // measurement.
            UpdateBoardedBubbles();
            UpdateFlyingBubble();
        }
    }

    private void UpdateEndless(float dt)
    {
        UpdateLoadingMap();
        // The pause flag is checked on this path; UpdateLevel does not look at it.
        if (!Host.gameStarted || Host.gameEnded || Host.gamePaused) return;
        if (needUpdateBoard)
        {
            needUpdateBoard = false;
            needUpdateMoving = true;
            UpdateProcessList();
            UpdateWinLose();
            if (Host.gameEnded) return;
        }
        UpdateBoardedBubbles();
        UpdateEndlessSlide(dt);
        Host.needUpdateArrowPosition = true;
        if (AnyFlying) UpdateFlyingBubble();
    }

    public void UpdateBoardedBubbles(bool createRows = true)
    {
        // These starting values are what an empty board reports: the board's own height in a
        // level, 4.0 in endless play.
        lowestBubblePos = Endless ? 4.0f : Position.Y;
        lowestBubbleY = 0;
        highestBubblePos = GameplayController.BotWall;
        foreach (var b in _bubbleList)
        {
            if (b.Destroyed) continue;
            var y = Position.Y + R * b._positionY;
            if (y < lowestBubblePos)
            {
                lowestBubblePos = y;
                lowestBubbleY = b._positionY;
            }
            if (y > highestBubblePos) highestBubblePos = y;
        }
        Host.LowestBubblePos = lowestBubblePos;
        // A new row is requested once the highest bubble has sunk below 4.0; passing false for
        // createRows measures without adding one.
        if (createRows && Endless && didFinishLoading && highestBubblePos < 4.0f) CreateBubbleRow();
    }

    public void UpdateMoving()
    {
        // Solves Position.Y + R * lowestBubbleY = BotLimit, so a lowest offset of -8 gives
        // BotLimit + 8R. The maximum keeps a short board from sinking below TopLimit.
        var target = MathF.Max(GameplayController.TopLimit, GameplayController.BotLimit - lowestBubbleY * R);
        var diff = Position.Y - target;
        // Within one step of the target the board snaps onto it, which stops it from swinging back
        // and forth.
        if (MathF.Abs(diff) > movingspeed)
        {
            SetPosition(Position with { Y = Position.Y - MathF.Sign(diff) * movingspeed });
            needUpdateMoving = true;
        }
        else
        {
            SetPosition(Position with { Y = target });
            needUpdateMoving = false;
        }
    }

    /// <summary>The level board's resting height for the current bubbles (where <see cref="UpdateMoving"/> heads).</summary>
    public float MovingTarget()
    {
        UpdateBoardedBubbles();
        return MathF.Max(GameplayController.TopLimit, GameplayController.BotLimit - lowestBubbleY * R);
    }

    private void UpdateEndlessSlide(float dt)
    {
        // The branches are ranked: moving back beats pulling down, and both hold off the danger
        // countdown.
        if (moveBackTime > 0)
        {
            moveBackTime -= dt;
            if (onWarning)
            {
                onWarning = false;
                dangerTimer = DANGER_TIME;
            }
            SetPosition(Position with { Y = Position.Y + 0.01f });
        }
        else if (pullDownTime > 0)
        {
            pullDownTime -= dt;
            SetPosition(Position with { Y = Position.Y - 0.02f });
        }
        else if (lowestBubblePos < BottomLimit)
        {
            // The board stands still while the countdown runs; getting out of this zone restores
            // the full DANGER_TIME.
            dangerTimer -= dt;
            if (dangerTimer <= 0) Host.AnnounceDefeated();
            onWarning = true;
        }
        else
        {
            if (lowestBubblePos > GameplayController.TopLimit) pullDownTime = PULL_DOWN_TIME;
            // The drift slows from 0.006 to 0.00175 per call once the lowest bubble is under 1.0.
            SetPosition(Position with { Y = Position.Y - (lowestBubblePos < 1.0f ? 0.00175f : 0.006f) });
            if (onWarning)
            {
                onWarning = false;
                dangerTimer = DANGER_TIME;
            }
        }
    }

    public void UpdateFlyingBubble()
    {
        var flying = Host.FlyingCells;
        for (var i = 0; i < flying.Count; i++)
        {
            var b = flying[i];
            // Skips the contact test for a bubble still more than R below the lowest one.
            if (b.Position.Y < lowestBubblePos - R) continue;
            // In a level, rising past the board's origin also attaches a bubble, so the top acts
            // as a ceiling; endless play needs contact.
            if ((!Endless && b.Position.Y > Position.Y) || MeetAnyBubble(b.Position))
            {
                AddFlyingBubble(b);
                // At most one bubble attaches per call; the others wait for the next frame's fresh
                // measurements.
                return;
            }
        }
    }
}
