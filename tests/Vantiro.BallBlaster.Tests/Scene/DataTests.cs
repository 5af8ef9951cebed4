/*
 * Checks what the game makes of stored preferences, and how the upgrade screen writes them back
 * when coins are spent. The tests for bad values fill a MemoryPreferenceStore first and hand it to
 * a new BlasterHost, so the game meets the value on its first read; they then compare the shown
 * text and the log. The upgrade test starts from the defaults and follows the coins through
 * clicks, reading both the screen's texts and Data's getters.
 */
using BallBlaster;
using Vantiro.Engine.Storage;

namespace Vantiro.BallBlaster.Tests.Scene;

/// <summary>Stored values: defaults, bad values, and the upgrade screen that spends the stored coins.</summary>
public class DataTests
{
    /// <summary>
    /// Rows mix values of the wrong type (text for a number, a float for the coin count) with
    /// values of the right type but out of range (negative, NaN). The shown text is the formatted
    /// default: power 1 as "1p", speed 0.07 as "0.0700s".
    /// </summary>
    public static TheoryData<string, object, string> BadValues => new()
    {
        // key, stored value, what the screens show
        { Data.PowerKey, "strong", "1p" },
        { Data.PowerKey, -4, "1p" },
        { Data.SpeedKey, float.NaN, "0.0700s" },
        { Data.SpeedKey, -1f, "0.0700s" },
        { Data.SpeedKey, "fast", "0.0700s" },
        { Data.CoinsCountKey, -20, "500" },
        { Data.CoinsCountKey, 3.5f, "500" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_stored_value_reads_as_its_default_with_a_log_line(string key, object stored, string shown)
    {
        var prefs = new MemoryPreferenceStore();
        Store(prefs, key, stored);
        using var g = new BlasterHost(prefs);
        g.ClickButton("UpgradesButton");
        // The screen opens on the speed tab, so the power value needs a click first; the coin
        // count is read without changing tabs.
        if (key == Data.PowerKey) g.ClickButton("PowerTab");
        g.Host.Step();
        var screen = g.Host.Find<UpgradeManager>()!;
        Assert.Equal(shown, key == Data.CoinsCountKey ? screen._coinsCountText!.Value : screen._currentUpgradeValue!.Value);
        Assert.True(g.Host.Platform.LogContains($"stored \"{key}\" is not a valid value"));
        Assert.False(g.Game.IsGameStarted); // the screen's taps do not start a round
    }

    [Theory]
    // stored best score or sound switch: what the waiting screen and the sound state read
    [InlineData("lots", "Best 0", true)]
    [InlineData(-3, "Best 0", true)]
    [InlineData(1234, "Best 1.2K", true)]
    public void A_bad_best_score_or_sound_switch_reads_as_the_default(object best, string shown, bool soundOn)
    {
        var prefs = new MemoryPreferenceStore();
        Store(prefs, Data.BestScoreKey, best);
        // 7 is neither the 0 nor the 1 the switch is stored as, so it reads as on in each row. The
        // 1234 row has a valid best score, which must survive beside the bad switch.
        prefs.SetInt(Data.SoundKey, 7);
        using var g = new BlasterHost(prefs);
        Assert.Equal(shown, g.Score._bestScoreText!.Value);
        Assert.Equal(soundOn, g.Ui.isSoundOn);
        Assert.True(g.Host.Platform.LogContains("stored \"sound_blaster\" is not a valid value"));
    }

    [Fact]
    public void Ten_speed_upgrades_spend_500_coins_and_leave_0_0650s_and_an_eleventh_does_nothing()
    {
        using var g = new BlasterHost();
        g.ClickButton("UpgradesButton");
        var screen = g.Host.Find<UpgradeManager>()!;
        Assert.Equal(("Fire speed", "0.0700s", "50", "500"), (screen._tabNameText!.Value, screen._currentUpgradeValue!.Value, screen._upgradePriceText!.Value, screen._coinsCountText!.Value));
        // Ten upgrades at 50 use up the 500 coins and take 0.0005 s each, 0.07 - 0.005 = 0.065;
        // the eleventh click finds 0 coins.
        for (var i = 0; i < 11; i++) g.ClickButton("UpgradeButton");
        Assert.Equal(0, Data.GetCoinsCount());
        Assert.Equal(0.065f, Data.GetShootSpeed(), 4);
        Assert.Equal(("0.0650s", "0"), (screen._currentUpgradeValue.Value, screen._coinsCountText.Value));

        // 250 coins pay for two power upgrades at 100, from 1p to 3p; the third click is refused
        // with 50 left.
        BlasterHost.Prefs.SetInt(Data.CoinsCountKey, 250);
        g.ClickButton("PowerTab");
        Assert.Equal(("Fire power", "1p", "100"), (screen._tabNameText.Value, screen._currentUpgradeValue.Value, screen._upgradePriceText.Value));
        g.ClickButton("UpgradeButton");
        g.ClickButton("UpgradeButton");
        g.ClickButton("UpgradeButton");
        Assert.Equal(("3p", "50"), (screen._currentUpgradeValue.Value, screen._coinsCountText.Value));

        // Back closes the screen; play keeps the cannon's own configured values.
        g.Host.Back();
        Assert.False(g.Shown("UpgradeScreen"));
        g.Start();
        // The store now holds power 3 and speed 0.065, yet the cannon shows neither.
        Assert.Equal((1, 0.1f), (g.Player.ShootPower, g.Player.ShootSpeed));
    }

    /// <summary>
    /// Picks the setter by the value's runtime type, so a row can put text or a float under a key
    /// that is read as an int. A type other than int, float or string fails at the cast.
    /// </summary>
    private static void Store(IPreferenceStore prefs, string key, object value)
    {
        switch (value)
        {
            case int i: prefs.SetInt(key, i); break;
            case float f: prefs.SetFloat(key, f); break;
            default: prefs.SetString(key, (string)value); break;
        }
    }
}
