namespace Vantiro.Engine;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a transform and components.
/// Created objects join the runtime's current scene at once. Objects created from the UI helpers get a
/// <see cref="RectTransform"/>; others a plain <see cref="Transform"/>.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private bool _activeSelf = true;
    internal readonly List<Component> ComponentList = new();
    internal bool KeepAcrossLoads;
    internal int SceneHandle;

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public SceneObject(string name = "Object", SceneObject? parent = null, bool ui = false)
    {
        Name = name;
        Transform = ui ? new RectTransform(this) : new Transform(this);
        Runtime.Current.Register(this);
        if (parent != null) Transform.SetParent(parent.Transform, worldPositionStays: false);
    }

    /// <summary>Creates a UI object (with a rect transform) under <paramref name="parent"/>.</summary>
    public static SceneObject CreateUI(string name, SceneObject? parent = null) => new(name, parent, ui: true);

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"'{Name}' has no rect transform");

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor is active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.Object._activeSelf) return false;
            return true;
        }
    }

    /// <summary>Activates or deactivates the object. Components get OnCreate (the first time), OnEnable or OnDisable.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        var nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) Runtime.Current.OnHierarchyActiveChanged(this, nowActive);
    }

    public IReadOnlyList<Component> Components => ComponentList;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Runtime.Current.AttachComponent(this, c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (!c.IsDestroyed && c is T t) list.Add(t);
        return list;
    }

    /// <summary>This object first, then its descendants depth-first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.Object.ActiveSelf) continue;
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> list, bool includeInactive)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveSelf)) return;
            foreach (var c in o.ComponentList)
                if (!c.IsDestroyed && c is T t) list.Add(t);
            foreach (var child in o.Transform.Children) Collect(child.Object, list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every descendant depth-first in sibling order (this object not included).</summary>
    public IEnumerable<SceneObject> Descendants()
    {
        foreach (var child in Transform.Children)
        {
            yield return child.Object;
            foreach (var d in child.Object.Descendants()) yield return d;
        }
    }

    /// <summary>Finds a descendant by name, or by a path of names separated by '/'.</summary>
    public SceneObject? FindChild(string nameOrPath)
    {
        var t = Transform.Find(nameOrPath);
        return t?.Object;
    }

    /// <summary>Keeps this root object (and its children) alive across scene loads.</summary>
    public void KeepAcrossSceneLoads()
    {
        if (Transform.Parent != null) Transform.SetParent(null, worldPositionStays: true);
        KeepAcrossLoads = true;
    }

    public bool IsKeptAcrossLoads => Transform.Root.Object.KeepAcrossLoads;

    // ---- finding --------------------------------------------------------------------------

    /// <summary>First active live object with this name in the loaded scenes.</summary>
    public static SceneObject? Find(string name) => Runtime.Current.FindObject(o => o.Name == name && o.ActiveInHierarchy);

    /// <summary>First active live object with this tag.</summary>
    public static SceneObject? FindWithTag(string tag) => Runtime.Current.FindActiveWithTag(tag);

    public static List<SceneObject> FindAllWithTag(string tag) => Runtime.Current.FindObjects(o => o.Tag == tag && o.ActiveInHierarchy);

    /// <summary>First live component of the type on an active object (or any object when includeInactive).</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class => Runtime.Current.FindComponent<T>(includeInactive);

    public static List<T> FindAll<T>(bool includeInactive = false) where T : class => Runtime.Current.FindComponents<T>(includeInactive);
}
