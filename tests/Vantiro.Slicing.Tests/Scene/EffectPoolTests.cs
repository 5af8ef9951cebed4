/*
 * Runs the regular scene in a test host and follows pooled effects out of the static EffectPool
 * and back. One test compares the free count before a cut, just after it and once the pieces are
 * done, then cuts another ball and checks the group that appears there. The other takes a splatter
 * by hand, lets it expire and takes it again, so that left-over fade state would show.
 */
using System.Numerics;
using DoridAvire;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;

namespace Vantiro.Slicing.Tests.Scene;

/// <summary>The effects a cut leaves come from a pool made ahead, and a reused one starts as a new one would.</summary>
public class EffectPoolTests
{
    [Fact]
    public void A_cut_takes_its_effects_from_the_pool_and_a_reused_piece_group_starts_afresh()
    {
        using var g = new SlicingHost(scene: SlicingScenes.RegularSceneName);
        // A million seconds between launches keeps the launcher from adding balls of its own while
        // the pool is counted.
        g.Launcher.timeBetweenLaunches = 1e6f;
        var ball = g.PlaceBall(new Vector3(-10, 0, 0));
        var d = ball.GetComponent<DestroyBall>()!;
        var gibs = d.gibsForVerticalCuts!;
        var waiting = EffectPool.FreeCount(gibs);
        Assert.True(waiting > 0, "nothing made ahead");
        d.CutBall(0);
        g.Host.Step();
        Assert.Equal(waiting - 1, EffectPool.FreeCount(gibs));
        Assert.Equal(0, EffectPool.Made);                       // taken, not built
        g.Host.Advance(2f);                                      // the pieces are done and back
        Assert.Equal(waiting, EffectPool.FreeCount(gibs));

        // A second cut elsewhere: pieces at the new ball, a little apart, flying apart and turning.
        var second = g.PlaceBall(new Vector3(12, 5, 0));
        second.GetComponent<DestroyBall>()!.CutBall(0);
        // Groups waiting in the pool are inactive, so the filter leaves the one in use; Single
        // fails on none or on two.
        var group = SceneObject.FindAll<ScatterAndDestroy>().Single(s => s.Object.ActiveInHierarchy && s.Object.Name.StartsWith("Gibs", StringComparison.Ordinal));
        var halves = group.Object.Transform.Children.Select(c => c.Object).ToList();
        Assert.All(halves, h => Assert.InRange(Vector3.Distance(h.Transform.Position, new Vector3(12, 5, 0)), 0.5f, 3f));
        g.Host.Advance(0.1f);
        var rb = halves.Select(h => h.GetComponent<Vantiro.Engine.Physics.Rigidbody2D>()!).ToList();
        Assert.True(Math.Sign(rb[0].Velocity.X) != Math.Sign(rb[1].Velocity.X), "the halves do not fly apart");
        Assert.All(rb, r => Assert.True(MathF.Abs(r.AngularVelocity) > 100f, "a half does not turn"));
    }

    [Fact]
    public void A_reused_splatter_shows_at_full_colour_and_lasts_its_whole_time()
    {
        using var g = new SlicingHost(scene: SlicingScenes.RegularSceneName);
        var template = SlicingContent.Balls[0].Instantiate().GetComponent<DestroyBall>()!.ballSplatterTemplates[0];
        var first = EffectPool.Take(template, Vector3.Zero);
        var alpha = first.GetComponent<SpriteRenderer>()!.Alpha;
        g.Host.Advance(4.7f);                                    // faded and back in the pool
        Assert.False(first.ActiveSelf);
        // If the 4.7 s already spent carried over, this second use would start faded. A step and
        // 2.4 s later the alpha must still equal the value read from the first use.
        var again = EffectPool.Take(template, new Vector3(5, 5, 55));
        Assert.Same(first, again);
        g.Host.Step();
        Assert.Equal(alpha, again.GetComponent<SpriteRenderer>()!.Alpha, 3);
        g.Host.Advance(2.4f);
        Assert.Equal(alpha, again.GetComponent<SpriteRenderer>()!.Alpha, 3);
        Assert.True(again.ActiveSelf);
    }
}
