/*
 * Hides its object on creation and shows it when the game manager, found by tag, raises its start
 * event.
 */
using Vantiro.Engine;

namespace BallBlaster;

/// <summary>Hidden until the round starts, then shown.</summary>
public class GameStartedAppearingObject : Component
{
    private GameManager? _gameManager;

    protected override void OnCreate()
    {
        _gameManager = SceneObject.FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();
        if (_gameManager != null) _gameManager.GameStartedEvent += Show;
        // The event calls Show directly, so it still runs while the object is inactive.
        Object.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_gameManager != null) _gameManager.GameStartedEvent -= Show;
    }

    private void Show() => Object.SetActive(true);
}
