using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Physics;
using Vantiro.Engine.Platform;
using Vantiro.Engine.Scenes;

namespace BallBlaster;

/// <summary>Puts an invisible wall just outside each side of the screen, as tall as the view.</summary>
public class BoundsGenerator : Component
{
    private Template? _boundTemplate;

    /// <summary>The wall template; one whose object has no box collider is rejected.</summary>
    public Template? BoundTemplate
    {
        get => _boundTemplate;
        set
        {
            if (value != null && !HasBox(value))
            {
                Log.Error("BoundsGenerator: Bound Prefab has to have BoxCollider2D component.");
                return;
            }
            _boundTemplate = value;
        }
    }

    /// <summary>The walls made when the scene started.</summary>
    public readonly List<SceneObject> Walls = new();

    private static bool HasBox(Template t)
    {
        var probe = t.Instantiate();
        var ok = probe.GetComponent<BoxCollider2D>() != null;
        probe.SetActive(false);
        EngineObject.Destroy(probe);
        return ok;
    }

    protected override void OnStart()
    {
        if (_boundTemplate == null) return;
        var cam = Camera.Main;
        var size = cam?.OrthographicSize ?? 6.4f;
        var c = cam != null ? cam.Transform.Position : Vector3.Zero;
        var screen = PlatformServices.Current.ScreenSize;
        var h = size * 2f / screen.Y * screen.X * 0.5f;
        for (var side = -1; side <= 1; side += 2)
        {
            var wall = _boundTemplate.Instantiate();
            var box = wall.GetComponent<BoxCollider2D>()!;
            var w = box.Size.X;
            box.Size = new Vector2(w, 2f * size);
            wall.Transform.Position = new Vector3(c.X + side * (h + 0.5f * w), c.Y, 0f);
            Walls.Add(wall);
        }
    }
}
