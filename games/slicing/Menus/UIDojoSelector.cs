/*
 * Passes next and previous requests on to the current SelectDojoBackground, which steps and stores
 * the choice; both do nothing while the active scene is BuildIndex.Main or no live background
 * component exists.
 */
using Vantiro.Engine;
using VantiroMain;
using Vantiro.Engine.Scenes;

namespace DoridAvire;

/// <summary>The background arrows: step the background choice (never in the hub's first scene).</summary>
public sealed class UIDojoSelector : Component
{
    public static UIDojoSelector? instance;

    static UIDojoSelector() => Runtime.RegisterStaticReset(() => instance = null);

    protected override void OnCreate() => instance = this;

    public void RunChangeNext()
    {
        if (SceneManager.ActiveSceneIndex != BuildIndex.Main && SelectDojoBackground.instance.IsAlive()) SelectDojoBackground.instance.ChangeDojoBGNext();
    }

    public void RunChangePrevious()
    {
        if (SceneManager.ActiveSceneIndex != BuildIndex.Main && SelectDojoBackground.instance.IsAlive()) SelectDojoBackground.instance.ChangeDojoBGPrevious();
    }

    /// <summary>
    /// Destroys the whole scene object this component sits on, not the component alone.
    /// </summary>
    public void DestroyME() => Destroy(Object);
}
