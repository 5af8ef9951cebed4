/*
 * The first back press raises a flag and starts a timed notice; a press while the flag is up
 * quits.
 */
using System.Collections;
using Vantiro.Engine;

namespace VantiroMain;

/// <summary>Leaves the app on a second back press within two seconds of the first.</summary>
public class QuitHandler : Component
{
    public const string NoticeText = "Press Esc again to quit";
    public const string QuitLogLine = "Esc pressed twice: quitting.";

    public bool isQuitting;
    public SceneObject? PressAgainToQuit;

    protected override void OnUpdate()
    {
        // Update order does not matter: TakesBackKey stays true through the frame in which the
        // browser notice closes.
        if (!Input.BackPressed || InAppBrowser.TakesBackKey) return;
        if (isQuitting)
        {
            Log.Info(QuitLogLine);
            Application.Quit();
            return;
        }
        isQuitting = true;
        StartSequence(ShowNotice());
    }

    private IEnumerator ShowNotice()
    {
        PressAgainToQuit?.SetActive(true);
        yield return Wait.Seconds(2f);
        PressAgainToQuit?.SetActive(false);
        // A second press at 1.5 s quits; one at 2.5 s counts as a first again.
        isQuitting = false;
    }
}
