/*
 * Glides its object to a fixed position once per start event. The handler only sets a flag; the
 * per-frame update does the moving and clears the flag on arrival, after which it leaves the
 * position alone.
 */
using System.Numerics;
using Vantiro.Engine;

namespace BallBlaster;

/// <summary>Moves its object (a camera) straight towards a position once the round starts.</summary>
public class CameraFollowOnGameStarted : Component
{
    public Vector3 _desiredPosition;
    public float _followSpeed = 1f;
    private GameManager? _gameManager;
    private bool _following;

    protected override void OnCreate()
    {
        _gameManager = SceneObject.FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();
        if (_gameManager != null) _gameManager.GameStartedEvent += OnGameStarted;
    }

    protected override void OnDestroy()
    {
        if (_gameManager != null) _gameManager.GameStartedEvent -= OnGameStarted;
    }

    private void OnGameStarted() => _following = true;

    protected override void OnUpdate()
    {
        if (!_following) return;
        var p = Transform.Position;
        var d = _desiredPosition - p;
        var dist = d.Length();
        if (dist < 0.005f) { _following = false; return; }
        var step = _followSpeed * Time.DeltaTime;
        // A step that would reach or pass the target lands exactly on it, so there is no
        // overshoot. The distance check above also keeps the division away from zero.
        Transform.Position = step >= dist ? _desiredPosition : p + d / dist * step;
    }
}
