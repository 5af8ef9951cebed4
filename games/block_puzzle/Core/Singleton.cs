using Vantiro.Engine;

namespace BlockPuzzle;

/// <summary>
/// Base of the game's managers: one live instance per type. Reading <see cref="Instance"/> with none recorded
/// takes the first one in the scene, or makes an object "Controller" with a fresh one. A component created while
/// another live one is recorded destroys its own object. A destroyed instance counts as none.
/// </summary>
public abstract class Singleton<T> : Component, IRetirable where T : Singleton<T>, new()
{
    private static T? instance;

    static Singleton() => Runtime.RegisterStaticReset(() => instance = null);

    public static T Instance
    {
        get
        {
            if (instance.IsAlive()) return instance;
            instance = SceneObject.FindFirst<T>(includeInactive: true);
            if (instance.IsAlive()) return instance;
            instance = new SceneObject("Controller").AddComponent<T>();
            return instance;
        }
    }

    /// <summary>The live instance, or null; never creates one (for callbacks that may outlive their screen).</summary>
    public static T? Current
    {
        get
        {
            if (instance.IsAlive() && !instance.retired) return instance;
            var found = SceneObject.FindFirst<T>(includeInactive: true);
            return found is { retired: false } ? found : null;
        }
    }

    private bool retired;

    /// <summary>
    /// Steps aside while its window plays its closing animation, so the next screen's manager can take over at once.
    /// </summary>
    public void Retire()
    {
        retired = true;
        if (instance == this) instance = null;
    }

    protected sealed override void OnCreate()
    {
        if (instance.IsAlive() && instance != this && !instance.retired)
        {
            Destroy(Object);
            return;
        }
        instance = (T)this;
        Awake();
    }

    /// <summary>Runs when the component is created and kept as the instance.</summary>
    protected virtual void Awake() { }
}

/// <summary>A manager that can step aside while its window closes.</summary>
public interface IRetirable
{
    void Retire();
}
