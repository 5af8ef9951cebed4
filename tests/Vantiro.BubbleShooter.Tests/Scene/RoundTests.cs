using System.Numerics;
using BubbleShooter;
using Vantiro.Engine;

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
        Assert.Contains(loaded.Cell, h.Game.FlyingCells.Concat(h.Game.Board!.Core._bubbleList));
    }
}
