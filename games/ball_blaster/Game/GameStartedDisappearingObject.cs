using Vantiro.Engine;

namespace BallBlaster;

/// <summary>Shown while the round waits for its first press; hidden at the start.</summary>
public class GameStartedDisappearingObject : Component
{
    private GameManager? _gameManager;

    protected override void OnCreate()
    {
        _gameManager = SceneObject.FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();
        if (_gameManager != null) _gameManager.GameStartedEvent += Hide;
    }

    protected override void OnDestroy()
    {
        if (_gameManager != null) _gameManager.GameStartedEvent -= Hide;
    }

    private void Hide() => Object.SetActive(false);
}
