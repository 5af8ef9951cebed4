namespace Vantiro.Engine;

/// <summary>
/// Base of everything that lives in a scene (objects and components).
/// A destroyed object counts as none everywhere: finding skips it and <see cref="IsAlive"/> is false
/// from the moment <see cref="Destroy"/> is called, although it leaves the scene only at the end of the frame.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once destroyed (at once, not at the end of the frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroys an object or component. A delay counts game seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delay > 0f)
        {
            Runtime.Current.Timers.Schedule(delay, realTime: false, () => Destroy(obj));
            return;
        }
        switch (obj)
        {
            case SceneObject so: Runtime.Current.DestroyObject(so); break;
            case Component c: Runtime.Current.DestroyComponent(c); break;
        }
    }

    public override string ToString() => $"{GetType().Name}({Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>Not null and not destroyed: the test every "is there a live one" question needs.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) =>
        obj is not null && !obj.IsDestroyed;
}
