/*
 * Handles the player's bubbles from creation to flight, and the input that aims them.
 * UpdateBullets drives it once per playing frame: it refills the waiting and loaded slots, moves
 * the flying bubbles, recolours bullets if asked, then reads pointer and keys and redraws the
 * guide. A bubble passes from _waitingBubble to _loadedBubble to FlyingCells, and leaving one
 * place clears it for the next. Pointer and keyboard both end in ShootBubble and share
 * Aim.Degrees, while _usingArrow remembers that a press began in the aiming area.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;

namespace BubbleShooter;

public sealed partial class GameplayController
{

    private static Vector3 PointerWorld() => Camera.ScreenToWorldPoint(Input.PointerPosition);

    private static bool InArea(Rect area, Vector3 p) => area.Contains(p);

    public void CreateBubbleBullet(int id)
    {
        // Zero means no bullets are left. Endless play holds -1, which passes this test and is not
        // counted down below, so its supply does not run out.
        if (RemainBubbleShoot == 0) return;
        // An id of 0 asks for a colour from the board; -1 stands for no colour found, or no board.
        var colour = id != 0 ? id : _bubbleBoard?.GetRandomColor() ?? -1;
        if (colour == -1)
        {
            // A board of specials only (iron, thunder, anchor...): a plain colour keeps the round going.
            if (_bubbleBoard == null || _bubbleBoard.Core.Query.LiveCount() == 0 || !gameStarted) return;
            colour = RandomNumbers.Range(1, 5);
        }
        var o = new SceneObject("Bullet") { Tag = "flyingbubble" };
        // Starts one unit below its place and slides up in 0.2 s; UpdateBullets does not load it
        // while it is moving.
        o.Transform.Position = WaitingPosition - new Vector3(0, 1, 0);
        var b = o.AddComponent<Bubble>();
        b.motionDelegate = onBubbleMove;
        b.SetBubbleColor(colour, false);
        b.moveTo(WaitingPosition, 0.2f, Vector3.Zero);
        _waitingBubble = b;
        if (RemainBubbleShoot > 0) RemainBubbleShoot--;
        needUpdateHUD = true;
    }

    public void LoadBubbleBullet()
    {
        if (!_waitingBubble.IsAlive()) return;
        _loadedBubble = _waitingBubble;
        // Cleared before the refill: CreateBubbleBullet may return without making a bubble, and
        // both slots would then hold the same one.
        _waitingBubble = null;
        _loadedBubble!.moveTo(LoadedPosition, 0.3f, new Vector3(0, 2.5f, 0));
        CreateBubbleBullet(0);
        _shootArrow?.UpdateDotColor(_loadedBubble.ID);
        needUpdateArrowPosition = true;
    }

    private void UpdateBullets()
    {
        // The order matters. Input is read after the flying bubbles have moved, so a bubble shot
        // now makes its first step next frame, and the arrow comes last so that it shows this
        // frame's aim.
        if (!_waitingBubble.IsAlive()) CreateBubbleBullet(0);
        if (!_loadedBubble.IsAlive() && _waitingBubble.IsAlive() && !_waitingBubble!.isMoving) LoadBubbleBullet();
        UpdateFlyingBubbles();
        if (needUpdateBullet) UpdateBulletBubbles();
        UpdateTouchInput();
        UpdateKeyboard();
        UpdateArrow();
    }

    public void UpdateFlyingBubbles()
    {
        for (var i = 0; i < FlyingCells.Count; i++)
        {
            var c = FlyingCells[i];
            var before = FlyingCells.Count;
            if (c.View.IsAlive()) c.View!.UpdateMove();
            // A cell can leave the list during its own move, as onBubbleMove does on code 4. The
            // next cell then slides into this index: with A, B, C and A gone, stepping back to -1
            // makes the loop visit B at 0.
            if (FlyingCells.Count < before) i--;
        }
    }

    public void UpdateBulletBubbles()
    {
        // Returning here leaves needUpdateBullet set, so the recolouring is tried again in the
        // next frame.
        if (_bubbleBoard == null || _bubbleBoard.Core.Query.LiveCount() == 0) return;
        foreach (var b in new[] { _waitingBubble, _loadedBubble })
        {
            // 19 and 20 are the combo rewards from SetComboCount; they are kept whatever colours
            // the board has left.
            if (!b.IsAlive() || b!.ID is 19 or 20) continue;
            if (_bubbleBoard.Core.Query.HasColour(b.ID)) continue;
            var c = _bubbleBoard.GetRandomColor();
            // −1 is "no colour": the bullet keeps the colour it has.
            if (c != -1) b.SetBubbleColor(c, false);
        }
        needUpdateBullet = false;
        if (_loadedBubble.IsAlive()) _shootArrow?.UpdateDotColor(_loadedBubble!.ID);
    }

    public void SetComboCount(int inc)
    {
        ComboCount = inc;
        // The loaded bubble turns special at combos 6, 12, 18 and so on. The test for more than 0
        // is needed because 0 % 6 is also 0, and a reset combo would earn the reward.
        if (inc > 0 && inc % 6 == 0 && _loadedBubble.IsAlive())
            _loadedBubble!.SetBubbleColor(RandomNumbers.Range(0, 2) == 0 ? 20 : 19, true);
    }

    public bool HasAnyChance() => FlyingCells.Count > 0 || _loadedBubble.IsAlive() || _waitingBubble.IsAlive();

    // ---- input ----
    public void UpdateTouchInput()
    {
        var world = PointerWorld();
        if (Input.PointerWentDown)
        {
            // A press on a control never reaches TouchBegan, so _usingArrow stays false and the
            // drag and release that follow neither aim nor shoot.
            if (!MyUtilities.PressOnControl(Input.PointerPosition)) TouchBegan(world);
            MouseLastPosition = world;
        }
        else if (Input.PointerHeld)
        {
            if (world != MouseLastPosition)
            {
                TouchMoved(world);
                MouseLastPosition = world;
            }
        }
        else if (Input.PointerWentUp) TouchEnded(world);
        else
        {
            // Other fingers (the mouse is finger 0): the first one that began, moved or ended; one event a frame.
            foreach (var t in Input.Touches)
            {
                if (t.FingerId == 0 || t.Phase is TouchPhase.Stationary) continue;
                var at = Camera.ScreenToWorldPoint(t.Position);
                if (t.Phase == TouchPhase.Began) { if (!MyUtilities.PressOnControl(t.Position)) TouchBegan(at); }
                else if (t.Phase == TouchPhase.Moved) TouchMoved(at);
                else if (t.Phase == TouchPhase.Ended) TouchEnded(at);
                break;
            }
        }
    }

    public void TouchBegan(Vector3 pos)
    {
        // Only a press that begins in this area sets _usingArrow; one in the swap area exchanges
        // the bubbles at once.
        if (InArea(touchableArea, pos))
        {
            _displayingArrow = true;
            TurnArrow(pos);
            _usingArrow = true;
            _shootArrow?.UpdateArrow();
            needUpdateArrowPosition = true;
        }
        else if (InArea(swapBubbleArea, pos)) Swap();
    }

    public void TouchMoved(Vector3 pos)
    {
        if (!_usingArrow) return;
        if (InArea(touchableArea, pos))
        {
            _displayingArrow = true;
            TurnArrow(pos);
            // Leaving the area hides the guide but keeps _usingArrow, so dragging back in resumes
            // the aim, while releasing outside cancels the shot.
            needUpdateArrowPosition = true;
        }
        else _displayingArrow = false;
    }

    public void TouchEnded(Vector3 pos)
    {
        _displayingArrow = false;
        if (!_loadedBubble.IsAlive() || _loadedBubble!.isMoving || !_usingArrow)
        {
            _usingArrow = false;
            return;
        }
        if (InArea(touchableArea, pos)) ShootBubble(pos);
        _usingArrow = false;
    }

    public void Swap()
    {
        // Both bubbles must be at rest, since a swap during a slide would start a second move over
        // the first.
        if (!_loadedBubble.IsAlive() || !_waitingBubble.IsAlive() || _loadedBubble!.isMoving || _waitingBubble!.isMoving) return;
        (_loadedBubble, _waitingBubble) = (_waitingBubble, _loadedBubble);
        _loadedBubble.moveTo(LoadedPosition, 0.3f, new Vector3(0, 2.5f, 0));
        _waitingBubble.moveTo(WaitingPosition, 0.3f, new Vector3(0, 2.5f, 0));
        BaseManager.Play(m => m.sfxSwap);
        _shootArrow?.UpdateDotColor(_loadedBubble.ID);
    }

    private void TurnArrow(Vector3 pos)
    {
        var d = pos - LoadedPosition;
        // The angle runs counterclockwise from the right: a point one unit right and one up gives
        // 45 degrees, one left and one up gives 135.
        Aim.Degrees = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        if (_shootArrow != null) _shootArrow.Transform.LocalEulerAngles = new Vector3(0, 0, Aim.Degrees);
    }

    /// <summary>Keyboard play: left and right turn the aim (the guide follows), Space shoots, S swaps.</summary>
    private void UpdateKeyboard()
    {
        if (Aim.TurnByKeys())
        {
            _displayingArrow = true;
            if (_shootArrow != null) _shootArrow.Transform.LocalEulerAngles = new Vector3(0, 0, Aim.Degrees);
            needUpdateArrowPosition = true;
        }
        if (Input.GetKeyDown(Key.Space) && _loadedBubble.IsAlive() && !_loadedBubble!.isMoving)
        {
            var a = Aim.Degrees * MathF.PI / 180f;
            // ShootBubble takes a point and not an angle, so one is placed a unit away along the
            // aim: at 90 degrees it lies straight above, and ShootBubble works out 90 again.
            ShootBubble(LoadedPosition + new Vector3(MathF.Cos(a), MathF.Sin(a), 0));
            _displayingArrow = false;
        }
        if (Input.GetKeyDown(Key.S)) Swap();
    }

    public void ShootBubble(Vector3 pos)
    {
        if (!_loadedBubble.IsAlive()) return;
        var d = pos - LoadedPosition;
        var a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        Aim.Degrees = a;
        if (_shootArrow != null) _shootArrow.Transform.LocalEulerAngles = new Vector3(0, 0, a);
        var b = _loadedBubble!;
        b.velocity = Flight.Velocity(a, _FlyingSpeedDiv);
        // The cell's own position is brought level with the bubble on screen before the flight
        // starts.
        b.Cell.Position = new Vector2(b.Transform.Position.X, b.Transform.Position.Y);
        b.isMoving = true;
        FlyingCells.Add(b.Cell);
        // The empty slot is what makes UpdateBullets load the waiting bubble.
        _loadedBubble = null;
        PlayerSquirrel?.Play("Player-Throw");
        BaseManager.Play(m => m.sfxThrow);
        needUpdateHUD = true;
    }

    public int onBubbleMove(Vector3 position, Bubble b)
    {
        var code = Flight.WallCode(new Vector2(position.X, position.Y));
        // Code 4 takes the bubble out of flight; the code also goes back to the bubble that called
        // through motionDelegate.
        if (code == 4) FlyingCells.Remove(b.Cell);
        return code;
    }

    public void UpdateArrow()
    {
        if (_shootArrow == null) return;
        var show = _displayingArrow;
        if (show != _shootArrow.Object.ActiveSelf)
        {
            if (show) _shootArrow.Object.SetActive(true);
            else _shootArrow.Hide();
        }
        // While the guide is hidden the request stays set, so its position is refreshed when it
        // next appears.
        if (show && needUpdateArrowPosition)
        {
            needUpdateArrowPosition = false;
            _shootArrow.UpdateArrow();
        }
    }
}
