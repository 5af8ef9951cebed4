/*
 * Runs one round of the game, holding the state that its shooting and outcome methods share.
 * OnStart calls SetupRound, which builds the board for the mode and makes the first bubble;
 * OnUpdate then waits for the board to load, plays the opening and, once gameStarted is set,
 * drives the bullets each frame. Scoring methods change the numbers and raise flags, and UpdateHUD
 * brings the display into line with them. Cells to burst or drop are queued through
 * AddBubbleToKillList and AddBubbleToDropList, then started together by OnUpdate. gameStarted,
 * gameEnded and gamePaused together decide whether the round is playing.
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

/// <summary>
/// The round: set-up for the chosen mode and level, the opening pan and ready cue, bullets, aiming and shooting,
/// score, combo and squirrels, victory and defeat, stored progress, and the redeem of the round's points.
/// </summary>
public sealed partial class GameplayController : Component
{
    public const float LeftWall = -2.24f, RightWall = 2.2f, TopWall = 4f, BotWall = -4f, BotLimit = -0.2f, TopLimit = 3f;

    public static GameplayController? Instance;
    /// <summary>
    /// A static field can outlive the scene objects, so the reset clears it and no stale controller
    /// is found through it.
    /// </summary>
    static GameplayController() => Runtime.RegisterStaticReset(() => Instance = null);

    private static readonly NamedLog log = Log.For("BubbleShooter");

    // ---- round state ----
    public int CurrentScore { get; set; }
    public int ComboCount { get; private set; }
    public int CurrentSquirrel, RequiredSquirrel;
    public int[] StarTargets = [1, 2, 3];
    public int EndlessLastScore;
    public int EndlessTargetScore { get; set; }
    public int RedeemScoreValue;
    public readonly List<BubbleCell> KillList = new(), DropList = new();
    /// <summary>
    /// Holds the cells of both lists, so one cell cannot be queued twice or be both burst and
    /// dropped in a batch.
    /// </summary>
    private readonly HashSet<BubbleCell> _queued = new();
    public bool gameStarted { get; set; }
    public bool gameEnded { get; set; }
    public bool gamePaused { get; set; }
    public bool allLoadingDone, startGamePhase1Ended;
    public bool needUpdateStar, needUpdateHUD;
    public float camMoveTime;
    public IBubbleBoard? _bubbleBoard;
    public IBubbleBoard? Board => _bubbleBoard;
    public float LowestBubblePos { get; set; }

    // ---- bullets and aiming ----
    public Bubble? _loadedBubble, _waitingBubble;
    public readonly List<BubbleCell> FlyingCells = new();
    public IEnumerable<Bubble> _flyingBubbles => FlyingCells.Where(c => c.View.IsAlive()).Select(c => c.View!);
    /// <summary>
    /// Bullets not yet created; the waiting and loaded bubbles have already been taken off. 0 means
    /// none left and -1 marks endless play, so code that lowers it must not turn one into the
    /// other.
    /// </summary>
    public int RemainBubbleShoot;
    public int _FlyingSpeedDiv = 7;
    public Vector3 LoadedPosition = new(-0.02f, -3.45f, 0), WaitingPosition = new(-1.15f, -4.1f, 0);
    // Its lower edge is as low as it may go above the swap area: the pointer then aims as flat as the keys (12°).
    public Rect touchableArea = new(LeftWall, -2.98f, RightWall - LeftWall, 4f + 2.98f);
    /// <summary>
    /// Reaches from -4.7 up to -3.0, just below the aiming area's edge at -2.98, so no press falls
    /// in both. It covers the loaded and the waiting position, so a tap on either swaps them.
    /// </summary>
    public Rect swapBubbleArea = new(-1.75f, -4.7f, 2.2f, 1.7f);
    public ArrowController? _shootArrow;
    public bool _usingArrow, _displayingArrow;
    public bool needUpdateArrowPosition { get; set; }
    public bool needUpdateBullet { get; set; }
    public Vector3 MouseLastPosition;
    public Animator? PlayerSquirrel;
    public readonly Aim Aim = new();

    // ---- scene references ----
    public GameSceneController? sceneController;
    public Text? txtScore, txtCounter, txtWinScore, txtWinHighScore, txtEndlessWinScore, txt_redeemMesssage;
    public TextMesh? txtRemain;
    /// <summary>The combo cheer, the danger countdown and line, and the last bullets' warning.</summary>
    public readonly RoundSignals Signals = new();
    public List<Text> txtLevelLabels = new();
    public Image? Starbar;
    public RectTransform[] StarTargetFlags = [];
    public SceneObject[] StarDisplay = [];
    public SceneObject? BubbleRemainBoard, SquirrelCounter, HUDBGEndless, SplitBar, gb_RedeemDialog, subTextRoot;
    public RectTransform? RECT_ScoreBoard, RECT_StarBar, RECT_StarRealBar;
    public Sprite? longStarBarSprite;
    public Animator? ReadyGoText;
    public SceneObject? BoardParent;

    private Sequence? _opening;
    private RedeemFlow? _redeem;

    /// <summary>The report of the round's score and the dialog of the answer.</summary>
    public RedeemFlow Redeem => _redeem ??= new RedeemFlow(this);
    private long _lastPopFrame = -1;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        // Cleared only while it still points here: if another controller has been created
        // meanwhile, its entry must survive.
        if (Instance == this) Instance = null;
        _redeem?.Cut();
    }

    /// <summary>
    /// Uses the field and not the Redeem property, which would create a flow just to cut it.
    /// </summary>
    protected override void OnDisable() => _redeem?.Cut();

    protected override void OnStart() => SetupRound();

    // ---- 1. round set-up ----
    public void SetupRound()
    {
        sceneController ??= SceneObject.FindFirst<GameSceneController>();
        AudioHelper.GameMusic();
        // Comes before the layout check and the reads of squirrel, star and bullet numbers below.
        GlobalData.LoadLevelData();
        var endless = GlobalData.gameMode == GameMode.ENDLESS_MODE;
        if (!endless)
        {
            if (!Runtime.Current.Resources.Exists(MyUtilities.ContentPrefix + "MapData/config_level_data_" + GlobalData.Level))
            {
                // No layout: never an empty board that counts as won. Back to the map, nothing stored.
                log.Error("level " + GlobalData.Level + " has no layout; back to the level map");
                // While the map loads, this keeps OnUpdate from starting an opening and makes
                // AnnounceVictory and AnnounceDefeated return at once.
                gameEnded = true;
                SceneManager.LoadSceneAsync(BubbleShooterScenes.LevelMapSceneName);
                return;
            }
            var boardObject = new SceneObject("BubbleBoard", BoardParent);
            _bubbleBoard = boardObject.AddComponent<BubbleBoard>();
            RequiredSquirrel = GlobalData.RequireOf(GlobalData.Level);
            var t = GlobalData.StarTargetOf(GlobalData.Level);
            // The first number is the bullet supply, with a negative one taken as 0. From level 40
            // on 15 are added, so 30 becomes 45; the next three are the star targets.
            RemainBubbleShoot = Math.Max(0, t[0]) + (GlobalData.Level >= 40 ? 15 : 0);
            StarTargets = [t[1], t[2], Math.Max(1, t[3])];
            var t3 = StarTargets[2];
            for (var i = 0; i < StarTargetFlags.Length && i < 3; i++)
            {
                var p = StarTargetFlags[i].AnchoredPosition;
                // Places each flag along 266 units that stand for the third target plus 15
                // percent. Targets 300, 600 and 1000 give a scale of 1150 and X of about 69, 139
                // and 231. The lower limit of 1 rules out a division by zero.
                StarTargetFlags[i].AnchoredPosition = p with { X = StarTargets[i] / (float)Math.Max(1, t3 + t3 * 15 / 100) * 266f };
            }
            // Drops any unlock signal left by an earlier win before this level is played.
            LevelSelectController.NewUnlockedLevel = -1;
            LevelSelectController.needUpdateMoveSquirrelIcon = false;
        }
        else
        {
            LittleSquirrelController.Squirrels.Clear();
            var boardObject = new SceneObject("BubbleBoardEndless", BoardParent);
            _bubbleBoard = boardObject.AddComponent<BubbleBoardEndless>();
            // A negative requirement makes UpdateHUD show the bare squirrel count; the -1 below it
            // means bullets without limit.
            RequiredSquirrel = -1;
            RemainBubbleShoot = -1;
            BubbleRemainBoard?.SetActive(false);
            SquirrelCounter?.SetActive(false);
            HUDBGEndless?.SetActive(true);
            SplitBar?.SetActive(true);
            if (RECT_ScoreBoard != null) RECT_ScoreBoard.AnchoredPosition = new Vector2(-134, -16);
            if (RECT_StarBar != null) RECT_StarBar.AnchoredPosition = new Vector2(-122, -52);
            if (RECT_StarRealBar != null) RECT_StarRealBar.SizeDelta = new Vector2(470, 12.8f);
            if (Starbar != null && longStarBarSprite != null) Starbar.Sprite = longStarBarSprite;
            foreach (var f in StarTargetFlags) f.Object.SetActive(false);
            EndlessLastScore = 0;
            EndlessTargetScore = GlobalData.ENDLESS_TARGET_EACHLEVEL;
            Signals.DangerLine?.SetActive(true);
        }
        foreach (var l in txtLevelLabels) l.Value = LevelLabel();
        UpdateHUD();
        // Reset before the board is built, because OnUpdate starts the opening when allLoadingDone
        // is false and the board reports that it has loaded.
        gameStarted = gameEnded = allLoadingDone = false;
        _bubbleBoard.InitBubbleBoard();
        // Needs the board, from which it draws the colour. gameStarted is still false, so a board
        // without a usable colour yields no bubble here.
        CreateBubbleBullet(0);
        _shootArrow?.CreateDots();
        _shootArrow?.Hide();
        GameHub.Current.ShowBanner();
    }

    private string LevelLabel() => (GlobalData.gameMode == GameMode.ENDLESS_MODE ? "Endless " : "Level ") + GlobalData.Level.ToString(CultureInfo.InvariantCulture);

    // ---- 2. the frame ----
    protected override void OnUpdate()
    {
        var playing = gameStarted && !gameEnded && !gamePaused;
        if (!playing && !gameEnded && !gameStarted && _bubbleBoard != null)
        {
            // Opening sets allLoadingDone, which closes this branch. From then until
            // startGamePhase1Ended, a press in the aiming area that hits no control stops the pan
            // and goes straight to OpeningEnd.
            if (!allLoadingDone && _bubbleBoard.isDoneLoading()) _opening = StartSequence(Opening());
            else if (allLoadingDone && !startGamePhase1Ended && _opening != null && Input.PointerWentDown && InArea(touchableArea, PointerWorld()) && !MyUtilities.PressOnControl(Input.PointerPosition))
            {
                // Set before the switch, so further presses cannot restart OpeningEnd.
                startGamePhase1Ended = true;
                _opening.Stop();
                _opening = StartSequence(OpeningEnd());
            }
        }
        else if (playing)
        {
            UpdateBullets();
        }
        // Stands outside the playing test, so cells queued once the round has ended or paused
        // still burst and fall.
        if (KillList.Count > 0 || DropList.Count > 0) StartQueuedSequences();
        UpdateHUD();
        // Settings are tested before the pause menu, so with both open the back key closes the
        // settings and leaves the pause in place.
        if (Input.BackPressed && sceneController != null)
        {
            if (playing) sceneController.PauseGame();
            // A window with a Resume or Close button: the back key presses it.
            else if (gamePaused && !gameEnded && sceneController.OptionMenu is { ActiveSelf: true }) sceneController.CloseSetting();
            else if (gamePaused && !gameEnded && sceneController.PauseMenu is { ActiveSelf: true }) sceneController.PauseGame();
        }
    }

    private void StartQueuedSequences()
    {
        // Noted before the list is cleared. The drop sound plays once per batch, while the sounds
        // for IDs 20 and 14 play for every such cell.
        var dropped = DropList.Count > 0;
        foreach (var c in KillList)
            if (c.View.IsAlive())
            {
                c.View!.StartSequence(c.View.kill());
                if (c.ID == 20) BaseManager.Play(m => m.sfxBomb);
                if (c.ID == 14) BaseManager.Play(m => m.sfxThunder);
            }
        foreach (var c in DropList)
            if (c.View.IsAlive()) c.View!.StartSequence(c.View.drop());
        KillList.Clear();
        DropList.Clear();
        // Must be emptied along with the lists; a cell left in it could not be queued again.
        _queued.Clear();
        if (dropped) BaseManager.Play(m => m.sfxDrop, 0.7f);
    }

    // ---- 3. opening ----
    private IEnumerator Opening()
    {
        allLoadingDone = true;
        yield return Wait.Seconds(0.5f);
        // Taller maps pan longer, at 0.15 s per unit of MapSizeY: a size of 20 takes 3 s. Endless
        // play gets 0 and does not pan.
        camMoveTime = GlobalData.gameMode == GameMode.ENDLESS_MODE ? 0 : (_bubbleBoard?.getMapData().MapSizeY ?? 0) * 0.15f;
        var cam = CameraQueue();
        if (cam != null)
        {
            var p = cam.Transform.Position;
            cam.moveTo(p with { Y = 0 }, camMoveTime, Vector3.Zero);
        }
        yield return Wait.Seconds(camMoveTime);
        // Ends the time in which a press can skip the pan, before OpeningEnd is entered from here.
        startGamePhase1Ended = true;
        yield return OpeningEnd();
    }

    private IEnumerator OpeningEnd()
    {
        var cam = CameraQueue();
        var d = 0f;
        if (cam != null)
        {
            cam.Stop();
            // What is left of the pan runs 2.5 times as fast: a 3 s pan skipped after 0.5 s
            // finishes in (3 - 0.5) / 2.5 = 1 s. After a full pan nothing is left, and the lower
            // limit keeps the time from going negative.
            d = Math.Max(0, (camMoveTime - cam.TimeMoved) / 2.5f);
            cam.moveTo(cam.Transform.Position with { Y = 0 }, d, Vector3.Zero);
        }
        yield return Wait.Seconds(d);
        // Puts the camera at exactly 0 even if the move has stopped slightly short when the wait
        // ends.
        if (cam != null) cam.Transform.Position = cam.Transform.Position with { Y = 0 };
        ReadyGoText?.Play("ReadyGoAppear");
        BaseManager.Play(m => m.sfxReadyGo);
        yield return Wait.Seconds(0.5f);
        // From here OnUpdate counts the round as playing and runs UpdateBullets.
        gameStarted = true;
        CreateBubbleBullet(0);
    }

    private static MovingQueue? CameraQueue()
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        // The queue is added on first use and reused later, so OpeningEnd stops the same one that
        // Opening set moving.
        return cam.Object.GetComponent<MovingQueue>() ?? cam.Object.AddComponent<MovingQueue>();
    }

    // ---- 4. display ----
    private int _shownCount = int.MinValue, _shownRequired, _shownScore = int.MinValue, _shownRemain = int.MinValue;

    /// <summary>Redraws the head-up display; texts are rebuilt only when their numbers change.</summary>
    public void UpdateHUD()
    {
        if (txtCounter != null && (CurrentSquirrel != _shownCount || RequiredSquirrel != _shownRequired))
        {
            (_shownCount, _shownRequired) = (CurrentSquirrel, RequiredSquirrel);
            txtCounter.Value = RequiredSquirrel >= 0 ? CurrentSquirrel + "/" + RequiredSquirrel : CurrentSquirrel.ToString(CultureInfo.InvariantCulture);
        }
        if (txtScore != null && CurrentScore != _shownScore)
        {
            _shownScore = CurrentScore;
            txtScore.Value = CurrentScore.ToString("N0", CultureInfo.InvariantCulture);
        }
        // The player sees every bubble still to shoot: 5 not yet created, one waiting and one
        // loaded show as 7. Creating or loading one leaves the sum unchanged; a shot lowers it.
        var left = RemainBubbleShoot + (_waitingBubble.IsAlive() ? 1 : 0) + (_loadedBubble.IsAlive() ? 1 : 0);
        if (txtRemain != null && (RemainBubbleShoot < 0 ? -1 : left) != _shownRemain)
        {
            // Endless play is remembered as -1, whatever the two slots hold, so its blank text is
            // not rebuilt as bubbles come and go.
            _shownRemain = RemainBubbleShoot < 0 ? -1 : left;
            txtRemain.Text = RemainBubbleShoot < 0 ? "" : left.ToString(CultureInfo.InvariantCulture);
        }
        // Passes null for the count in endless play, where there is no supply to run low.
        Signals.Update(RemainBubbleShoot >= 0 ? left : null, _bubbleBoard?.Core, gameEnded);
        if (needUpdateStar)
        {
            needUpdateStar = false;
            if (Starbar != null) Starbar.FillAmount = Math.Clamp(StarFill(), 0f, 1f);
        }
        needUpdateHUD = false;
    }

    public float StarFill()
    {
        if (GlobalData.gameMode == GameMode.ENDLESS_MODE)
            return (CurrentScore - EndlessLastScore) / (float)Math.Max(1, EndlessTargetScore - EndlessLastScore);
        var t3 = StarTargets[2];
        // The bar is full at 10 percent above the third target: with a target of 1000, a score of
        // 1000 fills about 0.91 of it.
        return CurrentScore / (float)Math.Max(1, t3 + t3 * 10 / 100);
    }

    // ---- 5. scoring ----
    public void GiveComboReward(bool drop, int size)
    {
        if (gameEnded) return;
        // Falling bubbles are paid by their number, a burst by ComboCount as it stands at the
        // call, so the combo must be updated before the reward is given.
        CurrentScore += drop ? ScoreRules.FallReward(size) : ScoreRules.ComboReward(ComboCount);
        needUpdateStar = needUpdateHUD = true;
        if (!drop && ComboCount >= 2) Signals.ShowCombo(ComboCount);
    }

    public void GiveBubblePoint(int p)
    {
        // Points from bubbles that burst or fall after the end are refused, which keeps the result
        // fixed; bonus shots use GiveThrowUpPoint instead.
        if (gameEnded) return;
        CurrentScore += p;
        needUpdateStar = needUpdateHUD = true;
    }

    /// <summary>Points of a bubble thrown up after a win: they count although the round has ended.</summary>
    public void GiveThrowUpPoint(int p)
    {
        CurrentScore += p;
        needUpdateStar = needUpdateHUD = true;
    }

    // ---- 6. squirrels and shots ----
    public void IncreaseSquirrel()
    {
        CurrentSquirrel++;
        needUpdateHUD = true;
        // Equality makes this happen once: with 8 required, the eighth squirrel drops the board,
        // and a ninth freed by that fall does not drop it again.
        if (GlobalData.gameMode == GameMode.PUZZLE_MODE && CurrentSquirrel == RequiredSquirrel) _bubbleBoard?.DropEveryThing();
    }

    public void ReduceShootTrigger()
    {
        // Endless has no bullet count: taking one away would stop the bullets.
        if (GlobalData.gameMode == GameMode.ENDLESS_MODE) return;
        // MinusOne uses subTextRoot without a check of its own, so it is tested here.
        if (subTextRoot.IsAlive()) MinusOne();
        // Takes a bullet that has not been created yet; the waiting and loaded bubbles stay. At 0
        // it stays 0, because -1 would mean an endless supply.
        RemainBubbleShoot = Math.Max(0, RemainBubbleShoot - 1);
        needUpdateHUD = true;
    }

    public void AddBubbleToKillList(BubbleCell b)
    {
        // Add returns false for a cell already in either list, so the first request wins: one
        // marked to burst is not dropped as well.
        if (_queued.Add(b)) KillList.Add(b);
    }

    public void AddBubbleToDropList(BubbleCell b)
    {
        if (_queued.Add(b)) DropList.Add(b);
    }

    /// <summary>A burst and a pop tick (one per frame, its pitch rising with the bubble's delay).</summary>
    public void PopEffect(Bubble b)
    {
        // Every bubble gets its burst; the test below limits only the sound, so a large group does
        // not stack many ticks in one frame.
        Effects.PopBurst(b.Transform.Position, b.Cell.IsNormalColor || b.Cell.special != 0 ? BubbleArt.ColourOf(b.Cell.ID) : Color.White);
        if (_lastPopFrame == Time.FrameCount) return;
        _lastPopFrame = Time.FrameCount;
        if (BaseManager.instance.IsAlive())
        {
            var o = AudioHelper.CreatePlayAudioObject(BaseManager.instance!.sfxPop, 0.5f);
            // Each step of delay adds 0.04 to the pitch: 5 steps give 1.2, and from 20 steps on it
            // stays at 1.8.
            if (o.GetComponent<Vantiro.Engine.Audio.AudioSource>() is { } s) s.Pitch = 1f + Math.Min(0.8f, b.Cell.dieDelayCount * 0.04f);
        }
    }
}

/// <summary>An axis-aligned world rectangle (the aiming and swap areas).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>
    /// All four edges count as inside and Z is ignored. X and Y are the lower left corner, so the
    /// aiming area runs from -2.98 up to -2.98 + 6.98 = 4.
    /// </summary>
    public bool Contains(Vector3 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
