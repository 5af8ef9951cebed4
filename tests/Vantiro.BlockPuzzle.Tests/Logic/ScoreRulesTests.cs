/*
 * Pins down the numbers and texts a player sees around scoring, coins, the timer and the sound
 * switches. Most tests call a static rule and compare its result with a fixed row of expected
 * values. Tests of stored values create their own MemoryPreferenceStore, so nothing carries over
 * from one to the next, and they read the store back to check what was kept. The timer test builds
 * its scene objects inside a HeadlessHost.
 */
using System.Globalization;
using BlockPuzzle;
using Vantiro.Engine.Storage;

namespace Vantiro.BlockPuzzle.Tests.Logic;

public class ScoreRulesTests
{
    /// <summary>
    /// The points are the cell count plus a part for the lines: 10, 30, 60, 100, 150 and 180 for
    /// one to six lines. Per line that is 10, 15, 20, 25, 30 and again 30. For example, two lines
    /// with a four-cell shape give 2 × 15 + 4 = 34.
    /// </summary>
    [Theory]
    // lines broken, cells of the placed shape, points
    [InlineData(0, 3, 3)]
    [InlineData(1, 3, 13)]
    [InlineData(2, 4, 34)]
    [InlineData(3, 3, 63)]
    [InlineData(4, 5, 105)]
    [InlineData(5, 5, 155)]
    [InlineData(6, 4, 184)]
    [InlineData(6, 0, 180)]   // the rescue breaks six lines with no shape
    public void Line_clear_points(int lines, int cells, int points) => Assert.Equal(points, ScoreRules.LineClearScore(lines, cells));

    /// <summary>
    /// The step is the difference divided by 10 as an integer, and the last frame is the target
    /// itself, which absorbs the remainder. From 990 to 1013 the step is 23 / 10 = 2, so nine
    /// frames run from 992 to 1,008 and the tenth jumps to 1,013.
    /// </summary>
    [Theory]
    // from, to, the ten texts joined by '|'
    [InlineData(0, 5, "0|0|0|0|0|0|0|0|0|5")]           // step 0; 0 shows as "0", never as nothing
    [InlineData(0, 100, "10|20|30|40|50|60|70|80|90|100")]
    [InlineData(990, 1013, "992|994|996|998|1,000|1,002|1,004|1,006|1,008|1,013")]
    [InlineData(100, 0, "90|80|70|60|50|40|30|20|10|0")]
    public void Score_count_up_frames(int from, int to, string frames) =>
        Assert.Equal(frames, string.Join("|", ScoreRules.ScoreCountUp(from, to)));

    /// <summary>
    /// The shown text is parsed back to a number, and text that is no number counts as 0. The step
    /// is a fiftieth of the difference: from 1,250 to 1000 it is -250 / 50 = -5, so the first frame
    /// is 1,245.
    /// </summary>
    [Theory]
    // shown text, new balance, first frame, last frame
    [InlineData("100", 110, "100", "110")]     // step (110 − 100) / 50 = 0
    [InlineData("1,250", 1000, "1,245", "1,000")]
    [InlineData("", 500, "10", "500")]        // nothing shown reads as 0
    [InlineData("abc", 50, "1", "50")]
    public void Coin_count_up_frames(string shown, int balance, string first, string last)
    {
        var frames = ScoreRules.CoinCountUp(shown, balance);
        Assert.Equal(50, frames.Count);
        Assert.Equal((first, last), (frames[0], frames[^1]));
    }

    [Fact]
    public void Grouped_numbers_do_not_follow_the_machine_locale()
    {
        // The culture belongs to the running thread, which the test runner may use again, so the
        // finally block restores it even when an assertion throws. German groups digits with a
        // dot, which would expose formatting that follows the locale.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("1,234,567", NumberText.Grouped(1234567));
            Assert.Equal(1234, NumberText.ReadGrouped("1,234"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    // points, server message, code, result text after a game over
    [InlineData(120, "Done", "S001", "Redeem 120 Points :  Success : Done")]
    [InlineData(120, "No Internet", "400", "Redeem 120 Points :  No Internet")]
    [InlineData(120, "Daily limit reached", "E001", "Redeem 120 Points :  Daily limit reached")]
    [InlineData(1500, "Done", "S001", "Redeem 1500 Points :  Success : Done")]   // no group separator
    public void Redeem_result_text(int points, string message, string code, string text) =>
        Assert.Equal(text, RedeemText.SetRedeemPoints(points, RedeemText.GameOverMessage(message, code)));

    [Fact]
    public void Best_score_per_mode_keeps_the_highest_and_rewrites_ties()
    {
        var store = new MemoryPreferenceStore();
        // score, best afterwards
        foreach (var (score, best) in new[] { (250, 250), (250, 250), (240, 250), (300, 300) })
            Assert.Equal(best, BestScores.Record(store, GameMode.CLASSIC, score));

        Assert.Equal(300, store.GetInt("BestScore_CLASSIC"));
        Assert.False(store.HasKey("BestScore_TIMED"));
        // A first score of 0 must still create the key, so the write cannot depend on beating a
        // default of 0.
        Assert.Equal(0, BestScores.Record(store, GameMode.TIMED, 0));
        Assert.True(store.HasKey("BestScore_TIMED"));
    }

    [Fact]
    public void Coins_start_at_the_initial_balance_and_never_go_negative()
    {
        var store = new MemoryPreferenceStore();
        var wallet = new CoinWallet(store);
        var announced = new List<int>();
        wallet.OnCoinBalanceUpdated += announced.Add;

        wallet.AddCoinBalance(50);                    // 150
        // A refused deduction leaves the balance alone and raises no event, which is why announced
        // ends up with two entries for three calls.
        Assert.False(wallet.deductBalance(200));
        Assert.Equal(150, wallet.coinBalance);
        Assert.True(wallet.deductBalance(150));

        Assert.Equal([150, 0], announced);
        // A second wallet on the same store shows that the balance was saved, not just held in the
        // first object.
        Assert.Equal(0, new CoinWallet(store).coinBalance);   // a stored 0 is not "absent"
    }

    [Fact]
    public void Timer_bonus_is_clamped_to_the_maximum()
    {
        using var host = new Vantiro.Engine.Hosting.HeadlessHost();
        var t = new Vantiro.Engine.SceneObject("timer").AddComponent<global::BlockPuzzle.Timer>();
        t.imageProgress = Vantiro.Engine.SceneObject.CreateUI("bar").AddComponent<Vantiro.Engine.UI.Image>();
        // From 50 the bonus has to be at least 10 to reach the limit of 60; a smaller one would
        // fail the next assertion.
        t.timeRemaining = 50;
        t.AddSeconds(ScoreRules.TimeBonus(3));
        Assert.Equal(60, t.timeRemaining);
        t.SetTimeSlider(t.timeRemaining);
        Assert.Equal(1f, t.imageProgress.FillAmount);

        // The lower end is clamped as well: 60 - 100 gives 0, not -40.
        t.AddSeconds(-100);
        Assert.Equal(0, t.timeRemaining);
        Assert.True(t.timeRemaining <= 0);
    }

    [Fact]
    public void Sound_switches_store_the_muted_sense()
    {
        var store = new MemoryPreferenceStore();
        Assert.True(AudioSwitches.IsOn(store, PrefKeys.SoundMuted));     // first run

        var on = AudioSwitches.Toggle(store, PrefKeys.SoundMuted, current: true);

        Assert.False(on);
        // The key is named isSoundEnabled, yet a stored 1 means muted and a missing key means on.
        // Reading it as its name suggests would invert the player's setting.
        Assert.Equal(1, store.GetInt("isSoundEnabled"));
        Assert.False(AudioSwitches.IsOn(store, PrefKeys.SoundMuted));    // the next start has sound off
        // Music has its own key, so switching sound off leaves it on.
        Assert.True(AudioSwitches.IsOn(store, PrefKeys.MusicMuted));
    }
}
