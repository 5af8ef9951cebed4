/*
 * Walks a single headless game through its screens and windows and audits each one once its
 * opening has settled. Audit joins the findings of Readability with those of LayoutCheck, puts the
 * screen's name in front and adds them to one list, so a run reports the faults of the whole game
 * and not just the first. LayoutCheck works on whatever is active at that moment, which is why
 * windows are opened, given time and audited one after the other.
 */
using System.Numerics;
using BubbleShooter;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.UI;
using Xunit.Abstractions;

namespace Vantiro.BubbleShooter.Tests.Scene;

/// <summary>
/// Every screen and window of the game (it has one language) read from the headless draw list and its layout:
/// contrast, text size, target size, and nothing sticking out of the panel or bar it is listed in.
/// </summary>
public class ReadabilityTests(ITestOutputHelper output)
{
    /// <summary>
    /// Goes to Readability alone; LayoutCheck does not see it, so an entry here excuses no graphic
    /// that sticks out.
    /// </summary>
    private static readonly Exemption[] Exemptions =
    [
        new("PauseButton/Text", "the pause button is switched off (and dimmed) while its window shows over it"),
    ];

    [Fact]
    public void Every_screen_and_window_is_readable_and_every_target_big_enough()
    {
        using var h = new BubbleHost();
        var findings = new List<string>();
        void Audit(string screen) =>
            findings.AddRange(Readability.Audit(h.Host, Exemptions).Select(f => f.ToString()).Concat(LayoutCheck.Run()).Select(f => screen + ": " + f));

        h.Host.LoadScene(BubbleShooterScenes.HomeSceneName);
        var home = SceneObject.FindFirst<HomeScene>()!;
        Assert.True(h.Host.RunUntil(() => home.UIs!.ActiveSelf, 10f));
        h.Host.Advance(1f);
        Audit("home");
        home.ShowOptionMenu();
        h.Host.Advance(0.6f);
        Audit("home settings");

        h.Host.LoadScene(BubbleShooterScenes.LevelMapSceneName);
        var map = SceneObject.FindFirst<LevelSelectController>()!;
        // The loading cover must be gone, or the audit would read it in place of the map.
        Assert.True(h.Host.RunUntil(() => LevelSelectController.FinishedSetup && map.LoadingCanvas is { ActiveSelf: false }, 10f));
        h.Host.Advance(1.5f);
        Audit("map");
        LevelSelectController.ShowPlayDialog(1);
        h.Host.Advance(1f);
        Assert.True(map.DialogOpen);
        Audit("play dialog");

        h.StartRound(1);
        h.Host.Advance(1f);
        Audit("round");
        var scene = h.Game.sceneController!;
        scene.PauseGame();
        h.Host.Advance(0.6f);
        Audit("pause");
        scene.OpenSetting();
        h.Host.Advance(0.6f);
        Audit("round settings");
        scene.CloseSetting();
        scene.PauseGame();
        // Opened directly, without playing to a win or a loss. The redeem answer comes last
        // because the loop below does not switch its dialog off.
        var windows = new (string Name, Action Open)[]
        {
            ("lose", scene.ShowLose),
            ("endless win", () => scene.ShowEndlessWin(12)),
            ("win", () =>
            {
                // Shows the first two stars only, so that lit and missing stars are both on the
                // screen.
                for (var i = 0; i < h.Game.StarDisplay.Length; i++) h.Game.StarDisplay[i].SetActive(i < 2);
                scene.ShowWin();
            }),
            ("redeem answer", () => h.Game.RedeemFailed("Something went wrong", "404")),
        };
        foreach (var (name, open) in windows)
        {
            // Hides the previous window first, so that a finding belongs to the window it is
            // reported under.
            foreach (var w in new[] { scene.PauseMenu, scene.WinMenu, scene.EndlessWinMenu, scene.LoseMenu, scene.OptionMenu }) w!.SetActive(false);
            open();
            h.Host.Advance(0.6f);
            Audit(name);
        }

        // Loading the game scene again also clears away the redeem dialog left open by the loop.
        h.StartRound(1, GameMode.ENDLESS_MODE);
        h.Host.Advance(1f);
        Audit("endless round");

        output.WriteLine(string.Join("\n", findings));
        Assert.True(findings.Count == 0, findings.Count + " findings:\n" + string.Join("\n", findings));
    }
}

/// <summary>Nothing listed in a window or bar (a panel with a stack) sticks out of it.</summary>
internal static class LayoutCheck
{
    /// <summary>
    /// Returns one line per graphic that leaves the bounds of its stack, at whatever depth below
    /// it; an empty list means nothing sticks out.
    /// </summary>
    public static List<string> Run()
    {
        var findings = new List<string>();
        foreach (var stack in SceneObject.FindAll<Stack>())
        {
            // A stack without an image has no visible edge to stick out of, and a hidden one is
            // not on the screen.
            if (!stack.Object.ActiveInHierarchy || stack.Object.GetComponent<Image>() == null) continue;
            var box = Bounds(stack.RectTransform!);
            foreach (var g in stack.Object.GetComponentsInChildren<Graphic>())
            {
                // Passes over the panel's own image and items that opt out of the layout, which
                // may be placed outside on purpose.
                if (g.Object == stack.Object || g.RectTransform == null || g.Object.GetComponent<LayoutItem>() is { Ignore: true }) continue;
                var r = Bounds(g.RectTransform);
                const float px = 0.01f;   // world corners: a canvas pixel is a hundredth of a unit
                // Allows one canvas pixel, so rounding does not count: an edge at 3.605 passes
                // against a box ending at 3.60, one at 3.62 does not.
                if (r.Min.X < box.Min.X - px || r.Min.Y < box.Min.Y - px || r.Max.X > box.Max.X + px || r.Max.Y > box.Max.Y + px)
                    findings.Add($"{g.Object.Name} sticks out of {stack.Object.Name}");
            }
        }
        return findings;
    }

    /// <summary>
    /// Takes the smallest and largest X and Y of the four corners, so the result does not depend on
    /// corner order and also encloses a rotated rectangle.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Bounds(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
        var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
        return (min, max);
    }
}
