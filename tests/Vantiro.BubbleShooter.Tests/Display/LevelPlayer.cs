using System.Numerics;
using BubbleShooter;
using Vantiro.BubbleLevels;
using Vantiro.Desktop;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;

namespace Vantiro.BubbleShooter.Tests.Display;

/// <summary>
/// A player inside the app for one level: after each drawn frame it looks at the board on screen, picks a shot on
/// a copy of it as the level bot would, and presses and releases the pointer on the aim line. It saves the canvas
/// once when a pop bursts, once when a fall is under way and once when a combo text shows.
/// </summary>
internal sealed class LevelPlayer(int level, string popShot, string fallShot, string comboShot)
{
    public int Shots { get; private set; }
    private int _release = -1;
    private Vector2 _at;
    private double _popSeen = -1, _fallSeen = -1, _comboSeen = -1;
    private bool _pop, _fall, _combo;

    public void Frame(DesktopHost host)
    {
        var input = host.Runtime!.Input;
        var g = GameplayController.Instance;
        if (g == null || GlobalData.gameMode != GameMode.PUZZLE_MODE || GlobalData.Level != level || !g.gameStarted) return;
        Watch(host, g);
        if (g.gameEnded) return;
        if (_release >= 0)
        {
            if (_release-- == 0) input.QueuePointerUp(_at);
            return;
        }
        if (g.gameEnded || g.gamePaused || g.Board is not { } board) return;
        if (!g._loadedBubble.IsAlive() || g._loadedBubble!.isMoving || g.FlyingCells.Count > 0 || board.Core.needUpdateBoard || board.Core.needUpdateMoving) return;
        if (g._waitingBubble.IsAlive() && g._waitingBubble!.isMoving) return;
        var (angle, swap) = ShotChooser.Choose(ShotChooser.Seen(board.Core), g._loadedBubble.ID, g._waitingBubble.IsAlive() ? g._waitingBubble!.ID : 0);
        if (swap) Press(input, Camera.WorldToScreenPoint(new Vector3(-0.65f, -3.85f, 0)));
        else
        {
            var rad = angle * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0);
            var area = g.touchableArea;
            var reach = 1.2f / dir.Y;
            if (dir.X > 0) reach = MathF.Min(reach, (area.X + area.Width - 0.02f - g.LoadedPosition.X) / dir.X);
            else if (dir.X < 0) reach = MathF.Min(reach, (area.X + 0.02f - g.LoadedPosition.X) / dir.X);
            Press(input, Camera.WorldToScreenPoint(g.LoadedPosition + dir * reach));
            Shots++;
        }
    }

    private void Press(InputState input, Vector2 at)
    {
        _at = at;
        input.QueuePointerDown(at);
        _release = 1;
    }

    private void Watch(DesktopHost host, GameplayController g)
    {
        var now = host.Runtime!.Time.RealTime;
        if (_popSeen < 0 && SceneObject.FindAll<ParticleBurst>().Any(p => p.Object.Name == "PopBurst" && p.LiveCount > 0)) _popSeen = now;
        if (!_pop && _popSeen >= 0 && now - _popSeen > 0.08)
        {
            _pop = true;
            host.SaveCanvas(popShot);
        }
        // The first fall, or the whole board dropping when the last squirrel is rescued.
        if (_fallSeen < 0 && SceneObject.FindAll<Bubble>().Any(b => b.GetComponent<Vantiro.Engine.Physics.Rigidbody2D>() is { BodyType: Vantiro.Engine.Physics.RigidbodyType2D.Dynamic } && b.Cell.markedToKill))
            _fallSeen = now;
        if (!_fall && _fallSeen >= 0 && now - _fallSeen > 0.35)
        {
            _fall = true;
            host.SaveCanvas(fallShot);
        }
        if (!_combo && _comboSeen < 0 && g.Signals.Combo is { } t && t.Object.ActiveInHierarchy && t.Value.Length > 0) _comboSeen = now;
        if (!_combo && _comboSeen >= 0 && now - _comboSeen > 0.2)
        {
            _combo = true;
            host.SaveCanvas(comboShot);
        }
    }
}
