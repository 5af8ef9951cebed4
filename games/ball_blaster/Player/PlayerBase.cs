/*
 * Copies the shoot input into an animator bool on each update while a round runs, and clears it
 * when the round's finish event arrives. Input and game manager are looked up by tag once, at
 * creation, so both must exist before this component does.
 */
using Vantiro.Engine;
using Vantiro.Engine.Drawing;

namespace BallBlaster;

/// <summary>The cannon's animated base: its shooting animation runs while the finger is down during a round.</summary>
public class PlayerBase : Component
{
    public string _isShootingParameterName = "IsShooting";
    public Animator? _animator;
    public IPlayerInput? _input;
    public GameManager? _gameManager;

    protected override void OnCreate()
    {
        _animator ??= GetComponent<Animator>();
        _input = SceneObject.FindWithTag(Tags.Input)?.GetComponent<IPlayerInput>();
        _gameManager = SceneObject.FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();
        if (_gameManager != null) _gameManager.GameFinishedEvent += OnGameFinished;
    }

    protected override void OnDestroy()
    {
        if (_gameManager != null) _gameManager.GameFinishedEvent -= OnGameFinished;
    }

    /// <summary>
    /// OnUpdate stops writing once the round is finished, so without this a finger still down would
    /// leave the bool true.
    /// </summary>
    private void OnGameFinished() => _animator?.SetBool(_isShootingParameterName, false);

    protected override void OnUpdate()
    {
        if (_gameManager == null || _input == null || _animator == null) return;
        if (!_gameManager.IsGameStarted || _gameManager.IsGameFinished) return;
        _animator.SetBool(_isShootingParameterName, _input.IsShootPressed());
    }
}
