using System.Collections;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;

namespace DoridAvire;

/// <summary>Keeps a trail from drawing a line from its old place when its object is switched on somewhere new.</summary>
public sealed class TrailRendererHelper : Component
{
    public Trail? mTrail;
    public float mTime;

    protected override void OnCreate()
    {
        mTrail = GetComponent<Trail>();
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
