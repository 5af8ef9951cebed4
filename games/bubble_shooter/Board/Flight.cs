using System.Numerics;

namespace BubbleShooter;

/// <summary>The flight of a shot bubble: per-frame steps with the side walls reflecting it, and the wall codes.</summary>
public static class Flight
{
    private const float Half = Bubble.BUBBLE_RADIUS / 2;

    /// <summary>0 nothing, 1 past the left wall, 2 past the right wall, 3 above the top, 4 below the bottom (tested in that order after the top).</summary>
    public static int WallCode(Vector2 p)
    {
        if (p.Y > GameplayController.TopWall - Half) return 3;
        if (p.Y < GameplayController.BotWall + Half) return 4;
        if (p.X < GameplayController.LeftWall + Half) return 1;
        if (p.X > GameplayController.RightWall - Half) return 2;
        return 0;
    }

    /// <summary>One frame of flight; <paramref name="wall"/> is the motion test (it may act on code 4). True when the bubble left through the bottom.</summary>
    public static bool Step(ref Vector2 pos, ref Vector2 vel, Func<Vector2, int>? wall)
    {
        pos.X += vel.X;
        if (wall != null)
        {
            var code = wall(pos);
            if (code == 1)
            {
                vel.X = -vel.X;
                pos.X = GameplayController.LeftWall + Half;
            }
            else if (code == 2)
            {
                vel.X = -vel.X;
                pos.X = GameplayController.RightWall - Half;
            }
        }
        pos.Y += vel.Y;
        return wall != null && wall(pos) == 4;
    }

    /// <summary>The per-frame velocity of a shot at <paramref name="degrees"/>.</summary>
    public static Vector2 Velocity(float degrees, int speedDiv)
    {
        var a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) / speedDiv;
    }
}
