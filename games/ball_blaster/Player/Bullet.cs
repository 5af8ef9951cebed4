using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Physics;

namespace BallBlaster;

/// <summary>
/// One pooled bullet: a kinematic trigger that flies straight up through the stones (each stone counts its own
/// hits) and returns to the cannon's pool only through the upper bound.
/// </summary>
public class Bullet : Component, ITriggerEnter2D
{
    public Vector2 _bulletVelocity = new(0f, 18f);
    public Rigidbody2D? _rb2D;
    public Collider2D? _collider2D;

    /// <summary>Raised with the bullet's transform when it reaches the upper bound.</summary>
    public event Action<Transform>? BoundHitEvent;

    /// <summary>The damage this bullet deals.</summary>
    public int ShootPower { get; set; } = 1;

    protected override void OnCreate()
    {
        if (Object.Tag != Tags.Bullet) Log.Error("Bullet: has to be tagged as Bullet.");
        _rb2D = GetComponent<Rigidbody2D>();
        _collider2D = GetComponent<Collider2D>();
        if (_rb2D != null) _rb2D.BodyType = RigidbodyType2D.Kinematic;
        if (_collider2D != null) _collider2D.IsTrigger = true;
    }

    public void EnableMovement()
    {
        Object.SetActive(true);
        if (_rb2D != null) _rb2D.Velocity = _bulletVelocity;
    }

    public void DisableMovement()
    {
        if (_rb2D != null) _rb2D.Velocity = Vector2.Zero;
        Object.SetActive(false);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.Object.Tag != Tags.UpperBound) return;
        DisableMovement();
        BoundHitEvent?.Invoke(Transform);
    }
}
