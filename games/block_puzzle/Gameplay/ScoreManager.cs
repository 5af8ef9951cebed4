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
        var group = scoreAnimator.GetComponent<CanvasGroup>() ?? scoreAnimator.AddComponent<CanvasGroup>();
        group.Alpha = 1f;
        Tweener.Fade(group, 0f, 0.6f).SetDelay(0.5f);
        scoreAnimator.SetActive(true);
        Tweener.Move(scoreAnimator.Transform, new Vector3(w.X, w.Y + 0.8f, 0), 1f).SetEase(Ease.OutCubic);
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
