/*
 * Feeds the round with stones and makes them tougher as it goes. The game manager's start event
 * triggers the opening spawn; after that each break of a spawned stone comes back through
 * OnStoneBroken, which updates the counters and may call Spawn again, so no timer is involved.
 * Spawn hooks up a whole stone tree, gives it hit points and leaves the Entry sequence to move it
 * in before physics takes over.
 */
using System.Collections;
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Scenes;

namespace BallBlaster;

/// <summary>
/// Brings stones in along the entry paths: small ones first, then medium, then only big ones; one spawn per broken
/// stone while the scene holds few enough; each spawn tougher than the last.
/// </summary>
public class StoneGenerator : Component
{
    public Player? _player;
    public Template[] _smallStoneTemplate = [];
    public Template[] _mediumStoneTemplate = [];
    public Template[] _bigStoneTemplate = [];
    public int _smallStoneCount = 3;
    public int _mediumStoneCount = 3;
    public Transform[] _startPoints = [];
    public Transform[] _endPoints = [];
    public float _startMovementLerpSpeed = 2f;
    public int _startGeneratedStoneHP = 10;
    public int _maxStoneCountInScene = 4;
    public int _smallStoneSpawnedCount;
    public int _mediumStoneSpawnedCount;
    /// <summary>
    /// Starts at 1 because OnGameStarted multiplies by it before any stone has broken; from 0 the
    /// opening increment would be nothing.
    /// </summary>
    public int _brokenStonesCount = 1;
    public int _stoneCountInScene;

    private GameManager? _gameManager;
    private static readonly NamedLog log = Log.For("BallBlaster");

    public event Action<Stone>? OnStoneSpawnedEvent;

    protected override void OnStart()
    {
        _gameManager = SceneObject.FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();
        if (_gameManager != null) _gameManager.GameStartedEvent += OnGameStarted;
    }

    protected override void OnDestroy()
    {
        if (_gameManager != null) _gameManager.GameStartedEvent -= OnGameStarted;
    }

    /// <summary>The truncated hit-point increment for <paramref name="n"/> broken stones, in single precision.</summary>
    public int Increment(int n)
    {
        var p = (float)(_player?.ShootPower ?? 1);
        var s = _player?.ShootSpeed ?? 0.06f;
        // A ShootSpeed below 0.1 adds a little, one above it takes some off: with power 1, speed
        // 0.06 and n = 30, 30 + 1.2 is cut to 31.
        return (int)(p * n + (0.1f - s) * n);
    }

    public void OnGameStarted()
    {
        _startGeneratedStoneHP += Increment(_brokenStonesCount);
        if (Spawn(_smallStoneTemplate) != null) _smallStoneSpawnedCount++;
    }

    private void OnStoneBroken()
    {
        _brokenStonesCount++;
        _stoneCountInScene--;
        _startGeneratedStoneHP += Increment(_brokenStonesCount);
        // Tested after the decrement: with a limit of 4, a break that leaves five stones spawns
        // nothing, and the next one does. The hit points have grown either way.
        if (_stoneCountInScene > _maxStoneCountInScene) return;
        if (_smallStoneSpawnedCount <= _smallStoneCount)
        {
            if (Spawn(_smallStoneTemplate) != null) _smallStoneSpawnedCount++;
        }
        else if (_mediumStoneSpawnedCount <= _mediumStoneCount)
        {
            if (Spawn(_mediumStoneTemplate) != null) _mediumStoneSpawnedCount++;
        }
        else Spawn(_bigStoneTemplate);
    }

    /// <summary>Makes a stone tree from one of the templates and starts it on a random entry path.</summary>
    public Stone? Spawn(Template[] templates)
    {
        if (templates.Length == 0 || _startPoints.Length == 0)
        {
            Log.Error("StoneGenerator: no stone template or no entry path configured.");
            return null;
        }
        var template = templates[RandomNumbers.Range(0, templates.Length)];
        var stone = template.Instantiate().GetComponent<Stone>();
        if (stone == null)
        {
            Log.Error("StoneGenerator: the stone template has no Stone.");
            return null;
        }
        // Hidden children are hooked and counted now, since their parent's break releases them
        // without another Spawn; a stone with two children adds 3.
        foreach (var s in stone.Tree())
        {
            var name = s.Object.Name;
            s.OnBrokenEvent += () => log.Info("stone broken: " + name);
            s.OnBrokenEvent += OnStoneBroken;
            _stoneCountInScene++;
        }

        var b = _startGeneratedStoneHP;
        var hp = Math.Max(0, (int)RandomNumbers.Range(b / 0.7f, b * 1.3f));
        GiveHP(stone, hp);

        stone.DisableMovement();
        var i = RandomNumbers.Range(0, _startPoints.Length);
        var start = _startPoints[i].Position;
        stone.Transform.Position = start;
        // The flying push points towards the middle, whichever side the stone comes in from.
        var end = i < _endPoints.Length ? _endPoints[i].Position : start;
        var push = stone._startFlyingVelocity;
        // Must be set before EnableMovement reads it. From x = 4 to x = 1 a push of (2, 3) becomes
        // (-2, 3); the children keep their own push.
        if (end.X != start.X) stone._startFlyingVelocity = new Vector2(MathF.Abs(push.X) * MathF.Sign(end.X - start.X), push.Y);
        StartSequence(Entry(stone, end));
        log.Info($"stone spawned: {stone.Object.Name} with {hp} hit points on path {i}");
        OnStoneSpawnedEvent?.Invoke(stone);
        return stone;
    }

    /// <summary>
    /// Each child gets half of its parent's points, not a share of them: 21 gives 10 to every child
    /// and 5 to every grandchild.
    /// </summary>
    private static void GiveHP(Stone stone, int hp)
    {
        stone.UpdateHP(hp);
        foreach (var child in stone.ChildStones)
            if (child.IsAlive()) GiveHP(child, hp / 2);
    }

    /// <summary>
    /// Moves at constant speed, 0.04 units in a 0.02 s frame at speed 2, and lands exactly on the
    /// end. The distance check also keeps d / dist from dividing by zero. A stone can be shot on
    /// the way in, hence the IsAlive tests.
    /// </summary>
    private IEnumerator Entry(Stone stone, Vector3 end)
    {
        while (stone.IsAlive())
        {
            var p = stone.Transform.Position;
            var d = end - p;
            var dist = d.Length();
            if (dist <= 0.005f) break;
            var step = _startMovementLerpSpeed * Time.DeltaTime;
            stone.Transform.Position = step >= dist ? end : p + d / dist * step;
            yield return null;
        }
        if (stone.IsAlive()) stone.EnableMovement();
    }
}
