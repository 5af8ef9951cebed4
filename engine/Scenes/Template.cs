namespace Vantiro.Engine;

/// <summary>
/// A named factory that builds a fresh object tree, standing for a configured object template.
/// Instantiating places the new root under the parent (keeping its local layout) and runs the lifecycle as usual.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject?, SceneObject> _build;

    public Template(string name, Func<SceneObject?, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>A template whose factory ignores the parent; the engine reparents the result.</summary>
    public static Template Of(string name, Func<SceneObject> build) => new(name, _ => build());

    public string Name { get; }

    public SceneObject Instantiate(SceneObject? parent = null)
    {
        var obj = _build(parent);
        if (parent != null && obj.Transform.Parent != parent.Transform) obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return obj;
    }

    /// <summary>Instantiates and gives back the first component of type T on the new root.</summary>
    public T? Instantiate<T>(SceneObject? parent = null) where T : class => Instantiate(parent).GetComponent<T>();

    public override string ToString() => $"Template({Name})";
}

/// <summary>Templates registered under resource paths such as "Prefabs/UIScreens/Paused".</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _byPath = new(StringComparer.Ordinal);

    public void Register(string path, Template template) => _byPath[path] = template;

    public void Register(string path, Func<SceneObject> build) => _byPath[path] = Template.Of(path, build);

    /// <summary>The template at the path, or null (the caller logs and goes on).</summary>
    public Template? Load(string path) => _byPath.GetValueOrDefault(path);

    public bool Exists(string path) => _byPath.ContainsKey(path);

    public IEnumerable<string> Paths => _byPath.Keys;
}

/// <summary>Static access to the current run's templates.</summary>
public static class Templates
{
    public static void Register(string path, Func<SceneObject> build) => Runtime.Current.Templates.Register(path, build);
    public static void Register(string path, Template template) => Runtime.Current.Templates.Register(path, template);
    public static Template? Load(string path) => Runtime.Current.Templates.Load(path);
}
