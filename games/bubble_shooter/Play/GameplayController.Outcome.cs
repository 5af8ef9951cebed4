/*
 * Ends a round and carries it to its result window. AnnounceVictory and AnnounceDefeated set
 * gameEnded first, so a second call returns at once, then leave the rest to timed sequences that
 * run beside the frame loop. A level win turns unused bubbles into bonus shots before it stores
 * score, stars and the next unlock. An endless win pauses the round instead, and
 * ContinuePlayEndless clears both flags so that play resumes on the same board with a higher
 * target. Endless wins, and defeats in both modes, pass through ReportScoreToServer to the Redeem
 * flow.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.UI;
using VantiroMain;

namespace BubbleShooter;

public sealed partial class GameplayController
{
    // ---- 7. victory ----
    public void AnnounceVictory()
    {
        if (gameEnded) return;
        gameEnded = true;
        sceneController?.SetPauseButton(false);
        StartSequence(Fireworks());
        _displayingArrow = false;
        _shootArrow?.Hide();
        if (GlobalData.gameMode == GameMode.ENDLESS_MODE)
        {
            // In endless play Fireworks runs only while gameEnded and gamePaused are both set; it
            // first tests them 3.1 s after its start, so setting this one after StartSequence is
            // soon enough.
            gamePaused = true;
            StartSequence(EndlessVictory());
        }
        else StartSequence(LevelVictory());
    }

    private IEnumerator LevelVictory()
    {
        // CreateBubbleBullet took one from RemainBubbleShoot for every bubble it made, so unused
        // ones are given back here: 5 left plus one flying, one loaded and one waiting makes 8.
        // The copy lets FlyingCells change during the loop.
        foreach (var c in FlyingCells.ToList())
        {
            if (c.View.IsAlive()) EngineObject.Destroy(c.View!.Object);
            RemainBubbleShoot++;
        }
        FlyingCells.Clear();
        foreach (var b in new[] { _loadedBubble, _waitingBubble })
            if (b.IsAlive())
            {
                EngineObject.Destroy(b!.Object);
                RemainBubbleShoot++;
            }
        // Emptied before UpdateHUD, which adds one for each live slot and could otherwise count
        // these two bubbles twice.
        _loadedBubble = _waitingBubble = null;
        UpdateHUD();
        yield return Wait.Seconds(3f);
        // Worked out before the loop counts RemainBubbleShoot down, so every thrown bubble carries
        // the same bonus.
        var bonus = ScoreRules.LeftoverBonus(RemainBubbleShoot);
        while (RemainBubbleShoot > 0)
        {
            var o = new SceneObject("ThrowUp");
            o.Transform.Position = WaitingPosition;
            var b = o.AddComponent<Bubble>();
            b.SetBubbleColor(RandomNumbers.Range(1, 10), false);
            b.StartSequence(b.shootUp(bonus));
            RemainBubbleShoot--;
            needUpdateHUD = true;
            yield return Wait.Seconds(0.1f);
        }
        PlayerSquirrel?.Play("Victory");
        BaseManager.Play(m => m.sfxVictory);
        yield return Wait.Seconds(2f);

        // CurrentScore is read only now, after the throws and the 2 s wait, so that points paid in
        // through GiveThrowUpPoint by then enter the record and the stars.
        var level = GlobalData.Level;
        var high = Math.Max(Utilities.PlayerPrefs.GetInt("LevelHighScore-" + level, 0), CurrentScore);
        var stars = ScoreRules.Stars(CurrentScore, StarTargets);
        Utilities.PlayerPrefs.SetInt("LevelHighScore-" + level, high);
        // The larger of the stored and new values is kept, so replaying a level with a poorer
        // result lowers neither its stars nor its high score.
        Utilities.PlayerPrefs.SetInt("LevelStar-" + level, Math.Max(Utilities.PlayerPrefs.GetInt("LevelStar-" + level, 0), stars));
        // The last level has no successor: winning it unlocks nothing and leaves the level map's
        // two signals alone.
        if (level + 1 <= GlobalData.MAX_LEVEL)
        {
            Utilities.PlayerPrefs.SetBool("LevelUnlocked-" + (level + 1), true);
            LevelSelectController.NewUnlockedLevel = level + 1;
            LevelSelectController.needUpdateMoveSquirrelIcon = true;
        }
        Utilities.PlayerPrefs.Flush();

        if (txtWinScore != null) txtWinScore.Value = CurrentScore.ToString("N0", CultureInfo.InvariantCulture);
        if (txtWinHighScore != null) txtWinHighScore.Value = "Best: " + high.ToString("N0", CultureInfo.InvariantCulture);
        for (var i = 0; i < StarDisplay.Length; i++) StarDisplay[i].SetActive(false);
        sceneController?.ShowWin();
        for (var i = 0; i < StarDisplay.Length && i < stars; i++)
        {
            var s = StarDisplay[i];
            s.SetActive(true);
            var q = s.GetComponent<MovingQueue>() ?? s.AddComponent<MovingQueue>();
            // Each earned star starts 220 above its home and takes 0.5 s to reach it, the same
            // time as the wait below, so they land one after another. The X of the last argument
            // is -300, 0 and 300 for stars 0, 1 and 2.
            s.Transform.LocalPosition = BubbleShooterScenes.WinStarHome(i) + new Vector3(0, 220, 0);
            q.moveToLocal(BubbleShooterScenes.WinStarHome(i), 0.5f, new Vector3(300 * i - 300, 0, 0));
            BaseManager.Play(m => m.sfxTouched);
            yield return Wait.Seconds(0.5f);
        }
    }

    private IEnumerator EndlessVictory()
    {
        // Becomes the base of the next stretch: ContinuePlayEndless adds the next target to it and
        // StarFill measures progress from it.
        EndlessLastScore = CurrentScore;
        Utilities.PlayerPrefs.SetInt("EndlessHighScore", Math.Max(Utilities.PlayerPrefs.GetInt("EndlessHighScore", 0), CurrentScore));
        if (txtEndlessWinScore != null) txtEndlessWinScore.Value = CurrentScore.ToString("N0", CultureInfo.InvariantCulture);
        for (var i = 0; i < 10; i++)
        {
            var o = new SceneObject("ThrowUp");
            o.Transform.Position = LoadedPosition;
            var b = o.AddComponent<Bubble>();
            b.SetBubbleColor(RandomNumbers.Range(1, 10), false);
            b.StartSequence(b.shootUp(0));
            yield return Wait.Seconds(0.1f);
        }
        PlayerSquirrel?.Play("Victory");
        BaseManager.Play(m => m.sfxVictory);
        yield return Wait.Seconds(2f);
        ReportScoreToServer();
        sceneController?.ShowEndlessWin(GlobalData.Level);
        yield return Wait.Seconds(0.1f);
    }

    public void ContinuePlayEndless()
    {
        // With gameStarted still true, clearing both flags makes OnUpdate treat the round as
        // playing again, and ends the Fireworks loop at its next test.
        gameEnded = false;
        gamePaused = false;
        sceneController?.SetPauseButton(true);
        EndlessTargetScore = EndlessLastScore + GlobalData.ENDLESS_TARGET_EACHLEVEL;
        GlobalData.Level++;
        foreach (var l in txtLevelLabels) l.Value = LevelLabel();
        // Tested after Level has gone up. With a rate of 3, for example, reaching levels 3, 6 and
        // 9 would add a bubble type.
        if (GlobalData.Level >= 2 && GlobalData.Level % GlobalData.LEVELUP_RATE == 0) _bubbleBoard?.increaseBubbleType();
        needUpdateStar = true;
    }

    // ---- 8. defeat ----
    public void AnnounceDefeated()
    {
        if (gameEnded) return;
        gameEnded = true;
        sceneController?.SetPauseButton(false);
        _displayingArrow = false;
        _shootArrow?.Hide();
        // gameEnded is already set, so GiveComboReward and GiveBubblePoint pay nothing for the
        // bubbles that fall here.
        if (GlobalData.gameMode == GameMode.ENDLESS_MODE) _bubbleBoard?.DropEveryThing();
        StartSequence(Defeat());
    }

    private IEnumerator Defeat()
    {
        yield return Wait.Seconds(2f);
        UpdateHUD();
        BaseManager.Play(m => m.sfxFailed);
        yield return Wait.Seconds(1f);
        sceneController?.ShowLose();
        ReportScoreToServer();
    }

    // ---- 9. fireworks ----
    private IEnumerator Fireworks()
    {
        yield return Wait.Seconds(3.1f);
        while (gameEnded && (GlobalData.gameMode == GameMode.PUZZLE_MODE || gamePaused))
        {
            Effects.Firework(new Vector3(RandomNumbers.Range(-3f, 3f), RandomNumbers.Range(-3f, 3f), -5));
            yield return Wait.Seconds(0.2f);
        }
    }

    // ---- 10, 11. report and redeem (the flow is RedeemFlow's) ----
    public void ReportScoreToServer()
    {
        GameHub.Current.ShowInterstitial();
        Redeem.Send();
    }

    /// <summary>
    /// Success and failure end in the same Answer call, so the flow learns the outcome from the
    /// arguments and not from which method was called.
    /// </summary>
    public void RedeemSuccess(string message, string responseCode) => Redeem.Answer(message, responseCode);

    public void RedeemFailed(string message, string responseCode) => Redeem.Answer(message, responseCode);

    // ---- little texts ----
    private void MinusOne()
    {
        var t = UIFactory.Label(subTextRoot!, "MinusOne", "-1", 54, new Vector2(120, 70), new Vector2(-250, -520), color: Color.Hex("#FF6B6B"));
        t.OutlineColor = new Color(0, 0, 0, 0.6f);
        t.OutlineWidth = 3;
        Vantiro.Engine.Tweens.Tweener.AnchorMove(t.RectTransform!, new Vector2(-250, -420), 0.8f);
        // Removed 0.1 s after the 0.8 s rise ends, so the label is not destroyed in mid-move.
        EngineObject.Destroy(t.Object, 0.9f);
    }
}
