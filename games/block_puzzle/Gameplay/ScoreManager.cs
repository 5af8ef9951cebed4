using System.Collections;
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Tweens;
using Vantiro.Engine.UI;

namespace BlockPuzzle;

/// <summary>The round's score, its count-up display and the "+n" pop-up.</summary>
public sealed class ScoreManager : Singleton<ScoreManager>
{
    public int Score;
    public Text? txtScore;
    public Text? highScore;
    public SceneObject? scoreAnimator;
    public Text? txtAnimatedText;

    protected override void OnStart()
    {
        if (txtScore != null) txtScore.Value = NumberText.Plain(Score);
        if (highScore != null) highScore.Value = NumberText.Plain(BestScores.Get(Runtime.Current.Preferences, GameController.gameMode));
    }

    // Counts the pop-ups shown, so the count-up of an earlier move neither fades nor hides a later move's pop-up.
    private int popupsShown;

    public void AddScore(int amount, bool popup = true)
    {
        var old = Score;
        Score += amount;
        if (popup && scoreAnimator.IsAlive()) ShowPopup(amount);
        if (Object.ActiveInHierarchy) StartSequence(SetScore(old, Score));
        else if (txtScore != null) txtScore.Value = NumberText.Grouped(Score);
    }

    /// <summary>Where the next pop-up shows instead of at the pointer (a drop made with the keys).</summary>
    public Vector2? nextPopupAt;

    private void ShowPopup(int amount)
    {
        popupsShown++;
        var w = Camera.ScreenToWorldPoint(nextPopupAt ?? Input.PointerPosition);
        nextPopupAt = null;
        Tweener.KillAll(scoreAnimator!);
        scoreAnimator!.Transform.Position = new Vector3(w.X, w.Y, 0);
        if (txtAnimatedText != null)
        {
            Tweener.KillAll(txtAnimatedText.Object);
            txtAnimatedText.Value = "+" + NumberText.Plain(amount);
            txtAnimatedText.Alpha = 1f;
        }
        // Fading the group fades the text's outline with it; fading the text alone leaves a dark outline behind.
        popupGroup = scoreAnimator.GetComponent<CanvasGroup>() ?? scoreAnimator.AddComponent<CanvasGroup>();
        popupGroup.Alpha = 1f;
        scoreAnimator.SetActive(true);
        // Rises 0.8 units over 1 s and fades over 0.6 s after 0.5 s: run here rather than by two new tweens a score.
        (popupFrom, popupStart, popupRunning) = (new Vector3(w.X, w.Y, 0), Time.TimeSinceStart, true);
    }

    private CanvasGroup? popupGroup;
    private Vector3 popupFrom;
    private float popupStart;
    private bool popupRunning;

    protected override void OnUpdate()
    {
        if (!popupRunning || !scoreAnimator.IsAlive()) return;
        var t = Time.TimeSinceStart - popupStart;
        scoreAnimator.Transform.Position = popupFrom + new Vector3(0, 0.8f * Easing.Apply(Ease.OutCubic, t), 0);
        if (popupGroup != null) popupGroup.Alpha = t <= 0.5f ? 1f : Math.Max(0f, 1f - (t - 0.5f) / 0.6f);
        if (t >= 1.1f) popupRunning = false;
    }

    public int GetScore() => Score;

    public void ResetScore() => Score = 0;

    public IEnumerator SetScore(int from, int to)
    {
        var popup = popupsShown;
        // The nine steps of ScoreRules.ScoreCountUp, written as they come rather than listed first.
        var step = (to - from) / 10;
        for (var i = 0; i < 9; i++)
        {
            from += step;
            if (txtScore != null) txtScore.Value = NumberText.Grouped(from);
            yield return Wait.EndOfFrame;
        }
        if (txtScore != null) txtScore.Value = NumberText.Grouped(to);
        yield return Wait.Seconds(1f);
        if (scoreAnimator.IsAlive() && popup == popupsShown) scoreAnimator.SetActive(false);
    }
}
