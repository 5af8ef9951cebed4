/*
 * Fires one pooled object per call. On start, each launcher finds the ball pools and the bomb pool
 * by tag; both public load methods then go through Fire, which draws a force and a sideways
 * spread, takes a copy from a pool, places and activates it, and sets its velocity. A pool treats
 * inactive copies as free, so activating the copy is what marks it as in use. When no copy is
 * available the throw ends without sound or error.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Audio;
using Vantiro.Engine.Physics;

namespace DoridAvire;

/// <summary>Throws a ball from a random pool, or a bomb, from its own position along its own axes.</summary>
public sealed class BallLauncher : Component
{
    public float forceMin = 80f, forceMax = 96f;
    public float minXValue, maxXValue;
    public AudioClip? cannonThud;

    public float force;
    public bool useAudioClip;
    public List<ObjectPoolScript> ballPoolScripts = new();
    public ObjectPoolScript? bombPoolScript;

    private static readonly Vector3 ThudPoint = new(0f, 0f, -80f);

    protected override void OnStart()
    {
        ballPoolScripts = SceneObject.FindWithTag(Tags.BallPools)?.GetComponentsInChildren<ObjectPoolScript>() ?? new List<ObjectPoolScript>();
        bombPoolScript = SceneObject.FindWithTag(Tags.OtherPools)?.GetComponentInChildren<ObjectPoolScript>();
        useAudioClip = cannonThud != null;
        // One line per scene is enough; every launcher finds the same pools.
        if (ballPoolScripts.Count == 0 && !_reported)
        {
            Vantiro.Engine.Log.For("Slicing").Error("no ball pools (tag " + Tags.BallPools + "): ball throws are skipped");
            _reported = true;
        }
    }

    /// <summary>
    /// Shared by all launchers, so the static reset has to clear it, or the next run would not
    /// report missing pools.
    /// </summary>
    private static bool _reported;

    static BallLauncher() => Runtime.RegisterStaticReset(() => _reported = false);

    public void LoadAndFireRandomBall() => Fire(bomb: false);

    public void LoadAndFireBomb() => Fire(bomb: true);

    private void Fire(bool bomb)
    {
        force = RandomNumbers.Range(forceMin, forceMax);
        var d = new Vector2(RandomNumbers.Range(minXValue, maxXValue), 1f);
        var obj = bomb ? RetrieveBombFromPool() : RetrieveBallFromPool();
        var keepRotation = bomb;
        if (obj == null) return;
        obj.Transform.Position = Transform.Position;
        obj.Transform.Rotation = keepRotation ? Transform.Rotation : Quaternion.Identity;
        obj.SetActive(true);
        var launcherAngle = Transform.EulerAngles.Z * MathUtil.Deg2Rad;
        var (s, c) = MathF.SinCos(launcherAngle);
        // Turns d by the launcher's Z angle: at 90 degrees s = 1 and c = 0, so (0.2, 1) becomes
        // (-1, 0.2). d is not normalised, so a sideways part makes the throw faster than force
        // alone.
        var world = new Vector2(c * d.X - s * d.Y, s * d.X + c * d.Y);
        var rb = obj.GetComponent<Rigidbody2D>();
        if (rb != null)
        {
            rb.Position = Transform.Position.XY();
            rb.Velocity = world * force;
        }
        if (useAudioClip) SlicingAudio.PlayAt(cannonThud, ThudPoint);
    }

    public SceneObject? RetrieveBallFromPool()
    {
        if (ballPoolScripts.Count == 0) return null;
        // The integer upper bound is exclusive, so the index stays inside the list.
        var pool = ballPoolScripts[RandomNumbers.Range(0, ballPoolScripts.Count)];
        return pool.IsAlive() ? pool.GetPooledObject() : null;
    }

    public SceneObject? RetrieveBombFromPool() => bombPoolScript.IsAlive() ? bombPoolScript.GetPooledObject() : null;
}
