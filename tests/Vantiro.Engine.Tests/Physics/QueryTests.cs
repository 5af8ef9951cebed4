/*
 * Checks rays, point and circle overlaps, the debug outlines and the trigger pass's overlap
 * routine. Most queries run straight after the scene is built or changed, with no step between, so
 * they also prove that queries see new, moved, disabled and destroyed colliders at once. The
 * expected numbers follow from the shapes' edges, and the last test needs no scene because it
 * compares two overlap functions directly.
 */
using System.Numerics;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Physics;
using static Vantiro.Engine.Tests.Physics.PhysicsFixture;

namespace Vantiro.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void A_ray_reports_the_nearest_collider_first_and_honours_distance_and_layers()
    {
        using var host = new HeadlessHost();
        var near = Box("near", new Vector2(2, 0), new Vector2(1, 1));
        var mid = Box("mid", new Vector2(4, 0), new Vector2(1, 1));
        var far = Ball("far", new Vector2(6, 0), 0.5f, body: null);
        near.Layer = 3;

        // The direction has length 5 but counts only as a direction. The box's near face is at 2 -
        // 0.5 = 1.5, so the distance is 1.5 and the fraction is 1.5 / 10 = 0.15 of the ray's
        // reach.
        var hit = Physics2D.RayCast(Vector2.Zero, new Vector2(5, 0), 10f);
        Assert.NotNull(hit);
        Assert.Same(near, hit.Value.Object);
        Assert.Equal(1.5f, hit.Value.Point.X, 0.02f);
        Assert.Equal(1.5f, hit.Value.Distance, 0.02f);
        Assert.Equal(0.15f, hit.Value.Fraction, 0.002f);
        Assert.Equal(new Vector2(-1, 0), hit.Value.Normal);

        Assert.Equal(new[] { "near", "mid", "far" }, Physics2D.RayCastAll(Vector2.Zero, Vector2.UnitX).Select(h => h.Object.Name));
        // The inverted mask admits all layers but 3, so the ray goes through the near box and
        // stops at the middle one.
        Assert.Same(mid, Physics2D.RayCast(Vector2.Zero, Vector2.UnitX, 10f, ~Physics2D.MaskOf(3))?.Object);
        Assert.Null(Physics2D.RayCast(Vector2.Zero, Vector2.UnitX, 1f));
        Assert.Null(Physics2D.RayCast(Vector2.Zero, -Vector2.UnitX));

        // A ray that starts inside a collider hits it at once.
        var inside = Physics2D.RayCast(new Vector2(4, 0.2f), Vector2.UnitX, 10f);
        Assert.Same(mid, inside?.Object);
        Assert.Equal(0f, inside!.Value.Distance);

        // A destroyed collider is gone for queries at once.
        EngineObject.Destroy(near);
        Assert.Same(mid, Physics2D.RayCast(Vector2.Zero, Vector2.UnitX)?.Object);
        _ = far;
    }

    [Fact]
    public void A_zero_direction_ray_tests_the_point_against_cells_under_a_scaled_canvas()
    {
        using var host = new HeadlessHost();
        // A canvas-like root: 1 unit = 1 pixel, scaled 0.01 into the world; cells are 100 px UI objects.
        var canvas = SceneObject.CreateUI("canvas");
        canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        var cells = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            var cell = SceneObject.CreateUI("cell" + i, canvas);
            // Centres at -100, 0 and 100 pixels become -1, 0 and 1 in the world. Each cell is one
            // unit wide, so together they cover x from -1.5 to 1.5 and y from -0.5 to 0.5.
            cell.RectTransform.AnchoredPosition = new Vector2(-100 + 100 * i, 0);
            cell.RectTransform.SetSize(100, 100);
            cell.AddComponent<BoxCollider2D>().FitToRect();
            cells.Add(cell);
        }
        host.Step();

        Assert.Same(cells[2], Physics2D.RayCast(new Vector2(0.9f, 0.3f), Vector2.Zero, 1f)?.Object);
        Assert.Same(cells[0], Physics2D.RayCast(new Vector2(-1.2f, -0.4f), Vector2.Zero, 1f)?.Object);
        Assert.Null(Physics2D.RayCast(new Vector2(1.6f, 0f), Vector2.Zero, 1f));
        Assert.Null(Physics2D.RayCast(new Vector2(0f, 0.6f), Vector2.Zero, 1f));
        // A zero distance also makes the ray a point test. The fraction must come out as 0 here,
        // not as the NaN that dividing zero by zero would give.
        var point = Physics2D.RayCast(new Vector2(0.1f, 0f), new Vector2(1, 0), 0f);
        Assert.Same(cells[1], point?.Object);
        Assert.Equal(0f, point!.Value.Fraction);

        // The board moves and is scaled up: the cells follow without a physics step.
        canvas.Transform.Position = new Vector3(0f, 3f, 0f);
        canvas.Transform.LocalScale = new Vector3(0.02f, 0.02f, 1f);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.9f, 0.3f)));
        // At scale 0.02 and moved up by 3, the last cell is two units wide and centred on (2, 3),
        // so it covers x from 1 to 3 and y from 2 to 4.
        Assert.Same(cells[2], Physics2D.OverlapPoint(new Vector2(2.9f, 3.9f))?.Object);

        cells[2].SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2.9f, 3.9f)));
    }

    [Fact]
    public void Circle_overlaps_list_what_they_touch_and_triggers_can_be_left_out()
    {
        using var host = new HeadlessHost();
        var a = Ball("a", new Vector2(0, 0), 0.5f, body: null);
        var b = Box("b", new Vector2(1.4f, 0), new Vector2(1, 1), trigger: true);
        var c = Ball("c", new Vector2(0, 3), 0.5f, body: RigidbodyType2D.Kinematic);
        b.Layer = 4;

        // The probe covers x from 0.2 to 1.0. Ball a ends at 0.5 and box b starts at 0.9, so it
        // touches both without containing either centre.
        Assert.Equal(new[] { a, b }, Physics2D.OverlapCircleAll(new Vector2(0.6f, 0), 0.4f).Select(x => x.Object));
        Assert.Equal(new[] { a }, Physics2D.OverlapCircleAll(new Vector2(0.6f, 0), 0.4f, ~Physics2D.MaskOf(4)).Select(x => x.Object));
        // The lowest point of c is at y = 2.5: a radius of 0.6 reaches 2.6 and hits, a radius of
        // 0.4 reaches 2.4 and misses.
        Assert.Same(c, Physics2D.OverlapCircle(new Vector2(0, 2), 0.6f)?.Object);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0, 2), 0.4f));

        // Starts with a stale entry to show that the call replaces old results instead of
        // appending to them.
        var scratch = new List<Collider2D> { c.GetComponent<Collider2D>()! };
        Assert.Equal(1, Physics2D.OverlapCircle(new Vector2(1.4f, 0), 0.1f, scratch));
        Assert.Same(b, scratch[0].Object);

        Physics2D.QueriesHitTriggers = false;
        Assert.Equal(new[] { a }, Physics2D.OverlapCircleAll(new Vector2(0.6f, 0), 0.4f).Select(x => x.Object));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.4f, 0)));
        // The ray ends at y = 0, past b's lower edge at -0.5, so only the trigger setting keeps it
        // from hitting.
        Assert.Null(Physics2D.RayCast(new Vector2(1.4f, -3), Vector2.UnitY, 3f));
    }

    [Fact]
    public void The_debug_overlay_outlines_every_live_collider_only_when_switched_on()
    {
        using var host = new HeadlessHost();
        Box("box", Vector2.Zero, new Vector2(1, 1));
        Ball("ball", new Vector2(2, 0));
        Box("off", new Vector2(-2, 0), new Vector2(1, 1)).SetActive(false);
        var list = host.Draw();
        var before = list.Count;

        // EmitDebug returns how many outlines it appended to the list, which is zero while the
        // overlay is off. The inactive box is left out of the two counted below.
        Assert.Equal(0, host.Runtime.Physics.EmitDebug(list));
        Physics2D.ShowDebug = true;
        Assert.Equal(2, host.Runtime.Physics.EmitDebug(list));
        Assert.Equal(before + 2, list.Count);
        var box = list[before];
        Assert.Equal(DrawKind.Polyline, box.Kind);
        Assert.Equal(5, box.PointCount); // a closed rectangle
        // Only the first PointCount entries belong to this outline, so the array is cut to that
        // length before its ends are compared.
        var pts = box.Points!.Take(box.PointCount).ToArray();
        Assert.Equal(pts[0], pts[^1]);
        // A 1-unit box at the origin covers 310..410 × 590..690 canvas pixels (plus the solver's 0.01 skin).
        Assert.Equal(310f, pts.Min(p => p.X), 1.5f);
        Assert.Equal(410f, pts.Max(p => p.X), 1.5f);
        Assert.Equal(590f, pts.Min(p => p.Y), 1.5f);
        Assert.Equal(690f, pts.Max(p => p.Y), 1.5f);
    }

    /// <summary>
    /// Runs all four ordered pairs of a circle and a rectangle over a grid of 14 by 11 offsets, 616
    /// cases in all. The two shapes are turned by different angles, so the rectangles are not lined
    /// up with the axes or with each other.
    /// </summary>
    [Fact]
    public void The_overlap_test_of_the_trigger_pass_agrees_with_the_solvers_general_one()
    {
        var shapes = new nkast.Aether.Physics2D.Collision.Shapes.Shape[]
        {
            new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(0.5f, 1f),
            new nkast.Aether.Physics2D.Collision.Shapes.PolygonShape(nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(1f, 0.25f), 1f),
        };
        var cases = 0;
        foreach (var a in shapes)
        foreach (var b in shapes)
            for (var x = -2.05f; x < 2.1f; x += 0.31f)
            for (var y = -1.55f; y < 1.6f; y += 0.29f)
            {
                var xa = new nkast.Aether.Physics2D.Common.Transform(new nkast.Aether.Physics2D.Common.Vector2(0, 0), 0.3f);
                var xb = new nkast.Aether.Physics2D.Common.Transform(new nkast.Aether.Physics2D.Common.Vector2(x, y), -0.7f);
                var expected = nkast.Aether.Physics2D.Collision.Collision.TestOverlap(a, 0, b, 0, ref xa, ref xb);
                Assert.True(expected == PhysicsWorld.Overlap(a, ref xa, b, ref xb), $"{a.ShapeType} vs {b.ShapeType} at ({x}, {y})");
                cases++;
            }
        Assert.True(cases > 400);
    }
}
