/*
 * Fades out a start hint in two steps: the start event fires the animator's trigger, then a timed
 * sequence deactivates the object. Without an animator the hint simply vanishes after the delay.
 */
using System.Collections;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;

namespace BallBlaster;

/// <summary>A hint that plays its "Hide" animation when the round starts and is gone a second later.</summary>
public class GameStartedDisappearingUIObject : Component
{
    public string _hideTriggerParameter = "Hide";
    public Animator? _animator;
    private GameManager? _gameManager;

    protected override void OnCreate()
    {
        // An animator assigned beforehand is kept; the object's own is only looked up when none is
        // set.
        _animator ??= GetComponent<Animator>();
        _gameManager = SceneObject.FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();
        if (_gameManager != null) _gameManager.GameStartedEvent += OnGameStarted;
    }

    protected override void OnDestroy()
    {
        if (_gameManager != null) _gameManager.GameStartedEvent -= OnGameStarted;
    }

    private void OnGameStarted()
    {
        _animator?.SetTrigger(_hideTriggerParameter);
        StartSequence(HideLater());
    }

    private IEnumerator HideLater()
    {
        // The object must stay active for this second, or the hide animation would not be seen.
        yield return Wait.Seconds(1f);
        Object.SetActive(false);
    }
}
