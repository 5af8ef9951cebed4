using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Audio;
using Vantiro.Engine.Physics;

namespace DoridAvire;

/// <summary>
/// Turns the finger (or the mouse) into cuts. While the finger is down the slicer body follows it, a ray at the
/// finger point cuts what it hits, and the blade's contact colliders cut what they touch: a circle at the blade
/// and a chain of circles laid along the path since the last physics step, so a fast swipe cuts every ball it
/// crosses.
/// A press that starts on a button or slider never slices, nor does anything while the game is paused or the exit
/// dialog is up.
/// </summary>
public sealed class JaskTouchSlicer : Component, ITriggerEnter2D
{
    public static JaskTouchSlicer? currentSlicer;

    static JaskTouchSlicer() => Runtime.RegisterStaticReset(() => currentSlicer = null);

    public bool emulateTouchesWithMouse = true;
    public bool useColliderAndRaycast = true;
    public int sliceableObjects = SlicingLayers.SliceableMask;
    public int maxQueueSize = 5;
    public float minimumSliceDistanceForAudio = 3f;
    public float minimumTimeBetweenSwipes = 0.15f;

    public AudioClip[] swordSlashSounds = [];

    public float swordSwipeCounter;
    public Vector2 fingerPos;
    public float angle;
    public int gibsToUse;
    public SceneObject? sliceColliderParent;
    public readonly Queue<Vector3> positionQueue = new();
    public Vector2 newVec;
    public Camera? mainCamera;
    public Rigidbody2D? thisRb;
    public Transform? thisTransform;
    public readonly List<Collider2D> overlapList = new();

    /// <summary>The links that cover the blade's path (children of the blade, each a circle trigger on its own body).</summary>
    public readonly List<Transform> sweepLinks = new();

    private Vector2 _sweepStart, _lastSweepEnd;
    private bool _stepSinceSweep;
    private bool _pressIgnored;
    private bool _grabbing;

    private static readonly Vector3 SlashPoint = new(0f, 0f, -75f);

    protected override void OnCreate()
    {
        thisRb = GetComponent<Rigidbody2D>();
        thisTransform = Transform;
        mainCamera = Camera.Main;
        currentSlicer = this;
        swordSwipeCounter = minimumTimeBetweenSwipes;
        if (Transform.Children.Count > 0)
        {
            sliceColliderParent = Transform.Children[0].Object;
            sliceColliderParent.SetActive(false);
        }
    }

    protected override void OnUpdate()
    {
        if (!mainCamera.IsAlive()) mainCamera = Camera.Main;
        if (InputBlocked())
        {
            // A pause or the exit dialog ends the swipe; the press stays ignored until the finger lifts.
            if (_grabbing) ReleaseSlicingDevice();
            if (Input.PointerHeld || Input.TouchCount > 0) _pressIgnored = true;
        }
        else if (emulateTouchesWithMouse) ReadMouse();
        else ReadTouches();

        if (positionQueue.Count >= Math.Max(1, maxQueueSize)) positionQueue.Dequeue();
        positionQueue.Enqueue(Transform.Position);

        if (mainCamera != null)
        {
            var w = mainCamera.ScreenToWorld(fingerPos);
            newVec = new Vector2(w.X, w.Y);
        }
    }

    private void ReadMouse()
    {
        if (Input.PointerWentDown)
        {
            _pressIgnored = StartsOnControl(Input.PointerPosition);
            if (!_pressIgnored)
            {
                fingerPos = Input.PointerPosition;
                GrabSlicingDevice();
            }
        }
        if (Input.PointerHeld && !_pressIgnored)
        {
            fingerPos = Input.PointerPosition;
            GrabSlicingDevice();
            SwipeSound();
        }
        if (Input.PointerWentUp)
        {
            if (!_pressIgnored) ReleaseSlicingDevice();
            _pressIgnored = false;
        }
    }

    private void ReadTouches()
    {
        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    _pressIgnored = StartsOnControl(t.Position);
                    if (_pressIgnored) break;
                    fingerPos = t.Position;
                    GrabSlicingDevice();
                    break;
                case TouchPhase.Moved when !_pressIgnored:
                    fingerPos = t.Position;
                    GrabSlicingDevice();
                    SwipeSound();
                    break;
                case TouchPhase.Ended:
                    if (!_pressIgnored) ReleaseSlicingDevice();
                    _pressIgnored = false;
                    break;
            }
        }
    }

    private void SwipeSound()
    {
        swordSwipeCounter -= Time.DeltaTime;
        if (GetDistanceOfSliceGesture() > minimumSliceDistanceForAudio && swordSwipeCounter <= 0f)
        {
            if (swordSlashSounds.Length > 0)
                SlicingAudio.PlayAt(swordSlashSounds[RandomNumbers.Range(0, swordSlashSounds.Length)], SlashPoint);
            swordSwipeCounter = minimumTimeBetweenSwipes;
        }
    }

    /// <summary>Whether the game is paused, the exit dialog is up or a scene change is under way.</summary>
    private static bool InputBlocked()
    {
        var menu = SettingsAndPauseMenu.instance;
        if (menu.IsAlive() && menu.isPaused) return true;
        return ExitGame.IsDialogOpen;
    }

    /// <summary>
    /// Whether a press at the point lands on the UI: a button, slider, the menu's panel or tint, the exit dialog.
    /// Everything shown over the play area that should not take presses (score, combo, panels) is no raycast target.
    /// </summary>
    private static bool StartsOnControl(Vector2 point) => Runtime.Current.UI.Raycast(point) != null;

    public Vector3 GetSlicerDirection() => positionQueue.Count == 0 ? Vector3.Zero : Transform.Position - positionQueue.Peek();

    public float GetDistanceOfSliceGesture() => GetSlicerDirection().Length();

    public int SpawnProperBallDebris()
    {
        angle = CutKinds.AngleOf(GetSlicerDirection());
        gibsToUse = CutKinds.ForAngle(angle);
        return gibsToUse;
    }

    public void GrabSlicingDevice()
    {
        _grabbing = true;
        if (thisRb != null) thisRb.Position = newVec;
        else Transform.Position = new Vector3(newVec, 0f);
        // Every grab asks for the switch-on 0.0125 s of game time later; one already pending does the same. Kept as
        // a time of our own (run before the physics step, as a timed call would be), so a grab makes nothing new.
        if (useColliderAndRaycast && _switchOnAt == null) _switchOnAt = Runtime.Current.Time.GameTime + 0.0125;
        CheckForRaycastHit();
    }

    public void ReleaseSlicingDevice()
    {
        _grabbing = false;
        if (!useColliderAndRaycast) return;
        CancelCalls();
        _switchOnAt = null;
        sliceColliderParent?.SetActive(false);
    }

    public void ActivateColliderAfterDelay()
    {
        if (sliceColliderParent == null) return;
        if (!sliceColliderParent.ActiveSelf)
        {
            // A fresh press: the path starts here, not at the last release point.
            _sweepStart = _lastSweepEnd = Transform.Position.XY();
            _stepSinceSweep = false;
            FitSweep(_sweepStart, _sweepStart);
        }
        sliceColliderParent.SetActive(true);
    }

    public void CheckForRaycastHit()
    {
        if (mainCamera == null) return;
        var w = mainCamera.ScreenToWorld(fingerPos);
        var hit = Physics2D.RayCast(new Vector2(w.X, w.Y), Vector2.Zero, 100f, sliceableObjects);
        if (hit is not { } h) return;
        var obj = h.Rigidbody?.Object ?? h.Object;
        if (obj.Tag == Tags.ballTag)
        {
            var p = obj.Transform.Position;
            if (!obj.ActiveInHierarchy) return;
            _lastRayHit = p;
            var k = SpawnProperBallDebris();
            obj.GetComponent<DestroyBall>()?.CutBall(k);
            CheckSwipeOverlap(k, p);
        }
        else if (obj.ActiveInHierarchy)
        {
            obj.GetComponent<DestroyBomb>()?.GameOverBombDestroy();
        }
    }

    /// <summary>
    /// Cuts, with kind <paramref name="k"/>, every active ball within 4 units of the ball the last ray cut hit (the
    /// slicer's own position before any ray has hit a ball).
    /// </summary>
    public void CheckSwipeOverlap(int k) => CheckSwipeOverlap(k, _lastRayHit ?? Transform.Position);

    private Vector3? _lastRayHit;

    private void CheckSwipeOverlap(int k, Vector3 p)
    {
        overlapList.Clear();
        Physics2D.OverlapCircle(new Vector2(p.X, p.Y), 4f, overlapList, sliceableObjects);
        for (var i = 0; i < overlapList.Count; i++)
        {
            var c = overlapList[i];
            if (!c.IsAlive()) continue;
            var obj = c.AttachedRigidbody?.Object ?? c.Object;
            // The ray's own ball is inactive by now; never score an object twice.
            if (obj.Tag != Tags.ballTag || !obj.ActiveInHierarchy) continue;
            obj.GetComponent<DestroyBall>()?.CutBall(k);
        }
        overlapList.Clear();
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var obj = other.AttachedRigidbody?.Object ?? other.Object;
        if (!obj.ActiveInHierarchy) return;
        if (obj.Tag == Tags.ballTag) obj.GetComponent<DestroyBall>()?.CutBall(SpawnProperBallDebris());
        else if (obj.Tag == Tags.bombTag) obj.GetComponent<DestroyBomb>()?.GameOverBombDestroy();
    }

    private double? _switchOnAt;

    protected override void OnLateUpdate()
    {
        if (_switchOnAt is { } due && Runtime.Current.Time.GameTime >= due - 1e-9)
        {
            _switchOnAt = null;
            ActivateColliderAfterDelay();
        }
        if (sliceColliderParent == null || !sliceColliderParent.ActiveSelf) return;
        if (_stepSinceSweep)
        {
            _sweepStart = _lastSweepEnd;
            _stepSinceSweep = false;
        }
        var end = Transform.Position.XY();
        FitSweep(_sweepStart, end);
        _lastSweepEnd = end;
    }

    protected override void OnPhysicsStep() => _stepSinceSweep = true;

    /// <summary>Lays the sweep chain from <paramref name="from"/> towards <paramref name="to"/> (world points), where the blade is.</summary>
    private void FitSweep(Vector2 from, Vector2 to)
    {
        var n = sweepLinks.Count;
        for (var i = 0; i < n; i++)
        {
            var link = sweepLinks[i];
            if (link == null) continue;
            var at = Vector2.Lerp(from, to, (float)i / n);
            var z = link.Position.Z;
            if (link.Position.XY() != at) link.Position = new Vector3(at, z);
        }
    }
}

/// <summary>Hands what a blade circle touches to the slicer: the contact cut.</summary>
public sealed class BladeContact : Component, ITriggerEnter2D
{
    private JaskTouchSlicer? _slicer;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!_slicer.IsAlive())
        {
            var t = Transform.Parent;
            while (t != null && (_slicer = t.Object.GetComponent<JaskTouchSlicer>()) == null) t = t.Parent;
        }
        _slicer?.OnTriggerEnter2D(other);
    }
}
