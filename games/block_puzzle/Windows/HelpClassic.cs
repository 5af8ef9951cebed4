/*
 * Plays a looping drag hint as a single sequence started from OnStart. The sequence hides the
 * hand, waits a second, works out a start point from the tray's first child and an end point from
 * the board content, then moves the hand between them. The loop has no end of its own.
 */
using System.Collections;
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Tweens;
using Vantiro.Engine.UI;

namespace BlockPuzzle;

/// <summary>The basic help: a hand that moves from the first tray slot to the board, again and again.</summary>
public sealed class HelpClassic : Component
{
    public SceneObject? handImage;
    public CanvasGroup? group;
    public Vector2 firstPosition;
    public Vector2 secondPosition;

    protected override void OnStart() => StartSequence(Animate());

    private IEnumerator Animate()
    {
        handImage?.SetActive(false);
        if (group != null) group.Alpha = 0f;
        yield return Wait.Seconds(1f);
        var tray = BlockShapeSpawner.Current;
        var gamePlay = GamePlay.Current;
        // Without a tray, a round or a hand the sequence ends here, with the hand still hidden.
        if (tray == null || gamePlay == null || handImage == null) yield break;
        // An empty tray leaves firstPosition at the value already in the field.
        if (tray.Transform.ChildCount > 0) firstPosition = tray.Transform.GetChild(0).Position.XY() + new Vector2(0.2f, -0.4f);
        var board = gamePlay.Object.FindChild("Game-Content");
        if (board != null) secondPosition = board.Transform.Position.XY();
        handImage.Transform.Position = new Vector3(firstPosition, 0);
        handImage.SetActive(true);
        if (group != null) Tweener.Fade(group, 1f, 0.5f);
        while (true)
        {
            handImage.Transform.Position = new Vector3(firstPosition, 0);
            yield return Wait.Seconds(1f);
            Tweener.Move(handImage.Transform, new Vector3(secondPosition, 0), 1f).SetEase(Ease.InOutQuad);
            // One second for the move plus one at rest; a full cycle takes 3.5 s.
            yield return Wait.Seconds(1f + 1f);
            Tweener.Move(handImage.Transform, new Vector3(firstPosition, 0), 0.5f).SetEase(Ease.InOutQuad);
            yield return Wait.Seconds(0.5f);
        }
    }
}
