using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace DoridAvire;

/// <summary>Starts the score text at "0".</summary>
public sealed class ShowCutBallUI : Component
{
    public Text? ScoreText;

    protected override void OnStart()
    {
        if (ScoreText != null) ScoreText.Value = "0";
    }
}
