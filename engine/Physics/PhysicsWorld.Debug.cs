using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vantiro.Engine.Drawing;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Vantiro.Engine.Physics;

// Collider outlines for the debug overlay: solid colliders green (dim while asleep), triggers yellow, static grey-blue.
public sealed partial class PhysicsWorld
{
    private const int CircleSegments = 24;
    private static readonly Color SolidColour = new(0.2f, 1f, 0.35f, 0.9f);
    private static readonly Color SleepingColour = new(0.2f, 0.55f, 0.3f, 0.8f);
    private static readonly Color TriggerColour = new(1f, 0.9f, 0.1f, 0.9f);
    private static readonly Color StaticColour = new(0.5f, 0.7f, 1f, 0.8f);

    /// <summary>
    /// When <see cref="ShowDebug"/> is on, adds an outline (a closed <see cref="DrawKind.Polyline"/>) for every
    /// collider in the simulation to the end of <paramref name="list"/>, seen through the main camera; answers how
    /// many were added. Call it after the frame's list is built.
    /// </summary>
    public int EmitDebug(DrawList list)
    {
        if (!ShowDebug) return 0;
        var cam = Camera.Main;
        var centre = cam != null ? cam.Transform.Position.XY() : Vector2.Zero;
        return EmitOutlines(list, centre, cam?.OrthographicSize ?? 6.4f);
    }

    /// <summary>As <see cref="EmitDebug(DrawList)"/>, with the context's camera mapping.</summary>
    public int EmitDebug(DrawContext ctx) => ShowDebug ? EmitOutlines(ctx.List, ctx.CameraCentre, ctx.CameraSize) : 0;

    private int EmitOutlines(DrawList list, Vector2 cameraCentre, float cameraSize)
    {
        SyncForQuery();
        var added = 0;
        foreach (var c in _colliders)
        {
            if (!Live(c)) continue;
            var f = c.Fixture!;
            var xf = f.Body.GetTransform();
            Vector2[] points;
            if (f.Shape is PolygonShape poly)
            {
                var n = poly.Vertices.Count;
                points = new Vector2[n + 1];
                for (var i = 0; i < n; i++) points[i] = ToScreen(AetherTransform.Multiply(poly.Vertices[i], ref xf));
                points[n] = points[0];
            }
            else if (f.Shape is CircleShape circle)
            {
                var centre = AetherTransform.Multiply(circle.Position, ref xf).ToNumerics();
                points = new Vector2[CircleSegments + 2];
                for (var i = 0; i <= CircleSegments; i++)
                {
                    var (s, co) = MathF.SinCos(i * MathF.Tau / CircleSegments + f.Body.Rotation);
                    points[i] = Camera.WorldToScreen(new Vector3(centre + new Vector2(co, s) * circle.Radius, 0f), cameraCentre, cameraSize);
                }
                points[CircleSegments + 1] = Camera.WorldToScreen(new Vector3(centre, 0f), cameraCentre, cameraSize); // a spoke shows the turn
            }
            else continue;

            var colour = c.IsTrigger ? TriggerColour
                : c.Attached == null || c.Attached.BodyType == RigidbodyType2D.Static ? StaticColour
                : f.Body.Awake ? SolidColour : SleepingColour;
            var widths = new float[points.Length];
            var colours = new Color[points.Length];
            Array.Fill(widths, 2f);
            Array.Fill(colours, colour);
            list.Add(new DrawCommand { Kind = DrawKind.Polyline, Points = points, Widths = widths, Colors = colours, PointCount = points.Length });
            added++;
        }
        return added;

        Vector2 ToScreen(nkast.Aether.Physics2D.Common.Vector2 w) => Camera.WorldToScreen(new Vector3(w.X, w.Y, 0f), cameraCentre, cameraSize);
    }
}
