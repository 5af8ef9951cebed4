using System.Collections;
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Physics;

namespace BubbleShooter;

/// <summary>The wall test a flying bubble calls: 0 nothing, 1 left wall, 2 right wall, 3 above the top, 4 below the bottom.</summary>
public delegate int MotionDetectionDelegate(Vector3 position, Bubble bubble);

/// <summary>
/// A bubble object: board bubble, bullet or bubble in flight. Draws its <see cref="Cell"/>, flies, and runs the pop,
/// fall and throw-up sequences that give its points.
/// </summary>
public sealed class Bubble : Component
{
    public const float BUBBLE_RADIUS = 0.425f;
    public const float BUBBLE_COLLIDE_RADIUS = 0.25f;
    public const float POP_WAIT = 1.0f;
    public const int DropLayer = 9;

    public const string TheBubble = "TheBubble", TheChangingBubble = "TheChangingBubble", TheRingSquirrel = "TheRingSquirrel", TheBlankBubble = "TheBlankBubble";

    public BubbleCell Cell = new();
    public SceneObject? ShowingPart;
    public SceneObject? Frosty;
    public MotionDetectionDelegate? motionDelegate;
    public GameplayController? gameplayController;
    public int SortingBase = 10;

    private Sequence? _tween;
    private bool _partPooled;   // the shown part is a plain bubble's picture, which goes back to the pool when done
    private Func<Vector2, int>? _wallTest;   // made once: a flight step runs every frame

    public int ID { get => Cell.ID; set => Cell.ID = value; }
    public int special => Cell.special;
    public bool isFreezed => Cell.isFreezed;
    public bool markedToKill => Cell.markedToKill;
    public bool isMoving { get => Cell.isMoving; set => Cell.isMoving = value; }
    public Vector2 velocity { get => Cell.velocity; set => Cell.velocity = value; }
    public int dieDelayCount => Cell.dieDelayCount;
    /// <summary>
    /// Evaluated lazily over the cell's own list, so copy it first if the loop body links or
    /// disconnects bubbles. Cells without a live view are skipped.
    /// </summary>
    public IEnumerable<Bubble> linkedBubbles => Cell.linkedBubbles.Where(c => c.View.IsAlive()).Select(c => c.View!);

    protected override void OnCreate()
    {
        gameplayController = GameplayController.Instance;
        // The back reference lets the cell reach its drawing, as UnFreeze does through OnUnfrozen.
        // A cell assigned to the field later needs its View set by whoever assigns it.
        Cell.View = this;
        Cell.isMoving = false;
    }

    /// <summary>
    /// The cell can outlive this object in its neighbours' link lists, so the flag tells them to
    /// skip it.
    /// </summary>
    protected override void OnDestroy() => Cell.Destroyed = true;

    /// <summary>Sets ID and kind and rebuilds the picture; a value that names no bubble (−1) is logged and changes nothing.</summary>
    public void SetBubbleColor(int id, bool animateTouch)
    {
        try
        {
            // Thrown into the catch below, so a refused value and a failure while building the
            // picture are logged the same way. For example, 501 gives ID 5 as a ring and 3004
            // gives ID 4 as a changing bubble.
            if (!Cell.SetColor(id)) throw new ArgumentOutOfRangeException(nameof(id), "no bubble has this value");
            BuildPicture(animateTouch);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            Log.Error(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Rebuilds the picture for the cell as it stands (after the board changed it).</summary>
    public void BuildPicture(bool animateTouch)
    {
        if (ShowingPart.IsAlive()) ReleasePart();
        var symbol = Cell.ID is >= 1 and <= 10 ? BubbleArt.Symbols[Cell.ID - 1] : BubbleArt.SpecialSymbol(Cell.ID);
        if (Cell.Part == PartKind.Bubble && symbol != null && PartPool.Take() is { } reused)
        {
            ShowPooledPart(reused, symbol, animateTouch);
            return;
        }
        var part = Cell.Part switch
        {
            PartKind.Changing => TheChangingBubble,
            PartKind.Ring => TheRingSquirrel,
            PartKind.Blank => TheBlankBubble,
            _ => TheBubble,
        };
        if (Cell.special == 4 && !Frosty.IsAlive())
        {
            Frosty = new SceneObject("Frosty", Object);
            Frosty.Transform.LocalPosition = new Vector3(0, 0, -0.02f);
            var fr = Frosty.AddComponent<SpriteRenderer>();
            fr.Sprite = BubbleArt.Frost;
            fr.Size = new Vector2(0.5f, 0.5f);
            fr.SortingOrder = SortingBase + 5;
            var fa = Frosty.AddComponent<Animator>();
            fa.AddState("Idle", AnimationClip.Idle()).AddState("Die", BubbleClips.Die).AddTrigger("Die", "Die");
            fa.DefaultState = "Idle";
        }
        ShowingPart = new SceneObject(part, Object);
        var r = ShowingPart.AddComponent<SpriteRenderer>();
        r.Size = new Vector2(0.44f, 0.44f);
        r.SortingOrder = SortingBase;
        r.Sprite = Cell.Part switch
        {
            PartKind.Changing => BubbleArt.ChangingBubbleSprites[Cell.ID - 1],
            PartKind.Ring => BubbleArt.BubbleRingSprites[Cell.ID - 1],
            PartKind.Blank => BubbleArt.BlankBubbleSprites[Cell.ID - 1],
            _ => BubbleSprite(),
        };
        _partPooled = Cell.Part == PartKind.Bubble && symbol != null;
        if (symbol != null && Cell.Part != PartKind.Ring)
        {
            var s = ShowingPart.AddComponent<SpriteRenderer>();
            s.Sprite = symbol;
            s.Size = BubbleArt.SymbolSize(Cell.ID) * (Cell.Part == PartKind.Blank ? 0.6f : 1f);
            s.SortingOrder = SortingBase + 1;
        }
        if (Cell.Part == PartKind.Ring) BubbleArt.Squirrel(ShowingPart, 0.3f, SortingBase + 1);
        var anim = ShowingPart.AddComponent<Animator>();
        BubbleClips.Fill(anim);
        if (animateTouch)
        {
            if (Cell.Part != PartKind.Bubble) anim.Play("Touched");
            else
            {
                anim.Play(BubbleClips.TouchedState(Cell.ID));
                anim.SetTrigger("Touch");
            }
        }
        ShowingPart.Transform.LocalScale = Vector3.One;
    }

    private Sprite BubbleSprite() => Cell.ID switch
    {
        13 => BubbleArt.BubbleSprites[10],
        14 => BubbleArt.BubbleSprites[13],
        15 => BubbleArt.BubbleSprites[15],
        17 => BubbleArt.BubbleSprites[14],
        19 => BubbleArt.BubbleSprites[11],
        20 => BubbleArt.BubbleSprites[12],
        _ => BubbleArt.BubbleSprites[Cell.ID - 1],
    };

    /// <summary>A plain bubble's picture from the pool, dressed for this cell as a new one would be.</summary>
    private void ShowPooledPart(SceneObject part, Sprite symbol, bool animateTouch)
    {
        part.Transform.SetParent(Transform, false);
        part.Transform.LocalPosition = Vector3.Zero;
        part.Transform.LocalScale = Vector3.One;
        part.Transform.LocalEulerAngles = Vector3.Zero;
        var renderers = part.Components;
        SpriteRenderer? body = null, mark = null;
        Animator? anim = null;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is SpriteRenderer r) { if (body == null) body = r; else mark = r; }
            else if (renderers[i] is Animator a) anim = a;
        }
        body!.Sprite = BubbleSprite();
        body.Color = Color.White;
        body.SortingOrder = SortingBase;
        mark!.Sprite = symbol;
        mark.Size = BubbleArt.SymbolSize(Cell.ID);
        mark.Color = Color.White;
        mark.SortingOrder = SortingBase + 1;
        part.SetActive(true);
        ShowingPart = part;
        _partPooled = true;
        anim!.Enabled = true;
        anim.ResetTrigger("Touch");
        anim.Play("Idle");
        if (animateTouch)
        {
            anim.Play(BubbleClips.TouchedState(Cell.ID));
            anim.SetTrigger("Touch");
        }
        part.Transform.LocalScale = Vector3.One;
    }

    /// <summary>The shown part leaves this bubble: a plain picture goes back to the pool, any other is destroyed.</summary>
    private void ReleasePart()
    {
        if (!ShowingPart.IsAlive()) return;
        if (_partPooled) PartPool.Give(ShowingPart!);
        else EngineObject.Destroy(ShowingPart!);
        ShowingPart = null;
        _partPooled = false;
    }

    /// <summary>The touch wobble of a landed bubble and of its neighbours.</summary>
    public void PlayTouched(bool trigger)
    {
        var anim = ShowingPart?.GetComponent<Animator>();
        if (anim == null) return;
        anim.Enabled = true;
        if (Cell.Part != PartKind.Bubble) anim.Play("Touched");
        else
        {
            var state = BubbleClips.TouchedState(Cell.ID);
            if (anim.HasState(state)) anim.Play(state);
            if (trigger) anim.SetTrigger("Touch");
        }
    }

    public void DisconnectBubble(bool isKilled) => Cell.DisconnectBubble(isKilled);

    public void UnFreeze() => Cell.UnFreeze();

    /// <summary>
    /// Reached from BubbleCell.UnFreeze, which returns early once the flag is cleared. The
    /// half-second delay before destruction leaves room for the 0.4-second "Die" clip.
    /// </summary>
    internal void OnUnfrozen()
    {
        if (!Frosty.IsAlive()) return;
        var a = Frosty!.GetComponent<Animator>();
        if (a != null)
        {
            a.Enabled = true;
            a.SetTrigger("Die");
        }
        EngineObject.Destroy(Frosty, 0.5f);
    }

    private void DestroyPartChildren()
    {
        if (!ShowingPart.IsAlive()) return;
        // The children are copied to a list so that destroying them cannot disturb the walk.
        foreach (var c in ShowingPart!.Transform.Children.ToList()) EngineObject.Destroy(c.Object);
    }

    /// <summary>
    /// Without a picture or an animator there is no burst and no pop effect either. ID 20 uses the
    /// larger bomb burst.
    /// </summary>
    private void PlayBroken()
    {
        var anim = ShowingPart?.GetComponent<Animator>();
        if (anim == null) return;
        anim.Enabled = true;
        anim.Play(Cell.ID == 20 ? "BombBroken" : "Broken");
        gameplayController?.PopEffect(this);
    }

    private void EndPicture()
    {
        if (_partPooled) ReleasePart();
        else if (ShowingPart.IsAlive())
            foreach (var r in ShowingPart!.GetComponents<SpriteRenderer>()) EngineObject.Destroy(r);
        if (GetComponent<Collider2D>() is { } col) EngineObject.Destroy(col);
    }

    private void SendSquirrel()
    {
        DestroyPartChildren();
        SquirrelCounterController.CreateSquirrelFace(Transform.Position);
    }

    /// <summary>The pop: after the bubble's delay it bursts, and a second later it is gone and worth 10 points.</summary>
    public IEnumerator kill()
    {
        isMoving = false;
        // Marked before the first wait, so other code sees the bubble as doomed during its delay.
        // The delay grows by 0.05 s per step: a dieDelayCount of 4 waits 0.2 s.
        Cell.markedToKill = true;
        yield return Wait.Seconds(Cell.dieDelayCount * 0.05f);
        if (Cell.IsBlank) gameplayController?.ReduceShootTrigger();
        if (Cell.IsRing) SendSquirrel();
        PlayBroken();
        DestroyPartChildren();
        if (Frosty.IsAlive()) Frosty!.SetActive(false);
        yield return Wait.Seconds(POP_WAIT);
        EndPicture();
        EngineObject.Destroy(Object, 1f);
        gameplayController?.GiveBubblePoint(10);
    }

    public const float TumbleDegreesPerSecond = 360f;

    /// <summary>
    /// Shared by drop and shootUp. An existing collider or body is reused, and the collider radius
    /// becomes 0.2125, half of BUBBLE_RADIUS.
    /// </summary>
    private Rigidbody2D MakeBody()
    {
        Object.Layer = DropLayer;
        var col = GetComponent<CircleCollider2D>() ?? AddComponent<CircleCollider2D>();
        col.Radius = BUBBLE_RADIUS / 2;
        var body = GetComponent<Rigidbody2D>() ?? AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Dynamic;
        body.Mass = 0.8f;
        body.GravityScale = 1f;
        return body;
    }

    /// <summary>The fall: the bubble leaves the board, hops and drops, bursts a second later and is worth 10 points.</summary>
    public IEnumerator drop()
    {
        isMoving = false;
        Cell.markedToKill = true;
        Transform.SetParent(null, true);
        var body = MakeBody();
        var push = RandomNumbers.Range(-50f, 50f);
        body.AddForce(new Vector2(push, 180f));
        // It tumbles as it falls, turning the way it was pushed.
        body.AngularVelocity = (push >= 0 ? -1f : 1f) * TumbleDegreesPerSecond;
        if (Cell.IsRing) SendSquirrel();
        yield return Wait.Seconds(1f);
        body.BodyType = RigidbodyType2D.Kinematic;
        body.Velocity = Vector2.Zero;
        PlayBroken();
        DestroyPartChildren();
        if (Frosty.IsAlive()) Frosty!.SetActive(false);
        yield return Wait.Seconds(1f);
        EndPicture();
        EngineObject.Destroy(Object);
        gameplayController?.GiveBubblePoint(10);
    }

    /// <summary>The throw-up of a leftover bullet after a win: up it goes, bursts, and gives <paramref name="point"/>.</summary>
    public IEnumerator shootUp(int point)
    {
        isMoving = false;
        Transform.SetParent(null, true);
        var body = MakeBody();
        var endless = GlobalData.gameMode == GameMode.ENDLESS_MODE;
        // Endless mode throws to either side; the other modes throw to the right, with a sideways
        // force of 50 to 100.
        body.AddForce(endless
            ? new Vector2(RandomNumbers.Range(-100f, 100f), RandomNumbers.Range(300f, 400f))
            : new Vector2(RandomNumbers.Range(50f, 100f), RandomNumbers.Range(330f, 400f)));
        yield return Wait.Seconds(1f);
        body.BodyType = RigidbodyType2D.Kinematic;
        body.Velocity = Vector2.Zero;
        PlayBroken();
        yield return Wait.Seconds(1f);
        EndPicture();
        EngineObject.Destroy(Object);
        gameplayController?.GiveThrowUpPoint(point);
    }

    /// <summary>Tweens the bubble to a world point, lifted by <paramref name="manipulate"/> in an arc that peaks half-way.</summary>
    public void moveTo(Vector3 destination, float duration, Vector3 manipulate)
    {
        _tween?.Stop();
        _tween = StartSequence(Tween(destination, duration, manipulate));
    }

    private IEnumerator Tween(Vector3 destination, float duration, Vector3 manipulate)
    {
        var start = Transform.Position;
        // Sets the same flag that UpdateMove tests, yet writes the Transform and not
        // Cell.Position, so the two must not drive one bubble at once.
        isMoving = true;
        var elapsed = 0f;
        while (true)
        {
            // Tested before moving, so a bubble already within 0.05 of the target snaps there
            // without an arc.
            if (Vector3.Distance(Transform.Position, destination) < 0.05f || elapsed >= duration)
            {
                Transform.Position = destination;
                isMoving = false;
                yield break;
            }
            elapsed += Time.DeltaTime;
            var t = duration > 0 ? Math.Min(1f, elapsed / duration) : 1f;
            // The lift factor peaks at half the duration, capped at 1, so a longer tween arcs
            // higher. With a duration of 0.4 it reaches 0.2 of manipulate at 0.2 s and returns to
            // 0 at 0.4 s.
            Transform.Position = Vector3.Lerp(start, destination, t) + manipulate * Math.Clamp(PingPong(elapsed, duration / 2), 0f, 1f);
            yield return null;
        }
    }

    /// <summary>Rises from 0 to <paramref name="length"/> and falls back over twice that time, repeating.</summary>
    public static float PingPong(float t, float length)
    {
        // Guards the remainder below against a zero divisor. With length 0.2 and t 0.3, m is 0.3
        // and the result 0.1.
        if (length <= 0) return 0;
        var m = t % (2 * length);
        return m <= length ? m : 2 * length - m;
    }

    /// <summary>One frame of flight.</summary>
    public void UpdateMove()
    {
        if (!isMoving) return;
        var p = Cell.Position;
        var v = Cell.velocity;
        var gone = Flight.Step(ref p, ref v, motionDelegate == null ? null : _wallTest ??= pos => motionDelegate!(new Vector3(pos, Transform.Position.Z), this));
        Cell.Position = p;
        Cell.velocity = v;
        Transform.Position = new Vector3(p, Transform.Position.Z);
        if (gone)
        {
            isMoving = false;
            StartSequence(kill());
        }
    }
}

/// <summary>
/// Plain bubble pictures (sprite, symbol and animator with every touch state) kept for the next bubble: a row of
/// new bubbles or a landing then fills no new animator tables. Parked inactive under one object of the scene, so a
/// scene change takes them along.
/// </summary>
internal static class PartPool
{
    private static readonly Stack<SceneObject> Parts = new();
    private static SceneObject? _root;
    static PartPool() => Runtime.RegisterStaticReset(() => { Parts.Clear(); _root = null; });

    public static SceneObject? Take()
    {
        while (Parts.Count > 0)
        {
            var p = Parts.Pop();
            if (p.IsAlive()) return p;
        }
        return null;
    }

    public static void Give(SceneObject part)
    {
        if (!_root.IsAlive())
        {
            Parts.Clear();
            _root = new SceneObject("BubblePartPool");
            _root.SetActive(false);
        }
        part.Transform.SetParent(_root!.Transform, false);
        Parts.Push(part);
    }
}
