using DoridAvire;
using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace Vantiro.Slicing.Tests.Scene;

/// <summary>The chill mode's own driver: a first ball soon after entry, and a label that keeps every point of the visit.</summary>
public class ChillTests
{
    private static bool BallInView() =>
        SceneObject.FindAllWithTag(Tags.ballTag).Any(b => MathF.Abs(b.Transform.Position.Y) < SlicingScenes.CameraSize + SlicingContent.BallRadius);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_first_ball_is_in_view_within_a_second_and_a_half(int seed)
    {
        using var g = new SlicingHost(seed: seed);
        g.Load(SlicingScenes.ChillSceneName);
        Assert.True(g.Host.RunUntil(BallInView, 1.5f));
    }

    [Fact]
    public void Points_cut_before_the_round_start_reset_stay_on_the_label()
    {
        using var g = new SlicingHost(scene: SlicingScenes.ChillSceneName);
        g.Host.Advance(0.2f);
        GameVariables.ChillModeScore = 4;         // four balls cut in the first seconds
        g.Host.Advance(3.6f);                      // the round start has zeroed the score by now
        Assert.Equal(0, GameVariables.ChillModeScore);
        GameVariables.ChillModeScore = 1;
        g.Host.Step(2);
        var label = SceneObject.Find("ChillScore")!.GetComponent<Text>()!;
        Assert.Equal("5", label.Value);
    }
}
