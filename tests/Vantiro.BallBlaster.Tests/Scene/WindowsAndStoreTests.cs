/*
 * Checks the game's windows, its shop and a single coin through clicks and the back key rather
 * than by calling the handlers. BlasterHost gives each test a running game, with a preference
 * store passed in where stored values matter. The window tests follow which panels are shown and
 * whether time runs, since the back key's effect depends on both the open window and whether the
 * round has ended. The shop tests compare stored values with the coins paid, and SavingStore notes
 * the state at each save.
 */
using BallBlaster;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Storage;

namespace Vantiro.BallBlaster.Tests.Scene;

/// <summary>Esc on the game's windows, a window over another, the upgrade's stored values, a coin made alone.</summary>
public class WindowsAndStoreTests
{
    [Fact]
    public void Esc_on_the_pause_screen_resumes_and_on_the_quit_panel_stays_while_after_the_end_it_keeps_its_own_job()
    {
        using var g = new BlasterHost();
        g.Start();
        g.Host.Back();                                   // the back key's own job: pause
        Assert.True(g.Shown("PauseScreen"));
        g.Host.Back();                                   // pausing again would change nothing: it presses "Resume"
        Assert.False(g.Shown("PauseScreen"));
        // Resuming must also restart time, not only hide the screen.
        Assert.Equal(1f, Time.TimeScale);

        g.Host.Back();
        g.ClickButton("LeaveButton");                    // "Leave game": the quit panel over the pause screen
        Assert.True(g.Shown("QuitPanel"));
        g.Host.Back();                                   // "Stay"
        Assert.False(g.Shown("QuitPanel"));
        Assert.True(g.Shown("PauseScreen"));
        // Closing the quit panel returns to the pause screen, so time must still stand still.
        Assert.Equal(0f, Time.TimeScale);

        // Resumes first, so that the crash ends a running round rather than a paused one.
        g.Host.Back();
        g.Crash();
        g.Host.Back();                                   // after the end: both, as before
        Assert.True(g.Shown("PauseScreen") && g.Shown("QuitPanel"));
        g.Host.Back();                                   // "Stay"; the next one shows the quit panel again
        Assert.False(g.Shown("QuitPanel"));
        g.Host.Back();
        Assert.True(g.Shown("QuitPanel"));
    }

    [Fact]
    public void The_quit_panel_tints_the_pause_card_below_it_so_only_its_own_card_reads()
    {
        using var g = new BlasterHost();
        g.Start();
        g.Host.Back();
        g.ClickButton("LeaveButton");
        var tint = SceneObject.Find("QuitPanel")!.FindChild("Blocker")!.GetComponent<Vantiro.Engine.UI.Image>()!.Color;
        // A more transparent tint would let the pause card's texts show through and mix with the
        // panel's own.
        Assert.True(tint.A >= 0.75f, $"tint alpha {tint.A}");
    }

    [Fact]
    public void Sound_off_and_the_open_tab_are_told_by_a_shape_not_by_colour_alone()
    {
        using var g = new BlasterHost();
        // Single throws if the marks disagree, so each call also checks that both switches change
        // together.
        bool StrokesShown() => g.Ui.MutedMarks.Select(m => m.Enabled).Distinct().Single();
        Assert.Equal(2, g.Ui.MutedMarks.Count);                    // the HUD switch and the pause screen's
        Assert.False(StrokesShown());
        g.ClickButton("SoundButton");
        Assert.True(StrokesShown());
        g.ClickButton("SoundButton");
        Assert.False(StrokesShown());

        g.ClickButton("UpgradesButton");
        var upgrades = g.Host.Find<UpgradeManager>()!;
        // One tab is marked at a time, and the window opens on speed.
        Assert.Equal((true, false), (upgrades._speedTabMark!.Enabled, upgrades._powerTabMark!.Enabled));
        g.ClickButton("PowerTab");
        Assert.Equal((false, true), (upgrades._speedTabMark.Enabled, upgrades._powerTabMark.Enabled));
    }

    /// <summary>Records what each save would put on disk.</summary>
    private sealed class SavingStore : IPreferenceStore
    {
        /// <summary>
        /// Values live in memory only; Save is the one member that does more than pass the call on.
        /// </summary>
        private readonly MemoryPreferenceStore _inner = new();
        public readonly List<(int Coins, int Power, float Speed)> Saved = [];
        public int GetInt(string key, int fallback = 0) => _inner.GetInt(key, fallback);
        public float GetFloat(string key, float fallback = 0f) => _inner.GetFloat(key, fallback);
        public string GetString(string key, string fallback = "") => _inner.GetString(key, fallback);
        public void SetInt(string key, int value) => _inner.SetInt(key, value);
        public void SetFloat(string key, float value) => _inner.SetFloat(key, value);
        public void SetString(string key, string value) => _inner.SetString(key, value);
        public bool HasKey(string key) => _inner.HasKey(key);
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void DeleteAll() => _inner.DeleteAll();
        /// <summary>
        /// The fallbacks are a new player's values, so a save made before a key is first written
        /// still records a full set: 500 coins, power 1, speed 0.07.
        /// </summary>
        public void Save() => Saved.Add((GetInt(Data.CoinsCountKey, 500), GetInt(Data.PowerKey, 1), GetFloat(Data.SpeedKey, 0.07f)));
    }

    [Fact]
    public void Every_save_of_an_upgrade_holds_the_new_value_and_the_coins_together()
    {
        var prefs = new SavingStore();
        using var g = new BlasterHost(prefs);
        g.ClickButton("UpgradesButton");
        // Drops saves made while starting up and opening the window, leaving only those of the two
        // purchases.
        prefs.Saved.Clear();
        // Costs 50 coins and shortens the interval by 0.0005: 500 becomes 450 and 0.07 becomes
        // 0.0695.
        g.ClickButton("UpgradeButton");                  // speed
        g.ClickButton("PowerTab");
        // Costs 100 coins: 450 becomes 350 and power goes from 1 to 2, while speed keeps its new
        // value.
        g.ClickButton("UpgradeButton");                  // power
        // What a stop after any save leaves on disk: never a new value with the old coins, nor the reverse.
        Assert.Equal([(450, 1, 0.0695f), (350, 2, 0.0695f)], prefs.Saved);
    }

    [Fact]
    public void Power_at_its_largest_is_not_bought_again_and_does_not_wrap_negative()
    {
        var prefs = new MemoryPreferenceStore();
        // One more would overflow an int to -2147483648, so this is the last value power can hold.
        prefs.SetInt(Data.PowerKey, int.MaxValue);
        using var g = new BlasterHost(prefs);
        g.ClickButton("UpgradesButton");
        g.ClickButton("PowerTab");
        g.ClickButton("UpgradeButton");
        // The refused purchase must take no coins either: none were stored, so the count stays at
        // the default 500.
        Assert.Equal((int.MaxValue, 500), (Data.GetShootPower(), Data.GetCoinsCount()));
        Assert.Equal("2147483647p", g.Host.Find<UpgradeManager>()!._currentUpgradeValue!.Value);
    }

    [Fact]
    public void A_coin_made_on_its_own_waits_hidden_until_thrown()
    {
        using var g = new BlasterHost();
        var o = new SceneObject("Coin") { Tag = Tags.Coin };
        // The body and the collider go on first, so they are already there when the coin is added.
        o.AddComponent<Vantiro.Engine.Physics.Rigidbody2D>();
        o.AddComponent<Vantiro.Engine.Physics.CircleCollider2D>();
        var coin = o.AddComponent<Coin>();
        // No step has run yet, so adding the component is itself what hides the object.
        Assert.False(o.ActiveSelf);
        // Throwing works without a stone as parent and makes the coin visible at once.
        coin.ThrowThisCoin();
        Assert.True(o.ActiveSelf);
    }
}
