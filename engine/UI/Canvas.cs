using System.Numerics;

namespace Vantiro.Engine.UI;

/// <summary>
/// The root of a UI tree: a rectangle of the canvas in view (720 × 1280, or 1280 × 720 in landscape) laid over the main camera's view (1 unit = 1 canvas pixel, so
/// UI objects have world positions too). Canvases draw above world renderers of the same <see cref="SortingOrder"/>,
/// in order of that number.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }

    /// <summary>Creates a canvas object filling the screen.</summary>
    public static Canvas Create(string name = "Canvas", int sortingOrder = 0)
    {
        var o = SceneObject.CreateUI(name);
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        c.Sync();
        return c;
    }

    protected internal override void OnCreate() => Sync();

    /// <summary>Places the canvas over the main camera's view; called before drawing and before UI raycasts.</summary>
    public void Sync()
    {
        Place();
        Layout.Apply();
    }

    private void Place()
    {
        if (Transform.Parent != null) return; // nested canvases follow their parent
        var cam = Camera.Main;
        var size = cam?.OrthographicSize ?? 6.4f;
        var centre = cam != null && cam.Object.IsAlive() ? cam.Transform.Position.XY() : Vector2.Zero;
        var rt = RectTransform!;
        // Set only what differs: every set invalidates the cached positions of the whole tree under the canvas.
        var middle = new Vector2(0.5f, 0.5f);
        var canvasSize = new Vector2(Camera.CanvasWidth, Camera.CanvasHeight);
        if (rt.AnchorMin != middle || rt.AnchorMax != middle || rt.Pivot != middle || rt.SizeDelta != canvasSize)
        {
            rt.AnchorMin = rt.AnchorMax = middle;
            rt.Pivot = middle;
            rt.SizeDelta = canvasSize;
        }
        var k = 2f * size / Camera.CanvasHeight;
        if (rt.LocalScale.X != k || rt.LocalPosition.X != centre.X || rt.LocalPosition.Y != centre.Y)
        {
            rt.LocalScale = new Vector3(k, k, 1f);
            rt.LocalPosition = new Vector3(centre.X, centre.Y, 0f);
        }
    }

    /// <summary>Converts a canvas pixel to this canvas's local units (origin at the centre, y up).</summary>
    public static Vector2 PixelToCanvas(Vector2 px) => new(px.X - Camera.CanvasWidth / 2f, Camera.CanvasHeight / 2f - px.Y);
}
