using System.Collections;
using System.Globalization;
using Vantiro.Engine;
using Vantiro.Engine.UI;
using VantiroMain;

namespace BubbleShooter;

/// <summary>
/// A round's report to the server and the dialog that shows the answer: the score goes once, the answer shows for
/// 2.5 s of real time with game time stopped, and an answer that comes after the round is gone shows nothing.
/// </summary>
public sealed class RedeemFlow(GameplayController round)
{
    public const string SuccessCode = "S001";
    private const int GameNumber = 2;
    private static readonly NamedLog log = Log.For("BubbleShooter");
    private Sequence? _dialog;

    public bool DialogShowing => _dialog is { IsRunning: true };

    /// <summary>Sends the round's score (nothing below 1 point); the score is spent.</summary>
    public void Send()
    {
        if (round.CurrentScore < 1) return;
        round.RedeemScoreValue = round.CurrentScore;
        GameHub.Current.Redeem(GameNumber, round.CurrentScore, round.RedeemSuccess, round.RedeemFailed);
        round.CurrentScore = 0;
        round.needUpdateStar = round.needUpdateHUD = true;
    }

    /// <summary>The dialog text of an answer: the points and the message on success, the message alone otherwise.</summary>
    public static string Text(int points, string message, string responseCode)
    {
        // The server's words are shown as text, never as layout: control characters, direction marks and floods go.
        message = ServerText.Printable(message);
        return responseCode == SuccessCode ? "Redeem " + points.ToString(CultureInfo.InvariantCulture) + " Points :  " + message : message;
    }

    public void Answer(string message, string responseCode)
    {
        log.Info("Redeem Message : " + ServerText.Printable(message));
        if (!round.IsAlive() || !round.Object.ActiveInHierarchy) return;
        _dialog?.Stop();
        _dialog = round.StartSequence(Dialog(Text(round.RedeemScoreValue, message, responseCode)));
    }

    /// <summary>A dialog cut off by a scene change or a switched-off round must not leave game time stopped.</summary>
    public void Cut()
    {
        if (DialogShowing) Time.TimeScale = 1f;
    }

    private IEnumerator Dialog(string text)
    {
        if (round.txt_redeemMesssage != null) round.txt_redeemMesssage.Value = text;
        round.gb_RedeemDialog?.SetActive(true);
        Time.TimeScale = 0f;
        try
        {
            yield return Wait.RealSeconds(2.5f);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
        round.gb_RedeemDialog?.SetActive(false);
    }
}
