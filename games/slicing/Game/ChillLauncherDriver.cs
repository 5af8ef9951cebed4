using System.Collections;
using System.Globalization;
using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace DoridAvire;

/// <summary>
/// Keeps the chill mode going, which the launch step never serves: relaxed settings, a first salvo right after entry,
/// then growing bottom salvos every few seconds and side salvos now and then. No bombs, no lives, no end. Shows the
/// points cut in this visit: the round start zeroes the chill score 3.5 s in, and what was cut before that is kept
/// on the label rather than taken back from the player.
/// </summary>
public sealed class ChillLauncherDriver : Component
{
    public float startDelay = 0.3f;
    public float hintSeconds = 3.5f;
    public int firstSalvo = 3;
    public int minSalvo = 3, maxSalvo = 10;
    public int sideEvery = 3;
    public int sideSalvo = 4;
    public Text? chillScoreText;
    public Graphic? hint;

    /// <summary>The plate under the hint, faded with it.</summary>
    public Graphic? hintPlate;

    public int salvosRequested;
    private int _next;
    private int _shown = -1;
    private int _banked, _last;

    protected override void OnStart()
    {
        StartSequence(Drive());
        StartSequence(HideHint());
    }

    private IEnumerator HideHint()
    {
        yield return Wait.Seconds(hintSeconds);
        if (hint != null) Vantiro.Engine.Tweens.Tweener.Fade(hint, 0f, 0.6f);
        if (hintPlate != null) Vantiro.Engine.Tweens.Tweener.Fade(hintPlate, 0f, 0.6f);
    }

    private IEnumerator Drive()
    {
        yield return Wait.Seconds(startDelay);
        var launcher = LauncherController.LaunchControllerInstance;
        if (!launcher.IsAlive())
        {
            Log.For("Slicing").Error("chill mode without a launch controller: nothing is thrown");
            yield break;
        }
        launcher.ChangeToRelaxSettings();
        launcher.RequestBallSalvoFromBottom(firstSalvo);
        _next = minSalvo;
        while (true)
        {
            yield return Wait.Seconds(launcher.initialTimeBetweenLaunches);
            if (!launcher.IsAlive()) yield break;
            launcher.RequestBallSalvoFromBottom(_next);
            salvosRequested++;
            _next = _next >= maxSalvo ? minSalvo : _next + 1;
            if (sideEvery > 0 && salvosRequested % sideEvery == 0) launcher.RequestBallSalvoFromSide(sideSalvo);
        }
    }

    protected override void OnUpdate()
    {
        var now = GameVariables.ChillModeScore;
        if (now < _last) _banked += _last;   // the round start zeroed the score
        _last = now;
        if (chillScoreText == null) return;
        var s = _banked + now;
        if (s == _shown) return;
        _shown = s;
        chillScoreText.Value = NumberText.Of(s);
    }
}
