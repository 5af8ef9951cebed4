using System.Collections;
using System.Globalization;
using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace DoridAvire;

/// <summary>
/// Keeps the chill mode going, which the launch step never serves: relaxed settings, a first salvo, then growing
/// bottom salvos every few seconds and side salvos now and then. No bombs, no lives, no end. Shows the chill score.
/// </summary>
public sealed class ChillLauncherDriver : Component
{
    public float startDelay = 3.5f;
    public int firstSalvo = 3;
    public int minSalvo = 3, maxSalvo = 10;
    public int sideEvery = 3;
    public int sideSalvo = 4;
    public Text? chillScoreText;
    public Graphic? hint;

    public int salvosRequested;
    private int _next;
    private int _shown = -1;

    protected override void OnStart() => StartSequence(Drive());

    private IEnumerator Drive()
    {
        yield return Wait.Seconds(startDelay);
        if (hint != null) Vantiro.Engine.Tweens.Tweener.Fade(hint, 0f, 0.6f);
        var launcher = LauncherController.LaunchControllerInstance;
        if (!launcher.IsAlive())
        {
            Log.For("Slicing").Error("chill mode without a launch controller: nothing is thrown");
            yield break;
        }
        launcher.ChangeToRelaxSettings();
        launcher.FirstBallLaunch(firstSalvo);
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
        if (chillScoreText == null) return;
        var s = GameVariables.ChillModeScore;
        if (s == _shown) return;
        _shown = s;
        chillScoreText.Value = s.ToString(CultureInfo.InvariantCulture);
    }
}
