/*
 * Carries out one cut, from the slicer's call to the effects, sound and score. JaskTouchSlicer
 * picks a cut kind with CutKinds and passes it to CutBall, which resolves the scene's shared
 * objects, takes effects from EffectPool, plays a splat and ends in either the game branch or the
 * menu branch. OnCreate caches the ball's own components, while FindSceneParts finds the tagged
 * ones at cut time. The scores and the splatter depth live in GameVariables, so they carry on from
 * ball to ball.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Audio;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Physics;

namespace DoridAvire;

/// <summary>
/// A sliceable ball. Cut in a game scene it leaves two pieces split along the cut, a streak, a splatter, a burst and
/// a splat (the effects are taken from the effect pool, where they go back when done), scores a point and goes back
/// to its pool; cut in the slicing menu (a start ball) it loads its scene.
/// </summary>
public sealed class DestroyBall : Component
{
    private static readonly NamedLog log = Log.For("Slicing");

    public bool inGameScene = true;
    /// <summary>
    /// Only 2 and above can load; the default of -1, like 0 and 1, just logs an error when the ball
    /// is cut.
    /// </summary>
    public int sceneToLoadIfNot = -1;
    public Template[] ballSplatterTemplates = [];
    public Template? ballExplosionParticleSystem;
    public AudioClip[] splatSounds = [];
    public float minClipPitch = 1f, maxClipPitch = 1.2f;
    public Template? gibsForVerticalCuts, gibsForHorizontalCuts, gibsFor1DiagonalCuts, gibsForDiagonalCuts;
    public Template? sliceForVerticalCuts, sliceForHorizontalCuts, sliceFor1DiagonalCuts, sliceForDiagonalCuts;

    /// <summary>
    /// Indexed by cut kind, so the order matters: "/" (2) takes gibsFor1DiagonalCuts and "\" (3)
    /// gibsForDiagonalCuts. Empty means not yet filled, and a list that already has entries is
    /// kept.
    /// </summary>
    public Template?[] listOfGibsAvailable = [];

    /// <summary>The four piece templates in cut-kind order.</summary>
    public IEnumerable<Template?> Gibs => [gibsForVerticalCuts, gibsForHorizontalCuts, gibsFor1DiagonalCuts, gibsForDiagonalCuts];
    public Template?[] listOfSlicesAvailable = [];
    public Vector3 resetPos = Vector3.Zero;
    public Rigidbody2D? thisRB;
    public List<Renderer> ballChildMeshRenderers = new();
    public AudioSource? gameSfxAudioSource;
    public AudioSource? thisObjectsAudioSource;
    public Animator? ballTweenIconAnim;
    public BallDestroyCombo? comboCounter;
    public List<Collider2D> ballCollidersInScene = new();

    protected override void OnCreate()
    {
        thisRB = GetComponent<Rigidbody2D>();
        ballChildMeshRenderers = Object.GetComponentsInChildren<Renderer>(includeInactive: true);
        thisObjectsAudioSource = GetComponent<AudioSource>();
    }

    /// <summary>The scene's shared parts, looked up once the scene is complete (pool copies are made before it is).</summary>
    private void FindSceneParts()
    {
        if (listOfGibsAvailable.Length == 0)
        {
            listOfGibsAvailable = [gibsForVerticalCuts, gibsForHorizontalCuts, gibsFor1DiagonalCuts, gibsForDiagonalCuts];
            listOfSlicesAvailable = [sliceForVerticalCuts, sliceForHorizontalCuts, sliceFor1DiagonalCuts, sliceForDiagonalCuts];
        }
        // A reference that is still alive is kept, so the tag search runs only when the source is
        // missing or destroyed.
        if (!gameSfxAudioSource.IsAlive()) gameSfxAudioSource = SceneObject.FindWithTag(Tags.GameSfxAudio)?.GetComponent<AudioSource>();
        if (inGameScene)
        {
            if (!ballTweenIconAnim.IsAlive()) ballTweenIconAnim = SceneObject.FindWithTag(Tags.ballTweenIcon)?.GetComponentInChildren<Animator>();
            if (!comboCounter.IsAlive()) comboCounter = SceneObject.FindWithTag(Tags.comboCanvasTag)?.GetComponent<BallDestroyCombo>();
        }
        else if (ballCollidersInScene.Count == 0)
        {
            foreach (var ball in SceneObject.FindAllWithTag(Tags.ballTag))
                ballCollidersInScene.AddRange(ball.GetComponentsInChildren<Collider2D>());
        }
    }

    public void CutBall(int ballDebrisNum)
    {
        FindSceneParts();
        // Keeps the list index in range: 7 becomes 3 and -2 becomes 0.
        var k = Math.Clamp(ballDebrisNum, 0, 3);
        var slicer = JaskTouchSlicer.currentSlicer;
        var d = slicer.IsAlive() ? slicer.GetSlicerDirection() : Vector3.Zero;
        // Normalising a zero vector would give NaN positions; with a zero direction the effects
        // simply stay centred on the ball.
        var dir = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
        var pos = Transform.Position;

        if (inGameScene && comboCounter.IsAlive()) comboCounter.CheckTimeAndRecordBall(new Vector3(thisRB?.Position ?? pos.XY(), pos.Z));

        if (listOfGibsAvailable.Length > k && listOfGibsAvailable[k] is { } gib)
            EffectPool.Take(gib, pos);
        // For a ball at (1, 2, 0) and a swipe to the right, the streak lands at (5, 2) with z
        // between -10 and -9.8.
        if (listOfSlicesAvailable.Length > k && listOfSlicesAvailable[k] is { } slice)
            EffectPool.Take(slice, pos + 4f * dir - new Vector3(0f, 0f, RandomNumbers.Range(9.8f, 10f)));

        // Reads the ball's position itself, so it must run before the game branch moves the body
        // to resetPos.
        SpawnParticles(dir);

        if (gameSfxAudioSource.IsAlive() && splatSounds.Length > 0)
        {
            gameSfxAudioSource.Pitch = RandomNumbers.Range(minClipPitch, maxClipPitch);
            gameSfxAudioSource.Clip = splatSounds[RandomNumbers.Range(0, splatSounds.Length)];
            gameSfxAudioSource.Play();
        }

        if (inGameScene)
        {
            var controller = GameController.GameControllerInstance;
            if (controller.IsAlive() && controller.gameModes == GameModes.ChillGameMode) GameVariables.ChillModeScore++;
            else GameVariables.RegularModeScore++;
            ballTweenIconAnim?.SetTrigger(Tags.cutBallAnimTrigger);
            // Being inactive marks the ball as spent: the slicer skips inactive objects, so its
            // overlap pass after a ray hit cannot score this ball again.
            Object.SetActive(false);
            if (thisRB != null)
            {
                thisRB.Position = resetPos.XY();
                thisRB.Velocity = resetPos.XY();
            }
        }
        else
        {
            var fader = ScreenFaderSingleton.Instance;
            if (sceneToLoadIfNot is 0 or 1 || sceneToLoadIfNot < 0)
                log.Error($"start ball '{Name}' names scene {sceneToLoadIfNot}, which is not a slicing scene: nothing loads");
            else fader.FadeAndLoadSpecificLevel(sceneToLoadIfNot);
            // Switches off the colliders of all the start balls found, so a second ball cannot be
            // cut while the first one's scene loads.
            foreach (var c in ballCollidersInScene)
                if (c.IsAlive()) c.Enabled = false;
            thisObjectsAudioSource?.Play();
            // Hides only the renderers; the object stays active so that its own audio source can
            // play.
            foreach (var r in ballChildMeshRenderers)
                if (r.IsAlive()) r.Enabled = false;
        }
    }

    private void SpawnParticles(Vector3 dir)
    {
        var p = Transform;
        var s = RandomNumbers.Range(0f, 5f);
        // With an even spread over 0 to 5, about 85% of cuts leave a splatter.
        if (s > 0.75f && ballSplatterTemplates.Length > 0)
        {
            var template = ballSplatterTemplates[RandomNumbers.Range(0, ballSplatterTemplates.Length)];
            // Forward stays +z; the picture's up follows the swipe.
            var turn = dir.LengthSquared() > 0f ? MathF.Atan2(-dir.X, dir.Y) : 0f;
            // A swipe to the right, (1, 0), gives a turn of -90 degrees, which swings the
            // picture's up from +y to +x.
            EffectPool.Take(template, p.Position + 4f * dir + new Vector3(0f, 0f, GameVariables.splatterQuadSpawnDistance),
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn));
            // Each splatter placed lowers the shared z by 0.01, so successive ones never lie in
            // the same plane; 100 of them move it by one unit.
            GameVariables.splatterQuadSpawnDistance -= 0.01f;
        }
        if (ballExplosionParticleSystem != null)
        {
            EffectPool.Take(ballExplosionParticleSystem, p.Position + new Vector3(0f, 0f, -3f), p.Rotation);
        }
    }
}
