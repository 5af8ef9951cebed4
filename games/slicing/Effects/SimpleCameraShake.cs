using System.Collections;
using System.Numerics;
using Vantiro.Engine;

namespace DoridAvire;

/// <summary>
/// Shakes the camera: full strength for three quarters of the duration, dying out in the last quarter, ending exactly
/// where it started. With reduced motion the camera stays still.
/// </summary>
public sealed class SimpleCameraShake : Component
{
    public float shakeDuration = 0.5f;
    public float shakeMagnitude = 0.1f;
    public Transform? shakeCam;
    public Vector3 startPos;

    /// <summary>The damping of the last shake frame (1 full, 0 none), for tests.</summary>
    public float LastDamper { get; private set; }

    protected override void OnCreate() => shakeCam = Transform;

    protected override void OnStart() => startPos = Transform.Position;

    public void StartShake()
    {
        StopAllSequences();
        StartSequence(Shake());
    }

    /// <summary>Damping at elapsed time <paramref name="e"/> of a shake lasting <paramref name="duration"/>.</summary>
    public static float Damper(float e, float duration) => 1f - Math.Clamp(4f * e / duration - 3f, 0f, 1f);

    private IEnumerator Shake()
    {
        var e = 0f;
        while (true)
        {
            if (e >= shakeDuration)
            {
                Transform.Position = startPos;
                yield break;
            }
            e += Time.DeltaTime;
            var damper = LastDamper = Damper(e, shakeDuration);
            var u = RandomNumbers.Range(0f, 1f);
            var v = RandomNumbers.Range(0f, 1f);
            // The numbers are drawn either way, so a reduced-motion run throws the same salvos.
            var magnitude = Motion.Amplitude(shakeMagnitude);
            Transform.Position += new Vector3((2f * u - 1f) * magnitude * damper, (2f * v - 1f) * magnitude * damper, 0f);
            yield return null;
        }
    }
}
