/*
 * Runs bubble shooter rounds in a headless host and checks what presses do to the loaded bubble,
 * the waiting one and the aiming guide. A test makes a BubbleHost, starts a round or loads the
 * game scene, sends pointer input in screen coordinates, then steps frames so the game can react
 * before the asserts. World points go through Camera.WorldToScreenPoint first, which needs the
 * scene to be loaded. Bubbles are captured before the input, because a shot or a swap changes
 * which bubble the game's fields hold.
 */
using System.Numerics;
using BubbleShooter;
using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace Vantiro.BubbleShooter.Tests.Scene;

public class RoundTests
{
    [Fact]
    public void A_click_in_the_aiming_area_shoots_the_loaded_bubble()
    {
        using var h = new BubbleHost();
        h.StartRound(1);
        var loaded = h.Game._loadedBubble!;
        h.Host.Click(200, 500);
        h.Host.Step(2);
        // After two frames the bubble may still be flying or may already sit on the board, so both
        // lists are searched for its cell.
        Assert.Contains(loaded.Cell, h.Game.FlyingCells.Concat(h.Game.Board!.Core._bubbleList));
    }

    [Theory]
    [InlineData(GameplayController.RightWall, Aim.MinDegrees)]
    [InlineData(GameplayController.LeftWall, Aim.MaxDegrees)]
    public void The_pointer_aims_as_flat_as_the_keys_do_at_either_side(float x, float keysLimit)
    {
        using var h = new BubbleHost();
        h.StartRound(1);
        var loaded = h.Game._loadedBubble!;
        // The press lands exactly above the wall's x, low in the aiming area, so the angle it asks
        // for is at the limit the keys stop at.
        var corner = Camera.WorldToScreenPoint(new Vector3(x, -2.979f, 0));
        h.Host.Click(corner);
        h.Host.Step();
        Assert.Contains(loaded.Cell, h.Game.FlyingCells.Concat(h.Game.Board!.Core._bubbleList));
        // The tolerance of 0.2 degrees absorbs the rounding of a screen point turned back into an
        // angle.
        Assert.InRange(h.Game.Aim.Degrees, keysLimit - 0.2f, keysLimit + 0.2f);
    }

    [Fact]
    public void A_press_on_a_panel_over_the_round_neither_shoots_nor_swaps_and_the_same_presses_work_once_it_is_gone()
    {
        // An interstitial ad (or any dialog) drawn over a round that has started: closing it must not fire a bubble.
        using var h = new BubbleHost();
        h.StartRound(1, GameMode.ENDLESS_MODE);
        var overlay = Canvas.Create("Overlay", 900);
        UIFactory.FullPanel(overlay.Object, "Ad", new Color(0, 0, 0, 0.9f));
        var (loaded, waiting) = (h.Game._loadedBubble!, h.Game._waitingBubble!);
        var swapAt = Camera.WorldToScreenPoint(new Vector3(-1.15f, -4.1f, 0));
        // Two presses would shoot and the third, on the waiting bubble's place, would swap. All
        // three go to the panel while it exists.
        foreach (var (x, y) in new[] { (360f, 870f), (200f, 500f), (swapAt.X, swapAt.Y) })
        {
            h.Host.Click(x, y);
            h.Host.Step(3);
        }
        Assert.Empty(h.Game.FlyingCells);
        // Same instance, not equal value: a swap would exchange the two references even if the
        // colours matched.
        Assert.Same(loaded, h.Game._loadedBubble);
        Assert.Same(waiting, h.Game._waitingBubble);

        EngineObject.Destroy(overlay.Object);
        // A frame runs between destroying the panel and the next press, so the press meets the
        // round without it.
        h.Host.Step();
        h.Host.Click(swapAt.X, swapAt.Y);
        h.Host.Advance(0.5f);
        // The swap makes the waiting bubble the loaded one, so the shot that follows must carry
        // the cell of waiting, not of loaded.
        Assert.Same(waiting, h.Game._loadedBubble);
        h.Host.Click(360, 870);
        h.Host.Step(2);
        Assert.Contains(waiting.Cell, h.Game.FlyingCells.Concat(h.Game.Board!.Core._bubbleList));
    }

    [Fact]
    public void The_squirrel_counter_stays_in_its_place_in_the_hud_while_the_opening_pans_over_a_tall_board()
    {
        using var h = new BubbleHost();
        GlobalData.gameMode = GameMode.PUZZLE_MODE;
        GlobalData.Level = 110;
        h.Host.LoadScene(BubbleShooterScenes.GameSceneName);
        // Waits until the camera is more than 1 unit up, so the first measurement is surely taken
        // during the pan.
        h.Host.RunUntil(() => Camera.Main!.Transform.Position.Y > 1f, 10f);
        var counter = h.Game.SquirrelCounter!;
        var during = Camera.WorldToScreenPoint(counter.Transform.Position);
        h.Host.RunUntil(() => h.Game.gameStarted, 20f);
        // The camera has to be back at 0. Otherwise both measurements could come from the same
        // camera position and prove nothing.
        Assert.Equal(0f, Camera.Main!.Transform.Position.Y, 3);
        var after = Camera.WorldToScreenPoint(counter.Transform.Position);
        Assert.Equal(after.X, during.X, 1);
        Assert.Equal(after.Y, during.Y, 1);
        // Holding still is not enough: the counter must also be on screen, within 150 units of the
        // top edge.
        Assert.InRange(after.Y, 0, 150);
    }

    // level, dots of the bounce preview
    [Theory]
    [InlineData(1, 20)]
    [InlineData(31, 2)]
    public void Aiming_at_a_wall_stops_the_dots_there_and_shows_a_mirrored_preview(int level, int previewDots)
    {
        using var h = new BubbleHost();
        h.StartRound(level);
        // Aim low at the left wall: the guide meets it below the bubbles.
        var target = Camera.WorldToScreenPoint(new Vector3(GameplayController.LeftWall + 0.05f, -2.5f, 0));
        h.Host.PointerDown(target.X, target.Y);
        h.Host.Step(2);
        var arrow = h.Game._shootArrow!;
        Assert.Equal(previewDots, arrow.extenderParts.Count);
        Assert.Equal(-1, arrow.needExtend);
        Assert.True(arrow.extender!.ActiveSelf);
        // A reflection at a vertical wall turns an angle a into 180 - a: an arrow at 150 degrees
        // gives a preview at 30.
        Assert.Equal(180 - arrow.Transform.LocalEulerAngles.Z, arrow.extender.Transform.LocalEulerAngles.Z, 2);
        // The preview starts half a BUBBLE_RADIUS in from the wall, and the visible dots checked
        // below may not pass that same x.
        Assert.Equal(GameplayController.LeftWall + Bubble.BUBBLE_RADIUS / 2, arrow.extender.Transform.Position.X, 3);
        var shown = arrow.ArrowParts.Where(d => d.Object.ActiveSelf).ToList();
        Assert.NotEmpty(shown);
        Assert.All(shown, d => Assert.True(d.Transform.Position.X >= GameplayController.LeftWall + Bubble.BUBBLE_RADIUS / 2));
        // Released outside the aiming area: no shot.
        h.Host.PointerMove(360, 1150);
        h.Host.PointerUp(360, 1150);
        Assert.Empty(h.Game.FlyingCells);
    }
}
