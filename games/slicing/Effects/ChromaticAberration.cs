using System.Collections;
using Vantiro.Engine;

namespace DoridAvire;

/// <summary>
/// The colour-fringe pulse of an exploding bomb: the strength rises from <see cref="minTime"/> to <see cref="maxTime"/>
/// and falls back. The camera hands it to the screen pass as "_AberrationOffset".
/// </summary>
public sealed class ChromaticAberration : Component
{
    public const string OffsetProperty = "_AberrationOffset";

    public float duration = 5f;
    public float speedMulti = 12f;
    public string? chromeAbShader = "ColourFringe";
    public float ChromaticAberation = 1f;
    public float minTime;
    public float elapsed;
    public AberrationMaterial? curMaterial;
    public float maxTime;

    /// <summary>Whether the host can run full-screen image effects (every host of ours can).</summary>
    public static bool ImageEffectsSupported = true;

    static ChromaticAberration() => Runtime.RegisterStaticReset(() => ImageEffectsSupported = true);

    protected override void OnStart()
    {
        if (!ImageEffectsSupported)
        {
            Enabled = false;
            return;
        }
        maxTime = duration;
    }

    protected override void OnUpdate() => ChromaticAberation = elapsed;

    protected override void OnLateUpdate()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        if (chromeAbShader != null)
        {
            curMaterial ??= new AberrationMaterial(chromeAbShader);
            curMaterial.SetFloat(OffsetProperty, ChromaticAberation);
            cam.AberrationOffset = curMaterial.GetFloat(OffsetProperty);
        }
        else cam.AberrationOffset = 0f;
    }

    /// <summary>Starts the pulse again; with reduced motion there is none (a full-screen pulse).</summary>
    public void StartAberration()
    {
        StopAllSequences();
        if (Motion.Reduce) { elapsed = minTime; return; }
        StartSequence(OverTime());
    }

    private IEnumerator OverTime()
    {
        elapsed = minTime;
        duration = maxTime;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime * speedMulti;
            yield return null;
        }
        StartSequence(UnderTime());
    }

    private IEnumerator UnderTime()
    {
        elapsed = maxTime;
        duration = minTime;
        while (elapsed > duration)
        {
            elapsed -= Time.DeltaTime * speedMulti;
            yield return null;
        }
        yield return null;
    }

    protected override void OnDisable()
    {
        curMaterial = null;
        if (GetComponent<Camera>() is { } cam) cam.AberrationOffset = 0f;
    }
}

/// <summary>The aberration pass's settings: one named float, as the screen shader reads it.</summary>
public sealed class AberrationMaterial(string shader)
{
    private float _offset;

    public string Shader { get; } = shader;

    public void SetFloat(string name, float value)
    {
        if (name == ChromaticAberration.OffsetProperty) _offset = value;
    }

    public float GetFloat(string name) => name == ChromaticAberration.OffsetProperty ? _offset : 0f;
}
