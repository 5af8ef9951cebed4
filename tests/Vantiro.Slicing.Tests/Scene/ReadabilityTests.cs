using System.Numerics;
using DoridAvire;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.UI;

namespace Vantiro.Slicing.Tests.Scene;

/// <summary>
/// Every screen and window of the game read from the headless draw list with the shared audit: text contrast against
/// what is drawn under it, text size, click targets, texts inside their boxes, and the keyboard focus ring in each
/// window. The game has one language.
/// </summary>
public class ReadabilityTests
{
    [Fact]
    public void Every_screen_and_window_reads_for_everyone()
    {
        var findings = new List<string>();
        void Audit(SlicingHost g, string screen, bool window = false)
        {
            var frame = DrawnFrame.Of(g.Host);
            findings.AddRange(Readability.Audit(frame).Select(f => $"{screen}: {f}"));
            // World texts (the start balls' names and notes) have no box to stay in: they take what their text needs.
            findings.AddRange(frame.TextsOutOfTheirBoxes().Where(f => !f.EndsWith("in a box of 0 × 0", StringComparison.Ordinal)).Select(f => $"{screen}: {f}"));
            if (!window) return;
            g.Host.PressKey(Key.Tab);
            g.Host.Step();
            if (!g.Host.Draw().Items.ToArray().Any(c => c.Kind == DrawKind.Sprite && c.Sprite?.Name == "focus-ring"))
                findings.Add($"{screen}: no keyboard focus ring after Tab");
        }

        using (var g = new SlicingHost(scene: SlicingScenes.MenuSceneName))
        {
            g.Host.Advance(1.5f);
            Audit(g, "menu with the tutorial");
            g.Host.Advance(8f);
            Audit(g, "menu");
            g.Menu.CallPauseAndMenu();
            g.Host.Advance(1f);
            Audit(g, "menu's settings", window: true);
            g.Host.Back();
            g.Host.Advance(0.5f);
            Audit(g, "menu's leave dialog", window: true);
        }

        using (var g = new SlicingHost(scene: SlicingScenes.RegularSceneName))
        {
            g.Launcher.timeBetweenLaunches = 1e6f;
            g.Host.Advance(0.9f);
            Audit(g, "regular start (GO!)");
            var combo = SceneObject.FindFirst<BallDestroyCombo>()!;
            for (var i = 0; i < 3; i++) combo.CheckTimeAndRecordBall(new Vector3(0f, 2f, 0f));
            g.Host.Advance(0.6f);
            Audit(g, "combo");
            GameVariables.BallsMissed = 2;
            g.Host.Advance(0.5f);
            Audit(g, "two lives lost");
            g.Menu.CallPauseAndMenu();
            g.Host.Advance(1f);
            Audit(g, "pause menu", window: true);
            g.Host.Back();
            g.Host.Advance(0.5f);
            Audit(g, "leave dialog", window: true);
            g.Exit.NoButton();
            g.Menu.CallPauseAndMenu();
            g.Host.Advance(1f);
            g.Answer = ("1234 points redeemed from Slicing Game. Your balance is 5678 coins.", "S001");
            GameVariables.RegularModeScore = 1234;
            GameVariables.BallsMissed = 3;
            g.Host.Advance(2.5f);
            Audit(g, "game over, end menu and redeem answer", window: true);
        }

        using (var g = new SlicingHost(scene: SlicingScenes.ChillSceneName))
        {
            g.Host.Advance(1f);
            Audit(g, "chill start (hint)");
            g.Menu.CallPauseAndMenu();
            g.Host.Advance(1f);
            Audit(g, "chill pause menu", window: true);
            g.Host.Back();
            g.Host.Advance(0.5f);
            Audit(g, "chill leave dialog", window: true);
        }

        // The other backgrounds a player may pick, under the menu and the game's HUD.
        for (var bg = 1; bg < Backgrounds.All.Length; bg++)
        {
            var prefs = new Vantiro.Engine.Storage.MemoryPreferenceStore();
            prefs.SetInt(Tags.backgroundKey, bg);
            var name = Backgrounds.All[bg].Name;
            using (var g = new SlicingHost(prefs, SlicingScenes.MenuSceneName))
            {
                g.Host.Advance(1.5f);
                Assert.Same(Backgrounds.All[bg], SlicingContent.Background.mainTexture);
                Audit(g, $"menu on {name}");
            }
            using (var g = new SlicingHost(prefs, SlicingScenes.RegularSceneName))
            {
                g.Host.Advance(0.9f);
                Audit(g, $"regular start on {name}");
            }
        }

        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }

    [Fact]
    public void A_lost_life_differs_from_a_life_to_lose_by_shape_and_brightness_not_colour_alone()
    {
        var (left, lost) = (SlicingArt.LifeOutline, SlicingArt.LifeRed);
        Assert.True(left.Fill.A <= 0.2f && lost.Fill.A >= 0.9f, "one cross hollow, the other solid");
        // Both rims stand out from the dark plate by brightness, not by hue.
        var plate = Contrast.Over(SlicingUi.PlateColor, SlicingArt.Wood);
        Assert.True(Contrast.Ratio(lost.OutlineColor, plate) >= 3f);
        Assert.True(Contrast.Ratio(left.OutlineColor, plate) >= 3f);
        Assert.True(Contrast.Ratio(SlicingArt.MissMark.OutlineColor, SlicingArt.Wood) >= 3f, "a missed ball's cross stands out from the wood");
    }
}
