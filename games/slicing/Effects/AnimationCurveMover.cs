using System.Globalization;
using System.Numerics;
using Vantiro.Engine;

namespace DoridAvire;

/// <summary>Slides its object in from <see cref="slideFromDistance"/> along a curve, once (then removes itself) or over and over.</summary>
public sealed class AnimationCurveMover : Component
{
    private static readonly NamedLog log = Log.For("Slicing");

    public bool showDebugInfo;
    public bool quickSlideOnEnable = true;
    public bool destroyAfterMove;
    /// <summary>
    /// Passes per second: 2 finishes in half a second, and 0 never finishes.
    /// </summary>
    public float moveSpeed = 1f;
    public AnimationCurve aCurve = AnimationCurve.EaseOut;
    public Transform? _transform;
    /// <summary>
    /// Despite its name, this is where the slide ends.
    /// </summary>
    public Vector3 objStartPosition;
    public float moveDelayTime;
    public float step;
    public Vector3 slideFromDistance = new(-200f, 0f, 0f);
    public bool isReadyAfterDelay;

    protected override void OnStart()
    {
        _transform = Transform;
        // Must be read before the offset is applied, or the object would settle at the shifted
        // place.
        objStartPosition = Transform.Position;
        if (quickSlideOnEnable) MoveBySlideDistance();
        CallLater(nameof(Delay), moveDelayTime);
        if (showDebugInfo)
        {
            log.Info("Start Position " + objStartPosition.ToString("0.##", CultureInfo.InvariantCulture));
            log.Info("Slide From Position " + Transform.Position.ToString("0.##", CultureInfo.InvariantCulture));
            CallRepeating(nameof(GetDebugInfo), 0.1f, 0.25f);
        }
    }

    /// <summary>
    /// Moves by the slide distance along the object's own axes, measured in the units its position is given in (its
    /// parent's: pixels under a canvas). The object's own scale plays no part, so a popped or shrunk object slides as far.
    /// </summary>
    private void MoveBySlideDistance()
    {
        var units = Transform.Parent?.LossyScale ?? Vector3.One;
        Transform.Position += Vector3.Transform(slideFromDistance, Transform.Rotation) * units;
    }

    public void Delay() => isReadyAfterDelay = true;

    public void GetDebugInfo() =>
        log.Info("Current Step Progress " + step.ToString(CultureInfo.InvariantCulture) + " ObjPosition " + Transform.Position.ToString("0.##", CultureInfo.InvariantCulture));

    protected override void OnUpdate()
    {
        if (!isReadyAfterDelay) return;
        Transform.Position = Vector3.Lerp(Transform.Position, objStartPosition, aCurve.Evaluate(step));
        step += moveSpeed * Time.DeltaTime;
        if (step < 1f) return;
        if (destroyAfterMove)
        {
            if (showDebugInfo) log.Info("Destroying/Removing Script Component");
            Destroy(this);
        }
        else
        {
            step = 0f;
            MoveBySlideDistance();
        }
    }

    protected override void OnDisable() => CancelCalls();
}
