/*
 * Checks where rectangles end up in the world and on screen, and what the draw list then holds.
 * The layout tests build small trees and compare world corners or screen centres with positions
 * worked out by hand. The drawing tests call host.Draw() and read the commands back, using
 * colours, texts or sprite names to tell which object made which command. Each test opens its own
 * HeadlessHost before creating objects. Without a camera a canvas unit is 0.01 world units; the
 * camera test shows how that scale changes.
 */
using System.Numerics;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.UI;

namespace Vantiro.Engine.Tests;

public class LayoutAndDrawingTests
{
    private const float Eps = 1e-4f;

    /// <summary>
    /// Compares by distance, so the error of the three axes together must stay below eps.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The corners come in the order bottom left, top left, top right, bottom right, so indices 0
    /// and 2 are enough to fix an unrotated rectangle.
    /// </summary>
    private static Vector3[] Corners(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return c;
    }

    // A 400 × 200 panel at the centre of a canvas without a camera: canvas scale 0.01, 1 world unit = 100 pixels.
    private static RectTransform Parent()
    {
        var canvas = Canvas.Create();
        Assert.Equal(new Vector3(0.01f, 0.01f, 1f), canvas.Transform.LocalScale);
        var rt = SceneObject.CreateUI("parent", canvas.Object).RectTransform;
        rt.Place(new(0.5f, 0.5f), Vector2.Zero, new(400, 200));
        return rt;
    }

    [Fact]
    public void Size_follows_the_anchors_and_the_size_delta()
    {
        using var host = new HeadlessHost();
        var child = SceneObject.CreateUI("child", Parent().Object).RectTransform;
        child.AnchorMin = new(0.25f, 0f);
        child.AnchorMax = new(0.75f, 1f);
        child.SizeDelta = new(-20, -10);
        // Size is the anchor span times the parent's size, plus SizeDelta: 0.5 · 400 - 20 = 180
        // and 1 · 200 - 10 = 190.
        Assert.Equal(new Vector2(180, 190), child.Size);
        child.SetSize(300, 50);
        Assert.Equal(new Vector2(300, 50), child.Size);
        // SetSize leaves the anchors alone and solves for the delta: 300 - 200 = 100 and 50 - 200
        // = -150.
        Assert.Equal(new Vector2(100, -150), child.SizeDelta);
    }

    [Fact]
    public void Anchors_and_pivot_place_the_corners_in_the_world()
    {
        using var host = new HeadlessHost();
        var parent = Parent();
        var corner = SceneObject.CreateUI("corner", parent.Object).RectTransform;
        corner.Place(new(1, 1), new(-10, -10), new(50, 50), pivot: new(1, 1));
        var c = Corners(corner);
        // The anchor is the parent's top right corner, (200, 100) pixels from its centre, and the
        // offset puts the pivot at (190, 90). With the pivot in the element's own top right
        // corner, the element reaches back 50 from there: 140 to 190 across and 40 to 90 up.
        Near(new(1.4f, 0.4f, 0), c[0]);
        Near(new(1.9f, 0.9f, 0), c[2]);

        var stretched = SceneObject.CreateUI("stretched", parent.Object).RectTransform;
        stretched.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        c = Corners(stretched);
        // The margins move inwards from the parent's edges at ±200 and ±100: left -200 + 10 =
        // -190, bottom -100 + 20 = -80, right 200 - 30 = 170, top 100 - 40 = 60.
        Near(new(-1.9f, -0.8f, 0), c[0]);
        Near(new(-1.9f, 0.6f, 0), c[1]);
        Near(new(1.7f, 0.6f, 0), c[2]);
        Near(new(1.7f, -0.8f, 0), c[3]);

        parent.SizeDelta = new(600, 200); // children follow their parent's rectangle
        // The parent's right edge moves from 200 to 300 pixels, so both right edges gain 1 world
        // unit while the heights stay.
        Near(new(2.9f, 0.9f, 0), Corners(corner)[2]);
        Near(new(2.7f, 0.6f, 0), Corners(stretched)[2]);
    }

    [Fact]
    public void A_canvas_lies_over_the_main_camera_and_screen_points_match()
    {
        using var host = new HeadlessHost();
        var camObj = new SceneObject("camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(2, 3, -10);
        camObj.AddComponent<Camera>().OrthographicSize = 3.2f; // 200 pixels per unit
        var canvas = Canvas.Create();
        var e = SceneObject.CreateUI("top left", canvas.Object).RectTransform;
        e.Place(new(0, 1), new(50, -50), new(100, 100));

        // Half the view height is 3.2 units for 640 pixels, so one canvas pixel is 1 / 200 = 0.005
        // units.
        Assert.Equal(0.005f, canvas.Transform.LossyScale.X, 6);
        Assert.True(Vector2.Distance(new(50, 50), HeadlessHost.ScreenCentreOf(e.Object)) < 1e-3f);
        // Pixel (50, 50) from the top left is 310 left of and 590 above the screen centre (360,
        // 640). Dividing by 200 and adding the camera's position gives the world point.
        Near(new(2 - 310 / 200f, 3 + 590 / 200f, 0), e.TransformPoint(Vector3.Zero));
        // The element covers pixels 0 to 100 both ways, so (5, 5) hits and (105, 50) misses by 5.
        Assert.True(e.ContainsWorldPoint(Camera.ScreenToWorldPoint(new(5, 5))));
        Assert.False(e.ContainsWorldPoint(Camera.ScreenToWorldPoint(new(105, 50))));
    }

    [Fact]
    public void ContainsWorldPoint_follows_rotation()
    {
        using var host = new HeadlessHost();
        var p = UIFactory.Panel(Canvas.Create().Object, "p", new(200, 200)).RectTransform;
        Assert.True(p.ContainsWorldPoint(new(0.95f, 0.95f, 0)));
        Assert.False(p.ContainsWorldPoint(new(1.05f, 0f, 0)));
        p.LocalEulerAngles = new Vector3(0, 0, 45);
        // Half a side is 1 unit. After the turn by 45 degrees this point lies 0.95 · √2 ≈ 1.34 out
        // along a side's normal, so it is outside, while a corner now reaches √2 ≈ 1.41 along X
        // and takes in 1.3.
        Assert.False(p.ContainsWorldPoint(new(0.95f, 0.95f, 0)));
        Assert.True(p.ContainsWorldPoint(new(1.3f, 0f, 0)));
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_or_the_local_one()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);

        var kept = new SceneObject("kept").Transform;
        kept.Position = new Vector3(1, 2, 0);
        kept.SetParent(parent, worldPositionStays: true);
        Near(new(1, 2, 0), kept.Position);
        // The world offset (-4, 2) turned back by 90 degrees is (2, 4), and halved it is (1, 2).
        // That this equals the world position is a coincidence of the numbers, not a sign that the
        // local position was left alone.
        Near(new(1, 2, 0), kept.LocalPosition);
        Near(Vector3.One, kept.LossyScale);
        // A zero rotation may read as nearly 0 or nearly 360; the remainder maps both close to 0.
        Assert.InRange(Math.Abs(Math.IEEERemainder(kept.EulerAngles.Z, 360)), 0, 1e-3);

        var local = new SceneObject("local").Transform;
        local.LocalPosition = new Vector3(1, 0, 0);
        local.SetParent(parent, worldPositionStays: false);
        // Local (1, 0) doubles to (2, 0), turns to (0, 2) and lands at (5, 2).
        Near(new(5, 2, 0), local.Position);
        Assert.Equal(1, local.GetSiblingIndex());

        local.SetParent(null, worldPositionStays: true);
        Near(new(5, 2, 0), local.Position);
        Assert.Single(parent.Children);
    }

    [Fact]
    public void A_ui_element_moved_to_another_parent_keeps_its_place_on_screen()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create();
        var left = UIFactory.Panel(canvas.Object, "left", new(200, 300), new(-200, 100));
        var right = UIFactory.Panel(canvas.Object, "right", new(100, 100), new(150, -300));
        var item = UIFactory.Panel(left, "item", new(40, 40), new(30, -20));
        var before = HeadlessHost.ScreenCentreOf(item);
        // The two parents differ in size and position, so the element's local placement has to
        // change for its centre to stay.
        item.Transform.SetParent(right.Transform, worldPositionStays: true);
        Assert.True(Vector2.Distance(before, HeadlessHost.ScreenCentreOf(item)) < 1e-3f);
    }

    // ---- the draw list ------------------------------------------------------------------

    private static SpriteRenderer WorldSprite(string name, int order, float z, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(0, 0, z);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.WhiteBox;
        r.SortingOrder = order;
        r.Color = color;
        return r;
    }

    [Fact]
    public void World_renderers_and_canvases_draw_by_sorting_order()
    {
        using var host = new HeadlessHost();
        var high = Canvas.Create("high", 10);
        var low = Canvas.Create("low", 0);
        UIFactory.Panel(high.Object, "high image", new(10, 10), color: Color.Yellow);
        UIFactory.Panel(low.Object, "low image", new(10, 10), color: Color.Blue);
        WorldSprite("front", 5, 0, Color.Green);
        WorldSprite("near", 0, 1, Color.Red);
        WorldSprite("far", 0, 5, Color.Black);
        WorldSprite("hidden", 0, 0, Color.White).Enabled = false;

        var order = host.Draw().Items.ToArray().Where(c => c.Kind == DrawKind.Sprite).Select(c => c.Color).ToList();

        // At equal order 0 the farther sprite (z 5) comes before the nearer one (z 1), and both
        // come before the canvas of that order. The disabled white sprite gives no command. The
        // high canvas was created first, which shows that creation order does not decide.
        Assert.Equal([Color.Black, Color.Red, Color.Blue, Color.Green, Color.Yellow], order);
    }

    [Fact]
    public void Canvas_group_alphas_multiply_down_the_tree()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create();
        var outer = UIFactory.Group(canvas.Object, "outer");
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UIFactory.Group(outer, "inner");
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        UIFactory.Panel(inner, "image", new(10, 10), color: new Color(1, 1, 1, 0.8f));
        UIFactory.Label(inner, "label", "faded", 30, new(100, 40));

        var items = host.Draw().Items.ToArray();

        // The two groups give 0.5 · 0.5 = 0.25, and the image's own 0.8 brings that to 0.2. The
        // label has full alpha of its own and keeps 0.25.
        Assert.Equal(0.2f, items.Single(c => c.Kind == DrawKind.Sprite).Color.A, 5);
        Assert.Equal(0.25f, items.Single(c => c.Kind == DrawKind.Text).Color.A, 5);
    }

    [Fact]
    public void Text_commands_carry_their_text_and_hidden_texts_are_not_drawn()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create();
        UIFactory.Label(canvas.Object, "hello", "Hello, 世界", 30, new(300, 40));
        UIFactory.Label(canvas.Object, "off", "Switched off", 30, new(300, 40)).Object.SetActive(false);
        var invisible = UIFactory.Group(canvas.Object, "invisible");
        invisible.AddComponent<CanvasGroup>().Alpha = 0f;
        UIFactory.Label(invisible, "ghost", "Ghost", 30, new(300, 40));
        new SceneObject("score").AddComponent<TextMesh>().Text = "+250";

        var texts = host.ScreenTexts();

        // Sorted, so the draw order is not part of this check. The inactive label and the one
        // under a group with alpha 0 are missing.
        Assert.Equal(["+250", "Hello, 世界"], texts.Order(StringComparer.Ordinal));
        var cmd = host.Draw().Items.ToArray().Single(c => c.Text == "Hello, 世界");
        Assert.Equal(new Vector2(360, 640), cmd.Center);
        Assert.Equal(30f, cmd.FontSize, 3);
    }
}

public class WorldEndTests
{
    private static SpriteRenderer WorldSprite(string name, int order)
    {
        var r = new SceneObject(name).AddComponent<SpriteRenderer>();
        // The sprite carries the name so that the test can read it back from the draw command.
        r.Sprite = new Sprite(name, SpriteShape.Rectangle);
        r.SortingOrder = order;
        return r;
    }

    private static void Panel(Canvas canvas, string name) =>
        UIFactory.FullPanel(canvas.Object, name, Color.White, new Sprite(name, SpriteShape.Rectangle));

    /// <summary>
    /// WorldEnd is the number of commands up to and including the last world renderer. For world
    /// orders 0, 9 and canvas orders -1, 5 the sorted list is c-1 w0 c5 w9, so WorldEnd is 4. With
    /// world order 0 and canvas order 5 it is 1, and c5 is left to the overlay. Without world
    /// renderers it is 0 and the loop below collects nothing.
    /// </summary>
    [Theory]
    // world sprite orders, canvas orders, commands expected before the overlay (as names, in draw order)
    [InlineData(new[] { 0 }, new[] { 5 }, "w0")]                  // a HUD over the world: only the world is the image
    [InlineData(new[] { 0, 9 }, new[] { -1, 5 }, "c-1 w0 c5 w9")] // a world sprite above every canvas: all is image
    [InlineData(new int[0], new[] { 0 }, "")]                       // no world at all
    [InlineData(new[] { 3 }, new int[0], "w3")]
    public void The_camera_image_ends_after_the_last_world_renderer(int[] world, int[] canvases, string image)
    {
        using var host = new HeadlessHost();
        foreach (var o in world) WorldSprite("w" + o, o);
        foreach (var o in canvases) Panel(Canvas.Create("canvas" + o, o), "c" + o);

        var list = host.Draw();
        var names = new List<string>();
        for (var i = 0; i < list.WorldEnd; i++) names.Add(list[i].Sprite!.Name);
        Assert.Equal(image, string.Join(" ", names));
        // Each object gives one command, so those after WorldEnd must still be in the list.
        Assert.Equal(world.Length + canvases.Length, list.Count);
    }
}
