using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Audio;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Physics;
using Vantiro.Engine.Platform;
using VantiroMain;

namespace BallBlaster;

/// <summary>
/// A stone with hit points. Every bullet passing through takes its power off; at zero the stone splits into the
/// smaller stones hidden inside it, throws out its coins and is gone. It breaks once, however many bullets enter it
/// in the same physics step.
/// </summary>
public class Stone : Component, ITriggerEnter2D
{
    public string _hitTriggerParameter = "Hit";
    public Vector2 _startFlyingVelocity;
    public int _hp = 20;
    public TextMesh? _hpText;
    public Stone[] _childStones = [];
    public Coin[] _coins = [];
    public AudioSource? _crashAudioSource;
    /// <summary>A light tick on every hit, played on the crash source.</summary>
    public AudioClip? _hitClip;
    public Rigidbody2D? _rb2D;
    public Collider2D? _collider2D;
    public Animator? _animator;
    public GameManager? _gameManager;

    private bool _broken;

    /// <summary>The white flash over the face on every hit.</summary>
    public HitFlash? _flash;

    private bool IsBig => _childStones.Any(c => c.IsAlive() && c._childStones.Length > 0);

    /// <summary>Colour and size of the burst of fragments when the stone breaks.</summary>
    public Color _burstColour = Color.White;
    public float _burstSize = 0.14f;

    public event Action? OnBrokenEvent;
    public event Action<float>? OnBulletHitEvent;

    public Stone[] ChildStones => _childStones;
    public int HP => _hp;
    public bool IsBroken => _broken;

    private Rigidbody2D? Rb => _rb2D ??= GetComponent<Rigidbody2D>();
    private Collider2D? Col => _collider2D ??= GetComponent<Collider2D>();

    protected override void OnCreate()
    {
        if (Object.Tag != Tags.Stone) Log.Error("Stone: has to be tagged as Stone.");
        _ = Rb;
        _ = Col;
        _animator ??= GetComponentInChildren<Animator>();
        _gameManager = SceneObject.FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();
    }

    protected override void OnStart()
    {
        foreach (var child in _childStones)
        {
            if (!child.IsAlive()) continue;
            child.Object.SetActive(false);
            child.DisableMovement();
        }
    }

    /// <summary>Every stone of this tree: this one and all below it.</summary>
    public IEnumerable<Stone> Tree()
    {
        yield return this;
        foreach (var child in _childStones)
            if (child.IsAlive())
                foreach (var s in child.Tree()) yield return s;
    }

    public void DisableMovement()
    {
        if (Col != null) Col.IsTrigger = true;
        if (Rb != null)
        {
            Rb.BodyType = RigidbodyType2D.Kinematic;
            Rb.Velocity = Vector2.Zero;
            Rb.AngularVelocity = 0f;
        }
    }

    public void EnableMovement()
    {
        if (Col != null) Col.IsTrigger = false;
        if (Rb != null)
        {
            Rb.BodyType = RigidbodyType2D.Dynamic;
            Rb.Velocity = _startFlyingVelocity;
        }
    }

    public void UpdateHP(int newHP)
    {
        _hp = newHP;
        if (_hpText != null) _hpText.Text = NumberFormatter.ToKMB(newHP, _hpText.Text);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (_broken || other.Object.Tag != Tags.Bullet) return;
        if (_gameManager != null && _gameManager.IsGameFinished) return;
        if (other.Object.GetComponent<Bullet>() is not { } bullet) return;
        Hit(bullet.ShootPower);
        if (_broken) return;
        // Chips fly off the underside, where the bullet went in.
        var p = Transform.Position;
        BlasterEffects.Instance?.Chips(new Vector3(bullet.Transform.Position.X, p.Y - _burstSize * 2f, p.Z), _burstColour);
    }

    /// <summary>One bullet of the given power passing through.</summary>
    public void Hit(int power)
    {
        if (_broken) return;
        var left = _hp - power;
        OnBulletHitEvent?.Invoke(left < 0 ? _hp : power);
        UpdateHP(left);
        _animator?.SetTrigger(_hitTriggerParameter);
        _flash?.Flash();
        if (_hp <= 0) Break();
        else if (_hitClip != null) _crashAudioSource?.PlayOneShot(_hitClip);
    }

    private void Break()
    {
        _broken = true;
        foreach (var child in _childStones)
        {
            if (!child.IsAlive()) continue;
            child.Transform.SetParent(null, worldPositionStays: true);
            child.Object.SetActive(true);
            child.EnableMovement();
        }
        foreach (var coin in _coins)
            if (coin.IsAlive()) coin.ThrowThisCoin();
        // A one-shot plays out after the stone (and its source) is gone.
        _crashAudioSource?.PlayOneShot(_crashAudioSource.Clip);
        // Radius from the burst size (0.4 of it); big stones are the ones whose pieces have pieces.
        BlasterEffects.Instance?.Break(Transform.Position, _burstColour, _burstSize / 0.4f, IsBig);
        GameHub.Current.Vibrate(_childStones.Length > 0 ? VibrationStrength.Light : VibrationStrength.Medium);
        OnBrokenEvent?.Invoke();
        EngineObject.Destroy(Object);
    }
}
