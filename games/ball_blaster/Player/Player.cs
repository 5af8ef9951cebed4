using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Audio;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Physics;
using Vantiro.Engine.Platform;
using Vantiro.Engine.Scenes;

namespace BallBlaster;

/// <summary>
/// The cannon: follows the finger sideways within the screen, fires a volley from every muzzle once per cool-down
/// while the finger is down, ends the round when a stone touches it and picks up coins. Bullets come from a pool
/// made once when the cannon is created; nothing is created or destroyed while firing.
/// </summary>
public class Player : Component, ITriggerEnter2D
{
    public float _movementSpeed = 8f;
    public float _boundOffset = 0.6f;
    public AudioSource? _audioSource;
    public AudioSource? _pickedUpCoinAudioSource;
    public AudioClip? _shotClip, _gameOverClip;
    public Template? _bulletTemplate;
    public int _generatedBulletsCount = 500;
    public Transform[] _bulletPositions = [];
    public float _shootSpeed = 0.06f;
    public int _shootPower = 1;
    public bool _useInspectorValues;
    public readonly Queue<Transform> _bullets = new();
    public Vector2 _cameraBounds;
    public IPlayerInput? _input;
    public GameManager? _gameManager;
    public bool _canShoot = true;

    private readonly List<Bullet> _allBullets = new();
    private float _coolDown;
    private long _coolDownFrame = -1;

    /// <summary>Raised when a volley leaves the muzzles (the muzzle flash listens).</summary>
    public event Action? Shot;

    /// <summary>Raised when the cannon touches a coin.</summary>
    public event Action<Coin>? CointPickedUpEvent;

    public float ShootSpeed => _shootSpeed;
    public int ShootPower => _shootPower;

    /// <summary>Every bullet of the pool, in the air or not.</summary>
    public IReadOnlyList<Bullet> AllBullets => _allBullets;

    protected override void OnCreate()
    {
        _input = SceneObject.FindWithTag(Tags.Input)?.GetComponent<IPlayerInput>();
        _gameManager = SceneObject.FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();
        if (_input == null) Log.Error("Player: no input tagged Input in the scene.");
        if (_gameManager == null) Log.Error("Player: no game manager tagged GameManager in the scene.");
        if (GetComponent<Collider2D>() is { } own) own.IsTrigger = true;

        var cam = Camera.Main;
        var screen = PlatformServices.Current.ScreenSize;
        var size = cam?.OrthographicSize ?? 6.4f;
        var camX = cam != null ? cam.Transform.Position.X : 0f;
        var h = size * 2f / screen.Y * screen.X * 0.5f;
        _cameraBounds = new Vector2(camX - h + _boundOffset, camX + h - _boundOffset);
        if (_input is UniversalInput ui) ui.SteerRange = _cameraBounds;

        if (_bulletTemplate != null)
        {
            for (var i = 0; i < _generatedBulletsCount; i++)
            {
                var o = _bulletTemplate.Instantiate();
                var bullet = o.GetComponent<Bullet>();
                if (bullet == null)
                {
                    Log.Error("Player: the bullet template has no Bullet.");
                    EngineObject.Destroy(o);
                    break;
                }
                bullet.BoundHitEvent += AddBulletToQueue;
                _allBullets.Add(bullet);
                bullet.DisableMovement();
                _bullets.Enqueue(o.Transform);
            }
        }
        if (_gameManager != null) _gameManager.GameStartedEvent += OnGameStarted;
    }

    protected override void OnDestroy()
    {
        if (_gameManager != null) _gameManager.GameStartedEvent -= OnGameStarted;
    }

    public void OnGameStarted()
    {
        if (!_useInspectorValues)
        {
            // The stones' hit points are built on these values; the stored upgrades are not read here.
            _shootSpeed = 0.5f;
            _shootPower = 2;
        }
        if (GetComponent<Animator>() is { } animator) animator.Enabled = false;
        foreach (var t in _bullets)
            if (t.Object.GetComponent<Bullet>() is { } b) b.ShootPower = _shootPower;
    }

    public void AddBulletToQueue(Transform bullet) => _bullets.Enqueue(bullet);

    protected override void OnUpdate()
    {
        var gm = _gameManager;
        if (gm == null || _input == null || !gm.IsGameStarted || gm.IsGameFinished) return;
        // Nothing moves or fires while game time is stopped (the pause screen).
        if (Time.TimeScale <= 0f) return;

        var p = Transform.Position;
        var t = Math.Clamp(_movementSpeed * Time.DeltaTime, 0f, 1f);
        var x = p.X + (_input.GetTouchPointX() - p.X) * t;
        if (x < _cameraBounds.X) x = _cameraBounds.X;
        else if (x > _cameraBounds.Y) x = _cameraBounds.Y;
        Transform.Position = new Vector3(x, p.Y, p.Z);

        if (_input.IsShootPressed()) Shoot();
    }

    // The cool-down counts down once per frame after the frame of the shot, as a timed sequence would.
    protected override void OnLateUpdate()
    {
        if (_canShoot || Time.FrameCount == _coolDownFrame) return;
        if (_coolDown > 0f) _coolDown -= Time.DeltaTime;
        else _canShoot = true;
    }

    public void Shoot()
    {
        if (!_canShoot) return;
        _canShoot = false;
        if (_shootSpeed > 0f)
        {
            _coolDown = _shootSpeed - Time.DeltaTime;
            _coolDownFrame = Time.FrameCount;
        }
        else _canShoot = true;

        if (_audioSource != null) _audioSource.PlayOneShot(_shotClip);
        if (_bullets.Count < _bulletPositions.Length)
        {
            Log.Error("Player: GeneratedBulletsCount was to small.");
            return;
        }
        foreach (var muzzle in _bulletPositions)
        {
            var bullet = _bullets.Dequeue();
            bullet.Position = muzzle.Position;
            bullet.Object.GetComponent<Bullet>()?.EnableMovement();
        }
        Shot?.Invoke();
    }

    public void FinishGame()
    {
        if (_audioSource != null) _audioSource.PlayOneShot(_gameOverClip);
        _gameManager?.FinishGame();
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (_gameManager == null || _gameManager.IsGameFinished) return;
        var o = other.AttachedRigidbody?.Object ?? other.Object;
        if (o.Tag == Tags.Stone)
        {
            o.GetComponent<Stone>()?.DisableMovement();
            FinishGame();
        }
        else if (o.Tag == Tags.Coin && o.GetComponent<Coin>() is { } coin)
        {
            if (_pickedUpCoinAudioSource != null) _pickedUpCoinAudioSource.Play();
            CointPickedUpEvent?.Invoke(coin);
            BlasterEffects.Instance?.Sparkle(coin.Transform.Position);
            coin.OnPickedUp();
        }
    }
}
