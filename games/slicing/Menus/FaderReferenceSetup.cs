using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace DoridAvire;

/// <summary>On the fader canvas's image: the first one of the run is the fader's image; the canvas survives scene loads.</summary>
public sealed class FaderReferenceSetup : Component
{
    public static FaderReferenceSetup? ourFaderReference;
    public static bool applicationIsQuiting;

    static FaderReferenceSetup() => Runtime.RegisterStaticReset(() => (ourFaderReference, applicationIsQuiting) = (null, false));

    public Image? faderRawImage;
    public SceneObject? parentCanvas;

    protected override void OnCreate()
    {
        parentCanvas = Transform.Root.Object;
        parentCanvas.KeepAcrossSceneLoads();
        if (!ourFaderReference.IsAlive()) ourFaderReference = this;
        else if (ourFaderReference != this) Destroy(Object);
        faderRawImage = GetComponent<Image>();
    }

    protected override void OnDestroy() => applicationIsQuiting = true;
}
