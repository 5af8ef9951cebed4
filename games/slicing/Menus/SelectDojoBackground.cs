using Vantiro.Engine;
using Vantiro.Engine.Storage;

namespace DoridAvire;

/// <summary>
/// The background ("dojo") choice: next and previous step through the textures, wrapping both ways, and store the
/// choice. The material is shared, so every background using it changes together. A stored index outside the list
/// is brought back into range first; an empty list changes nothing.
/// </summary>
public sealed class SelectDojoBackground : Component
{
    public static SelectDojoBackground? instance;

    static SelectDojoBackground() => Runtime.RegisterStaticReset(() => instance = null);

    public BackgroundTexture[] bgToUse = [];
    public BackdropRenderer? mRenderer;
    public BackgroundMaterial? thisMaterial;

    protected override void OnStart()
    {
        mRenderer = GetComponent<BackdropRenderer>();
        thisMaterial = mRenderer?.sharedMaterial;
        instance = this;
    }

    public void ChangeDojoBGNext() => Change(+1);

    public void ChangeDojoBGPrevious() => Change(-1);

    private void Change(int by)
    {
        var n = bgToUse.Length;
        if (n == 0) return;
        var current = GameVariables.dojoBGNum;
        if (current < 0 || current > n - 1) current = ((current % n) + n) % n;
        var next = current + by;
        if (next > n - 1) next = 0;
        else if (next < 0) next = n - 1;
        GameVariables.dojoBGNum = next;
        Prefs.SetInt(Tags.backgroundKey, next);
        Prefs.Save();
        if (thisMaterial != null) thisMaterial.mainTexture = bgToUse[next];
    }

    /// <summary>The stored choice brought into the list's range (0 for an empty list).</summary>
    public static int ClampIndex(int index, int count) => count <= 0 ? 0 : ((index % count) + count) % count;
}
