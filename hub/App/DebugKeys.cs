using Vantiro.Engine;

namespace VantiroMain;

/// <summary>F3 shows or hides the frame-rate overlay.</summary>
public class DebugKeys : Component
{
    public SceneObject? fpsOverlay;

    protected override void OnUpdate()
    {
        if (fpsOverlay != null && Input.GetKeyDown(Key.F3))
            fpsOverlay.SetActive(!fpsOverlay.ActiveSelf);
    }
}
