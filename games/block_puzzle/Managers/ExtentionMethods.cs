using Vantiro.Engine;

namespace BlockPuzzle;

/// <summary>Window hooks: each answers true when the window has a <see cref="PopupAnimation"/> that took over.</summary>
public static class ExtentionMethods
{
    public static bool OnWindowLoad(this SceneObject window)
    {
        var anim = window.GetComponent<PopupAnimation>();
        if (anim == null) return false;
        anim.OnWindowAdded();
        return true;
    }

    public static bool OnWindowRemove(this SceneObject window)
    {
        var anim = window.GetComponent<PopupAnimation>();
        if (anim == null) return false;
        if (anim.DestroyOnRemove) Retire(window);
        anim.OnWindowRemove();
        return true;
    }

    /// <summary>Removes a window: animated when it can be, else destroyed at once.</summary>
    public static void RemoveWindow(this SceneObject? window)
    {
        if (!window.IsAlive()) return;
        if (!window.OnWindowRemove()) EngineObject.Destroy(window);
    }

    /// <summary>
    /// A window on its way out stops its own timed work and lets its managers step aside, so a screen built during
    /// the close animation is not mistaken for a duplicate.
    /// </summary>
    private static void Retire(SceneObject window)
    {
        foreach (var c in window.GetComponentsInChildren<Component>(includeInactive: true))
        {
            if (c is PopupAnimation) continue;
            c.CancelCalls();
            c.StopAllSequences();
            if (c is IRetirable r) r.Retire();
        }
    }
}
