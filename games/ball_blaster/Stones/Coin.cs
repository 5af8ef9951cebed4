using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Physics;

namespace BallBlaster;

/// <summary>
/// A coin carried hidden inside a stone; thrown out when the stone breaks, it falls, comes to rest on the ground
/// and waits there for the cannon.
/// </summary>
public class Coin : Component
{
    public int _value = 5;
    public Vector2 _thrownVelocity = new(1f, 3.5f);
    public Rigidbody2D? _rb2D;
    public Collider2D? _collider2D;

    public int Value => _value;

    private Rigidbody2D? Rb => _rb2D ??= GetComponent<Rigidbody2D>();
    private Collider2D? Col => _collider2D ??= GetComponent<Collider2D>();

    protected override void OnCreate()
    {
        if (Object.Tag != Tags.Coin) Log.Error("Coin: has to be tagged as Coin.");
        if (Rb != null) Rb.BodyType = RigidbodyType2D.Kinematic;
        if (Col != null) Col.IsTrigger = true;
        // Hidden until thrown, whether it waits inside a stone or was made on its own. A coin first shown by its
        // throw is created then, and stays shown.
        if (!_thrown) Object.SetActive(false);
    }

    private bool _thrown;

    public void ThrowThisCoin()
    {
        _thrown = true;
        Transform.SetParent(null, worldPositionStays: true);
        Object.SetActive(true);
        if (Col != null) Col.IsTrigger = false;
        if (Rb != null)
        {
            Rb.BodyType = RigidbodyType2D.Dynamic;
            Rb.Velocity = _thrownVelocity;
        }
    }

    public void OnPickedUp() => EngineObject.Destroy(Object);
}
