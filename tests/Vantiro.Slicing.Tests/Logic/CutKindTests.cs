/*
 * Pins down how a swipe becomes one of four cut kinds. AngleOf gives the angle in degrees
 * clockwise from straight up, and ForAngle maps it to a kind that opposite directions share: 0
 * vertical, 1 horizontal, 2 and 3 the two diagonals.
 */
using System.Numerics;
using DoridAvire;

namespace Vantiro.Slicing.Tests.Logic;

public class CutKindTests
{
    [Theory]
    // swipe direction (x, y), angle, kind
    [InlineData(0f, 1f, 0f, 0)]        // up
    [InlineData(0f, -1f, 180f, 0)]     // down
    [InlineData(1f, 0f, 90f, 1)]       // right: a swapped atan2 would say 0 and kind 0
    [InlineData(-1f, 0f, -90f, 1)]     // left
    [InlineData(1f, 1f, 45f, 2)]       // up-right
    [InlineData(-1f, -1f, -135f, 2)]   // down-left
    [InlineData(-1f, 1f, -45f, 3)]     // up-left
    [InlineData(1f, -1f, 135f, 3)]     // down-right
    [InlineData(0f, 0f, 0f, 0)]        // no movement
    public void The_swipe_direction_picks_the_cut(float x, float y, float angle, int kind)
    {
        var a = CutKinds.AngleOf(new Vector3(x, y, 0f));
        Assert.Equal(angle, a, 3);
        Assert.Equal(kind, CutKinds.ForAngle(a));
    }

    /// <summary>
    /// The boundaries lie halfway between neighbouring directions and belong to neither: 22.4 gives
    /// kind 0 and 22.6 gives kind 2, yet 22.5 itself gives 1. All eight values are exact as floats,
    /// so they hit the boundary precisely.
    /// </summary>
    [Theory]
    [InlineData(22.5f)] [InlineData(-22.5f)] [InlineData(67.5f)] [InlineData(-67.5f)]
    [InlineData(112.5f)] [InlineData(-112.5f)] [InlineData(157.5f)] [InlineData(-157.5f)]
    public void Angles_on_a_boundary_cut_horizontally(float a) => Assert.Equal(1, CutKinds.ForAngle(a));

    [Theory]
    [InlineData(22.4f, 0)] [InlineData(22.6f, 2)] [InlineData(67.4f, 2)] [InlineData(67.6f, 1)]
    [InlineData(112.6f, 3)] [InlineData(157.6f, 0)] [InlineData(-157.4f, 2)] [InlineData(-22.6f, 3)]
    public void Just_beside_a_boundary_the_neighbouring_kinds_hold(float a, int kind) => Assert.Equal(kind, CutKinds.ForAngle(a));
}
