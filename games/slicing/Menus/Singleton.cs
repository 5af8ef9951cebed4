using Vantiro.Engine;

namespace DoridAvire;

/// <summary>
/// One component of type T per run, created on first access on an object of its own that survives scene loads
/// and is named "(singleton) " + T's full name. An existing T in the loaded scenes is taken instead.
/// </summary>
public abstract class Singleton<T> : Component where T : Component, new()
{
    private static T? _instance;
    private static readonly object _lock = new();

    static Singleton() => Runtime.RegisterStaticReset(() => _instance = null);

    public static T Instance
    {
        get
        {
            lock (_lock)
            {
                if (!_instance.IsAlive())
                {
                    var existing = SceneObject.FindAll<T>();
                    if (existing.Count > 0) _instance = existing[0];
                    else
                    {
                        var o = new SceneObject("(singleton) " + typeof(T).FullName);
                        o.KeepAcrossSceneLoads();
                        _instance = o.AddComponent<T>();
                    }
                }
                return _instance;
            }
        }
    }

    /// <summary>The instance when one is alive, without creating one.</summary>
    public static T? Existing => _instance.IsAlive() ? _instance : null;
}
