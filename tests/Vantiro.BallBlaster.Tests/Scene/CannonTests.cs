/*
 * Plays the cannon in a headless game with pointer and key input and checks how it moves, fires
 * and recycles its bullets. Tests build their own BlasterHost, feed it input, step frames or
 * seconds, and then read the player's position, the bullets in flight and the `_bullets` queue. A
 * bullet is either waiting in that queue or flying, 500 in total, so a volley of three shows as a
 * drop in the queue's count. Queued input reaches the game when the host steps, which is why steps
 * stand between input and assertion.
 */
using System.Numerics;
using BallBlaster;
using Vantiro.Engine;

namespace Vantiro.BallBlaster.Tests.Scene;

/// <summary>Input, moving, firing and the bullet pool.</summary>
public class CannonTests
{
    /// <summary>
    /// IsPointerDown and IsPointerUp use up the event they report, so a second read gives false,
    /// while IsShootPressed is a state that holds from press to release.
    /// </summary>
    [Fact]
    public void Press_and_release_are_reported_once_each()
    {
        using var g = new BlasterHost();
        g.Game.Enabled = false; // the game manager would read them first
        g.Press();
        Assert.True(g.Input.IsPointerDown());
        Assert.False(g.Input.IsPointerDown());
        Assert.True(g.Input.IsShootPressed());
        g.Release();
        Assert.True(g.Input.IsPointerUp());
        Assert.False(g.Input.IsPointerUp());
        Assert.False(g.Input.IsShootPressed());
    }

    [Fact]
    public void Before_the_first_press_the_cannon_neither_moves_nor_fires_and_the_start_press_fires_at_once()
    {
        using var g = new BlasterHost();
        // Switches the cannon to the values its start sets itself, which is where the power of 2
        // asserted at the end comes from.
        g.Player._useInspectorValues = false;
        var x = g.Player.Transform.Position.X;
        // A target set before the first press must be ignored for the whole second: no movement,
        // no bullet, a full pool.
        g.Input._touchPositionX = 2f;
        g.Host.Advance(1f);
        Assert.Equal(x, g.Player.Transform.Position.X);
        Assert.Empty(g.Flying);
        Assert.Equal(500, g.Player._bullets.Count);

        g.Press(500, 600);
        g.Host.Step();
        Assert.Equal(3, g.Flying.Count());
        Assert.All(g.Flying, b => Assert.Equal(2, b.ShootPower));
    }

    /// <summary>
    /// The canvas is 720 wide with 100 canvas units to one world unit, so x = 460 gives (460 - 360)
    /// / 100 = 1.0, while 720 gives 3.6 and is held at 3.6 - 0.6 = 3.0.
    /// </summary>
    [Theory]
    // canvas x the finger is dragged to, where the cannon stops (bound offset 0.6 inside the 3.6 half width)
    [InlineData(0f, -3.0f)]
    [InlineData(720f, 3.0f)]
    [InlineData(460f, 1.0f)]
    public void Dragged_past_an_edge_the_cannon_stops_its_bound_offset_inside(float toX, float expected)
    {
        using var g = new BlasterHost();
        g.Press(360, 600);
        g.Host.PointerMove(toX == 360 ? 361 : toX, 600);
        g.Host.Advance(2f);
        Assert.Equal(expected, g.Player.Transform.Position.X, 2);
    }

    [Fact]
    public void Holding_fires_one_volley_per_cool_down_and_releasing_stops_at_once_while_the_cannon_glides_on()
    {
        using var g = new BlasterHost();
        g.Player._useInspectorValues = false; // the start's own values: 0.5 s and power 2
        g.Press(360, 600);                 // the first volley leaves with the press
        var volleys = 1;
        for (var f = 1; f < 120; f++)      // two seconds at 60 frames
        {
            // Volleys are counted from the pool: firing takes three bullets out, and bullets
            // coming home can only raise the count.
            var before = g.Player._bullets.Count;
            g.Host.Step();
            if (g.Player._bullets.Count < before) volleys++;
        }
        Assert.Equal(4, volleys);          // 0.5 s apart: at 0, 0.5, 1.0 and 1.5 s

        g.Host.PointerMove(600, 600);
        g.Host.PointerUp(600, 600);
        // Pool and flight together must still make 500, or a bullet was lost or queued twice.
        var inPool = g.Player._bullets.Count + g.Flying.Count();
        var flying = g.Flying.Count();
        var x = g.Player.Transform.Position.X;
        g.Host.Advance(1f);
        Assert.Equal(500, inPool);
        // Less than or equal, because bullets may reach the upper bound and leave the flight
        // during this second.
        Assert.True(g.Flying.Count() <= flying, "no new volley after the release");
        Assert.True(g.Player.Transform.Position.X > x + 0.5f, "the cannon glides on to the release point");
        // (600 - 360) / 100 = 2.4 lies inside the 3.0 limit, so the release point is reached
        // uncut.
        Assert.Equal(2.4f, g.Player.Transform.Position.X, 1);
    }

    [Fact]
    public void Bullets_fly_through_stones_and_return_to_the_pool_only_through_the_upper_bound()
    {
        using var g = new BlasterHost();
        g.Start();
        var stone = Assert.Single(g.Stones);
        // Enough hit points to outlive the volley; a stone that broke would say nothing about
        // bullets passing through it.
        stone.UpdateHP(1_000);
        stone.EnableMovement();
        stone.Transform.Position = new Vector3(0f, 0f, 0f);
        g.Player.Shoot();
        // A fixed copy, since Flying changes as bullets come home and the same three must be
        // checked after the hit.
        var bullets = g.Flying.ToList();
        Assert.Equal(3, bullets.Count);
        g.Host.Advance(0.35f);
        Assert.True(stone.HP < 1_000, "the stone took hits");
        Assert.All(bullets, b => Assert.True(b.Object.ActiveSelf, "still flying after the stone"));
        g.Host.Advance(1f);
        Assert.Empty(g.Flying);
        Assert.Equal(500, g.Player._bullets.Count);
    }

    [Fact]
    public void A_pool_smaller_than_the_muzzles_plays_the_shot_starts_the_cool_down_and_fires_nothing()
    {
        using var g = new BlasterHost();
        g.Start();
        while (g.Player._bullets.Count > 2) g.Player._bullets.Dequeue();
        // Set by hand so that the false read below comes from this Shoot.
        g.Player._canShoot = true;
        // Earlier shots are in the history too; skipping them leaves what this call played.
        var sounds = g.Host.Runtime.Audio.History.Count;
        g.Player.Shoot();
        Assert.True(g.Host.Platform.LogContains("Player: GeneratedBulletsCount was to small."));
        // Two bullets cannot serve three muzzles, and both stay queued instead of leaving as a
        // part volley.
        Assert.Equal(2, g.Player._bullets.Count);
        Assert.False(g.Player._canShoot);
        Assert.Contains(g.Host.Runtime.Audio.History.Skip(sounds), h => h.Clip == "bb-shot");
    }

    [Fact]
    public void A_wheel_without_a_size_does_not_roll()
    {
        using var g = new BlasterHost();
        var wheel = g.Host.Find<Wheel>()!;
        wheel._wheelDiameter = 0f;
        g.Press(600, 600);
        g.Host.Advance(0.5f);
        Assert.False(float.IsNaN(wheel.Transform.LocalEulerAngles.Z));
        // The last wheel keeps its size and must have turned, which shows that the cannon did
        // move.
        var other = SceneObject.FindAll<Wheel>().Last();
        Assert.NotEqual(0f, other.Transform.LocalEulerAngles.Z);
    }

    [Fact]
    public void Space_starts_and_fires_while_held_and_the_arrow_keys_steer_within_the_bounds()
    {
        using var g = new BlasterHost();
        g.Host.Input.QueueKeyDown(Key.Space);
        g.Host.Step(2);
        Assert.True(g.Game.IsGameStarted);
        Assert.Equal(3, g.Flying.Count());
        g.Host.Input.QueueKeyDown(Key.Left);
        g.Host.Advance(2f);
        Assert.Equal(-3f, g.Player.Transform.Position.X, 2);
        g.Host.Input.QueueKeyUp(Key.Left);
        g.Host.Input.QueueKeyDown(Key.Right);
        // Had the steering target run on past -3 during the two seconds, these 0.3 s would be
        // spent bringing it back and the cannon would still stand at the edge.
        g.Host.Advance(0.3f);
        Assert.True(g.Player.Transform.Position.X > -2.5f, "no dead travel back from beyond the bound");
        g.Host.Input.QueueKeyUp(Key.Right);
        g.Host.Input.QueueKeyUp(Key.Space);
        g.Host.Step(40);
        var flying = g.Flying.Count();
        g.Host.Advance(1f);
        Assert.True(g.Flying.Count() <= flying, "no volley after Space is let go");
    }

    [Fact]
    public void Space_on_the_upgrade_screen_does_not_start_a_round_behind_it_and_back_only_closes_the_screen()
    {
        using var g = new BlasterHost();
        g.ClickButton("UpgradesButton");
        g.Host.Step();
        Assert.True(g.Shown("UpgradeScreen"));
        g.Host.Input.QueueKeyDown(Key.Space);
        g.Host.Step(3);
        g.Host.Input.QueueKeyUp(Key.Space);
        g.Host.Advance(1f);
        Assert.False(g.Game.IsGameStarted);
        Assert.Empty(g.Flying);

        g.Host.Back();
        g.Host.Step();
        Assert.False(g.Shown("UpgradeScreen"));
        // The upgrade screen takes Back for itself; had it paused the game as well, time would
        // stand at 0.
        Assert.False(g.Shown("PauseScreen") || g.Shown("QuitPanel"));
        Assert.Equal(1f, Time.TimeScale);
        g.Host.Input.QueueKeyDown(Key.Space);       // closed: Space starts as before
        g.Host.Step(2);
        Assert.True(g.Game.IsGameStarted);
    }
}
