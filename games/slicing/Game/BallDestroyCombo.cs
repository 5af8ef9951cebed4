/*
 * Counts ball cuts inside a countdown window that keeps running whether or not balls are cut, and
 * rewards the later ones. CheckTimeAndRecordBall takes each cut; from the third on it picks the
 * nearest text anchor, moves the display there and hands over to ActivateAndTweenComboText for
 * score, sound, number and fade-in. OnUpdate drives the rest: it renews the window, turns due
 * deactivation times into fade-outs and advances the single fade. OnCreate and OnStart must run
 * first, since they find the display and store the window's full length.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace DoridAvire;

/// <summary>
/// Bonus points for balls cut in quick succession: within one window (0.5 s by default, running continuously) the
/// third to ninth cut each add 2 more points and pop the combo display near the ball.
/// </summary>
public sealed class BallDestroyCombo : Component
{
    public Text? ballComboNum;
    public CanvasGroup? comboTweenCanvasGroup;
    public Vantiro.Engine.Drawing.Animator? comboAnim;
    public int tweenHash;
    public string? baseStateInfo;
    public RectTransform? comboRect;
    public RectTransform? comboRectParent;
    /// <summary>
    /// Holds the configured window length until OnStart copies it, then serves as the countdown, so
    /// a later change affects only the current window.
    /// </summary>
    public float comboAmountOfTime = 0.5f;
    public int ballsDestroyedInTime;
    public List<Transform> comboTextLocations = new();
    public Transform? selectedComboTextPoint;
    public bool useImagesForComboNum;
    public Sprite[] comboNumberSpritesFromAtlas = [];
    public Image? ballComboNumImageReference;
    public float _internalComboTimerStartAmount;

    /// <summary>Played with each combo shown (none: silent).</summary>
    public Vantiro.Engine.Audio.AudioClip? comboSound;

    private static readonly Vector3 ComboSoundPoint = new(0f, 0f, -70f);

    /// <summary>
    /// Built once and reading _sortFrom, so sorting needs no new closure per combo; _sortFrom must
    /// be set before each sort.
    /// </summary>
    private readonly Comparison<Transform> _byDistance;
    private Vector3 _sortFrom;

    public BallDestroyCombo() => _byDistance = (a, b) =>
        Vector3.DistanceSquared(a.Position, _sortFrom).CompareTo(Vector3.DistanceSquared(b.Position, _sortFrom));

    /// <summary>A stable id for an animator state or trigger name (the animator works by name; this keeps the id form).</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over the UTF-16 characters: the same name gives the same id in every run, which
        // string.GetHashCode does not promise.
        var h = 2166136261u;
        foreach (var ch in name) h = (h ^ ch) * 16777619u;
        return unchecked((int)h);
    }

    protected override void OnCreate()
    {
        ballComboNum = SceneObject.FindWithTag(Tags.comboNumTag)?.GetComponent<Text>();
        comboTweenCanvasGroup = GetComponent<CanvasGroup>();
        comboAnim = GetComponentInChildren<Vantiro.Engine.Drawing.Animator>();
        tweenHash = StringToHash(Tags.comboAnimStringToHash);
        comboRectParent = RectTransform;
        comboRect = Transform.Children.Count > 0 ? Transform.Children[0] as RectTransform : null;
        if (useImagesForComboNum)
        {
            var t = Transform;
            // Follows the first child down three levels; a missing level leaves t null and the
            // image reference unset.
            for (var i = 0; i < 3 && t != null; i++) t = t.Children.Count > 0 ? t.Children[0] : null;
            ballComboNumImageReference = t?.Object.GetComponent<Image>();
            if (ballComboNumImageReference != null && comboNumberSpritesFromAtlas.Length > 0)
                ballComboNumImageReference.Sprite = comboNumberSpritesFromAtlas[0];
            ballComboNum?.Object.SetActive(false);
        }
    }

    protected override void OnStart()
    {
        _internalComboTimerStartAmount = comboAmountOfTime;
        comboTextLocations.Clear();
        foreach (var o in SceneObject.FindAllWithTag(Tags.comboTextLocations)) comboTextLocations.Add(o.Transform);
        Fade(0.0f, 0f, 0.5f);
    }

    protected override void OnUpdate()
    {
        // A spent window is renewed one update after it runs out, and cuts arriving in between are
        // not counted.
        if (comboAmountOfTime <= 0f)
        {
            comboAmountOfTime = _internalComboTimerStartAmount;
            ballsDestroyedInTime = 0;
        }
        else comboAmountOfTime -= Time.DeltaTime;
        RunDueDeactivations();
        StepFade();
    }

    public void CheckTimeAndRecordBall(Vector3 position)
    {
        // A cut does not extend the window: with 0.5 s windows, cuts 0.1 s before and after a
        // renewal belong to different counts.
        if (comboAmountOfTime <= 0f) return;
        ballsDestroyedInTime++;
        if (ballsDestroyedInTime < 3) return;
        SortDistanceToComboTextAnchorLocation(position);
        if (selectedComboTextPoint != null) SetComboTextToBallPosition(selectedComboTextPoint.Position);
        ActivateAndTweenComboText();
    }

    public void SortDistanceToComboTextAnchorLocation(Vector3 position)
    {
        // Dead anchors go first because the comparison reads positions; with none left, the
        // display stays where it was but the combo still scores.
        comboTextLocations.RemoveAll(t => !t.Object.IsAlive());
        if (comboTextLocations.Count == 0) { selectedComboTextPoint = null; return; }
        _sortFrom = position;
        comboTextLocations.Sort(_byDistance);
        selectedComboTextPoint = comboTextLocations[0];
    }

    public void SetComboTextToBallPosition(Vector3 anchor)
    {
        var cam = Camera.Main;
        if (cam == null || comboRect == null || comboRectParent == null) return;
        var v = cam.WorldToViewport(new Vector3(anchor.X, anchor.Y, 0f));
        var (w, h) = (comboRectParent.Size.X, comboRectParent.Size.Y);
        // Shifts the viewport fraction to an offset from the parent's centre: 0.75 across a width
        // of 800 gives 600 - 400 = 200.
        comboRect.AnchoredPosition = new Vector2(v.X * w - w / 2f, v.Y * h - h / 2f);
    }

    public void ActivateAndTweenComboText()
    {
        var n = ballsDestroyedInTime;
        // Five cuts in a window pay 2 points at the third, fourth and fifth, 6 in all. The upper
        // limit also keeps n inside ComboLines and the seven sprites.
        if (n < 3 || n > 9) return;
        if (comboAnim != null)
        {
            baseStateInfo = comboAnim.CurrentState;
            // The trigger is skipped while the animator is already in the state of that name.
            if (StringToHash(baseStateInfo ?? "") != tweenHash) comboAnim.SetTrigger(Tags.comboAnimStringToHash);
        }
        Log.For("Slicing").Info(ComboLines[n]);
        var controller = GameController.GameControllerInstance;
        // Without a live controller the points go to the regular score.
        if (controller.IsAlive() && controller.gameModes == GameModes.ChillGameMode) GameVariables.ChillModeScore += 2;
        else GameVariables.RegularModeScore += 2;
        Fade(0f, 1f, 0.5f);
        if (comboSound != null) SlicingAudio.PlayAt(comboSound, ComboSoundPoint);
        ChooseCorrectNumberSprite(n);
        ScheduleDeactivate(Runtime.Current.Time.GameTime + 4.0);
    }

    public void ChooseCorrectNumberSprite(int numOfDestroyedBalls)
    {
        if (useImagesForComboNum)
        {
            // Index 0 is the picture for 3 and index 6 for 9, so the argument must lie between 3
            // and 9 here.
            if (comboNumberSpritesFromAtlas.Length == 7 && ballComboNumImageReference != null)
                ballComboNumImageReference.Sprite = comboNumberSpritesFromAtlas[numOfDestroyedBalls - 3];
        }
        else if (ballComboNum != null) ballComboNum.Value = NumberText.Of(numOfDestroyedBalls);
    }

    public void DeactivateComboText() => Fade(0f, 0f, 0.5f);

    public void ResetComboTimer()
    {
        comboAmountOfTime = _internalComboTimerStartAmount;
        ballsDestroyedInTime = 0;
    }

    private static readonly string[] ComboLines = Enumerable.Range(0, 10).Select(i => "Combo " + i.ToString(CultureInfo.InvariantCulture)).ToArray();

    // The display's fade, stepped in the update: the same steps as FadeComboText without a sequence to make per combo.
    private bool _fading;
    private long _fadeCalledFrame;
    private float _fadeDelay, _fadeTarget, _fadeDuration, _fadeFrom, _fadeT;
    private bool _fadeBegun;

    /// <summary>
    /// Replaces any fade in progress; the new one starts from the alpha reached by then, so the
    /// display does not jump.
    /// </summary>
    private void Fade(float delay, float target, float duration)
    {
        (_fading, _fadeBegun, _fadeCalledFrame) = (true, false, Time.FrameCount);
        (_fadeDelay, _fadeTarget, _fadeDuration) = (delay, target, duration);
    }

    // Each combo schedules its own fade-out 4 s later (earlier ones stay pending): kept here, not as engine timed
    // calls, so a combo makes nothing new.
    private readonly List<double> _deactivateAt = new(16);

    private void ScheduleDeactivate(double at) => _deactivateAt.Add(at);

    private void RunDueDeactivations()
    {
        var now = Runtime.Current.Time.GameTime;
        // Runs backwards so that RemoveAt does not shift entries still to be checked. A combo at
        // 10 s fades the display at 14 s even if another came at 13 s.
        for (var i = _deactivateAt.Count - 1; i >= 0; i--)
        {
            if (_deactivateAt[i] > now) continue;
            _deactivateAt.RemoveAt(i);
            DeactivateComboText();
        }
    }

    private void StepFade()
    {
        if (!_fading || comboTweenCanvasGroup == null) return;
        if (!_fadeBegun)
        {
            // Wait the delay, and at least until the frame after the call.
            if (Time.FrameCount == _fadeCalledFrame) return;
            if (_fadeDelay > 0f) { _fadeDelay -= Time.DeltaTime; if (_fadeDelay > 0f) return; }
            (_fadeBegun, _fadeFrom, _fadeT) = (true, comboTweenCanvasGroup.Alpha, 0f);
        }
        else _fadeT += Time.DeltaTime / Math.Max(_fadeDuration, 1e-4f);
        // _fadeT is the share done: at 0.1 s a frame, a 0.5 s fade moves by 0.2 each step and ends
        // exactly on the target.
        if (_fadeT >= 1f)
        {
            comboTweenCanvasGroup.Alpha = _fadeTarget;
            _fading = false;
            return;
        }
        comboTweenCanvasGroup.Alpha = _fadeFrom + (_fadeTarget - _fadeFrom) * _fadeT;
    }

    /// <summary>
    /// Runs only as a sequence steps it, and keeps its progress in locals, so a later Fade call
    /// does not replace it.
    /// </summary>
    public IEnumerator FadeComboText(float initFadeDelay, float aValue, float aTime)
    {
        if (initFadeDelay > 0f) yield return Wait.Seconds(initFadeDelay);
        else yield return null;
        if (comboTweenCanvasGroup == null) yield break;
        var s = comboTweenCanvasGroup.Alpha;
        for (var t = 0f; ; t += Time.DeltaTime / Math.Max(aTime, 1e-4f))
        {
            if (t >= 1f)
            {
                comboTweenCanvasGroup.Alpha = aValue;
                yield break;
            }
            comboTweenCanvasGroup.Alpha = s + (aValue - s) * t;
            yield return null;
        }
    }
}
