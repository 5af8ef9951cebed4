/*
 * Follows the end of a round: the score is compared with the stored best, an advertisement may
 * show, the points are redeemed and the answer appears in a panel. Tests mostly run Start, add
 * points, then Crash, and read what BlasterHost recorded in Redeems and Interstitials beside the
 * texts on screen. `Answer` fixes the server's reply in advance, while `HoldAnswers` keeps it back
 * until DeliverHeld, so a test can change the scene or open other screens in between.
 */
using System.Text;
using BallBlaster;
using Vantiro.Engine;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.UI;
using VantiroMain;

namespace Vantiro.BallBlaster.Tests.Scene;

/// <summary>The end of a round: best score, advertisement, redeem and the redeem panel.</summary>
public class RedeemTests
{
    /// <summary>
    /// Adds points through the call that reports a bullet's hit, so a test can choose its score
    /// without breaking stones.
    /// </summary>
    private static void Score(BlasterHost g, int points) => g.Score.BulletHitStone(points);

    [Fact]
    public void A_round_without_points_shows_the_game_over_screen_only()
    {
        using var g = new BlasterHost();
        // Well past the 60 seconds an advertisement needs, so its absence here is down to the
        // empty score.
        g.AdsTimer = 100f;
        g.Start();
        g.Crash();
        g.Host.Advance(1f);
        Assert.Empty(g.Redeems);
        Assert.Equal(0, g.Interstitials);
        Assert.False(g.Shown("RedeemPanel"));
        Assert.True(g.Shown("GameOverScreen"));
    }

    /// <summary>
    /// In these rows S001 puts "Redeem 57 Points :  " before the message and the other codes show
    /// the message alone. In the last row the NUL and the line break each turn into one space.
    /// </summary>
    [Theory]
    // code, message, panel text
    [InlineData("S001", "done", "Redeem 57 Points :  done")]
    [InlineData("400", "No Internet", "No Internet")]
    [InlineData("E001", "Daily limit reached", "Daily limit reached")]
    [InlineData("E002", "Session expired", "Session expired")]
    [InlineData("S001", "do\u0000ne\n", "Redeem 57 Points :  do ne ")]
    public void The_answer_shows_for_3_seconds_of_real_time_and_no_code_ends_the_session(string code, string message, string shown)
    {
        using var g = new BlasterHost { Answer = (message, code) };
        g.Start();
        Score(g, 57);
        g.Crash();
        Assert.Equal([57], g.Redeems);
        Assert.True(g.Shown("RedeemPanel"));
        Assert.Equal(shown, g.Ui.redeemText!.Value);
        Assert.Equal(57, BlasterHost.Prefs.GetInt(Data.BestScoreKey));
        // The game over screen announces the new best at once, while the waiting screen's text
        // keeps the value it had when the round began.
        Assert.Equal(("57", "New best 57", "Best 0"), (g.Score.GameOverScoreText!.Value, g.Score.GameOverBestText!.Value, g.Score._bestScoreText!.Value));
        g.Host.Back();                               // time stopped: the panel still goes after 3 real seconds
        // 2.8 s is just short of the 3 s limit and 2.8 + 0.4 = 3.2 s just past it.
        g.Host.Advance(2.8f);
        Assert.True(g.Shown("RedeemPanel"));
        g.Host.Advance(0.4f);
        Assert.False(g.Shown("RedeemPanel"));
        Assert.Equal(0, g.Ui.RedeemScore);
        // Even the "Session expired" answer leaves the player in the game scene.
        Assert.Equal(BallBlasterScenes.GameSceneName, g.Host.Scenes.ActiveName);
    }

    [Fact]
    public void The_score_is_the_hit_points_destroyed_plus_the_coins_and_only_a_higher_one_becomes_best()
    {
        using var g = new BlasterHost();
        // The stone must have at most 30 hit points for this best score to stand.
        BlasterHost.Prefs.SetInt(Data.BestScoreKey, 30);
        g.Start();
        var stone = Assert.Single(g.Stones);
        var hp = stone.HP;
        // Twenty hits of 2 ask for 40 points; the last hit counts what was left, and hits after
        // the break add nothing.
        for (var i = 0; i < 20; i++) stone.Hit(2);   // more than it has: only its hit points count
        Assert.Equal(hp, g.Score.CurrentScore);
        g.Crash();
        Assert.Equal([hp], g.Redeems);
        Assert.Equal(30, BlasterHost.Prefs.GetInt(Data.BestScoreKey));
        Assert.Equal("Best 30", g.Score.GameOverBestText!.Value);
    }

    [Fact]
    public void An_interstitial_comes_once_60_seconds_of_play_have_passed_and_the_timer_starts_again()
    {
        using var g = new BlasterHost { AdsTimer = 59f };
        g.Start();
        Score(g, 5);
        g.Crash();
        Assert.Equal(0, g.Interstitials);
        Assert.True(g.Host.Platform.LogContains("Ads timer : 59"));

        // Set between the rounds, so the second end finds 61.5 where the first found 59.
        g.AdsTimer = 61.5f;
        // After the end the first tap arms the restart and the second reloads the scene; the step
        // lets the load happen.
        g.Tap(); g.Tap(); g.Host.Step();
        g.Start();
        Score(g, 5);
        g.Crash();
        Assert.Equal(1, g.Interstitials);
        Assert.True(g.Host.Platform.LogContains("Ads timer : 61.5"));
        Assert.True(g.Host.Platform.LogContains("showing ads..."));
        Assert.Equal(0f, g.AdsTimer);
        // The advertisement comes in addition to the redeem: two rounds, two redeems.
        Assert.Equal(2, g.Redeems.Count);
    }

    [Fact]
    public void A_missing_ads_counter_skips_the_advertisement_but_still_redeems()
    {
        using var g = new BlasterHost { AdsTimer = null };
        g.Start();
        Score(g, 12);
        g.Crash();
        Assert.Equal([12], g.Redeems);
        Assert.Equal(0, g.Interstitials);
        Assert.True(g.Shown("RedeemPanel"));
    }

    [Fact]
    public void Without_the_hubs_server_client_the_redeem_fails_as_the_client_would_and_says_so_in_the_log()
    {
        using var g = new BlasterHost();
        // This replaces the host's recording hub, so the outcome is read from the panel and the
        // log instead of g.Redeems.
        GameHub.Current = new HubServices();             // the real hub, opened without its scene's services
        g.Start();
        Score(g, 21);
        g.Crash();
        Assert.Equal("Something went wrong", g.Ui.redeemText!.Value);
        Assert.True(g.Shown("RedeemPanel"));
        Assert.True(g.Host.Platform.LogContains("no server client to redeem with"));
    }

    [Fact]
    public void An_answer_that_arrives_after_a_restart_or_a_quit_is_dropped()
    {
        using var g = new BlasterHost { HoldAnswers = true };
        g.Start();
        Score(g, 9);
        g.Crash();
        g.Tap(); g.Tap(); g.Host.Step();             // the next round is already waiting
        g.DeliverHeld();
        g.Host.Step();
        // g.Ui now belongs to the new scene, which must show no trace of the old round's answer.
        Assert.False(g.Shown("RedeemPanel"));
        Assert.Equal(0, g.Ui.RedeemScore);
        Assert.True(g.Host.Platform.LogContains("answer arrived after the round's scene was gone"));
    }

    /// <summary>
    /// In the second row 159 letters make the emoji's halves the 160th and 161st UTF-16 units, so a
    /// cut after 160 would split them. The third has a lone surrogate, a control and a format
    /// character, and 48 letters with no space to wrap at.
    /// </summary>
    public static TheoryData<string> StrangeAnswers() =>
    [
        string.Join(" ", Enumerable.Repeat("Your points were credited to the wallet", 12)),            // a runaway text
        new string('x', 159) + "\U0001F600 and more",                                                   // a pair at the cut
        "lone \uD800 surrogate\u0007 and \u202E override " + new string('W', 48),                     // strange characters, a long word
    ];

    [Theory]
    [MemberData(nameof(StrangeAnswers))]
    public void A_strange_or_long_answer_shows_whole_characters_inside_the_panel(string message)
    {
        using var g = new BlasterHost { Answer = (message, "S001") };
        g.Start();
        Score(g, 1234567);
        g.Crash();
        var text = g.Ui.redeemText!;
        Assert.StartsWith("Redeem 1234567 Points :  ", text.Value);
        // Encoding replaces a lone surrogate with U+FFFD, so a broken pair would not come back
        // equal.
        Assert.Equal(text.Value, Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text.Value)));   // no half of a pair
        Assert.DoesNotContain(text.Value, c => char.IsControl(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format);

        var size = text.FittedFontSize;
        var box = text.RectTransform!.Size;
        var measurer = g.Host.Runtime.TextMeasurer;
        var taken = TextFit.Size(text.Value, box.X, c => measurer.Measure(char.ConvertFromUtf32(c), size).X, size * 1.2f, out _);
        Assert.True(taken.X <= box.X + 0.5f && taken.Y <= box.Y + 0.5f, $"{taken} at {size} in {box}");
        Assert.True(size >= 16f, $"legible: {size}");
    }

    [Fact]
    public void An_answer_that_comes_after_back_showed_the_pause_screen_and_quit_panel_is_drawn_above_them()
    {
        using var g = new BlasterHost { HoldAnswers = true };
        g.Start();
        Score(g, 9);
        g.Crash();
        g.Host.Back();
        g.Host.Step();
        Assert.True(g.Shown("PauseScreen") && g.Shown("QuitPanel"));
        // Opening the pause screen and quit panel must not send the points a second time.
        Assert.Single(g.Redeems);
        g.DeliverHeld();
        g.Host.Step();
        // Later children of the canvas are drawn over earlier ones, so the panel needs the highest
        // index of the three.
        var order = SceneObject.Find("UICanvas")!.Transform.Children.Select(c => c.Object.Name).ToList();
        Assert.True(order.IndexOf("RedeemPanel") > Math.Max(order.IndexOf("PauseScreen"), order.IndexOf("QuitPanel")), string.Join(", ", order));
        var panel = HeadlessHost.ScreenCentreOf(SceneObject.Find("RedeemPanel")!);
        // Being on top is not enough, as the panel could hide a card: their centres must lie
        // further apart vertically than half the card's height plus 55.
        foreach (var card in new[] { "PauseScreen", "QuitPanel" }.Select(n => SceneObject.Find(n)!.FindChild("Card")!))
            Assert.True(MathF.Abs(HeadlessHost.ScreenCentreOf(card).Y - panel.Y) > card.RectTransform.Size.Y / 2 + 55, card.Transform.Parent?.Object.Name + " card overlaps the panel");
    }
}
