using System.Globalization;
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Scenes;
using Vantiro.Engine.UI;

namespace BallBlaster;

/// <summary>
/// The round's score: hit points destroyed plus the values of the coins picked up. Keeps the best score and hands
/// the final score to the screens at the end of the round.
/// </summary>
public class ScoreCounter : Component
{
    public Text? _bestScoreText, _currentScoreText;
    public Animator? _currentScoreAnimator;
    public string _hitTriggerParameter = "Hit";
    public StoneGenerator? _stoneGenerator;
    public Player? _player;
    public Transform? _parentCanvas;
    public Template? _pickedUpCoinTextTemplate;
    public Vector3 _pickedCoinTextOffset = new(0f, 0.4f, 0f);
    public GameManager? _gameManager;
    public float _currentScore;

    /// <summary>The game-over screen's score and best lines, filled when the round ends.</summary>
    public Text? GameOverScoreText, GameOverBestText;

    public float CurrentScore => _currentScore;

    protected override void OnStart()
    {
        _gameManager = SceneObject.FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();
        if (_bestScoreText != null) _bestScoreText.Value = "Best " + NumberFormatter.ToKMB(Data.GetBestScore());
        RefreshCurrent();
        // Has to be in place before the first spawn: a tree announced earlier would never be
        // hooked, and its hits would not score.
        if (_stoneGenerator != null) _stoneGenerator.OnStoneSpawnedEvent += OnStoneSpawned;
        if (_gameManager != null) _gameManager.GameFinishedEvent += OnGameFinished;
        if (_player != null) _player.CointPickedUpEvent += OnCoinPickedUp;
    }

    protected override void OnDestroy()
    {
        if (_stoneGenerator != null) _stoneGenerator.OnStoneSpawnedEvent -= OnStoneSpawned;
        if (_gameManager != null) _gameManager.GameFinishedEvent -= OnGameFinished;
        if (_player != null) _player.CointPickedUpEvent -= OnCoinPickedUp;
    }

    private void OnStoneSpawned(Stone stone)
    {
        // Covers the hidden children too, because no spawn event is raised when a breaking parent
        // releases them.
        foreach (var s in stone.Tree()) s.OnBulletHitEvent += BulletHitStone;
    }

    /// <summary>
    /// The stone reports no more than it had left: a bullet of power 5 on a stone with 3 hit points
    /// scores 3.
    /// </summary>
    public void BulletHitStone(float damage)
    {
        _currentScore += damage;
        RefreshCurrent();
        _currentScoreAnimator?.SetTrigger(_hitTriggerParameter);
    }

    public void OnCoinPickedUp(Coin coin)
    {
        _currentScore += coin.Value;
        RefreshCurrent();
        if (TakeText() is not { } text) return;
        text.Transform.Position = coin.Transform.Position + _pickedCoinTextOffset;
        if (text.GetComponentInChildren<Text>() is { } label) label.Value = coin.Value is >= -999 and <= 999
            ? NumberFormatter.ToKMB(coin.Value)                          // the same digits, from the table
            : coin.Value.ToString(CultureInfo.InvariantCulture);
        text.Restart();
    }

    // The floating texts are made from the template as needed and kept: each hides itself after its two seconds
    // and waits for the next coin.
    private readonly List<FloatingText> _texts = new();

    private FloatingText? TakeText()
    {
        foreach (var t in _texts)
            if (t.IsAlive() && t.IsIdle) return t;
        if (_pickedUpCoinTextTemplate == null) return null;
        var o = _pickedUpCoinTextTemplate.Instantiate(_parentCanvas?.Object);
        var made = o.GetComponent<FloatingText>() ?? o.AddComponent<FloatingText>();
        _texts.Add(made);
        return made;
    }

    public void OnGameFinished()
    {
        var s = (int)_currentScore;
        // Read before the new score is stored, as the best line below still compares against the
        // old value; a tie shows as "Best".
        var best = Data.GetBestScore();
        if (best < s) Data.SetBestScore(s);
        if (GameOverScoreText != null) GameOverScoreText.Value = NumberFormatter.ToKMB(s);
        if (GameOverBestText != null) GameOverBestText.Value = (best < s ? "New best " : "Best ") + NumberFormatter.ToKMB(Math.Max(best, s));
        Log.Info("game over");
        UIManager.Instance?.OnGameOver(s);
        // The text is not refreshed here, so the final score stays on display.
        _currentScore = 0f;
    }

    private void RefreshCurrent()
    {
        if (_currentScoreText != null) _currentScoreText.Value = NumberFormatter.ToKMB(_currentScore, _currentScoreText.Value);
    }
}
