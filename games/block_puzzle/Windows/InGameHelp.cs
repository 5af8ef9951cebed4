/*
 * Chooses the help for a round from the current mode and keeps the matching "shown" preferences.
 * StartHelp opens a mode window or goes straight to ShowBasicHelp, which places the drag hint
 * under this object. StopHelp closes the hint, clears the flag on the neighbouring GamePlay and
 * destroys this component, so it ends the component's use.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Storage;

namespace BlockPuzzle;

/// <summary>The first-time help of a round: the mode's help window once per mode, then the basic drag help.</summary>
public sealed class InGameHelp : Component
{
    public SceneObject? helpObject;

    public void StartHelp()
    {
        var mode = GameController.gameMode;
        var stack = StackManager.Instance;
        switch (mode)
        {
            case GameMode.TIMED:
                // Paused first, so the round's time does not run while the player reads.
                GamePlay.Current?.timeSlider?.PauseTimer();
                stack.SpawnUIScreen("Help-TimeMode");
                break;
            case GameMode.BLAST:
                stack.SpawnUIScreen("Help-Bomb-Mode");
                break;
            case GameMode.ADVANCE:
                stack.SpawnUIScreen("Help-Advance-Mode");
                break;
            default:
                ShowBasicHelp();
                // Returns before HelpShown is written: this path opened no mode window.
                return;
        }
        Prefs.SetInt(PrefKeys.HelpShown(mode), 1);
    }

    public void ShowBasicHelp()
    {
        helpObject = StackManager.Instance.SpawnUIScreen("Help-Classic");
        if (helpObject == null) return;
        helpObject.Transform.SetParent(Transform, worldPositionStays: false);
        helpObject.Transform.SetAsLastSibling();
        helpObject.Transform.LocalScale = Vector3.One;
        if (helpObject.Transform is RectTransform rt)
        {
            rt.SizeDelta = Vector2.Zero;
            rt.AnchoredPosition = Vector2.Zero;
        }
        var gamePlay = GetComponent<GamePlay>();
        if (gamePlay != null) gamePlay.isHelpOnScreen = true;
        helpObject.SetActive(true);
    }

    public void StopHelp()
    {
        var stack = StackManager.Instance;
        // Pops only when the drag hint is on top; otherwise no window is removed and
        // BasicHelpShown stays unwritten.
        if (stack.PeekWindow() is { } top && top.Name.Contains("Help-Classic", StringComparison.Ordinal))
        {
            Destroy(stack.PopWindow());
            Prefs.SetInt(PrefKeys.BasicHelpShown, 1);
        }
        var gamePlay = GetComponent<GamePlay>();
        if (gamePlay != null) gamePlay.isHelpOnScreen = false;
        Destroy(this);
    }
}
