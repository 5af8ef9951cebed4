/*
 * Checks what a round's start does to the scene by reading visibility and position on both sides
 * of Start. Each test owns a fresh BlasterHost and moves time on itself with Advance, so what it
 * sees depends on the seconds it passes in.
 */
using System.Numerics;
using BallBlaster;
using Vantiro.Engine;

namespace Vantiro.BallBlaster.Tests.Scene;

/// <summary>What the round's start shows, hides and moves.</summary>
public class StartDrivenTests
{
    [Fact]
    public void The_start_hides_the_waiting_screen_fades_the_hint_out_within_a_second_and_shows_the_score()
    {
        using var g = new BlasterHost();
        Assert.True(g.Shown("Waiting") && g.Shown("Hint") && g.Shown("UpgradesButton"));
        Assert.False(g.Shown("CurrentScore"));
        g.Start();
        Assert.False(g.Shown("Waiting") || g.Shown("UpgradesButton"));
        Assert.True(g.Shown("CurrentScore"));
        Assert.True(g.Shown("Hint"));           // fading
        g.Host.Advance(1.05f);
        Assert.False(g.Shown("Hint"));
    }

    [Fact]
    public void A_camera_follower_moves_straight_to_its_position_after_the_start_and_stops_there()
    {
        using var g = new BlasterHost();
        var o = new SceneObject("Follower");
        // Kept inactive until both fields are set, so the follower is never active without its
        // target and speed.
        o.SetActive(false);
        var follow = o.AddComponent<CameraFollowOnGameStarted>();
        follow._desiredPosition = new Vector3(0f, 2f, 0f);
        follow._followSpeed = 4f;
        o.SetActive(true);
        g.Host.Advance(0.5f);
        Assert.Equal(Vector3.Zero, o.Transform.Position);
        g.Start();
        g.Host.Advance(0.25f);
        // Speed 4 for 0.25 s covers about 1 of the 2 units.
        Assert.InRange(o.Transform.Position.Y, 0.8f, 1.2f);
        g.Host.Advance(1f);
        Assert.Equal(new Vector3(0f, 2f, 0f), o.Transform.Position);
    }
}
