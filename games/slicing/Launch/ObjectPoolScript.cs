using Vantiro.Engine;

namespace DoridAvire;

/// <summary>
/// Copies of one template, made before the first frame and reused: a copy is free while it is inactive. A copy that
/// was destroyed is replaced on the next request; an exhausted pool grows when <see cref="willGrow"/>.
/// </summary>
public sealed class ObjectPoolScript : Component
{
    private static readonly NamedLog log = Log.For("Slicing");

    public Template? pooledObject;
    public int pooledAmount = 20;
    public bool willGrow = true;
    public readonly List<SceneObject> pooledObjects = new();

    protected override void OnStart()
    {
        if (pooledObject == null)
        {
            log.Error($"pool '{Name}' has no template: it hands out nothing");
            return;
        }
        for (var i = 0; i < pooledAmount; i++)
        {
            var copy = pooledObject.Instantiate();
            copy.SetActive(false);
            pooledObjects.Add(copy);
        }
    }

    /// <summary>A free copy, or null when every copy is in use and the pool may not grow.</summary>
    public SceneObject? GetPooledObject()
    {
        if (pooledObject == null) return null;
        for (var i = 0; i < pooledObjects.Count; i++)
        {
            var o = pooledObjects[i];
            if (!o.IsAlive())
            {
                var fresh = pooledObject.Instantiate();
                fresh.SetActive(false);
                pooledObjects[i] = fresh;
                return fresh;
            }
            if (!o.ActiveSelf) return o;
        }
        if (!willGrow) return null;
        var extra = pooledObject.Instantiate();
        pooledObjects.Add(extra);
        return extra;
    }
}
