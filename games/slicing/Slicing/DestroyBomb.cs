/*
 * Ends the game when a bomb is cut. JaskTouchSlicer calls GameOverBombDestroy on a ray hit or a
 * blade contact; it notifies the GameController, spawns the effects, starts the camera's shake and
 * colour fringe, pushes the balls nearby and deactivates the bomb last. Missing templates, camera
 * effects or controller just leave out their own step.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Physics;

namespace DoridAvire;

/// <summary>A bomb: cut, it ends the game, bursts into shell pieces, shakes the camera, fringes the colours and blasts nearby balls away.</summary>
public sealed class DestroyBomb : Component
{
    public Template? gameOverBombGibs;
    public Template? gameOverBombParticleEffect;
    public SimpleCameraShake? shake;
    public ChromaticAberration? chroma;

    /// <summary>
    /// Reused between blasts to save allocation, and emptied after each one so it holds no
    /// colliders in between.
    /// </summary>
    private readonly List<Collider2D> _blast = new();

    protected override void OnCreate() => FindCameraEffects();

    private void FindCameraEffects()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        shake = cam.GetComponent<SimpleCameraShake>();
        chroma = cam.GetComponent<ChromaticAberration>();
    }

    public void ActivateDestructionPerObjecType() => GameOverBombDestroy();

    public void GameOverBombDestroy()
    {
        var controller = GameController.GameControllerInstance;
        if (controller.IsAlive()) controller.TakeBallAndEndGame();

        var pos = Transform.Position;
        if (gameOverBombGibs != null) gameOverBombGibs.Instantiate().Transform.Position = pos;
        if (gameOverBombParticleEffect != null) gameOverBombParticleEffect.Instantiate().Transform.Position = pos - new Vector3(0f, 0f, 20f);

        // OnCreate finds nothing if no main camera exists yet, and a cached effect may since have
        // been destroyed, so the lookup is repeated here.
        if (!shake.IsAlive() || !chroma.IsAlive()) FindCameraEffects();
        if (shake.IsAlive()) shake.StartShake();
        if (chroma.IsAlive()) chroma.StartAberration();

        _blast.Clear();
        // No layer mask is passed, so the result can hold any kind of collider; the loop keeps
        // just objects tagged as balls that have a rigidbody.
        Physics2D.OverlapCircle(pos.XY(), 48f, _blast);
        foreach (var c in _blast)
        {
            if (!c.IsAlive()) continue;
            var obj = c.AttachedRigidbody?.Object ?? c.Object;
            if (obj.Tag != Tags.ballTag || obj.GetComponent<Rigidbody2D>() is not { } rb) continue;
            // The push grows with distance: a ball 10 units to the right gets (30, 0), one 40 away
            // gets (120, 0), and one exactly at the bomb's centre gets none.
            rb.AddImpulse((obj.Transform.Position - pos).XY() * 3f);
            // Z lies between -1 and 1, so the spin can go either way.
            rb.AddTorque(RandomInUnitSphere().Z, ForceMode2D.Impulse);
        }
        _blast.Clear();
        Object.SetActive(false);
    }

    internal static Vector3 RandomInUnitSphere()
    {
        // Draws points in the cube from -1 to 1 until one falls inside the unit sphere, which
        // keeps them evenly spread through its volume. About 52% pass, so two tries are typical.
        while (true)
        {
            var v = new Vector3(RandomNumbers.Range(-1f, 1f), RandomNumbers.Range(-1f, 1f), RandomNumbers.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
