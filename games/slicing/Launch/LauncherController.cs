/*
 * Turns a countdown into salvos of delayed throws. Each step lowers the timer; once it runs out, a
 * drawn kind decides the ball and bomb counts, the request methods start one sequence per object,
 * and the timer is refilled. Each sequence waits a random time and only then picks a launcher, so
 * the objects of a salvo leave at different moments. The launcher lists are filled on creation,
 * before any throw can use them. The salvo sizes are fields that carry over from one salvo to the
 * next.
 */
using System.Collections;
using Vantiro.Engine;

namespace DoridAvire;

/// <summary>
/// Decides when and how many balls and bombs are thrown: one launch step per frame of a running regular game
/// (the game controller calls it), salvos that grow and drop back, and a bomb level that climbs and falls back.
/// Every throw is its own timed sequence; cancelling them all stops pending throws.
/// </summary>
public sealed class LauncherController : Component
{
    public static LauncherController? LaunchControllerInstance;

    static LauncherController() => Runtime.RegisterStaticReset(() => LaunchControllerInstance = null);

    public float minWaitTime = 0.05f, maxWaitTime = 0.8f;
    public float timeBetweenLaunches = 2.5f;
    public int bottomLauncherSalvoAmount = 2;
    public int maximumSimultaneousBallLaunches = 7;
    public int resetBallLauncherAmount = 3;
    public int BombSalvoAmount = 1;
    public int maxBombSalvoAmt = 3;

    public float initialTimeBetweenLaunches;
    public List<SceneObject> bottomBallLaunchers = new();
    public List<SceneObject> sideBallLaunchers = new();
    public List<BallLauncher> bottomLaunchersScriptReference = new();
    public List<BallLauncher> sideLaunchersScriptReference = new();
    /// <summary>
    /// Index of the next side launcher, shared by all pending side throws so that they take turns
    /// whichever wait ends first.
    /// </summary>
    public int cycleThruSideLaunchersForFrenzy;

    /// <summary>Draws the kind of the next salvo (0 plain, 1 and 2 mixed); tests may fix it.</summary>
    internal Func<int> DrawSalvoKind = () => RandomNumbers.Range(0, 3);

    /// <summary>Every salvo request as (what, count): "bottom", "bombs" or "side"; for tests and the log of a session.</summary>
    internal event Action<string, int>? SalvoRequested;

    protected override void OnCreate()
    {
        LaunchControllerInstance = this;
        bottomBallLaunchers = SceneObject.FindAllWithTag(Tags.bottomBallLaunchers);
        sideBallLaunchers = SceneObject.FindAllWithTag(Tags.sideBallLaunchers);
        // Tagged objects without a BallLauncher are left out, so this list can be shorter than the
        // object list; throws index only the script list.
        foreach (var o in bottomBallLaunchers)
            if (o.GetComponent<BallLauncher>() is { } l) bottomLaunchersScriptReference.Add(l);
        foreach (var o in sideBallLaunchers)
            if (o.GetComponent<BallLauncher>() is { } l) sideLaunchersScriptReference.Add(l);
    }

    protected override void OnStart()
    {
        // The timer field is itself counted down, so its starting value is kept here to refill it
        // after each salvo.
        initialTimeBetweenLaunches = timeBetweenLaunches;
        if (bottomLaunchersScriptReference.Count == 0) log.Error("no bottom launchers (tag " + Tags.bottomBallLaunchers + "): bottom throws are skipped");
        if (sideLaunchersScriptReference.Count == 0) log.Warning("no side launchers (tag " + Tags.sideBallLaunchers + "): side throws are skipped");
    }

    private static readonly NamedLog log = Log.For("Slicing");

    /// <summary>One launch step; called once per frame while a regular game runs.</summary>
    public void ReduceLaunchTimersAndLaunchObjects()
    {
        timeBetweenLaunches -= Time.DeltaTime;
        if (timeBetweenLaunches > 0f) return;
        // Drawn before the mode and miss checks, so a draw is used up on every step with an
        // expired timer, even when nothing is launched.
        var c = DrawSalvoKind();
        var controller = GameController.GameControllerInstance;
        if (!controller.IsAlive() || controller.gameModes != GameModes.RegularGameMode) return;
        // With three or more misses no salvo starts and the timer is not refilled, so it stays
        // expired and this point is reached again on the next step.
        if (GameVariables.BallsMissed <= 2)
        {
            // One line per salvo, so a seeded session can be followed in the log.
            var (balls, bombs) = c switch { 0 => (bottomLauncherSalvoAmount, 0), 1 => (BombSalvoAmount + 2, BombSalvoAmount - 1), _ => (BombSalvoAmount + 1, BombSalvoAmount) };
            log.Info("Salvo: " + Count(balls, "ball") + ", " + Count(Math.Max(0, bombs), "bomb"));
            switch (c)
            {
                case 0:
                    RequestBallSalvoFromBottom(bottomLauncherSalvoAmount);
                    bottomLauncherSalvoAmount++;
                    timeBetweenLaunches = initialTimeBetweenLaunches;
                    break;
                case 1:
                    RequestBallSalvoFromBottom(BombSalvoAmount + 2);
                    // At bomb level 1 this asks for 0 bombs: the event is still raised, but no
                    // throw starts.
                    RequestBombSalvoFromBottomLauncher(BombSalvoAmount - 1);
                    BombTail();
                    break;
                default:
                    RequestBallSalvoFromBottom(BombSalvoAmount + 1);
                    RequestBombSalvoFromBottomLauncher(BombSalvoAmount);
                    BombTail();
                    break;
            }
        }
        // With the defaults, plain salvos throw 2, 3, 4, 5, 6 and then 3 again: the amount becomes
        // 7 after the salvo of 6 and is reset before 7 are thrown. The test is for equality, so it
        // relies on the amount climbing to the maximum one step at a time.
        if (bottomLauncherSalvoAmount == maximumSimultaneousBallLaunches) bottomLauncherSalvoAmount = resetBallLauncherAmount;
    }

    private static string Count(int n, string what) =>
        n.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + what + (n == 1 ? "" : "s");

    /// <summary>
    /// Ends both mixed kinds: raises the bomb level and refills the timer. With a maximum of 3,
    /// level 3 is still played; the step to 4 then falls back to 1 or 2, as the upper bound of the
    /// draw is exclusive.
    /// </summary>
    private void BombTail()
    {
        BombSalvoAmount++;
        timeBetweenLaunches = initialTimeBetweenLaunches;
        if (BombSalvoAmount > maxBombSalvoAmt) BombSalvoAmount = RandomNumbers.Range(1, maxBombSalvoAmt);
    }

    public void RequestBallSalvoFromBottom(int numOfBall)
    {
        // Raised when the salvo is requested, before the waits, so it counts intended throws,
        // including ones later cancelled or skipped for lack of a launcher.
        SalvoRequested?.Invoke("bottom", numOfBall);
        for (var i = 0; i < numOfBall; i++) StartSequence(BottomThrow(bomb: false));
    }

    public void RequestBombSalvoFromBottomLauncher(int numOfBombs)
    {
        SalvoRequested?.Invoke("bombs", numOfBombs);
        for (var i = 0; i < numOfBombs; i++) StartSequence(BottomThrow(bomb: true));
    }

    public void RequestBallSalvoFromSide(int numOfBalls)
    {
        SalvoRequested?.Invoke("side", numOfBalls);
        for (var i = 0; i < numOfBalls; i++) StartSequence(SideThrow());
    }

    private IEnumerator BottomThrow(bool bomb)
    {
        yield return Wait.Seconds(RandomNumbers.Range(minWaitTime, maxWaitTime));
        if (bottomLaunchersScriptReference.Count == 0) yield break;   // nothing to throw from
        var launcher = bottomLaunchersScriptReference[RandomNumbers.Range(0, bottomLaunchersScriptReference.Count)];
        if (!launcher.IsAlive()) yield break;
        if (bomb) launcher.LoadAndFireBomb();
        else launcher.LoadAndFireRandomBall();
    }

    private IEnumerator SideThrow()
    {
        yield return Wait.Seconds(RandomNumbers.Range(0f, 5f));
        if (sideLaunchersScriptReference.Count == 0) yield break;
        // Wraps before use: with two launchers the index runs 0, 1, then 2 becomes 0. A dead
        // launcher loses its turn, but the index still moves on.
        if (cycleThruSideLaunchersForFrenzy > sideLaunchersScriptReference.Count - 1) cycleThruSideLaunchersForFrenzy = 0;
        var launcher = sideLaunchersScriptReference[cycleThruSideLaunchersForFrenzy];
        if (launcher.IsAlive()) launcher.LoadAndFireRandomBall();
        cycleThruSideLaunchersForFrenzy++;
    }

    public void FirstBallLaunch(int amt) => StartSequence(FirstLaunch(amt));

    private IEnumerator FirstLaunch(int amt)
    {
        yield return Wait.Seconds(1f);
        RequestBallSalvoFromBottom(amt);
    }

    /// <summary>
    /// Both timer fields are set, so the running countdown and every later refill use 4 seconds.
    /// With a maximum of 11, plain salvos climb to 10 before dropping back.
    /// </summary>
    public void ChangeToRelaxSettings()
    {
        timeBetweenLaunches = 4f;
        initialTimeBetweenLaunches = 4f;
        maximumSimultaneousBallLaunches = 11;
    }

    /// <summary>
    /// Also stops a first launch still in its one-second wait. The countdown is not a sequence, so
    /// a further launch step can start new salvos.
    /// </summary>
    public void CancelAllObjectLaunchers() => StopAllSequences();
}
