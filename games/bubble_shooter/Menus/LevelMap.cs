/*
 * Builds and runs the level map. LevelSelectController.OnCreate resets the shared static counters,
 * then each BranchPairSetup numbers its SelectLevel buttons from the running BtnCounter, and
 * SetLevel reads the saved state and records the buttons the camera and icon need. OnUpdate waits
 * for FinishedSetup and a full loading bar before it places the camera and icon and reads input.
 * Statics carry requests between the types and across scene loads: ShowPlayDialog only queues a
 * level, and OnUpdate opens the dialog later. The reset must come before the sections start, or
 * the numbering would go on from the old count.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Scenes;
using Vantiro.Engine.UI;
using VantiroMain;

namespace BubbleShooter;

/// <summary>One section of the map: numbers its buttons in order when it starts.</summary>
public sealed class BranchPairSetup : Component
{
    public const int MAXLEVEL = 120;
    public static int BtnCounter;
    public readonly List<SelectLevel> ButtonList = new();

    static BranchPairSetup() => Runtime.RegisterStaticReset(ResetAllValue);

    /// <summary>
    /// BtnCounter and StarCounter are running sums that the buttons build up again, so both go back
    /// to zero before a map is numbered. The queued play dialog and NewUnlockedLevel are left
    /// alone, because they have to live through the scene change into the map.
    /// </summary>
    public static void ResetAllValue()
    {
        BtnCounter = 0;
        LevelSelectController.FinishedSetup = false;
        LevelSelectController.StarCounter = 0;
    }

    /// <summary>
    /// Sections share BtnCounter, so the order in which they start decides their level numbers:
    /// with 10 buttons in the first, the second begins at 11. Buttons past MAXLEVEL are hidden.
    /// Together the sections must hold at least 120 buttons, because a lower count leaves
    /// FinishedSetup false and the map stays behind its loading bar.
    /// </summary>
    protected override void OnStart()
    {
        foreach (var b in ButtonList)
        {
            if (BtnCounter < MAXLEVEL)
            {
                BtnCounter++;
                b.SetLevel(BtnCounter);
                b.Object.SetActive(true);
            }
            else b.Object.SetActive(false);
        }
        if (BtnCounter >= MAXLEVEL)
        {
            LevelSelectController.FinishedSetup = true;
            LevelSelectController.needPlayFadeIn = true;
        }
    }
}

/// <summary>A level button on the map (a world object: a click is a press and release on it with little travel).</summary>
public sealed class SelectLevel : Component
{
    public int ID;
    public TextMesh? MapName;
    public SceneObject? StarContainer;
    public SceneObject[] Stars = [];
    public SpriteRenderer? Face;
    /// <summary>The padlock over a locked level, so it is told by shape and not by its grey alone.</summary>
    public SceneObject? LockIcon;
    public bool Responding;
    public const float Radius = 0.42f;

    public void SetLevel(int id)
    {
        ID = id;
        if (MapName != null) MapName.Text = id.ToString(CultureInfo.InvariantCulture);
        if (id == LevelSelectController.LastVisit) LevelSelectController.LastVisitLoc = Transform.Position;
        // The icon walks from the level before the new one: with NewUnlockedLevel 8, button 7
        // becomes LastButton and button 8 becomes NewButton.
        if (LevelSelectController.NewUnlockedLevel != -1)
        {
            if (id + 1 == LevelSelectController.NewUnlockedLevel) LevelSelectController.LastButton = Object;
            if (id == LevelSelectController.NewUnlockedLevel) LevelSelectController.NewButton = Object;
        }
        // Level 1 is open without a saved key, so a player with no progress still has a level to
        // start.
        Responding = Utilities.PlayerPrefs.GetBool("LevelUnlocked-" + id, false) || id == 1;
        MapName?.Object.SetActive(Responding);
        StarContainer?.SetActive(Responding);
        LockIcon?.SetActive(!Responding);
        if (Face != null) Face.Sprite = Responding ? MapArt.LevelOpen : MapArt.LevelLocked;
        if (!Responding) return;
        // Ids arrive in rising order, so the last open button to get here is the highest open
        // level.
        LevelSelectController.HighestButton = Object;
        var s = Utilities.PlayerPrefs.GetInt("LevelStar-" + id, 0);
        LevelSelectController.AddStar(s);
        for (var i = 0; i < Stars.Length; i++)
            if (Stars[i].GetComponent<SpriteRenderer>() is { } r) r.Sprite = i < s ? BubbleArt.StarOn : BubbleArt.StarOff;
    }

    public void Select()
    {
        if (!Responding) return;
        BaseManager.Play(m => m.sfxButton);
        Utilities.PlayerPrefs.SetInt("LastVisitedLevel", ID);
        Utilities.PlayerPrefs.Flush();
        LevelSelectController.LastVisit = ID;
        LevelSelectController.ShowPlayDialog(ID);
    }

    public bool Contains(Vector3 world) => Vector2.Distance(new Vector2(world.X, world.Y), new Vector2(Transform.Position.X, Transform.Position.Y)) <= Radius;
}

/// <summary>
/// The level map: a tall scrolling map of 120 buttons, the squirrel icon on the last played level (it walks to a
/// newly unlocked one), the star total, and the play dialog. It sits on the camera, which it moves.
/// </summary>
public sealed class LevelSelectController : Component
{
    public static float maxCam = 72, minCam = 0;
    public static int StarCounter;
    public static bool needUpdateStarCounterDisplay, FinishedSetup, needPlayFadeIn;
    public static int QueuedLevel, QueuedStar, QueuedHighScore;
    public static bool needShowPlayDialog;
    public static int NewUnlockedLevel = -1;
    public static bool needUpdateMoveSquirrelIcon;
    public static SceneObject? NewButton, LastButton, HighestButton;
    public static int LastVisit = -1;
    public static Vector3 LastVisitLoc;
    public const float ICON_OFFSET = 0.9f;

    static LevelSelectController() => Runtime.RegisterStaticReset(() =>
    {
        StarCounter = 0;
        needUpdateStarCounterDisplay = FinishedSetup = needPlayFadeIn = needShowPlayDialog = needUpdateMoveSquirrelIcon = false;
        QueuedLevel = QueuedStar = QueuedHighScore = 0;
        NewUnlockedLevel = -1;
        NewButton = LastButton = HighestButton = null;
        LastVisit = -1;
        LastVisitLoc = Vector3.Zero;
    });

    public SceneObject? BackButton, BackgroundContainer, ConfirmPlayMenu, SquirrelIcon, LoadingCanvas, MapCanvas, Selection;
    public float backButtonDisplacement = 5.5f, maxBg = -36, minBg = 0;
    public Animator? FadeInScene, ConfirmPlayPopup;
    public Text? StarCounterDisplay, LevelText, HighScoreText;
    public SceneObject[] HighestStars = [];
    public Button? PlayButton;
    public bool FinishedMoveSquirrelIcon = true;
    public Image? LoadingBar;
    public bool FinishedPositioning;
    public Vector3 MouseLastPosition;
    public float CamStartPosY, MouseStartPosY, velocity;
    public bool isSwiping;
    public List<SelectLevel> Buttons = new();

    private int _keyLevel = -1;
    private Vector2 _pressAt;
    private bool _pressed;

    public static void ShowPlayDialog(int level)
    {
        // The win menu asks for the level after the current one, so after level 120 the request
        // for 121 is cut back to 120.
        level = Math.Min(level, BranchPairSetup.MAXLEVEL);
        QueuedLevel = level;
        QueuedStar = Utilities.PlayerPrefs.GetInt("LevelStar-" + level, 0);
        QueuedHighScore = Utilities.PlayerPrefs.GetInt("LevelHighScore-" + level, 0);
        needShowPlayDialog = true;
    }

    public static void AddStar(int n)
    {
        StarCounter += n;
        needUpdateStarCounterDisplay = true;
    }

    protected override void OnCreate()
    {
        // A new visit numbers its buttons again, however the map was left last time.
        BranchPairSetup.ResetAllValue();
        needPlayFadeIn = false;
    }

    protected override void OnStart()
    {
        // Stretches the map sideways to suit the canvas shape, on a straight line: height over
        // width of 1.333 gives 1.3, and 1.779 gives 1.0. A 480 × 800 canvas has ratio 1.667 and
        // gets about 1.08. The result is not clamped, so a still taller canvas goes below 1.
        var s = ((Camera.CanvasHeight / Camera.CanvasWidth) - 1.333f) / (-0.446f) * 0.3f + 1.3f;
        if (MapCanvas != null) MapCanvas.Transform.LocalScale = new Vector3(s, 1, 1);
        FinishedPositioning = false;
        AudioHelper.SetAudioEnable(Utilities.PlayerPrefs.GetBool("AudioEnable", true));
        AudioHelper.MenuMusic();
        GameHub.Current.ShowBanner();
    }

    /// <summary>
    /// Scroll the map through this setter: it moves the camera and then calls Place, so the back
    /// button and the background keep up.
    /// </summary>
    private float CamY
    {
        get => Transform.Position.Y;
        set
        {
            Transform.Position = Transform.Position with { Y = value };
            Place(value);
        }
    }

    /// <summary>
    /// The back button rides at a fixed offset from the camera, while the background moves at half
    /// its speed with the default limits. Camera y 36 is halfway, so the background gets 36 + 0.5 ×
    /// -36 = 18, and at 72 it gets 36. maxCam must differ from minCam, as their difference is the
    /// divisor.
    /// </summary>
    private void Place(float y)
    {
        if (BackButton != null) BackButton.Transform.Position = BackButton.Transform.Position with { Y = y + backButtonDisplacement };
        if (BackgroundContainer != null)
            BackgroundContainer.Transform.Position = BackgroundContainer.Transform.Position with { Y = y + (y - minCam) / (maxCam - minCam) * (maxBg - minBg) };
    }

    public bool DialogOpen => ConfirmPlayMenu != null && ConfirmPlayMenu.ActiveSelf;

    protected override void OnUpdate()
    {
        // Nothing below runs, input included, until the buttons are numbered and the bar is full.
        // The bar gains 0.01 a frame toward BtnCounter / 120, so it takes about 100 frames even
        // when the numbering is done at once. Without a LoadingBar only FinishedSetup holds the
        // map back.
        if (!FinishedSetup || LoadingBar != null && LoadingBar.FillAmount < 1f)
        {
            if (LoadingBar != null && LoadingBar.FillAmount < BranchPairSetup.BtnCounter / 120f) LoadingBar.FillAmount = Math.Min(1f, LoadingBar.FillAmount + 0.01f);
            return;
        }
        if (needPlayFadeIn)
        {
            LoadingCanvas?.SetActive(false);
            needPlayFadeIn = false;
            FadeInScene?.Play("FadeIn");
        }
        if (needUpdateMoveSquirrelIcon)
        {
            needUpdateMoveSquirrelIcon = false;
            StartSequence(IconWalk());
        }
        if (Input.BackPressed)
        {
            if (DialogOpen) ClosePlayDialog();
            else BackToHomeScene();
            return;
        }
        if (!FinishedPositioning)
        {
            // Without a live pair of buttons to walk between, the icon goes straight to its place:
            // the last visited level, or the highest open one when no visit or position is known.
            // The camera moves to it within its limits.
            if (NewUnlockedLevel == -1 || !NewButton.IsAlive() || !LastButton.IsAlive())
            {
                if (SquirrelIcon != null)
                {
                    var at = (LastVisit == -1 || LastVisitLoc == Vector3.Zero ? HighestButton?.Transform.Position ?? Vector3.Zero : LastVisitLoc) + new Vector3(0, ICON_OFFSET, 0);
                    SquirrelIcon.Transform.Position = at with { Z = -1 };
                    CamY = Math.Clamp(at.Y, minCam, maxCam);
                }
                FinishedPositioning = true;
                NewUnlockedLevel = -1;
            }
            else
            {
                // During a walk the camera follows the icon frame by frame. Once the walk is over,
                // the new level becomes the last visited one, and clearing NewUnlockedLevel keeps
                // the walk from being set up again on the next visit.
                if (SquirrelIcon != null) CamY = Math.Clamp(SquirrelIcon.Transform.Position.Y, minCam, maxCam);
                FinishedPositioning = FinishedMoveSquirrelIcon;
                if (FinishedPositioning)
                {
                    LastVisit = NewButton!.GetComponent<SelectLevel>()?.ID ?? LastVisit;
                    NewUnlockedLevel = -1;
                }
            }
        }
        if (needUpdateStarCounterDisplay)
        {
            if (StarCounterDisplay != null) StarCounterDisplay.Value = StarCounter + "/" + 360;
            needUpdateStarCounterDisplay = false;
        }
        if (needShowPlayDialog && FinishedSetup && FinishedMoveSquirrelIcon) OpenDialog();
        if (!DialogOpen)
        {
            HandlePointer();
            // Enter on a level only queues its dialog, which opens in the next update. The key
            // press that chose the level is over by then, so it does not start the game as well.
            HandleKeys();
        }
        else if (Input.GetKeyDown(Key.Enter) && EnterPlays()) PlayGame();
    }

    private void OpenDialog()
    {
        needShowPlayDialog = false;
        if (LevelText != null) LevelText.Value = QueuedLevel.ToString("00", CultureInfo.InvariantCulture);
        if (HighScoreText != null) HighScoreText.Value = "Best: " + QueuedHighScore.ToString("N0", CultureInfo.InvariantCulture);
        for (var i = 0; i < HighestStars.Length; i++)
            if (HighestStars[i].GetComponent<Image>() is { } img) img.Sprite = i < QueuedStar ? BubbleArt.StarOn : BubbleArt.StarOff;
        ConfirmPlayMenu?.SetActive(true);
        ConfirmPlayPopup?.Play("CanvasScaleUp");
        // PlayGame switches the button off as its guard against a second start, so it has to be
        // switched on again for each opening.
        if (PlayButton != null) PlayButton.Interactable = true;
        // Enter plays, as it always has: the keyboard focus starts on PLAY.
        if (PlayButton != null) ConfirmPlayMenu?.GetComponentInChildren<KeyboardNavigator>()?.SetFocus(PlayButton);
    }

    /// <summary>Enter in the play dialog plays, unless the keys moved the focus ring to another of its buttons (which Enter then presses).</summary>
    private bool EnterPlays()
    {
        var focus = ConfirmPlayMenu?.GetComponentInChildren<KeyboardNavigator>()?.Focus;
        return focus == null || focus == PlayButton;
    }

    /// <summary>
    /// Puts the icon over the old level, sends it to the new one, and holds
    /// FinishedMoveSquirrelIcon false for 1.1 seconds. While it is false, OnUpdate keeps the camera
    /// on the icon and holds back a queued dialog.
    /// </summary>
    private IEnumerator IconWalk()
    {
        if (!LastButton.IsAlive() || !NewButton.IsAlive() || SquirrelIcon == null) yield break;
        SquirrelIcon.Transform.Position = (LastButton!.Transform.Position + new Vector3(0, ICON_OFFSET, 0)) with { Z = -1 };
        FinishedMoveSquirrelIcon = false;
        var q = SquirrelIcon.GetComponent<MovingQueue>() ?? SquirrelIcon.AddComponent<MovingQueue>();
        q.moveTo((NewButton!.Transform.Position + new Vector3(0, ICON_OFFSET, 0)) with { Z = -1 }, 1f, Vector3.Zero);
        yield return Wait.Seconds(1.1f);
        FinishedMoveSquirrelIcon = true;
    }

    // ---- pointer: drag with coasting, and clicks on buttons ----
    private void HandlePointer()
    {
        var p = Input.PointerPosition;
        var y = Camera.CanvasHeight - p.Y; // the drag rules read a y-up pointer
        if (Input.PointerWentDown)
        {
            // A press on the back button or on a panel over the map (an ad) neither drags nor picks a level.
            if (MyUtilities.PressOnControl(p)) return;
            MouseStartPosY = y;
            CamStartPosY = CamY;
            isSwiping = true;
            _pressed = true;
            _pressAt = p;
            MouseLastPosition = new Vector3(p, 0);
        }
        else if (Input.PointerHeld && isSwiping)
        {
            if (new Vector3(p, 0) != MouseLastPosition)
            {
                // A drag over the full canvas height moves the camera 10 units, and the minus
                // makes the map follow the pointer: on a canvas 800 high, a pull up by 80 lowers
                // the camera by 1. Measuring from the start of the press keeps rounding errors
                // from adding up.
                CamY = Math.Clamp(CamStartPosY - 10 * (y - MouseStartPosY) / Camera.CanvasHeight, minCam, maxCam);
                MouseLastPosition = new Vector3(p, 0);
            }
        }
        else if (Input.PointerWentUp && isSwiping)
        {
            isSwiping = false;
            var moved = CamY - CamStartPosY;
            // The coasting speed depends on how far the drag moved the camera, not on how fast:
            // more than 1 unit gives 0.2 a frame in that direction, anything less gives none.
            velocity = moved > 1.0f ? 0.2f : moved < -1.0f ? -0.2f : 0f;
            if (_pressed && Vector2.Distance(p, _pressAt) < 12f)
            {
                var world = Camera.ScreenToWorldPoint(p);
                foreach (var b in Buttons)
                    if (b.Object.ActiveInHierarchy && b.Contains(world))
                    {
                        b.Select();
                        break;
                    }
            }
            _pressed = false;
        }
        else if (!isSwiping && velocity != 0)
        {
            // Each frame keeps 90 percent of the speed, so 0.2 carries the camera about 1.8 units
            // further and falls to zero after some 57 frames. The cut-off at 0.0005 ends a decay
            // that would otherwise trail on.
            velocity *= 0.9f;
            if (MathF.Abs(velocity) < 0.0005f) velocity = 0;
            CamY = Math.Clamp(CamY + velocity, minCam, maxCam);
        }
    }

    /// <summary>Arrows move a highlight over the unlocked levels (the map follows), Enter opens its play dialog.</summary>
    private void HandleKeys()
    {
        var step = (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.Right) ? 1 : 0) - (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.Left) ? 1 : 0);
        if (step != 0)
        {
            var highest = Buttons.Where(b => b.Responding).Select(b => b.ID).DefaultIfEmpty(1).Max();
            // The first arrow press only shows the highlight, at the last visited or highest open
            // level. Later presses move it, and it stays between 1 and the highest open level.
            if (_keyLevel == -1) _keyLevel = LastVisit != -1 ? LastVisit : highest;
            else _keyLevel = Math.Clamp(_keyLevel + step, 1, highest);
            var b = Buttons.FirstOrDefault(x => x.ID == _keyLevel);
            if (b != null)
            {
                if (Selection != null)
                {
                    Selection.SetActive(true);
                    Selection.Transform.Position = b.Transform.Position with { Z = -0.2f };
                }
                CamY = Math.Clamp(b.Transform.Position.Y, minCam, maxCam);
                BaseManager.Play(m => m.sfxButton, 0.5f);
            }
        }
        if (Input.GetKeyDown(Key.Enter))
        {
            // Enter also works before the highlight is shown, with the same choice of level.
            // DefaultIfEmpty(1) keeps Max from throwing when no button is open, and Select ignores
            // a locked level.
            var level = _keyLevel != -1 ? _keyLevel : LastVisit != -1 ? LastVisit : Buttons.Where(b => b.Responding).Select(b => b.ID).DefaultIfEmpty(1).Max();
            Buttons.FirstOrDefault(x => x.ID == level)?.Select();
        }
    }

    public void ClosePlayDialog()
    {
        BaseManager.Play(m => m.sfxButton);
        ConfirmPlayMenu?.SetActive(false);
    }

    public void PlayGame()
    {
        if (PlayButton != null && !PlayButton.Interactable) return;
        if (PlayButton != null) PlayButton.Interactable = false;
        BaseManager.Play(m => m.sfxButton);
        StartSequence(Play());
    }

    private IEnumerator Play()
    {
        FadeInScene?.Play("FadeOut");
        yield return Wait.Seconds(1f);
        GlobalData.gameMode = GameMode.PUZZLE_MODE;
        GlobalData.Level = QueuedLevel;
        SceneManager.LoadScene(BubbleShooterScenes.GameSceneName);
    }

    public void BackToHomeScene()
    {
        BaseManager.Play(m => m.sfxButton);
        SceneManager.LoadScene(BubbleShooterScenes.HomeSceneName);
    }
}
