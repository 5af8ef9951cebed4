/*
 * Builds a row of dots once, then decides on each redraw which of them show. CreateDots must run
 * before UpdateArrow has anything to draw. UpdateArrow walks the main row outward through
 * CheckPos, which records in stopped, needExtend and bounceY where and why the row ended. Those
 * fields then decide whether the second row appears, on which wall and at what height.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;

namespace BubbleShooter;

/// <summary>The dotted aiming guide: dots up to the first bubble or wall, and a mirrored preview from the bounce point.</summary>
public sealed class ArrowController : Component
{
    public int lengthNormal = 36;
    public int lengthExtend = 20;
    public int LimitLevel = 31;
    public Sprite[] colorPack = BubbleArt.DotColors;
    public readonly List<SpriteRenderer> ArrowParts = new();
    public readonly List<SpriteRenderer> extenderParts = new();
    public SceneObject? extender;
    public SceneObject? startPoint;
    public GameplayController? gameplayController;
    public int currentID = -1;
    public bool stopped;
    public int needExtend;
    public float bounceY;

    private const float Half = Bubble.BUBBLE_RADIUS / 2;

    protected override void OnStart()
    {
        gameplayController ??= GameplayController.Instance;
        if (startPoint.IsAlive()) Transform.Position = startPoint!.Transform.Position;
    }

    /// <summary>
    /// Can be called again for a new level: the old dots are destroyed and the lists emptied before
    /// new ones are made, so the rows never mix two sets.
    /// </summary>
    public void CreateDots()
    {
        gameplayController ??= GameplayController.Instance;
        if (startPoint.IsAlive()) Transform.Position = startPoint!.Transform.Position;
        // Overwrites the field's initial value by mode and level. With LimitLevel at 31, puzzle
        // level 30 gets 20 preview dots and level 31 gets 2, while endless mode gets 8 at any
        // level.
        lengthExtend = GlobalData.gameMode == GameMode.ENDLESS_MODE ? 8 : GlobalData.Level < LimitLevel ? 20 : 2;
        // The extender is made a sibling of the guide, not a child, so the guide's rotation is not
        // added to the preview's own angle.
        if (!extender.IsAlive()) extender = new SceneObject("Extender", Object.Transform.Parent?.Object);
        foreach (var d in ArrowParts) EngineObject.Destroy(d.Object);
        foreach (var d in extenderParts) EngineObject.Destroy(d.Object);
        ArrowParts.Clear();
        extenderParts.Clear();
        // Dots are added from near to far, at local x 0.2, 0.4 and so on up to 7.2 for 36 dots.
        // UpdateArrow relies on this order to hide everything beyond the first obstacle.
        for (var i = 0; i < lengthNormal; i++) ArrowParts.Add(Dot(Object, new Vector3(0.2f * i + 0.2f, 0, 0), 0.09f));
        for (var i = 0; i < lengthExtend; i++) extenderParts.Add(Dot(extender!, new Vector3(0.2f * i, 0, 0), 0.08f));
        // New dots carry the first sprite, so the remembered id is cleared. Otherwise
        // UpdateDotColor would skip a repaint when asked for the same colour as before.
        currentID = -1;
    }

    private SpriteRenderer Dot(SceneObject parent, Vector3 local, float size)
    {
        var o = new SceneObject("Dot", parent);
        o.Transform.LocalPosition = local;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = colorPack[0];
        r.Size = new Vector2(size, size);
        r.SortingOrder = 6;
        return r;
    }

    public void UpdateArrow()
    {
        // The results of the last redraw must be cleared first, since CheckPos only sets these
        // fields and never resets them.
        stopped = false;
        needExtend = 0;
        bounceY = 0;
        foreach (var d in ArrowParts)
        {
            if (stopped) { Show(d.Object, false); continue; }
            Show(d.Object, CheckPos(d.Transform.Position));
        }
        if (!extender.IsAlive()) return;
        // Zero means the row met a bubble or ran its full length without reaching a wall, so there
        // is no bounce to preview.
        if (needExtend == 0)
        {
            Show(extender!, false);
            return;
        }
        var board = gameplayController?.Board;
        var met = false;
        foreach (var d in extenderParts)
        {
            var p = d.Transform.Position;
            if (!met && board != null && board.MeetAnyBubble(p)) met = true;
            Show(d.Object, !met && p.X >= GameplayController.LeftWall + Half && p.X <= GameplayController.RightWall - Half);
        }
        var x = needExtend > 0 ? GameplayController.RightWall - Half : GameplayController.LeftWall + Half;
        extender!.Transform.Position = new Vector3(x, bounceY, Transform.Position.Z);
        // Mirrors the direction about the vertical: a guide at 60 degrees gives a preview at 120,
        // which still climbs but heads back from the wall.
        extender.Transform.LocalEulerAngles = new Vector3(0, 0, 180 - Transform.LocalEulerAngles.Z);
        Show(extender, true);
    }

    /// <summary>Changes a dot's state only when it differs (the guide is redrawn every frame while aiming).</summary>
    private static void Show(SceneObject o, bool on)
    {
        if (o.ActiveSelf != on) o.SetActive(on);
    }

    /// <summary>
    /// Ids 1 to 10 map to colorPack[0] to colorPack[9]. Ids outside that range leave the current
    /// colour in place.
    /// </summary>
    public void UpdateDotColor(int id)
    {
        if (id < 1 || id > 10 || id == currentID) return;
        currentID = id;
        foreach (var d in ArrowParts) d.Sprite = colorPack[id - 1];
        foreach (var d in extenderParts) d.Sprite = colorPack[id - 1];
    }

    /// <summary>
    /// Returns whether a dot may show, and on false also records the reason for UpdateArrow.
    /// Bubbles are tested before walls, so a dot that touches a bubble while past a wall ends the
    /// guide without a preview.
    /// </summary>
    public bool CheckPos(Vector3 pos)
    {
        var board = gameplayController?.Board;
        if (board != null && board.MeetAnyBubble(pos))
        {
            stopped = true;
            return false;
        }
        if (pos.X < GameplayController.LeftWall + Half)
        {
            stopped = true;
            needExtend = -1;
            // The bounce height is that of the first dot past the limit, which lies half a
            // BUBBLE_RADIUS inside the wall.
            bounceY = pos.Y;
            return false;
        }
        if (pos.X > GameplayController.RightWall - Half)
        {
            stopped = true;
            needExtend = 1;
            bounceY = pos.Y;
            return false;
        }
        return true;
    }

    public void Hide()
    {
        Object.SetActive(false);
        // The extender is not a child of this object, so it has to be switched off separately.
        if (extender.IsAlive()) extender!.SetActive(false);
    }
}
