using System.Collections;
using Vantiro.Engine;

namespace DoridAvire;

/// <summary>Keeps a trail from drawing a line from its old place when its object is switched on somewhere new.</summary>
public sealed class TrailRendererHelper : Component
{
    public BladeTrail? mTrail;
    public float mTime;

    protected override void OnCreate()
    {
        mTrail = GetComponent<BladeTrail>();
        if (mTrail == null)
        {
            Log.For("Slicing").Warning($"'{Name}': the trail effect is invalid (none on the object)");
            return;
        }
        mTime = mTrail.Lifetime;
    }

    protected override void OnEnable()
    {
        if (mTrail == null) return;
        mTrail.Lifetime = 0f;
        mTrail.Clear();
        StartSequence(Restore());
    }

    private IEnumerator Restore()
    {
        yield return Wait.EndOfFrame;
        if (mTrail != null) mTrail.Lifetime = mTime;
    }
}
